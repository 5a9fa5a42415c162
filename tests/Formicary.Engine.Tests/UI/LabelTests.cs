/*
 * Checks how a Label turns text into positioned glyphs: wrapping, fitted width, alignment, and
 * text supplied as characters instead of a string. MakeLabel builds a label centred on the canvas,
 * and Lines rebuilds readable lines from its glyphs. Text and settings are changed and then read
 * back without running a frame, so layout has to be current whenever it is read. Expected numbers
 * come from fixed advances at size 40: 40 for a wide character, 22 for others and 12 for a space.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

public class LabelTests
{
    static Label MakeLabel(UiFixture ui, string text, float width, float size = 40f)
    {
        var label = UiFixture.Rect("label", ui.Canvas.Transform, Vector2.Zero, new Vector2(width, 300)).SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Groups glyphs by their line number, adding empty entries for lines that have none before it.
    /// Trailing spaces are trimmed, so the space at a wrap point does not matter to the comparison.
    /// </summary>
    static string[] Lines(Label label)
    {
        var lines = new List<string>();
        foreach (var g in label.Glyphs)
        {
            while (lines.Count <= g.Line) lines.Add("");
            lines[g.Line] += char.ConvertFromUtf32(g.Codepoint);
        }
        return lines.Select(l => l.TrimEnd()).ToArray();
    }

    // The fallback measure: wide characters 40 across at size 40, others 22, a space 12.
    [Theory]
    [InlineData("获取后持续生效10分钟", 210f, new[] { "获取后持续", "生效10分钟" })]
    [InlineData("获取后持续生效10分钟", 1000f, new[] { "获取后持续生效10分钟" })]
    [InlineData("ants carry food home", 250f, new[] { "ants carry", "food home" })]
    [InlineData("abcdefghijklmnop", 100f, new[] { "abcd", "efgh", "ijkl", "mnop" })]
    [InlineData("第一行\n第二行", 1000f, new[] { "第一行", "第二行" })]
    [InlineData("已获得x2倍速度", 170f, new[] { "已获得x2", "倍速度" })]
    public void long_text_wraps_at_spaces_and_between_wide_characters(string text, float width, string[] expected)
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, text, width);
        // At width 250, "ants carry" takes 88 + 12 + 110 = 210 and adding " food" would make 310,
        // so it wraps. At 170, three wide characters and "x2" take 164, and one more wide
        // character would not fit.
        Assert.Equal(expected, Lines(label));
        foreach (var g in label.Glyphs)
            if (g.Codepoint != ' ') Assert.True(g.Position.X + g.Advance <= label.Rect.LocalRect.Min.X + width + 0.01f, $"{char.ConvertFromUtf32(g.Codepoint)} runs past the edge");
    }

    [Fact]
    public void preferred_width_is_the_longest_line_and_a_fitted_rect_follows_the_text()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "+1.5k", 50f);
        label.Wrap = false;
        // The width is 110 although the rectangle is only 50 wide: the preferred width comes from
        // the text.
        Assert.Equal(5 * 22f, label.PreferredWidth, 3);
        label.Text = "已获得\n+12";
        Assert.Equal(3 * 40f, label.PreferredWidth, 3);

        label.Wrap = true;
        label.FitWidth = true;
        Assert.Equal(120f, label.Rect.Size.X, 3);
        label.Text = "获取后持续生效";
        Assert.Equal(7 * 40f, label.Rect.Size.X, 3);
        // The rectangle has to widen from 120 to 280 before lines are broken; wrapping at the old
        // width would give more than one line.
        Assert.Equal(1, label.LineCount);

        // Padding leaves room on both sides, as a comment on its own backing needs.
        label.FitPadding = 12f;
        label.Alignment = TextAlign.MiddleCenter;
        Assert.Equal(7 * 40f + 24f, label.Rect.Size.X, 3);
        Assert.Equal(1, label.LineCount);
        Assert.Equal(label.Rect.LocalRect.Min.X + 12f, label.Glyphs[0].Position.X, 3);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, -250f, 150f)]
    [InlineData(TextAlign.MiddleCenter, -60f, 24f)]
    [InlineData(TextAlign.LowerRight, 130f, -102f)]
    public void alignment_places_the_text_in_its_rectangle(TextAlign align, float left, float top)
    {
        using var ui = new UiFixture();
        // 500 x 300 rectangle centred on the canvas; three wide characters, 120 across, 48 high a line.
        var label = MakeLabel(ui, "已获得", 500f);
        label.Alignment = align;
        // The rectangle spans x -250 to 250 and y -150 to 150. Lower right therefore starts at 250
        // - 120 = 130, with the line's top at -150 + 48 = -102.
        var first = label.Glyphs[0];
        Assert.Equal(left, first.Position.X, 3);
        // The baseline sits one ascent (0.88 of the size) below the top of the line.
        Assert.Equal(top - 0.88f * 40f, first.Position.Y, 3);
        Assert.Equal(left + 120f, label.Glyphs[^1].Position.X + label.Glyphs[^1].Advance, 3);
    }

    [Fact]
    public void characters_outside_the_basic_plane_count_once_and_controls_are_dropped()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "a\u0007🐜b", 500f);
        Assert.Equal(['a', 0x1F41C, 'b'], label.Glyphs.Select(g => g.Codepoint).ToArray());
        // SourceIndex counts UTF-16 units in the source string: the dropped control character
        // holds index 1 and the ant takes 2 and 3, which puts "b" at 4.
        Assert.Equal([0, 2, 4], label.Glyphs.Select(g => g.SourceIndex).ToArray());
    }

    [Fact]
    public void text_set_from_characters_lays_out_reads_back_and_survives_copies_and_templates()
    {
        using var ui = new UiFixture();
        var label = MakeLabel(ui, "0", 500f);
        label.Wrap = false;
        label.FitWidth = true;
        label.SetText("12.5k/s".AsSpan());
        Assert.Equal(["12.5k/s"], Lines(label));
        Assert.Equal(7 * 22f, label.Rect.Size.X, 3);
        Assert.Equal("12.5k/s", label.Text);

        // Read as a string, then set again: the string read before must not come back.
        label.SetText("已获得 1234567890 个金币".AsSpan());
        Assert.Equal("已获得 1234567890 个金币", label.Text);
        Assert.Equal(["已获得 1234567890 个金币"], Lines(label));
        // Much shorter than the text before it, so leftover characters would show up after "3m".
        label.SetText("3m".AsSpan());
        Assert.Equal(["3m"], Lines(label));

        // Copied before Text has been read for "3m", so the copy must take over text that was set
        // as characters.
        var copy = SceneObject.Instantiate(label.SceneObject, ui.Canvas.Transform).GetComponent<Label>()!;
        Assert.Equal("3m", copy.Text);
        Assert.Equal(["3m"], Lines(copy));
        label.SetText("4m".AsSpan());
        // The copy keeps its own characters; sharing them with the source label would turn this
        // into "4m".
        Assert.Equal("3m", copy.Text);

        // Writing and reading a template must also carry characters that were never read back as a
        // string.
        var stored = TemplateReader.Read("ui:Label", TemplateWriter.Write(label.SceneObject))!.GetComponent<Label>()!;
        Assert.Equal("4m", stored.Text);

        // A string set afterwards (a language change) replaces the characters.
        label.Text = "金币";
        Assert.Equal(["金币"], Lines(label));
        // Setting characters equal to the current string must leave the text readable and
        // unchanged.
        label.SetText("金币".AsSpan());
        Assert.Equal("金币", label.Text);
        label.SetText("");
        Assert.Empty(label.Glyphs);
        Assert.Equal("", label.Text);
    }
}
