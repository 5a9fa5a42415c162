using Formicary.Content.Build;
using Formicary.Engine.Resources;
using Formicary.Game.Audio;

namespace Formicary.Content.Sounds;

/// <summary>
/// Checks the shipped sounds: each present, mono at a rate the game plays, of a length that suits its
/// role, below full scale, not silent, centred on zero, and with ends (or a seam) that do not click.
/// </summary>
public static class SoundValidator
{
    /// <summary>No sound peaks above this (dBFS): headroom against clipping when the player resamples.</summary>
    public const double HeadroomDb = -1;

    /// <summary>Quieter than this at its peak (dBFS), a sound is taken for silence.</summary>
    public const double SilentPeakDb = -40;

    /// <summary>A sound may start and end this far from zero (-40 dBFS) without a click.</summary>
    public const double QuietEdge = 0.01;

    /// <summary>Mean sample value allowed: more is an offset that thumps when the sound starts and stops.</summary>
    public const double MaxOffset = 0.005;

    /// <summary>
    /// A loop clicks where its slope turns at one sample by more than this (a jump of about -40 dBFS)
    /// and more than <see cref="ClickRatio"/> times as hard as it turns within 10 ms around.
    /// </summary>
    public const double ClickBend = 0.01;

    public const double ClickRatio = 8;

    public static readonly int[] Rates = { 22050, 44100 };

    public static readonly IReadOnlyList<SoundRole> Roles = new SoundRole[]
    {
        new(AudioAssets.HudClick, 0.03, 0.15),
        new(AudioAssets.RewardCollect, 0.15, 0.8),
        new(AudioAssets.UpgradeClick, 0.05, 0.3),
        new(AudioAssets.RewardOpen, 0.2, 1.0),
        // Dozens of ants bite at once: it must stay short and well below the others.
        new(AudioAssets.AntBite, 0.02, 0.1, MaxPeakDb: -14),
        new(AudioAssets.Fanfare, 0.8, 2.5),
        new(AudioAssets.CoinChing, 0.2, 0.8),
        new(AudioAssets.MusicLoop, 8, 20, Loop: true),
    };

    /// <summary>Every fault found, a line each; empty when the sounds are sound.</summary>
    public static List<string> Problems(IReadOnlyDictionary<string, AudioClip?> clips)
    {
        var problems = new List<string>();
        foreach (var name in clips.Keys)
            if (!Roles.Any(r => r.Clip == name)) problems.Add($"Sound {name} has no role the game plays it in.");
        foreach (var role in Roles)
        {
            if (!clips.TryGetValue(role.Clip, out var clip) || clip == null)
            {
                problems.Add($"Sound {role.Clip} is missing.");
                continue;
            }
            Check(role, clip, problems);
        }
        return problems;
    }

    /// <summary>Throws with every problem when a sound is not fit to ship.</summary>
    public static void Validate(IReadOnlyDictionary<string, AudioClip?> clips)
    {
        var problems = Problems(clips);
        if (problems.Count > 0)
            throw new ContentException($"The sounds of bundle {AudioAssets.Bundle} are not sound:" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  " + p)));
    }

    public static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-10));

    static void Check(SoundRole role, AudioClip clip, List<string> problems)
    {
        var name = role.Clip;
        if (clip.Channels != 1 || !Rates.Contains(clip.Frequency))
        {
            problems.Add($"Sound {name}: {clip.Channels} channels at {clip.Frequency} Hz, where mono at {string.Join(" or ", Rates)} Hz is played.");
            return;
        }
        var s = clip.Samples;
        if (clip.Length < role.MinSeconds || clip.Length > role.MaxSeconds)
            problems.Add($"Sound {name}: {clip.Length:0.000} s long, where its role wants {role.MinSeconds} to {role.MaxSeconds} s.");
        if (s.Length == 0) return;

        double peak = 0, sum = 0;
        foreach (var x in s)
        {
            peak = Math.Max(peak, Math.Abs(x));
            sum += x;
        }
        if (Db(peak) > role.MaxPeakDb)
            problems.Add($"Sound {name}: peaks at {Db(peak):0.0} dBFS, above the {role.MaxPeakDb} dBFS its role allows{(peak >= 32767 / 32768.0 ? " (it clips)" : "")}.");
        if (Db(peak) < SilentPeakDb)
            problems.Add($"Sound {name}: silent, its peak is {Db(peak):0.0} dBFS.");
        if (Math.Abs(sum / s.Length) > MaxOffset)
            problems.Add($"Sound {name}: offset from zero by {sum / s.Length:0.0000} on average.");

        if (role.Loop) CheckSeam(name, s, clip.Frequency, problems);
        else if (Math.Abs(s[0]) > QuietEdge || Math.Abs(s[^1]) > QuietEdge)
            problems.Add($"Sound {name}: starts at {s[0]:0.000} and ends at {s[^1]:0.000}, away from silence, and clicks.");
    }

    // A loop is heard end to start, so it is read round its seam: nowhere may the slope turn at one
    // sample far harder than the music around it turns (a cut, a jump), and it must start quiet, so
    // the first time through begins without a click too.
    static void CheckSeam(string name, float[] s, int rate, List<string> problems)
    {
        var n = s.Length;
        var bend = new double[n];
        for (var i = 0; i < n; i++) bend[i] = Math.Abs(s[(i + 1) % n] - 2.0 * s[i] + s[(i + n - 1) % n]);
        var half = Math.Min(rate / 100, (n - 1) / 2);
        var energy = 0.0;
        for (var j = -half; j <= half; j++) energy += Sq(bend[(j + n) % n]);
        for (var i = 0; i < n; i++)
        {
            var around = Math.Sqrt(Math.Max(energy, 0) / (2 * half + 1));
            if (bend[i] > ClickBend && bend[i] > ClickRatio * around)
            {
                problems.Add($"Sound {name}: jumps by {bend[i]:0.000} at {(double)i / rate:0.000} s of {(double)n / rate:0.000} s, far more than the music around it, and clicks.");
                break;
            }
            energy += Sq(bend[(i + half + 1) % n]) - Sq(bend[(i - half + n) % n]);
        }
        if (Math.Abs(s[0]) > QuietEdge)
            problems.Add($"Sound {name}: the loop starts at {s[0]:0.000}, away from silence, and clicks when it begins.");
    }

    static double Sq(double x) => x * x;
}
