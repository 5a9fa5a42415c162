using System.Globalization;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// The "{0:00}:{1:00}" text of a whole number of seconds (minutes, seconds), written into a label's own
/// characters, so countdowns that change their label every second allocate nothing.
/// </summary>
public static class CountdownText
{
    /// <summary>Shows the seconds, none below zero, on the label.</summary>
    public static void Show(Label label, int seconds)
    {
        // Minutes of an int fit in 8 digits, then the colon and two.
        Span<char> text = stackalloc char[16];
        label.SetText(text[..Write(seconds, text)]);
    }

    /// <summary>The text written into <paramref name="text"/>; its length.</summary>
    public static int Write(int seconds, Span<char> text)
    {
        if (seconds < 0) seconds = 0;
        (seconds / 60).TryFormat(text, out var n, "00", CultureInfo.InvariantCulture);
        text[n++] = ':';
        (seconds % 60).TryFormat(text[n..], out var m, "00", CultureInfo.InvariantCulture);
        return n + m;
    }
}
