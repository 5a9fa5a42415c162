namespace Formicary.Engine.Raylib;

/// <summary>What the last frame drew.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Vertices;
    public int Chunks;
    public int ChunksRebuilt;
    public int BatchedRenderers;
    public int LooseRenderers;

    public override readonly string ToString() =>
        $"{DrawCalls} draw calls, {Vertices} vertices, {Chunks} chunks ({ChunksRebuilt} rebuilt), {BatchedRenderers} batched, {LooseRenderers} loose";
}
