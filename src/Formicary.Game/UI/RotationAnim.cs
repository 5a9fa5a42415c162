using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>Spins a widget about z at <see cref="Speed"/> degrees a second of game time.</summary>
public sealed class RotationAnim : Behaviour
{
    public RectTransform? Target;

    /// <summary>Degrees per second; positive turns anticlockwise.</summary>
    public float Speed;

    [NotCopied] public Vector3 rotation;

    protected override void Update()
    {
        if (Target == null) return;
        rotation.Z += Speed * Time.DeltaTime;
        // Kept within a turn, so a shine left spinning for days keeps its precision.
        if (rotation.Z >= 360f || rotation.Z <= -360f) rotation.Z %= 360f;
        Target.Rotation = MathUtil.Euler(rotation);
    }
}
