namespace Formicary.Engine.UI;

/// <summary>
/// Measures of the font the backend draws with, for a text of a given size (in the caller's units;
/// the measures scale linearly with it).
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after a character.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Height of the glyphs above the baseline.</summary>
    float Ascent(float size);

    /// <summary>Distance from one baseline to the next.</summary>
    float LineHeight(float size);
}
