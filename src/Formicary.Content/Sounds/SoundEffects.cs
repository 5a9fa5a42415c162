namespace Formicary.Content.Sounds;

/// <summary>
/// The game's short sounds, each a few layers of voices. The parameters are what tells one sound of a
/// kind from another; the timings inside are what makes the kind.
/// </summary>
public static class SoundEffects
{
    public const int Rate = 44100;

    /// <summary>A button's tick: a breath of noise at the strike, a ping falling to <paramref name="hz"/> and a soft wooden body under it.</summary>
    public static Sound Click(double hz, double seconds) =>
        new Sound(Rate, seconds)
            .AddNoise(0, 0.004, seed: 1, lowHz: 2500, highHz: 9000, Envelope.Strike(0.0002, 0.0008), 0.5)
            .Add(0, seconds, Voice.Glide(hz * 1.5, hz, 0.01, Envelope.Strike(0.0005, 0.009), (1, 1), (2.02, 0.18)), 0.8)
            .Add(0, seconds, Voice.Tone(hz * 0.36, Envelope.Strike(0.001, 0.014), (1, 1), (2, 0.1)), 0.5);

    /// <summary>A bubbly press: a short tick, then a round note that springs up from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static Sound Blip(double fromHz, double toHz, double seconds) =>
        new Sound(Rate, seconds)
            .AddNoise(0, 0.003, seed: 2, lowHz: 2000, highHz: 8000, Envelope.Strike(0.0002, 0.0007), 0.3)
            .Add(0, seconds, Voice.Glide(fromHz, toHz, 0.05, Envelope.Strike(0.003, 0.035), (1, 1), (2, 0.3), (3, 0.08)), 0.9);

    /// <summary>Struck notes one after another, <paramref name="spacing"/> seconds apart, each a small glass bell.</summary>
    public static Sound Chime(int[] notes, double spacing, double decay, double seconds)
    {
        var sound = new Sound(Rate, seconds);
        for (var i = 0; i < notes.Length; i++)
        {
            // The later notes ring a little louder, so the figure lands on its last note.
            var gain = 0.7 + 0.3 * i / Math.Max(1, notes.Length - 1);
            sound.Add(i * spacing, seconds, Voice.Bell(Wave.Hz(notes[i]), 0.002, decay, (1, 1), (2, 0.22), (3, 0.08), (4.2, 0.05)), gain);
        }
        return sound;
    }

    /// <summary>A popup opening: a tone that swells and slides up from <paramref name="fromHz"/> to <paramref name="toHz"/> over a soft swish, and a sparkle where it arrives.</summary>
    public static Sound Swoosh(double fromHz, double toHz, double seconds)
    {
        var rise = seconds * 0.6;
        return new Sound(Rate, seconds)
            .AddNoise(0, seconds, seed: 3, lowHz: 700, highHz: 4500, Envelope.Swell(rise * 0.8, 0, seconds - rise * 0.8), 0.35)
            .Add(0, seconds, Voice.Glide(fromHz, toHz, rise, Envelope.Swell(rise * 0.7, rise * 0.3, seconds - rise), (1, 1), (2, 0.3), (3, 0.1)), 0.6)
            .Add(rise, seconds - rise, Voice.Bell(toHz * 2, 0.002, 0.06, (1, 1), (2.76, 0.3)), 0.35);
    }

    /// <summary>
    /// An ant's bite: two tiny dull crunches. It plays for many ants at once, so it has no bright
    /// partials and no ring.
    /// </summary>
    public static Sound Bite(double hz, double seconds)
    {
        var sound = new Sound(Rate, seconds);
        foreach (var (at, pitch, seed) in new[] { (0.0, 1.0, 4u), (0.018, 0.85, 5u) })
        {
            sound.AddNoise(at, 0.012, seed, lowHz: 500, highHz: 2500, Envelope.Strike(0.0005, 0.0025), 0.8)
                .Add(at, seconds - at, Voice.Glide(hz * pitch * 1.4, hz * pitch, 0.008, Envelope.Strike(0.0008, 0.006), (1, 1), (2, 0.15)), 0.5);
        }
        return sound;
    }

    /// <summary>
    /// A fanfare: horn notes climbing up <paramref name="steps"/> (semitones above <paramref name="root"/>),
    /// <paramref name="spacing"/> seconds apart, the last held as a chord with a bell on top.
    /// </summary>
    public static Sound Fanfare(int root, int[] steps, double spacing, double hold, double seconds)
    {
        var sound = new Sound(Rate, seconds);
        var last = steps.Length - 1;
        for (var i = 0; i < last; i++)
            sound.Add(i * spacing, seconds, Voice.Horn(Wave.Hz(root + steps[i]), Envelope.Swell(0.015, spacing * 0.7, spacing * 0.9), 6, 1), 0.65 + 0.1 * i);

        // The held chord: the top note loudest, the notes of the climb sounding on under it.
        var at = last * spacing;
        var release = seconds - at - hold;
        sound.Add(at, seconds - at, Voice.Horn(Wave.Hz(root + steps[last]), Envelope.Swell(0.02, hold, release), 7, 0.25), 1.0);
        for (var i = 1; i < last; i++)
            sound.Add(at, seconds - at, Voice.Horn(Wave.Hz(root + steps[i]), Envelope.Swell(0.04, hold, release), 5, 0.3), 0.3);
        sound.Add(at, seconds - at, Voice.Tone(Wave.Hz(root - 12), Envelope.Swell(0.05, hold, release), (1, 1), (2, 0.3)), 0.15);
        return sound.Add(at, seconds - at, Voice.Bell(Wave.Hz(root + steps[last] + 12), 0.002, 0.25, (1, 1), (2.76, 0.2)), 0.25);
    }

    /// <summary>A coin's ching: a quick lower strike, then a bright metal ring at <paramref name="hz"/>.</summary>
    public static Sound Coin(double hz, double seconds)
    {
        (double, double)[] metal = { (1, 1), (2.0, 0.3), (2.76, 0.25), (5.4, 0.1) };
        return new Sound(Rate, seconds)
            .AddNoise(0, 0.003, seed: 6, lowHz: 3000, highHz: 12000, Envelope.Strike(0.0002, 0.0006), 0.25)
            .Add(0, seconds, Voice.Bell(hz * 0.75, 0.001, 0.03, metal), 0.5)
            .Add(0.06, seconds - 0.06, Voice.Bell(hz, 0.001, 0.14, metal), 0.9);
    }
}
