using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>What the backend remembers of one renderer: the pose and look it last drew, and its batch.</summary>
internal sealed class RendererTrack
{
    public readonly MeshRenderer Renderer;
    public long Version = -1;
    public Color Color;
    public MeshShape Shape;
    public Mesh? Mesh;
    public Transform? Parent;
    public Matrix4x4 World;

    /// <summary>Frames in a row without a change.</summary>
    public int StableFrames;

    public int SeenFrame;
    public StaticChunk? Chunk;

    /// <summary>The bounding sphere of the drawn mesh in its own space, kept until the mesh changes.</summary>
    public Mesh? BoundsMesh;
    public Vector3 BoundsCentre;
    public float BoundsRadius;
    public int ChunkIndex = -1;

    public RendererTrack(MeshRenderer renderer) => Renderer = renderer;
}
