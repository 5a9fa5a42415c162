using System.Globalization;

namespace Formicary.Simulator;

/// <summary>The player leaves the game after <see cref="At"/> seconds of play and stays away <see cref="Length"/> seconds.</summary>
public sealed record OfflineBreak(double At, double Length)
{
    /// <summary>"AT:LENGTH" with seconds or a unit (90s, 20m, 8h): "30m:8h" leaves for eight hours after half an hour of play.</summary>
    public static OfflineBreak Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 2) throw new FormatException($"--break wants AT:LENGTH such as 30m:8h, got {text}");
        var at = Duration(parts[0]);
        var length = Duration(parts[1]);
        if (length <= 0) throw new FormatException($"--break wants a length above 0, got {text}");
        return new OfflineBreak(at, length);
    }

    /// <summary>Seconds from "90", "90s", "20m" or "1.5h".</summary>
    public static double Duration(string text)
    {
        var t = text.Trim().ToLowerInvariant();
        var unit = t.Length > 0 && char.IsLetter(t[^1]) ? t[^1] : 's';
        var number = char.IsLetter(t.Length > 0 ? t[^1] : '0') ? t[..^1] : t;
        var scale = unit switch { 's' => 1.0, 'm' => 60.0, 'h' => 3600.0, _ => double.NaN };
        if (double.IsNaN(scale) || !double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= 0) || double.IsInfinity(v))
            throw new FormatException($"a duration is a number with s, m or h (90s, 20m, 8h), got {text}");
        return v * scale;
    }

    public override string ToString() => $"{Simulation.Clock(At)} away {Simulation.Clock(Length)}";
}
