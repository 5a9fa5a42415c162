/*
 * Holds one mesh part in GPU buffers and draws it from there. Upload copies a part only when it is
 * another one or has a new version, and rebuilds the buffers through Release and Create when they
 * are missing or too small. Draw then uses what the last Upload left. A vertex array id of zero
 * means no buffers exist.
 */
using Formicary.Engine.Rendering.Batching;
using Raylib_cs;

namespace Formicary.Engine.Raylib;

/// <summary>One vertex array on the GPU: interleaved vertices and 16-bit indices, grown as needed.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    const int GlFloat = 0x1406;
    const int GlUnsignedByte = 0x1401;

    uint vao, vbo, ebo;
    int vertexCapacity, indexCapacity;
    int uploadedVersion = -1;
    MeshPart? uploadedPart;

    public int IndexCount { get; private set; }

    /// <summary>Sends the part if it changed since the last upload.</summary>
    public void Upload(MeshPart part)
    {
        if (ReferenceEquals(part, uploadedPart) && part.Version == uploadedVersion) return;
        uploadedPart = part;
        uploadedVersion = part.Version;
        IndexCount = part.IndexCount;
        // IndexCount is already set, so a part without indices makes Draw do nothing, while the
        // buffers stay for a later part.
        if (part.VertexCount == 0 || part.IndexCount == 0) return;
        if (vao == 0 || part.VertexCount > vertexCapacity || part.IndexCount > indexCapacity)
        {
            Release();
            vertexCapacity = Grow(part.VertexCount);
            indexCapacity = Grow(part.IndexCount);
            Create();
        }
        // The index buffer's binding is part of the bound vertex array's state, so this array is
        // bound before its indices are updated.
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = part.Vertices) Rlgl.UpdateVertexBuffer(vbo, v, part.VertexCount * Vertex.Size, 0);
        fixed (ushort* i = part.Indices) Rlgl.UpdateVertexBufferElements(ebo, i, part.IndexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Leaves the vertex array bound; unbinding is up to the caller.
    /// </summary>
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
        vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * Vertex.Size, true);
        // Attribute slots follow the names raylib binds in every shader it links.
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Vertex.Size, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, Vertex.Size, 12);
        Rlgl.EnableVertexAttribute(2);
        // Starts after two attributes of three floats, 2 x 12 = 24 bytes; normalised, so a byte of
        // 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Vertex.Size, 24);
        Rlgl.EnableVertexAttribute(3);
        ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    static int Grow(int n)
    {
        // Doubling spares a rebuild at each small growth: 300 gives 512, which then holds up to
        // 512.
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
        // Zeroed ids let Release run twice without freeing anything twice.
        vao = vbo = ebo = 0;
    }

    public void Dispose() => Release();
}
