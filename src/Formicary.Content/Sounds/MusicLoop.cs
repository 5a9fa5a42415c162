namespace Formicary.Content.Sounds;

/// <summary>
/// The background music: four calm bars that repeat for ever. A soft pad holds the chords over a
/// plucked bass, and a kalimba plays a tune with a faint echo. Every note's tail runs on into the next
/// time round, so the loop has no seam.
/// </summary>
public static class MusicLoop
{
    public const int Rate = 22050;

    /// <summary>Per bar: the bass note, then the pad's chord, as MIDI notes (C, Am, F, G).</summary>
    static readonly int[][] chords =
    {
        new[] { 48, 60, 64, 67, 71 },
        new[] { 45, 57, 60, 64, 67 },
        new[] { 41, 53, 57, 60, 64 },
        new[] { 43, 55, 59, 62, 67 },
    };

    /// <summary>The tune: (eighth of the loop, MIDI note), on the pentatonic notes of the chords.</summary>
    static readonly (int Eighth, int Note)[] tune =
    {
        (0, 76), (2, 79), (3, 81), (4, 79), (6, 76), (7, 74),
        (8, 72), (10, 76), (12, 69), (13, 72), (14, 76),
        (16, 69), (18, 72), (19, 74), (20, 72), (22, 69), (23, 67),
        (24, 71), (26, 74), (28, 79), (30, 74),
    };

    const double PadRelease = 1.2;

    public static Sound Make(double bpm)
    {
        var beat = 60 / bpm;
        var bar = 4 * beat;
        var seconds = bar * chords.Length;
        // The layers are made side by side and laid in in a fixed order, so the sum is always the same.
        var layers = new Sound[chords.Length + 1];
        Parallel.For(0, layers.Length, i => layers[i] = i < chords.Length ? Bar(i, beat, seconds) : Tune(beat / 2, seconds));
        var sound = new Sound(Rate, seconds, loop: true);
        foreach (var layer in layers) sound.Mix(layer, 0);
        return sound;
    }

    /// <summary>One bar's chord: the bass on its first and third beats, and the pad, whose release runs on into the next bar.</summary>
    static Sound Bar(int b, double beat, double seconds)
    {
        var bar = 4 * beat;
        var at = b * bar;
        var bass = Wave.Hz(chords[b][0]);
        var sound = new Sound(Rate, seconds, loop: true)
            .Add(at, bar, Voice.Bell(bass, 0.02, 1.0, (1, 1), (2, 0.3)), 0.4)
            .Add(at + 2 * beat, bar, Voice.Bell(bass, 0.02, 0.8, (1, 1), (2, 0.3)), 0.22);
        // Each pad note beats slowly against a copy a little sharper, which makes it breathe.
        var pad = Envelope.Swell(0.8, bar - 0.8, PadRelease);
        foreach (var note in chords[b][1..])
            sound.Add(at, bar + PadRelease, Voice.Tone(Wave.Hz(note), pad, (1, 1), (1.003, 0.8), (2, 0.12)), 0.07);
        return sound;
    }

    /// <summary>The kalimba's tune, laid in twice: as played, and three eighths later, faint, as an echo.</summary>
    static Sound Tune(double eighth, double seconds)
    {
        var kalimba = new Sound(Rate, seconds, loop: true);
        foreach (var (slot, note) in tune)
            kalimba.Add(slot * eighth, 1.8, Voice.Bell(Wave.Hz(note), 0.004, 0.45, (1, 1), (4, 0.15)), 0.3);
        return new Sound(Rate, seconds, loop: true).Mix(kalimba, 0).Mix(kalimba, 3 * eighth, 0.27);
    }
}
