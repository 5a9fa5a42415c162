using System.Globalization;
using Formicary.Engine.Hosting;

namespace Formicary.Game.UI;

/// <summary>
/// The "{0:00}:{1:00}" text of a whole number of seconds (minutes, seconds), made once per number and
/// host, so countdowns that change their label every second allocate nothing after the first pass.
/// </summary>
public sealed class CountdownText
{
    public const string Format = "{0:00}:{1:00}";

    readonly Dictionary<int, string> texts = new();

    public static string Of(int seconds)
    {
        if (seconds < 0) seconds = 0;
        var cache = ServiceRegistry.Current.GetOrAdd(static () => new CountdownText()).texts;
        if (cache.TryGetValue(seconds, out var text)) return text;
        text = string.Format(CultureInfo.InvariantCulture, Format, seconds / 60, seconds % 60);
        cache.Add(seconds, text);
        return text;
    }
}
