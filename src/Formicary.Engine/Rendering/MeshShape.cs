namespace Formicary.Engine.Rendering;

/// <summary>
/// What a <see cref="MeshRenderer"/> draws. The built-in shapes are centred on the origin: the box is
/// 1 x 1 x 1, the sphere 1 across, the cylinder and the capsule 1 across and 2 tall along Y.
/// </summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    /// <summary>The renderer's own <see cref="MeshRenderer.Mesh"/>, from content.</summary>
    Mesh,
}
