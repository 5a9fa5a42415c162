namespace Formicary.Engine.Tweening;

/// <summary>What a tween writes; a kind per target property keeps tweens free of closures.</summary>
internal enum TweenKind
{
    Value,
    Value3,
    Position,
    LocalPosition,
    LocalScale,
    ScaleX,
    ScaleY,
    ScaleZ,
    LocalRotation,
    AnchoredX,
    AnchoredPosition,
    Alpha,
}
