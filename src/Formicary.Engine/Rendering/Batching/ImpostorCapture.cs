using System.Numerics;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// A picture to take this frame, before the world is drawn: the parts' vertices placed in the
/// impostor's own space, the view and light to draw them with, and the atlas cell to draw them into.
/// </summary>
internal sealed class ImpostorCapture
{
    public readonly MeshBuilder Solid = new();
    public readonly MeshBuilder Transparent = new();
    public int Cell;
    public Matrix4x4 ViewProjection;
    public WorldLighting Lighting;
}
