using System.Numerics;
using Formicary.Engine.Raylib.Text;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Raylib_cs;
using Color = Formicary.Engine.Core.Color;
using Image = Formicary.Engine.UI.Image;

namespace Formicary.Engine.Raylib.Ui;

/// <summary>
/// Draws every shown widget over the world, in drawing order: images as textured triangles (rounded
/// corners and fills come from the image's own mesh), labels glyph by glyph from the atlas, the caret
/// of the focused text input, each clipped by its masks. Run it after the 3D pass of a frame.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    // Mesh vertices per batch check, well under the default batch. Everything is drawn as quads (a
    // triangle repeats its last corner): rlgl starts each new texture's draw call in quad mode, and a
    // mode change there would drop the texture just set.
    const int ChunkVertices = 3000;

    readonly List<UiDrawItem> items = new();
    readonly UiMesh mesh = new();
    readonly SpriteTextures sprites = new();
    readonly GlyphTextures pages = new();
    readonly GlyphAtlas atlas;
    bool clipping;
    Vector2 clipMin;
    Vector2 clipMax;

    /// <summary>Draws with these fonts, and makes the labels lay out with their measures.</summary>
    public UiDrawer(FontChain fonts)
    {
        Fonts = fonts;
        Label.Metrics = fonts;
        atlas = new GlyphAtlas(pages);
    }

    public FontChain Fonts { get; }

    public GlyphAtlas Atlas => atlas;

    public void Draw()
    {
        UiTree.Collect(items);
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Flat and in order: the world's depth and face culling do not apply to the interface.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var focused = EventSystem.Current?.Focused;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            Clip(item);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(item.Canvas, image);
                    break;
                case Label label:
                    DrawLabel(item.Canvas, label);
                    if (focused != null && focused.TextLabel == label) DrawCaret(item.Canvas, label, focused.CaretIndex);
                    break;
            }
        }
        if (clipping) Raylib_cs.Raylib.EndScissorMode();
        clipping = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void Clip(UiDrawItem item)
    {
        var limited = item.ClipMin.X > float.MinValue / 2f;
        if (!limited)
        {
            if (clipping) Raylib_cs.Raylib.EndScissorMode();
            clipping = false;
            return;
        }
        if (clipping && item.ClipMin == clipMin && item.ClipMax == clipMax) return;
        clipping = true;
        clipMin = item.ClipMin;
        clipMax = item.ClipMax;
        var x = (int)MathF.Floor(clipMin.X);
        var y = (int)MathF.Floor(clipMin.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clipMax.X) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clipMax.Y) - y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
    }

    void DrawImage(Canvas canvas, Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var m = canvas.LocalToScreen(image.Transform);
        var pixel = new Vector2(m.M11, m.M12).Length();
        if (pixel <= 1e-6f) return;
        image.PopulateMesh(mesh, feather: 1f / pixel);
        if (mesh.TriangleCount == 0) return;
        var texture = image.Sprite is { } sprite ? sprites.Get(sprite, image.IsGrey).Id : Rlgl.GetTextureIdDefault();
        var (r, g, b, a) = Bytes(color);
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var alphas = mesh.Alphas;
        for (var start = 0; start < positions.Count; start += ChunkVertices)
        {
            var end = Math.Min(positions.Count, start + ChunkVertices);
            Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            for (var i = start; i + 2 < end; i += 3)
            {
                MeshVertex(positions[i], uvs[i], m, r, g, b, (byte)(a * alphas[i]));
                MeshVertex(positions[i + 1], uvs[i + 1], m, r, g, b, (byte)(a * alphas[i + 1]));
                MeshVertex(positions[i + 2], uvs[i + 2], m, r, g, b, (byte)(a * alphas[i + 2]));
                MeshVertex(positions[i + 2], uvs[i + 2], m, r, g, b, (byte)(a * alphas[i + 2]));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    void DrawLabel(Canvas canvas, Label label)
    {
        var color = label.DrawColor;
        if (color.A <= 0f || !LabelQuads.TryStart(canvas, label, Fonts, atlas, out var quads)) return;
        var (r, g, b, a) = Bytes(color);
        for (var i = 0; i < quads.Count; i++)
            if (quads.TryGet(i, out var quad)) DrawQuad(quad, pages.Page(quad.Page).Id, r, g, b, a);
        Rlgl.SetTexture(0);
    }

    void DrawCaret(Canvas canvas, Label label, int index)
    {
        if (!LabelQuads.CaretShown) return;
        var (r, g, b, a) = Bytes(label.DrawColor);
        DrawQuad(LabelQuads.Caret(canvas, label, index), Rlgl.GetTextureIdDefault(), r, g, b, a);
        Rlgl.SetTexture(0);
    }

    static void DrawQuad(in GlyphQuad q, uint texture, byte r, byte g, byte b, byte a)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Vertex(q.P0, q.UvMin.X, q.UvMin.Y, r, g, b, a);
        Vertex(q.P1, q.UvMin.X, q.UvMax.Y, r, g, b, a);
        Vertex(q.P2, q.UvMax.X, q.UvMax.Y, r, g, b, a);
        Vertex(q.P3, q.UvMax.X, q.UvMin.Y, r, g, b, a);
        Rlgl.End();
    }

    static void MeshVertex(Vector2 local, Vector2 uv, Matrix3x2 m, byte r, byte g, byte b, byte a)
    {
        var p = Vector2.Transform(local, m);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void Vertex(Vector2 p, float u, float v, byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static (byte, byte, byte, byte) Bytes(Color c) => (Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose()
    {
        sprites.Dispose();
        pages.Dispose();
    }
}
