using System.Numerics;

namespace Formicary.Engine.Raylib;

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
    public int ChunkIndex = -1;

    public RendererTrack(MeshRenderer renderer) => Renderer = renderer;
}
