using System.Numerics;
using Formicary.Engine.Raylib.Text;
using Formicary.Engine.Timing;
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
    readonly GlyphAtlas atlas = new();
    bool clipping;
    Vector2 clipMin;
    Vector2 clipMax;

    /// <summary>Draws with these fonts, and makes the labels lay out with their measures.</summary>
    public UiDrawer(FontChain fonts)
    {
        Fonts = fonts;
        Label.Metrics = fonts;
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
        if (color.A <= 0f || label.Text.Length == 0) return;
        var glyphs = label.Glyphs;
        var m = canvas.LocalToScreen(label.Transform);
        var scale = new Vector2(m.M11, m.M12).Length();
        var pixelSize = (int)MathF.Round(label.FontSize * scale);
        if (pixelSize < 2) return;
        // Pixels of the glyph picture per local unit, and whether the text stands upright unscaled on screen.
        var k = label.FontSize / pixelSize;
        var upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && m.M22 < 0f;
        var (r, g, b, a) = Bytes(color);
        var tofu = Fonts.Primary;

        for (var i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Codepoint == ' ') continue;
            FontFace face;
            int index;
            if (Fonts.Lookup(glyph.Codepoint) is { } hit) (face, index) = hit;
            else if (tofu != null) (face, index) = (tofu, 0);
            else continue;
            var e = atlas.Get(face, index, pixelSize);
            if (e.Page < 0) continue;

            Vector2 p0, p1, p2, p3;
            if (upright)
            {
                // Whole pixels keep the text crisp.
                var pen = Vector2.Transform(glyph.Position, m);
                var f = scale * k;
                var x0 = MathF.Round(pen.X) + e.OffsetX * f;
                var y0 = MathF.Round(pen.Y) + e.OffsetY * f;
                var x1 = x0 + e.Width * f;
                var y1 = y0 + e.Height * f;
                p0 = new Vector2(x0, y0);
                p1 = new Vector2(x0, y1);
                p2 = new Vector2(x1, y1);
                p3 = new Vector2(x1, y0);
            }
            else
            {
                var o = glyph.Position;
                var lx0 = o.X + e.OffsetX * k;
                var ly0 = o.Y - e.OffsetY * k;
                var lx1 = lx0 + e.Width * k;
                var ly1 = ly0 - e.Height * k;
                p0 = Vector2.Transform(new Vector2(lx0, ly0), m);
                p1 = Vector2.Transform(new Vector2(lx0, ly1), m);
                p2 = Vector2.Transform(new Vector2(lx1, ly1), m);
                p3 = Vector2.Transform(new Vector2(lx1, ly0), m);
            }

            var page = atlas.Page(e.Page);
            var u0 = (float)e.X / GlyphAtlas.PageSize;
            var v0 = (float)e.Y / GlyphAtlas.PageSize;
            var u1 = (float)(e.X + e.Width) / GlyphAtlas.PageSize;
            var v1 = (float)(e.Y + e.Height) / GlyphAtlas.PageSize;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(page.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Vertex(p0, u0, v0, r, g, b, a);
            Vertex(p1, u0, v1, r, g, b, a);
            Vertex(p2, u1, v1, r, g, b, a);
            Vertex(p3, u1, v0, r, g, b, a);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void DrawCaret(Canvas canvas, Label label, int index)
    {
        // Blinks twice a second on real time.
        if (Time.UnscaledTime % 1f >= 0.5f) return;
        var m = canvas.LocalToScreen(label.Transform);
        var at = label.CaretPosition(index);
        var metrics = Label.Metrics;
        var top = Vector2.Transform(at + new Vector2(0f, metrics.Ascent(label.FontSize)), m);
        var bottom = Vector2.Transform(at - new Vector2(0f, metrics.LineHeight(label.FontSize) - metrics.Ascent(label.FontSize)), m);
        var x = MathF.Round(top.X);
        var (r, g, b, a) = Bytes(label.DrawColor);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        Vertex(new Vector2(x - 1, top.Y), 0, 0, r, g, b, a);
        Vertex(new Vector2(x - 1, bottom.Y), 0, 1, r, g, b, a);
        Vertex(new Vector2(x + 1, bottom.Y), 1, 1, r, g, b, a);
        Vertex(new Vector2(x + 1, top.Y), 1, 0, r, g, b, a);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        atlas.Dispose();
    }
}
