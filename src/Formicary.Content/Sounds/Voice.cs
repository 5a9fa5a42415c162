namespace Formicary.Content.Sounds;

/// <summary>
/// A voice: partials at multiples of one pitch, each with its own loudness over the voice's time in
/// seconds. Pitch and loudness change slowly next to the partials' waves, so a sound reads them only
/// every few samples.
/// </summary>
public sealed class Voice
{
    Voice(Func<double, double> pitch, (double Ratio, double Amp)[] partials, Action<double, double[]> levels)
    {
        Pitch = pitch;
        Partials = partials;
        Levels = levels;
    }

    /// <summary>The pitch in Hz at a time.</summary>
    public Func<double, double> Pitch { get; }

    /// <summary>Each partial's ratio to the pitch and its amplitude at full loudness.</summary>
    public (double Ratio, double Amp)[] Partials { get; }

    /// <summary>Fills in each partial's loudness at a time, 0 to 1.</summary>
    public Action<double, double[]> Levels { get; }

    /// <summary>A steady pitch with its partials, all under one envelope.</summary>
    public static Voice Tone(double hz, Func<double, double> envelope, params (double Ratio, double Amp)[] partials) =>
        new(_ => hz, partials, Together(envelope));

    /// <summary>
    /// A struck body, a bell or a bar: each partial dies away faster the higher it lies, so the strike is
    /// bright and the tail pure. <paramref name="decay"/> is the fundamental's time to fall by 1/e.
    /// </summary>
    public static Voice Bell(double hz, double attack, double decay, params (double Ratio, double Amp)[] partials)
    {
        var decays = partials.Select(p => decay / Math.Pow(p.Ratio, 0.8)).ToArray();
        return new(_ => hz, partials, (t, levels) =>
        {
            var rise = t < attack ? Envelope.Rise(t / attack) : 1;
            for (var k = 0; k < levels.Length; k++) levels[k] = rise * Wave.Decay(t / decays[k]);
        });
    }

    /// <summary>A pitch that slides from one frequency to another over <paramref name="glide"/> seconds (evenly in musical steps) and then stays.</summary>
    public static Voice Glide(double fromHz, double toHz, double glide, Func<double, double> envelope, params (double Ratio, double Amp)[] partials) =>
        new(t => t >= glide ? toHz : fromHz * Math.Pow(toHz / fromHz, Math.Max(t, 0) / glide), partials, Together(envelope));

    /// <summary>
    /// A horn: harmonics falling off with their number, the higher ones entering later in the attack and
    /// leaving sooner, as a player's breath brightens the note; a gentle vibrato after <paramref name="vibratoDelay"/>.
    /// </summary>
    public static Voice Horn(double hz, Func<double, double> envelope, int harmonics, double vibratoDelay)
    {
        const double vibratoHz = 5.5;
        const double vibratoDepth = 0.004;
        var partials = Enumerable.Range(1, harmonics).Select(n => ((double)n, 1 / Math.Pow(n, 1.3))).ToArray();
        return new(
            t => t < vibratoDelay ? hz : hz * (1 + vibratoDepth * Envelope.Rise((t - vibratoDelay) / 0.15) * Wave.Sine(vibratoHz * (t - vibratoDelay))),
            partials,
            (t, levels) =>
            {
                // Harmonic n sounds at level^(1 + (n-1)/2): the quieter the note, the darker.
                var level = envelope(t);
                var shade = Math.Sqrt(level);
                for (var k = 0; k < levels.Length; k++, level *= shade) levels[k] = level;
            });
    }

    static Action<double, double[]> Together(Func<double, double> envelope) => (t, levels) => Array.Fill(levels, envelope(t));
}
