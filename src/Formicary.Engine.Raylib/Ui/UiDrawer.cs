using System.Numerics;
using Formicary.Engine.Raylib.Text;
using Formicary.Engine.Rendering.Batching;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Raylib_cs;
using Color = Formicary.Engine.Core.Color;
using Image = Formicary.Engine.UI.Image;

namespace Formicary.Engine.Raylib.Ui;

/// <summary>
/// Draws every shown widget over the world, in drawing order, each clipped by its masks: images as the
/// few triangles of their rectangle or fill with their corners rounded by the shader, labels glyph by
/// glyph, the caret of the focused text input. Glyphs and sprites read the pages of one atlas, so
/// consecutive widgets share a draw call until the material (plain or textured, square or rounded), the
/// page or the clip changes. Run it after the 3D pass of a frame.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    readonly List<UiDrawItem> items = new();
    readonly UiMesh mesh = new();
    readonly UiBatch batch = new();
    readonly SpriteTextures largeSprites = new();
    readonly GlyphTextures pages;
    readonly GlyphAtlas atlas;
    readonly SpriteAtlas sprites;
    bool clipping;
    Vector2 clipMin;
    Vector2 clipMax;
    float screenHeight;
    /// <summary>Draws with these fonts, and makes the labels lay out with their measures; the fonts end with the drawer.</summary>
    public UiDrawer(FontChain fonts)
    {
        Fonts = fonts;
        Label.Metrics = fonts;
        pages = new GlyphTextures(ReleasePages);
        atlas = new GlyphAtlas(pages);
        sprites = new SpriteAtlas(atlas);
    }

    public FontChain Fonts { get; }

    public GlyphAtlas Atlas => atlas;

    /// <summary>Textures held now for pictures too large for the atlas.</summary>
    public int PictureTextures => largeSprites.Count;

    /// <summary>Numbers of the last pass, for benchmarks and tests.</summary>
    public UiStats Stats;

    public void Draw()
    {
        Stats = default;
        largeSprites.FreeUnreferenced();
        UiTree.Collect(items);
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Flat and in order: the world's depth and face culling do not apply to the interface.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        screenHeight = Raylib_cs.Raylib.GetScreenHeight();
        batch.BeginFrame(Raylib_cs.Raylib.GetScreenWidth(), screenHeight);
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
        batch.Flush();
        if (clipping) Rlgl.DisableScissorTest();
        clipping = false;
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls = batch.DrawCalls;
        Stats.Triangles = batch.Triangles;
    }

    void Clip(UiDrawItem item)
    {
        var limited = item.ClipMin.X > float.MinValue / 2f;
        if (!limited)
        {
            if (!clipping) return;
            batch.Flush();
            Rlgl.DisableScissorTest();
            clipping = false;
            return;
        }
        if (clipping && item.ClipMin == clipMin && item.ClipMax == clipMax) return;
        batch.Flush();
        clipping = true;
        clipMin = item.ClipMin;
        clipMax = item.ClipMax;
        var x = (int)MathF.Floor(clipMin.X);
        var y = (int)MathF.Floor(clipMin.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clipMax.X) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clipMax.Y) - y);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the window.
        Rlgl.Scissor(x, (int)screenHeight - (y + h), w, h);
    }

    void DrawImage(Canvas canvas, Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0f) return;
        var m = canvas.LocalToScreen(image.Transform);
        var scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        if (scale.X <= 1e-6f || scale.Y <= 1e-6f) return;
        image.PopulateMesh(mesh);
        if (mesh.TriangleCount == 0) return;

        var rounded = mesh.CornerRadius > 0f ? UiMaterialKind.Rounded : UiMaterialKind.Plain;
        Vector2 uvMin, uvMax;
        if (image.Sprite is { } sprite)
        {
            var e = sprites.Get(sprite, image.IsGrey);
            if (e.Page >= 0)
            {
                batch.Use(rounded | UiMaterialKind.Textured, pages.Page(e.Page).Id);
                (uvMin, uvMax) = Uvs(e);
            }
            else
            {
                batch.Use(rounded | UiMaterialKind.Textured, largeSprites.Get(sprite, image.IsGrey).Id);
                (uvMin, uvMax) = (Vector2.Zero, Vector2.One);
            }
        }
        else
        {
            batch.Use(rounded);
            (uvMin, uvMax) = (Vector2.Zero, Vector2.Zero);
        }
        Stats.Images++;

        var packed = Vertex.Pack(color);
        var centre = mesh.RectMin + mesh.RectSize / 2f;
        var shape = new Vector4(0f, 0f, mesh.RectSize.X / 2f * scale.X, mesh.RectSize.Y / 2f * scale.Y);
        var radius = mesh.CornerRadius * MathF.Min(scale.X, scale.Y);
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var first = batch.Reserve(positions.Count, positions.Count);
        for (var i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var s = Vector2.Transform(p, m);
            var offset = (p - centre) * scale;
            ref var v = ref batch.Vertex(first + i);
            v.Position = new Vector3(s, radius);
            v.Uv = uvMin + uvs[i] * (uvMax - uvMin);
            v.Color = packed;
            v.Shape = new Vector4(offset, shape.Z, shape.W);
        }
        batch.AddVertices(positions.Count);
        for (var i = 0; i + 2 < positions.Count; i += 3) batch.AddTriangle(first + i, first + i + 1, first + i + 2);
    }

    void DrawLabel(Canvas canvas, Label label)
    {
        var color = label.DrawColor;
        if (color.A <= 0f || !LabelQuads.TryStart(canvas, label, Fonts, atlas, out var quads)) return;
        var packed = Vertex.Pack(color);
        Stats.Labels++;
        for (var i = 0; i < quads.Count; i++)
        {
            // The quad's glyph may have just made the atlas start afresh: it is placed before it is read.
            if (!quads.TryGet(i, out var quad)) continue;
            batch.Use(UiMaterialKind.Textured, pages.Page(quad.Page).Id);
            Stats.Glyphs++;
            AddQuad(quad, quad.UvMin, quad.UvMax, packed);
        }
    }

    void DrawCaret(Canvas canvas, Label label, int index)
    {
        if (!LabelQuads.CaretShown) return;
        batch.Use(UiMaterialKind.Plain);
        AddQuad(LabelQuads.Caret(canvas, label, index), Vector2.Zero, Vector2.Zero, Vertex.Pack(label.DrawColor));
    }

    void AddQuad(in GlyphQuad q, Vector2 uvMin, Vector2 uvMax, uint color)
    {
        var first = batch.Reserve(4, 6);
        Corner(first, q.P0, uvMin.X, uvMin.Y, color);
        Corner(first + 1, q.P1, uvMin.X, uvMax.Y, color);
        Corner(first + 2, q.P2, uvMax.X, uvMax.Y, color);
        Corner(first + 3, q.P3, uvMax.X, uvMin.Y, color);
        batch.AddVertices(4);
        batch.AddTriangle(first, first + 1, first + 2);
        batch.AddTriangle(first, first + 2, first + 3);
    }

    void Corner(int index, Vector2 p, float u, float v, uint color)
    {
        ref var vertex = ref batch.Vertex(index);
        vertex.Position = new Vector3(p, 0f);
        vertex.Uv = new Vector2(u, v);
        vertex.Color = color;
        vertex.Shape = default;
    }

    static (Vector2 Min, Vector2 Max) Uvs(in GlyphAtlas.Entry e) =>
        (new Vector2(e.X, e.Y) / GlyphAtlas.PageSize, new Vector2(e.X + e.Width, e.Y + e.Height) / GlyphAtlas.PageSize);

    // The atlas starts afresh: what is gathered reads the old pages, so it is drawn before they go.
    void ReleasePages() => batch.Release();

    public void Dispose()
    {
        batch.Dispose();
        largeSprites.Dispose();
        pages.Dispose();
        Fonts.Dispose();
    }
}
