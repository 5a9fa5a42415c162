using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Tweening;

namespace Formicary.Game.UI;

/// <summary>Rocks a widget back and forth by 12 degrees about z, without end.</summary>
public sealed class UpgradeHintAnim : Behaviour
{
    static readonly Vector3 tilt = new(0f, 0f, 12f);

    protected override void Start() =>
        Transform.LocalRotateTo(tilt, 0.3f).SetLoops(-1, LoopType.Yoyo);
}
