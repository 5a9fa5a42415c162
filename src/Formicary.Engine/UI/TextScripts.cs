namespace Formicary.Engine.UI;

/// <summary>Character classes that text layout cares about.</summary>
public static class TextScripts
{
    /// <summary>
    /// Characters drawn in a square cell (CJK, kana, hangul, full-width forms, emoji); a line may break
    /// before or after any of them.
    /// </summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F
        or >= 0x2E80 and <= 0xA4CF
        or >= 0xAC00 and <= 0xD7A3
        or >= 0xF900 and <= 0xFAFF
        or >= 0xFE30 and <= 0xFE4F
        or >= 0xFF00 and <= 0xFF60
        or >= 0xFFE0 and <= 0xFFE6
        or >= 0x1F300 and <= 0x1FAFF
        or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Characters that draw nothing and are never looked up in a font.</summary>
    public static bool IsControl(int cp) => cp < 0x20 || cp is >= 0x7F and < 0xA0;
}
