using System.Runtime.CompilerServices;
using Formicary.Content.Build;
using Formicary.Engine.Resources;

namespace Formicary.Content.Sounds;

/// <summary>
/// A mono sound being made: voices and noise are added into it layer by layer, then it is mastered
/// into a clip. A loop takes what runs past its end round to its start, as it sounds from the second
/// time through, so its seam is continuous.
/// </summary>
public sealed class Sound
{
    const double FadeInSeconds = 0.001;
    const double FadeOutSeconds = 0.01;
    const double VoiceFadeSeconds = 0.005;
    // Samples between two readings of a voice's pitch and loudness.
    const int ControlSamples = 32;
    // A loop may start this much later than its first beat, at the quietest place to begin.
    const double LoopStartSearchSeconds = 0.03;

    readonly double[] samples;

    public Sound(int rate, double seconds, bool loop = false)
    {
        Rate = rate;
        Loop = loop;
        samples = new double[(int)Math.Round(seconds * rate)];
    }

    public int Rate { get; }

    public bool Loop { get; }

    public double Seconds => (double)samples.Length / Rate;

    /// <summary>
    /// Adds a voice from <paramref name="at"/> seconds on, for <paramref name="length"/> seconds; its last
    /// few milliseconds fade out, so a voice cut short does not click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Sound Add(double at, double length, Voice voice, double gain = 1)
    {
        var start = (int)Math.Round(at * Rate);
        var count = (int)Math.Round(length * Rate);
        var fadeFrom = count - (int)Math.Round(VoiceFadeSeconds * Rate);
        var partials = voice.Partials;
        Span<double> mix = stackalloc double[ControlSamples];
        var phase = new double[partials.Length];
        var levelFrom = new double[partials.Length];
        var levelTo = new double[partials.Length];
        var pitchFrom = voice.Pitch(0);
        Levels(voice, 0, gain, levelFrom);

        // Pitch and loudness are read at the ends of each block and drawn straight between them.
        for (var block = 0; block < count; block += ControlSamples)
        {
            var end = Math.Min(block + ControlSamples, count);
            var pitchTo = voice.Pitch((double)end / Rate);
            Levels(voice, end, gain, levelTo);
            if (end > fadeFrom)
            {
                var fade = Envelope.Rise((double)(count - end) / (count - fadeFrom));
                for (var k = 0; k < levelTo.Length; k++) levelTo[k] *= fade;
            }
            var span = end - block;
            mix.Clear();
            for (var k = 0; k < partials.Length; k++)
            {
                var level = levelFrom[k];
                var levelStep = (levelTo[k] - level) / span;
                var step = pitchFrom * partials[k].Ratio / Rate;
                var stepChange = (pitchTo - pitchFrom) * partials[k].Ratio / Rate / span;
                var p = phase[k];
                if (level == 0 && levelStep == 0)
                {
                    // A silent stretch (before a swell or after a decay) only moves the phase on.
                    p += step * span + stepChange * span * (span - 1) / 2;
                    phase[k] = p - Math.Floor(p);
                    continue;
                }
                for (var i = 0; i < span; i++)
                {
                    mix[i] += level * Wave.Sine(p);
                    level += levelStep;
                    p += step;
                    step += stepChange;
                    if (p >= 1) p -= 1;
                }
                phase[k] = p;
            }
            for (var i = 0; i < span; i++)
            {
                var index = Slot(start + block + i);
                if (index < 0) return this;
                samples[index] += mix[i];
            }
            pitchFrom = pitchTo;
            (levelFrom, levelTo) = (levelTo, levelFrom);
        }
        return this;
    }

    /// <summary>Adds another sound of the same rate into this one from <paramref name="at"/> seconds on: a layer made once and laid in twice, such as an echo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Sound Mix(Sound layer, double at, double gain = 1)
    {
        if (layer.Rate != Rate) throw new ArgumentException($"A layer at {layer.Rate} Hz cannot mix into a sound at {Rate} Hz.");
        var start = (int)Math.Round(at * Rate);
        for (var i = 0; i < layer.samples.Length; i++)
        {
            var index = Slot(start + i);
            if (index < 0) break;
            samples[index] += gain * layer.samples[i];
        }
        return this;
    }

