using System.Numerics;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;

namespace Formicary.Engine.Text;

/// <summary>
/// Where a label's glyphs land on screen, one quad per glyph, their pictures placed in the atlas on
/// first use. Asked glyph by glyph, so a drawer sends each quad before the next one can make the atlas
/// start afresh. Text that stands upright, scaled alike on both axes, is put on whole pixels to stay crisp.
/// </summary>
internal readonly struct LabelQuads
{
    readonly IReadOnlyList<TextGlyph> glyphs;
    readonly FontChain fonts;
    readonly GlyphAtlas atlas;
    readonly Matrix3x2 m;
    readonly float scale;
    readonly int pixelSize;
    // Local units per pixel of the glyph picture.
    readonly float k;
    readonly bool upright;

    LabelQuads(Label label, FontChain fonts, GlyphAtlas atlas, Matrix3x2 m, float scale, int pixelSize)
    {
        glyphs = label.Glyphs;
        this.fonts = fonts;
        this.atlas = atlas;
        this.m = m;
        this.scale = scale;
        this.pixelSize = pixelSize;
        k = label.FontSize / pixelSize;
        // Upright and scaled alike on both axes: a label squashed by a tween is drawn squashed.
        upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && MathF.Abs(m.M11 + m.M22) < 1e-4f * m.M11;
    }

    /// <summary>The label's glyphs on its canvas; false when it has no text or is under two pixels tall.</summary>
    public static bool TryStart(Canvas canvas, Label label, FontChain fonts, GlyphAtlas atlas, out LabelQuads quads)
    {
        quads = default;
        if (label.TextSpan.IsEmpty) return false;
        var m = canvas.LocalToScreen(label.Transform);
        var scale = new Vector2(m.M11, m.M12).Length();
        var pixelSize = (int)MathF.Round(label.FontSize * scale);
        if (pixelSize < 2) return false;
        quads = new LabelQuads(label, fonts, atlas, m, scale, pixelSize);
        return true;
    }

    public int Count => glyphs.Count;

    /// <summary>
    /// The quad of glyph <paramref name="index"/>; false for a space and a glyph without a picture. A
    /// character no face has shows the primary face's box.
    /// </summary>
    public bool TryGet(int index, out GlyphQuad quad)
    {
        quad = default;
        var glyph = glyphs[index];
        if (glyph.Codepoint == ' ') return false;
        FontFace face;
        int id;
        if (fonts.Lookup(glyph.Codepoint) is { } hit) (face, id) = hit;
        else if (fonts.Primary is { } tofu) (face, id) = (tofu, 0);
        else return false;
        var e = atlas.Get(face, id, pixelSize);
        if (e.Page < 0) return false;

        Vector2 p0, p1, p2, p3;
        if (upright)
        {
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
        var uvMin = new Vector2(e.X, e.Y) / GlyphAtlas.PageSize;
        var uvMax = new Vector2(e.X + e.Width, e.Y + e.Height) / GlyphAtlas.PageSize;
        quad = new GlyphQuad(e.Page, p0, p1, p2, p3, uvMin, uvMax);
        return true;
    }

    /// <summary>Whether a caret shows now: it blinks twice a second on real time.</summary>
    public static bool CaretShown => Time.UnscaledTimeAsDouble % 1.0 < 0.5;

    /// <summary>The caret before character <paramref name="index"/>: a bar two pixels wide on a whole pixel, as tall as a line.</summary>
    public static GlyphQuad Caret(Canvas canvas, Label label, int index)
    {
        var m = canvas.LocalToScreen(label.Transform);
        var at = label.CaretPosition(index);
        var metrics = Label.Metrics;
        var top = Vector2.Transform(at + new Vector2(0f, metrics.Ascent(label.FontSize)), m);
        var bottom = Vector2.Transform(at - new Vector2(0f, metrics.LineHeight(label.FontSize) - metrics.Ascent(label.FontSize)), m);
        var x = MathF.Round(top.X);
        return new GlyphQuad(-1, new Vector2(x - 1, top.Y), new Vector2(x - 1, bottom.Y), new Vector2(x + 1, bottom.Y), new Vector2(x + 1, top.Y), Vector2.Zero, Vector2.One);
    }
}
