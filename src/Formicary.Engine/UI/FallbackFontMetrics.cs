namespace Formicary.Engine.UI;

/// <summary>
/// Measures used when no font is loaded (headless runs): wide scripts take a square cell, every
/// other character a bit over half of one.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float Advance(int codepoint, float size)
    {
        if (codepoint == ' ') return size * 0.3f;
        return TextScripts.IsWide(codepoint) ? size : size * 0.55f;
    }

    public float Ascent(float size) => size * 0.88f;

    public float LineHeight(float size) => size * 1.2f;
}