    /// <summary>
    /// Adds noise kept to the band between <paramref name="lowHz"/> and <paramref name="highHz"/>, shaped by
    /// an envelope: the breath of a strike or a swish. The seed makes it the same every time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Sound AddNoise(double at, double length, uint seed, double lowHz, double highHz, Func<double, double> envelope, double gain = 1)
    {
        var start = (int)Math.Round(at * Rate);
        var count = (int)Math.Round(length * Rate);
        var state = seed * 2654435761u | 1u;
        var high = OnePole(highHz);
        var low = OnePole(lowHz);
        double belowHigh = 0, belowLow = 0;
        for (var i = 0; i < count; i++)
        {
            // xorshift32: a noise that is the same on every machine.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / 2147483648.0 - 1;
            belowHigh += high * (white - belowHigh);
            belowLow += low * (belowHigh - belowLow);
            var index = Slot(start + i);
            if (index < 0) break;
            samples[index] += gain * envelope((double)i / Rate) * (belowHigh - belowLow);
        }
        return this;
    }

    /// <summary>
    /// The finished clip: no offset from zero, its peak at <paramref name="peakDb"/> below full scale, and
    /// ends that do not click (a one-shot fades in and out over a few milliseconds; a loop starts at a
    /// quiet zero crossing near its first beat).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip Master(string name, double peakDb)
    {
        var s = (double[])samples.Clone();
        var mean = 0.0;
        foreach (var x in s) mean += x;
        mean /= s.Length;
        for (var i = 0; i < s.Length; i++) s[i] -= mean;
        if (Loop) s = StartAt(s, QuietCrossing(s));
        else FadeEnds(s);

        var peak = 0.0;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs(x));
        if (peak == 0) throw new ContentException($"Sound {name} is silent.");
        var scale = Math.Pow(10, peakDb / 20) / peak;
        var clip = new float[s.Length];
        for (var i = 0; i < s.Length; i++) clip[i] = (float)(s[i] * scale);
        return new AudioClip(name, 1, Rate, clip);
    }

    // Where a sample lands: past the end, a loop wraps round to its start and a one-shot has no place (-1).
    int Slot(int index) => index < samples.Length ? index : Loop ? index % samples.Length : -1;

    void Levels(Voice voice, int sample, double gain, double[] into)
    {
        voice.Levels((double)sample / Rate, into);
        for (var k = 0; k < into.Length; k++) into[k] *= gain * voice.Partials[k].Amp;
    }

    double OnePole(double hz) => 1 - Math.Exp(-2 * Math.PI * hz / Rate);

    void FadeEnds(double[] s)
    {
        var fadeIn = Math.Min(s.Length, (int)Math.Round(FadeInSeconds * Rate));
        var fadeOut = Math.Min(s.Length, (int)Math.Round(FadeOutSeconds * Rate));
        for (var i = 0; i < fadeIn; i++) s[i] *= Envelope.Rise((double)i / fadeIn);
        for (var i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= Envelope.Rise((double)i / fadeOut);
    }

    // The start where the sound crosses zero with the smallest samples on both sides; the sample
    // before it is the loop's last, so the seam stays where it was.
    int QuietCrossing(double[] s)
    {
        var best = 0;
        var bestSize = double.MaxValue;
        var search = Math.Min(s.Length, (int)Math.Round(LoopStartSearchSeconds * Rate));
        for (var i = 0; i < search; i++)
        {
            var before = s[(i + s.Length - 1) % s.Length];
            if (before < 0 == s[i] < 0 && s[i] != 0) continue;
            var size = Math.Max(Math.Abs(before), Math.Abs(s[i]));
            if (size < bestSize) (best, bestSize) = (i, size);
        }
        return best;
    }

    static double[] StartAt(double[] s, int start)
    {
        var turned = new double[s.Length];
        for (var i = 0; i < s.Length; i++) turned[i] = s[(start + i) % s.Length];
        return turned;
    }
}
