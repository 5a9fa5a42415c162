using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>
/// Breaks a text into lines and places its characters. Lines break at explicit newlines, and when
/// wrapping, after spaces and around wide (CJK) characters; a word longer than the line is cut.
/// Reuses its buffers, so laying out again allocates nothing once they have grown.
/// </summary>
internal sealed class TextLayout
{
    struct Item
    {
        public int Codepoint;
        public int Source;
        public float X;
        public float Advance;
        public int Line;
    }

    readonly List<Item> items = new();
    readonly List<float> lineWidths = new();
    public readonly List<TextGlyph> Glyphs = new();

    public int LineCount => lineWidths.Count;

    /// <summary>Width of the widest line, trailing spaces not counted.</summary>
    public float Width { get; private set; }

    public float LineHeight { get; private set; }

    public void Layout(ReadOnlySpan<char> text, float size, float lineSpacing, float maxWidth, bool wrap, IFontMetrics metrics)
    {
        items.Clear();
        lineWidths.Clear();
        LineHeight = metrics.LineHeight(size) * lineSpacing;
        var line = 0;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var previousAllowsBreak = false;
        var i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var source = i;
            i += rune.Utf16SequenceLength;
            var cp = rune.Value;
            if (cp == '\n')
            {
                CloseLine(lineStart, items.Count);
                line++;
                lineStart = items.Count;
                x = 0f;
                lastBreak = -1;
                previousAllowsBreak = false;
                continue;
            }
            if (TextScripts.IsControl(cp)) continue;
            var advance = metrics.Advance(cp, size);
            var wide = TextScripts.IsWide(cp);
            var space = cp == ' ' || cp == 0x3000;
            if ((wide || previousAllowsBreak) && items.Count > lineStart) lastBreak = items.Count;

            if (wrap && !space && items.Count > lineStart && x + advance > maxWidth + 0.01f)
            {
                var cut = lastBreak > lineStart ? lastBreak : items.Count;
                CloseLine(lineStart, cut);
                line++;
                lineStart = cut;
                var shift = cut < items.Count ? items[cut].X : x;
                for (var k = cut; k < items.Count; k++)
                {
                    var it = items[k];
                    it.X -= shift;
                    it.Line = line;
                    items[k] = it;
                }
                x -= shift;
                lastBreak = -1;
            }

            items.Add(new Item { Codepoint = cp, Source = source, X = x, Advance = advance, Line = line });
            x += advance;
            previousAllowsBreak = wide || space;
        }
        CloseLine(lineStart, items.Count);

        Width = 0f;
        foreach (var w in lineWidths) Width = MathF.Max(Width, w);
    }

    void CloseLine(int start, int end)
    {
        var width = 0f;
        for (var k = end - 1; k >= start; k--)
        {
            var it = items[k];
            if (it.Codepoint == ' ' || it.Codepoint == 0x3000) continue;
            width = it.X + it.Advance;
            break;
        }
        lineWidths.Add(width);
    }

    /// <summary>Places the lines in a rectangle (lower-left corner and size, +Y up) by the alignment.</summary>
    public void Place(Vector2 min, Vector2 size, TextAlign align, float ascent)
    {
        Glyphs.Clear();
        var top = Top(min, size, align, LineHeight * LineCount);
        foreach (var it in items)
        {
            var left = Left(min, size, align, lineWidths[it.Line]);
            var baseline = top - ascent - it.Line * LineHeight;
            Glyphs.Add(new TextGlyph(it.Codepoint, new Vector2(left + it.X, baseline), it.Advance, it.Source, it.Line));
        }
    }

    /// <summary>The top of a block of text of the given height in the rectangle.</summary>
    public static float Top(Vector2 min, Vector2 size, TextAlign align, float height) => ((int)align / 3) switch
    {
        0 => min.Y + size.Y,
        1 => min.Y + size.Y / 2f + height / 2f,
        _ => min.Y + height,
    };

    /// <summary>The left end of a line of the given width in the rectangle.</summary>
    public static float Left(Vector2 min, Vector2 size, TextAlign align, float width) => ((int)align % 3) switch
    {
        0 => min.X,
        1 => min.X + (size.X - width) / 2f,
        _ => min.X + size.X - width,
    };
}
