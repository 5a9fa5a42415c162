namespace Formicary.Engine.Rendering;

/// <summary>The part of a transform's local pose an animation track drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Degrees about X, Y and Z; keys interpolate as plain numbers, so write -20 rather than 340.</summary>
    LocalEulerAngles,
    LocalScale,
}
