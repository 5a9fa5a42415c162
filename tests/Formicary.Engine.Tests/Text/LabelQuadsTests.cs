/*
 * Tests the corners LabelQuads works out for a label's glyphs and caret. MakeLabel puts a label on
 * the fixture's canvas, and Quads starts the layout and gathers what TryGet yields. The 540 by 960
 * screen is half the canvas's reference size, so a font size of 40 is 20 pixels. Each test then
 * compares corners with whole pixels, with the label's bounds or with an earlier layout.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Tests.UI;
using Formicary.Engine.Text;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.Text;

/// <summary>Where a label's glyphs land on screen; needs the fonts CI installs, no window.</summary>
public sealed class LabelQuadsTests
{
    /// <summary>
    /// Loaded once and shared by the tests here, so none of them may dispose it.
    /// </summary>
    static readonly FontChain Fonts = FontChain.Create();

    static Label MakeLabel(UiFixture ui, string text, float fontSize)
    {
        // A third of a canvas unit off the grid, so the pen falls between pixels.
        var label = UiFixture.Rect("label", ui.Canvas.Transform, new Vector2(0.3f, 0.3f), new Vector2(600, 200)).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>
    /// Each call has a fresh atlas, so nothing carries over from an earlier layout. TryGet is false
    /// for a character with nothing to draw, so the list can be shorter than the count: "获 1k"
    /// gives three quads.
    /// </summary>
    static List<GlyphQuad> Quads(UiFixture ui, Label label)
    {
        Assert.True(LabelQuads.TryStart(ui.Canvas, label, Fonts, new GlyphAtlas(new RecordedPages()), out var quads));
        var list = new List<GlyphQuad>();
        for (var i = 0; i < quads.Count; i++)
            if (quads.TryGet(i, out var q)) list.Add(q);
        return list;
    }

    [Fact]
    public void upright_text_lands_on_whole_pixels_in_reading_order_and_spaces_draw_nothing()
    {
        // Half scale: size 40 is 20 pixels, one picture pixel to one screen pixel.
        using var ui = new UiFixture(540, 960);
        var label = MakeLabel(ui, "获 1k", 40f);
        var quads = Quads(ui, label);

        Assert.Equal(3, quads.Count);
        foreach (var q in quads)
        {
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                Assert.True(p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y), $"corner {p} is between pixels");
            // Corners run from top left down to bottom left, then bottom right and top right, with
            // y growing downwards.
            Assert.Equal(q.P0.X, q.P1.X);
            Assert.Equal(q.P1.Y, q.P2.Y);
            Assert.True(q.P1.Y > q.P0.Y && q.P3.X > q.P0.X, "the glyph stands on its head");
            // Texture coordinates are fractions of the atlas page, so they may not pass 1.
            Assert.True(q.UvMax.X > q.UvMin.X && q.UvMax.Y > q.UvMin.Y && q.UvMax.X <= 1f && q.UvMax.Y <= 1f);
        }
        Assert.True(quads[0].P3.X <= quads[1].P0.X + 1f && quads[1].P0.X < quads[2].P0.X, "glyphs are not in reading order");
        // Within the label's rectangle, give or take the half pixel of rounding.
        var (min, max) = UiTree.ScreenBounds(ui.Canvas, label.Rect);
        Assert.All(quads, q => Assert.True(q.P0.X >= min.X - 0.5f && q.P2.X <= max.X + 0.5f && q.P0.Y >= min.Y - 0.5f && q.P2.Y <= max.Y + 0.5f, $"{q.P0}-{q.P2} outside {min}-{max}"));
    }

    [Fact]
    public void turned_text_turns_its_glyphs_and_tiny_or_empty_text_draws_nothing()
    {
        using var ui = new UiFixture(540, 960);
        var label = MakeLabel(ui, "获获", 40f);
        label.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        var quads = Quads(ui, label);

        Assert.Equal(2, quads.Count);
        foreach (var q in quads)
        {
            // The glyph's top edge now runs up or down the screen.
            var top = q.P3 - q.P0;
            // The length check keeps a collapsed quad, whose edge is zero both ways, from passing
            // as turned.
            Assert.True(MathF.Abs(top.X) < 1e-3f && MathF.Abs(top.Y) > 5f, $"top edge {top}");
        }

        var atlas = new GlyphAtlas(new RecordedPages());
        // At half scale this is one pixel high, too small to draw, so TryStart refuses.
        label.FontSize = 2f;
        Assert.False(LabelQuads.TryStart(ui.Canvas, label, Fonts, atlas, out _));
        // Back to a size that draws, so the empty text is the only reason for the next refusal.
        label.FontSize = 40f;
        label.Text = "";
        Assert.False(LabelQuads.TryStart(ui.Canvas, label, Fonts, atlas, out _));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    public void text_scaled_unlike_on_its_two_axes_is_drawn_stretched_as_its_rectangle_is(float sx, float sy)
    {
        using var ui = new UiFixture(540, 960);
        var label = MakeLabel(ui, "获", 80f);
        // Measured before the scale is set, as the yardstick for the same label squashed.
        var plain = Quads(ui, label)[0];
        label.Transform.LocalScale = new Vector3(sx, sy, 1f);
        var squashed = Quads(ui, label)[0];

        // A tween that squashes a label on one axis squashes its glyphs on that axis alone.
        static Vector2 Size(GlyphQuad q) => new(q.P3.X - q.P0.X, q.P1.Y - q.P0.Y);
        // With sx 0.5 the width must halve while the height stays, and the other way round for sy.
        // The 1.5 pixels allow for edges rounded to whole pixels.
        Assert.InRange(Size(squashed).X, Size(plain).X * sx - 1.5f, Size(plain).X * sx + 1.5f);
        Assert.InRange(Size(squashed).Y, Size(plain).Y * sy - 1.5f, Size(plain).Y * sy + 1.5f);
    }

    [Fact]
    public void the_caret_is_a_bar_two_pixels_wide_on_a_whole_pixel_after_the_text()
    {
        using var ui = new UiFixture(540, 960);
        var label = MakeLabel(ui, "蚂蚁", 40f);
        // Starts the text at the rectangle's left edge, so the caret's place can be reckoned from
        // there.
        label.Alignment = TextAlign.MiddleLeft;
        var caret = LabelQuads.Caret(ui.Canvas, label, 2);

        // Page -1 means the quad takes no picture from the atlas.
        Assert.Equal(-1, caret.Page);
        Assert.Equal(2f, caret.P3.X - caret.P0.X);
        // P0.X + 1 is the middle of the bar; if that is whole, both edges are too.
        Assert.Equal(caret.P0.X + 1f, MathF.Round(caret.P0.X + 1f));
        var (min, _) = UiTree.ScreenBounds(ui.Canvas, label.Rect);
        // Both characters are taken as equally wide, so the text ends two advances, scaled to
        // pixels, from the left edge.
        var end = min.X + Label.Metrics.Advance('蚂', 40f) * 2 * ui.Canvas.Scale;
        Assert.InRange(caret.P0.X + 1f, end - 1f, end + 1f);
        Assert.True(caret.P1.Y - caret.P0.Y > 10f, "the caret is not a line tall");
    }
}
