using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;

namespace Formicary.Game.UI;

/// <summary>
/// A coin of the fly-out: each time it is shown it flies from where it was put to the coin counter.
/// The flight is sampled here on game time rather than run as a tween, so the coins of a colony that
/// delivers all the time make nothing as they fly.
/// </summary>
public sealed class CoinFlyEffect : Behaviour
{
    /// <summary>Where the coin lands (the counter's coin icon); set in the scene.</summary>
    public Transform? Target;

    public float FlyTime = 0.85f;

    Vector3 from;
    // Seconds into the flight, or below 0 when the coin is not flying.
    float flown = -1f;

    protected override void OnEnable()
    {
        if (Target == null) return;
        from = Transform.Position;
        flown = 0f;
    }

    protected override void Update()
    {
        if (flown < 0f || Target == null) return;
        flown += Time.DeltaTime;
        var t = FlyTime > 0f ? MathF.Min(1f, flown / FlyTime) : 1f;
        Transform.Position = Vector3.Lerp(from, Target.Position, Easing.Evaluate(Ease.InQuad, t));
        if (t >= 1f) flown = -1f;
    }
}
