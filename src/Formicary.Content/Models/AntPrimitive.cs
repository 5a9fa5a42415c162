namespace Formicary.Content.Models;

/// <summary>
/// What an ant part draws. Sizes follow the engine's built-in shapes: the box is 1 × 1 × 1, the sphere 1 across,
/// the cylinder and the capsule 1 across and 2 tall along Y. <see cref="Empty"/> is a pivot that draws nothing.
/// </summary>
public enum AntPrimitive
{
    Empty,
    Box,
    Sphere,
    Cylinder,
    Capsule,
}
