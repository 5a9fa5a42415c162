using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>One laid-out character of a label: the pen position on its baseline, in the rectangle's local space.</summary>
public readonly struct TextGlyph
{
    public TextGlyph(int codepoint, Vector2 position, float advance, int sourceIndex, int line)
    {
        Codepoint = codepoint;
        Position = position;
        Advance = advance;
        SourceIndex = sourceIndex;
        Line = line;
    }

    public int Codepoint { get; }

    public Vector2 Position { get; }

    public float Advance { get; }

    /// <summary>Index of the character's first UTF-16 unit in the label's text.</summary>
    public int SourceIndex { get; }

    public int Line { get; }
}
