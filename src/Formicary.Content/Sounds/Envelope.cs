namespace Formicary.Content.Sounds;

/// <summary>Loudness over a voice's own time in seconds, 0 before it starts.</summary>
public static class Envelope
{
    /// <summary>A struck sound: a smooth rise over <paramref name="attack"/>, then a decay that loses 1/e every <paramref name="decay"/> seconds.</summary>
    public static Func<double, double> Strike(double attack, double decay) => t =>
    {
        if (t < 0) return 0;
        if (t < attack) return Rise(t / attack);
        return Wave.Decay((t - attack) / decay);
    };

    /// <summary>A held sound: a smooth rise, a level of 1 for <paramref name="hold"/> seconds and a smooth fall to silence.</summary>
    public static Func<double, double> Swell(double attack, double hold, double release) => t =>
    {
        if (t < 0) return 0;
        if (t < attack) return Rise(t / attack);
        t -= attack;
        if (t < hold) return 1;
        t -= hold;
        return t < release ? Rise(1 - t / release) : 0;
    };

    /// <summary>An S-shaped step from 0 to 1, with no corner at either end.</summary>
    public static double Rise(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Wave.Sine(0.25 + 0.5 * x);
}
