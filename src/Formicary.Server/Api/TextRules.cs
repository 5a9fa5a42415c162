using System.Globalization;
using System.Text;

namespace Formicary.Server.Api;

/// <summary>
/// What text players and operators may store: trimmed, not empty, bounded in characters (code
/// points, so a Chinese character or an emoji counts one), free of control characters and of the
/// marks that reorder text on screen.
/// </summary>
public static class TextRules
{
    /// <summary>Null when the text may be stored; then <paramref name="text"/> holds it trimmed.</summary>
    public static string? Check(string? raw, string what, int maxLength, bool allowLineBreaks, out string text)
    {
        text = (raw ?? "").Trim();
        if (text.Length == 0) return $"{what} is empty";
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // Query decoding turns bytes that are not UTF-8 into U+FFFD, and so does a lone surrogate here.
            if (rune == Rune.ReplacementChar) return $"{what} is not valid UTF-8";
            if (++count > maxLength) return $"{what} is longer than {maxLength} characters";
            if (!Allowed(rune, allowLineBreaks)) return $"{what} holds a control character (U+{rune.Value:X4})";
        }
        return null;
    }

    static bool Allowed(Rune rune, bool allowLineBreaks)
    {
        if (allowLineBreaks && rune.Value is '\n' or '\r' or '\t') return true;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => false,
            // Bidirectional embeddings, overrides and isolates make a comment read differently from what it holds.
            UnicodeCategory.Format => rune.Value is not ((>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069)),
            _ => true,
        };
    }
}
