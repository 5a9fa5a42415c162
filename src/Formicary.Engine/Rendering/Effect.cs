using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Rendering;

/// <summary>
/// A simple particle effect: a burst when it starts, and for a looping effect a steady stream. It
/// starts over whenever its object is shown, so hiding and showing it plays it again. Particles fly
/// out in a cone around the transform's +Y, fall with gravity and fade from the start to the end colour.
/// </summary>
public sealed class Effect : Behaviour, IListed
{
    public bool Loop;

    /// <summary>Seconds a one-shot effect emits its stream (a burst alone needs 0).</summary>
    public float Duration;

    /// <summary>Particles at the start of each play.</summary>
    public int Burst = 12;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate;

    public float Lifetime = 0.8f;
    public float Speed = 2f;

    /// <summary>Fraction of the speed each particle may differ by.</summary>
    public float SpeedJitter = 0.4f;

    /// <summary>Half angle of the emission cone in degrees; 180 throws in every direction.</summary>
    public float ConeAngle = 35f;

    /// <summary>Acceleration along world Y.</summary>
    public float Gravity = -4f;

    /// <summary>Size of a particle at birth and at death, in world units.</summary>
    public float StartSize = 0.12f;
    public float EndSize = 0.02f;

    public Color StartColor = new(1f, 0.9f, 0.4f);
    public Color EndColor = new(1f, 0.6f, 0.2f, 0f);

    /// <summary>Where particles are born around the transform.</summary>
    public float Radius;

    public int MaxParticles = 64;

    public int SortingOrder;

    /// <summary>Seed of the random numbers, so a play looks the same every time.</summary>
    public int Seed = 1;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    float playTime;
    float emitDebt;
    bool emitting;
    Random random = new(1);
    int listIndex = -1;

    int IListed.ListIndex { get => listIndex; set => listIndex = value; }

    /// <summary>Effects that are shown and have particles or are emitting.</summary>
    public static IReadOnlyList<Effect> Visible => EngineContext.Current.Draw.Effects.Items;

    public int ParticleCount => count;

    public bool IsEmitting => emitting;

    /// <summary>Playing: emitting or still showing particles.</summary>
    public bool IsAlive => emitting || count > 0;

    public ref readonly Particle GetParticle(int index) => ref particles[index];

    /// <summary>The size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => MathUtil.Lerp(StartSize, EndSize, p.Progress);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    /// <summary>Clears the particles and plays from the start.</summary>
    public void Play()
    {
        if (particles.Length != Math.Max(1, MaxParticles)) particles = new Particle[Math.Max(1, MaxParticles)];
        random = new Random(Seed);
        count = 0;
        playTime = 0f;
        emitDebt = 0f;
        emitting = true;
        for (var i = 0; i < Burst; i++) Emit();
        if (!Loop && Duration <= 0f) emitting = false;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => emitting = false;

    public void Clear()
    {
        count = 0;
        emitting = false;
    }

    /// <summary>Advances the particles; called once a frame with the scaled frame time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!emitting) return;
        playTime += dt;
        if (!Loop && playTime >= Duration) emitting = false;
        if (Rate <= 0f) return;
        emitDebt += Rate * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Emit();
        }
    }

    void Emit()
    {
        if (count >= particles.Length) return;
        var rot = Transform.Rotation;
        // A direction in the cone: pick an angle from the axis, then one around it.
        var cone = ConeAngle * MathUtil.Deg2Rad;
        var cosMax = MathF.Cos(Math.Clamp(cone, 0f, MathF.PI));
        var cosT = 1f - (float)random.NextDouble() * (1f - cosMax);
        var sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        var phi = (float)random.NextDouble() * 2f * MathF.PI;
        var local = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
        var dir = Vector3.Transform(local, rot);
        var speed = Speed * (1f + SpeedJitter * ((float)random.NextDouble() * 2f - 1f));
        var offset = Radius > 0f ? Vector3.Transform(new Vector3(local.X, 0f, local.Z), rot) * Radius : Vector3.Zero;
        particles[count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = dir * speed,
            Age = 0f,
            Lifetime = Lifetime * (0.75f + 0.5f * (float)random.NextDouble()),
        };
    }

    protected override void OnEnable()
    {
        context!.Draw.Effects.Add(this);
        Play();
    }

    protected override void OnDisable()
    {
        context!.Draw.Effects.Remove(this);
        Clear();
    }

    protected override void Update() => Simulate(Time.DeltaTime);
}
