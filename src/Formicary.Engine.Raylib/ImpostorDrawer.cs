using System.Numerics;
using System.Runtime.InteropServices;
using Formicary.Engine.Rendering.Batching;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>
/// The impostors' side of a frame on the GPU: the new pictures drawn side by side into a strip (a
/// texture with depth, cleared transparent, colours stored multiplied by their opacity) and copied into
/// their cells of the atlas, then every picture of the frame as a quad, after the rest of the world.
/// The atlas is a plain texture, never a render target: a software rasteriser finishes every drawing
/// queued so far before it samples a texture that is one.
/// </summary>
internal sealed class ImpostorDrawer : IDisposable
{
    const int GlOne = 1;
    const int GlSrcAlpha = 0x0302;
    const int GlOneMinusSrcAlpha = 0x0303;
    const int GlFuncAdd = 0x8006;
    const int FrameBuffers = 3;

    readonly List<GpuMesh>[] captureGpu = { new(), new(), new() };
    readonly GpuMesh[] quadGpu = new GpuMesh[FrameBuffers];
    QuadVertex[] vertices = new QuadVertex[256];
    ushort[] indices = new ushort[384];
    RenderTexture2D strip;
    Texture2D atlas;
    byte[] cellPixels = new byte[ImpostorCache.CellSize * ImpostorCache.CellSize * 4];
    ImpostorShader? shader;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct QuadVertex
    {
        public const int Size = 20;
        public Vector3 Position;
        public Vector2 Uv;

        public static void Layout()
        {
            GpuMesh.Attribute(0, 3, GpuMesh.GlFloat, false, Size, 0);
            GpuMesh.Attribute(1, 2, GpuMesh.GlFloat, false, Size, 12);
        }
    }

    public ImpostorDrawer()
    {
        for (var i = 0; i < FrameBuffers; i++) quadGpu[i] = new GpuMesh(QuadVertex.Size, QuadVertex.Layout);
    }

    /// <summary>Draws the frame's new pictures and puts them into their cells; returns the draw calls.</summary>
    public unsafe int Capture(ImpostorPass pass, WorldShader world, int frame)
    {
        if (pass.CaptureCount == 0) return 0;
        if (atlas.Id == 0)
        {
            // Made without pixels: a cell is written whole before it is read, and memory is taken only
            // for the cells that are written.
            atlas = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, ImpostorCache.AtlasSize, ImpostorCache.AtlasSize, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = ImpostorCache.AtlasSize,
                Height = ImpostorCache.AtlasSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RL.SetTextureFilter(atlas, TextureFilter.Point);
            strip = RL.LoadRenderTexture(ImpostorPass.MaxCapturesPerFrame * ImpostorCache.CellSize, ImpostorCache.CellSize);
        }
        var gpu = captureGpu[frame];
        var calls = 0;
        const int cell = ImpostorCache.CellSize;
        Rlgl.EnableFramebuffer(strip.Id);
        for (var i = 0; i < pass.CaptureCount; i++)
        {
            var capture = pass.Capture(i);
            // Blend modes first: rlgl sends its own batch on a change of mode and lets go of the shader.
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableColorBlend();
            Rlgl.Viewport(i * cell, 0, cell, cell);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(i * cell, 0, cell, cell);
            // The depth mask is on before the clear: a clear leaves a masked depth as it was.
            Rlgl.EnableDepthMask();
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            world.Begin(capture.ViewProjection, capture.Lighting);
            calls += Draw(capture.Solid, gpu, 2 * i);
            if (capture.Transparent.PartCount == 0) continue;
            // See-through parts over what is drawn, their colour taken by their opacity, so the cell
            // holds colours multiplied by how opaque they are.
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            world.Begin(capture.ViewProjection, capture.Lighting);
            calls += Draw(capture.Transparent, gpu, 2 * i + 1);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());

        // The strip's rows from the bottom, as the atlas keeps them too.
        var width = ImpostorPass.MaxCapturesPerFrame * cell;
        var pixels = (byte*)Rlgl.ReadTexturePixels(strip.Texture.Id, width, cell, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null) return calls;
        for (var i = 0; i < pass.CaptureCount; i++)
        {
            for (var row = 0; row < cell; row++)
                new ReadOnlySpan<byte>(pixels + (row * width + i * cell) * 4, cell * 4).CopyTo(cellPixels.AsSpan(row * cell * 4));
            var (x, y) = ImpostorCache.Origin(pass.Capture(i).Cell);
            RL.UpdateTextureRec(atlas, new Rectangle(x, y, cell, cell), cellPixels);
        }
        RL.MemFree(pixels);
        return calls;
    }

