namespace Formicary.Engine.Rendering.Batching;

/// <summary>Vertices and 16-bit indices of one draw call; at most 65535 vertices.</summary>
internal sealed class MeshPart
{
    public Vertex[] Vertices = new Vertex[256];
    public ushort[] Indices = new ushort[384];
    public int VertexCount;
    public int IndexCount;

    /// <summary>Changes when the content changes, so an uploader knows what to send again.</summary>
    public int Version;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    public void Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > Vertices.Length)
            Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > Indices.Length)
            Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
        Version++;
    }
}
