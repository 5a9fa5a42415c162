using Formicary.Engine.Rendering.Batching;
using Raylib_cs;

namespace Formicary.Engine.Raylib;

/// <summary>
/// One vertex array on the GPU: interleaved vertices and 16-bit indices, grown as needed. The world's
/// vertices by default; another layout names its size and its attributes.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    internal const int GlFloat = 0x1406;
    internal const int GlUnsignedByte = 0x1401;

    readonly int vertexSize;
    readonly Action layout;
    uint vao, vbo, ebo;
    int vertexCapacity, indexCapacity;
    int uploadedVersion = -1;
    MeshPart? uploadedPart;

    public GpuMesh() : this(Vertex.Size, WorldLayout)
    {
    }

    /// <param name="vertexSize">Bytes of one vertex.</param>
    /// <param name="layout">Sets the vertex attributes of the bound buffer.</param>
    public GpuMesh(int vertexSize, Action layout)
    {
        this.vertexSize = vertexSize;
        this.layout = layout;
    }

    public int IndexCount { get; private set; }

    /// <summary>Sends the part if it changed since the last upload.</summary>
    public void Upload(MeshPart part)
    {
        if (ReferenceEquals(part, uploadedPart) && part.Version == uploadedVersion) return;
        uploadedPart = part;
        uploadedVersion = part.Version;
        Upload<Vertex>(part.Vertices.AsSpan(0, part.VertexCount), part.Indices.AsSpan(0, part.IndexCount));
    }

    /// <summary>Sends vertices of this mesh's layout and their indices.</summary>
    public void Upload<T>(ReadOnlySpan<T> vertices, ReadOnlySpan<ushort> indices) where T : unmanaged
    {
        IndexCount = indices.Length;
        if (vertices.Length == 0 || indices.Length == 0) return;
        if (vao == 0 || vertices.Length > vertexCapacity || indices.Length > indexCapacity)
        {
            Release();
            vertexCapacity = Grow(vertices.Length);
            indexCapacity = Grow(indices.Length);
            Create();
        }
        Rlgl.EnableVertexArray(vao);
        fixed (T* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, vertices.Length * vertexSize, 0);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(ebo, i, indices.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    public void Draw()
    {
        if (vao == 0 || IndexCount == 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
    }

    void Create()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * vertexSize, true);
        layout();
        ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    // Attribute slots follow the names raylib binds in every shader it links.
    static void WorldLayout()
    {
        Attribute(0, 3, GlFloat, false, Vertex.Size, 0);
        Attribute(2, 3, GlFloat, false, Vertex.Size, 12);
        Attribute(3, 4, GlUnsignedByte, true, Vertex.Size, 24);
    }

    internal static void Attribute(uint slot, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(slot, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(slot);
    }

    static int Grow(int n)
    {
        var c = 256;
        while (c < n) c *= 2;
        return c;
    }

    void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