    static int Draw(MeshBuilder builder, List<GpuMesh> gpu, int slot)
    {
        // One buffer a builder: a picture's parts are a few hundred vertices.
        while (gpu.Count <= slot) gpu.Add(new GpuMesh());
        if (builder.PartCount == 0) return 0;
        var part = builder.Part(0);
        gpu[slot].Upload(part);
        if (part.IndexCount == 0) return 0;
        gpu[slot].Draw();
        return 1;
    }

    /// <summary>Draws the frame's pictures, far to near, blended over the world; returns the draw calls.</summary>
    public unsafe int Draw(ImpostorPass pass, in Matrix4x4 viewProjection, in WorldLighting lighting, int frame)
    {
        var quads = pass.Quads;
        if (quads.Count == 0 || atlas.Id == 0) return 0;
        var need = quads.Count * 4;
        if (vertices.Length < need) Array.Resize(ref vertices, Math.Max(need, vertices.Length * 2));
        if (indices.Length < quads.Count * 6) Array.Resize(ref indices, Math.Max(quads.Count * 6, indices.Length * 2));
        var n = Math.Min(quads.Count, MeshBuilder.MaxVertices / 4);
        for (var i = 0; i < n; i++)
        {
            var q = quads[i];
            var v = i * 4;
            vertices[v] = new QuadVertex { Position = q.A, Uv = q.UvMin };
            vertices[v + 1] = new QuadVertex { Position = q.B, Uv = new Vector2(q.UvMin.X, q.UvMax.Y) };
            vertices[v + 2] = new QuadVertex { Position = q.C, Uv = q.UvMax };
            vertices[v + 3] = new QuadVertex { Position = q.D, Uv = new Vector2(q.UvMax.X, q.UvMin.Y) };
            var k = i * 6;
            indices[k] = (ushort)v;
            indices[k + 1] = (ushort)(v + 1);
            indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v;
            indices[k + 4] = (ushort)(v + 2);
            indices[k + 5] = (ushort)(v + 3);
        }
        var gpu = quadGpu[frame];
        gpu.Upload<QuadVertex>(vertices.AsSpan(0, n * 4), indices.AsSpan(0, n * 6));
        // Blend mode first: rlgl sends its own batch on a change of mode and lets go of the shader.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        shader ??= new ImpostorShader();
        shader.Begin(viewProjection, lighting);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas.Id);

        // Blended far to near over what stands behind them, the see-through things on the floor
        // included: a trail or a shadow passes under a body. They write no depth: nothing is drawn after.
        Rlgl.DisableDepthMask();
        shader.Cut(1f / 255f);
        gpu.Draw();
        Rlgl.EnableDepthMask();

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    public void Dispose()
    {
        foreach (var list in captureGpu)
        {
            foreach (var g in list) g.Dispose();
            list.Clear();
        }
        foreach (var g in quadGpu) g.Dispose();
        shader?.Dispose();
        shader = null;
        if (atlas.Id != 0) RL.UnloadTexture(atlas);
        if (strip.Id != 0) RL.UnloadRenderTexture(strip);
        atlas = default;
        strip = default;
    }
}
