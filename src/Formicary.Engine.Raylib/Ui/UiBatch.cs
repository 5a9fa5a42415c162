using Raylib_cs;

namespace Formicary.Engine.Raylib.Ui;

/// <summary>
/// The interface's triangles of one material and texture, gathered until either or the clip changes and
/// then sent as one draw call. Each call of a frame has its own buffer, and the buffers of a frame rotate
/// with those of the two frames before, so the driver never waits to refill one still being drawn.
/// </summary>
internal sealed class UiBatch : IDisposable
{
    const int FrameBuffers = 3;
    const int MaxVertices = 65535;

    readonly List<GpuMesh>[] buffers = { new(), new(), new() };
    UiVertex[] vertices = new UiVertex[1024];
    ushort[] indices = new ushort[1536];
    int vertexCount;
    int indexCount;
    int frame;
    int used;
    float width;
    float height;
    UiShader? shader;

    /// <summary>The texture the gathered triangles read; 0 before the first.</summary>
    public uint Texture { get; private set; }

    public UiMaterialKind Material { get; private set; }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public void BeginFrame(float screenWidth, float screenHeight)
    {
        frame = (frame + 1) % FrameBuffers;
        used = 0;
        DrawCalls = Triangles = 0;
        width = screenWidth;
        height = screenHeight;
        Texture = 0;
        Material = UiMaterialKind.Plain;
    }

    /// <summary>
    /// What is gathered next is drawn with <paramref name="material"/>, reading <paramref name="texture"/>
    /// if the material reads one; what was gathered with another material or texture is sent first.
    /// </summary>
    public void Use(UiMaterialKind material, uint texture = 0)
    {
        // A bitwise test: Enum.HasFlag boxes in code the runtime has not optimised yet.
        var textured = (material & UiMaterialKind.Textured) != 0;
        // Triangles gathered share the material, so a textured material's gathered triangles read the texture.
        if (material != Material || (textured && texture != Texture && indexCount > 0)) Flush();
        Material = material;
        if (textured) Texture = texture;
    }

    /// <summary>Sends what was gathered and forgets the texture: it is about to be freed.</summary>
    public void Release()
    {
        Flush();
        Texture = 0;
    }

    /// <summary>Room for a shape; returns the index of its first vertex.</summary>
    public int Reserve(int vertexNeed, int indexNeed)
    {
        if (vertexCount + vertexNeed > MaxVertices) Flush();
        if (vertexCount + vertexNeed > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + vertexNeed));
        if (indexCount + indexNeed > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + indexNeed));
        return vertexCount;
    }

    public ref UiVertex Vertex(int index) => ref vertices[index];

    public void AddVertices(int count) => vertexCount += count;

    public void AddTriangle(int a, int b, int c)
    {
        indices[indexCount] = (ushort)a;
        indices[indexCount + 1] = (ushort)b;
        indices[indexCount + 2] = (ushort)c;
        indexCount += 3;
    }

    /// <summary>Draws what was gathered, with alpha blending, no depth and both faces.</summary>
    public void Flush()
    {
        if (indexCount == 0)
        {
            vertexCount = 0;
            return;
        }
        var list = buffers[frame];
        if (list.Count <= used) list.Add(new GpuMesh(UiVertex.Size, UiVertex.Layout));
        var gpu = list[used++];
        gpu.Upload<UiVertex>(vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
        shader ??= new UiShader();
        shader.Begin(Material, width, height);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Texture);
        gpu.Draw();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
        Triangles += indexCount / 3;
        vertexCount = indexCount = 0;
    }

    public void Dispose()
    {
        foreach (var list in buffers)
        {
            foreach (var g in list) g.Dispose();
            list.Clear();
        }
        shader?.Dispose();
        shader = null;
    }
}
