using Formicary.Engine.Core;
using Formicary.Engine.Tweening;

namespace Formicary.Game.UI;

/// <summary>A coin of the fly-out: each time it is shown it flies from where it was put to the coin counter.</summary>
public sealed class CoinFlyEffect : Behaviour
{
    /// <summary>Where the coin lands (the counter's coin icon); set in the scene.</summary>
    public Transform? Target;

    public float FlyTime = 0.85f;

    protected override void OnEnable()
    {
        if (Target == null) return;
        Tween.KillAll(Transform);
        Transform.MoveTo(Target.Position, FlyTime).SetEase(Ease.InQuad);
    }
}
