using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>The still renderers under one parent, split into chunks by cells of space.</summary>
internal sealed class StaticGroup
{
    public readonly Transform Parent;
    public readonly Dictionary<(int, int, int), StaticChunk> Chunks = new();
    public readonly List<RendererTrack> Pending = new();

    /// <summary>Edge of a cell; set from the first members so a cell holds a few hundred pieces.</summary>
    public float CellSize;

    public int MemberCount;

    /// <summary>The last frame a renderer of this group was waiting to join.</summary>
    public int LastPendingFrame;

    public StaticGroup(Transform parent) => Parent = parent;
}
