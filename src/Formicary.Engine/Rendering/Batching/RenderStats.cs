namespace Formicary.Engine.Rendering.Batching;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Vertices;
    public int Triangles;
    public int StaticVertices;
    public int LooseVertices;
    public int ClearVertices;

    /// <summary>Milliseconds spent finding what changed and rebuilding chunks.</summary>
    public double SortMilliseconds;

    /// <summary>Milliseconds spent filling the loose and see-through vertex buffers.</summary>
    public double BuildMilliseconds;

    /// <summary>Milliseconds of the whole world pass on this thread, the driver's work on the draw calls included.</summary>
    public double WorldMilliseconds;
    public int Chunks;
    public int ChunksRebuilt;
    public int BatchedRenderers;
    public int LooseRenderers;

    /// <summary>Of the loose ones, those so thin they were drawn as flat strips.</summary>
    public int ThinRenderers;

    /// <summary>Loose ones smaller than a fraction of a pixel, left out.</summary>
    public int TinyRenderers;

    /// <summary>Impostors drawn as their pictures, and pictures taken this frame.</summary>
    public int Impostors;
    public int ImpostorCaptures;

    public override readonly string ToString() =>
        $"{DrawCalls} draw calls, {Triangles} triangles, {Vertices} vertices ({StaticVertices} static, {LooseVertices} loose, {ClearVertices} see-through), " +
        $"{Chunks} chunks ({ChunksRebuilt} rebuilt), {BatchedRenderers} batched, {LooseRenderers} loose ({ThinRenderers} thin, {TinyRenderers} too small), {Impostors} pictures ({ImpostorCaptures} taken), world pass {WorldMilliseconds:F2} ms (sort {SortMilliseconds:F2}, build {BuildMilliseconds:F2})";
}
