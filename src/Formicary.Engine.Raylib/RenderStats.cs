namespace Formicary.Engine.Raylib;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Vertices;
    public int StaticVertices;
    public int LooseVertices;
    public int ClearVertices;

    /// <summary>Milliseconds spent sorting renderers and filling vertex buffers (not the GPU's drawing).</summary>
    public double PrepareMilliseconds;

    /// <summary>Of that, milliseconds spent finding what changed and rebuilding chunks.</summary>
    public double SortMilliseconds;
    public int Chunks;
    public int ChunksRebuilt;
    public int BatchedRenderers;
    public int LooseRenderers;

    public override readonly string ToString() =>
        $"{DrawCalls} draw calls, {Vertices} vertices ({StaticVertices} static, {LooseVertices} loose, {ClearVertices} see-through), " +
        $"{Chunks} chunks ({ChunksRebuilt} rebuilt), {BatchedRenderers} batched, {LooseRenderers} loose, prepare {PrepareMilliseconds:F2} ms (sort {SortMilliseconds:F2})";
}
