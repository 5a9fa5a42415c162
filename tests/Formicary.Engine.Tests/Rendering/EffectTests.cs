/*
 * Checks the life of a particle effect: the burst on showing, steady emission in a loop, dying
 * out, and a repeatable restart. MakeEffect configures the effect while its object is hidden and
 * then shows it, which starts playback. Frames last 0.1 s, so ten of them outlive the particles,
 * whose nominal lifetime is 0.5 s.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tests.Core;

namespace Formicary.Engine.Tests.Rendering;

public sealed class EffectTests : IDisposable
{
    readonly EngineFixture fx = new(frameTime: 0.1f);

    public void Dispose() => fx.Dispose();

    Effect MakeEffect(bool loop, int burst = 10, float rate = 0f)
    {
        var o = new SceneObject("Upgrade");
        // Hidden first, because showing is what fires the burst: settings made afterwards would
        // miss it.
        o.SetActive(false);
        var e = o.AddComponent<Effect>();
        e.Loop = loop;
        e.Burst = burst;
        e.Rate = rate;
        e.Lifetime = 0.5f;
        e.MaxParticles = 100;
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void a_burst_plays_when_shown_and_dies_out()
    {
        var e = MakeEffect(loop: false);
        Assert.Equal(10, e.ParticleCount);
        Assert.Contains(e, Effect.Visible);

        fx.Host.RunFrames(10);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void hiding_and_showing_restarts_it_the_same_way()
    {
        var e = MakeEffect(loop: false);
        // Exact equality with this velocity later on requires the restart to repeat the same
        // random sequence, not merely a similar one.
        var first = e.GetParticle(3).Velocity;
        fx.Host.RunFrames(10);
        Assert.Equal(0, e.ParticleCount);

        e.SceneObject.SetActive(false);
        Assert.DoesNotContain(e, Effect.Visible);
        e.SceneObject.SetActive(true);
        Assert.Equal(10, e.ParticleCount);
        Assert.Equal(first, e.GetParticle(3).Velocity);
    }

    [Fact]
    public void a_loop_keeps_emitting_and_particles_fall_and_fade()
    {
        var e = MakeEffect(loop: true, burst: 0, rate: 20f);
        e.Gravity = -10f;
        fx.Host.RunFrames(20);
        // 20 a second living at most 0.625 s: a steady population, not zero, not growing.
        Assert.InRange(e.ParticleCount, 6, 14);
        Assert.True(e.IsEmitting);

        ref readonly var p = ref e.GetParticle(0);
        Assert.True(p.Progress is > 0f and < 1f);
        Assert.True(e.ColorOf(p).A < e.StartColor.A);

        // Stop ends the emission but the test still gives the living particles a full second to
        // run out.
        e.Stop();
        fx.Host.RunFrames(10);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void particles_start_at_the_effect_and_fly_within_the_cone()
    {
        var e = MakeEffect(loop: false, burst: 30);
        // MakeEffect has already fired a burst at the origin, so the effect is hidden, moved and
        // shown again to fire a new one from the new place.
        e.SceneObject.SetActive(false);
        e.Transform.Position = new Vector3(1, 2, 3);
        e.ConeAngle = 20f;
        e.SceneObject.SetActive(true);
        for (var i = 0; i < e.ParticleCount; i++)
        {
            ref readonly var p = ref e.GetParticle(i);
            Assert.Equal(new Vector3(1, 2, 3), p.Position);
            var dir = Vector3.Normalize(p.Velocity);
            // The angle is measured from the cone's axis: within 20 degrees of up, the dot product
            // is at least cos 20 = 0.94, less a little for rounding.
            Assert.True(Vector3.Dot(dir, Vector3.UnitY) >= MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f);
        }
    }
}
