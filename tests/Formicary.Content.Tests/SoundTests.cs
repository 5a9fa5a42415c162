/*
 * Listens to the decoded clips of the audio bundle through ShippedSounds.Clips and measures
 * length, level, offset, pitch and joins. Levels go through SoundValidator.Db, where 0 is full
 * scale, and the other measures are worked out here from the raw samples. The clips are decoded
 * once and shared between tests, so a test must only read their samples. Limits belong to the role
 * a sound plays, so a new or reshaped sound needs its rows here changed with it.
 */
using Formicary.Content.Sounds;
using Formicary.Game.Audio;
using static Formicary.Content.Tests.ShippedSounds;

namespace Formicary.Content.Tests;

/// <summary>The synthesised sounds as shipped: each what its role says, and fit to be played many at once.</summary>
public sealed class SoundTests
{
    [Fact]
    public void the_bundle_holds_a_clip_for_every_sound_the_game_plays_and_the_music()
    {
        // A new effect must change this number as well as the bundle; the next check sorts both
        // sides because the order of dictionary keys means nothing.
        Assert.Equal(7, AudioAssets.Effects.Count);
        Assert.Equal(AudioAssets.Effects.Append(AudioAssets.MusicLoop).Order(), Clips.Keys.Order());
    }

    [Theory]
    [InlineData(AudioAssets.HudClick, 0.03, 0.15)]
    [InlineData(AudioAssets.RewardCollect, 0.15, 0.8)]
    [InlineData(AudioAssets.UpgradeClick, 0.05, 0.3)]
    [InlineData(AudioAssets.RewardOpen, 0.2, 1.0)]
    [InlineData(AudioAssets.AntBite, 0.02, 0.1)]
    [InlineData(AudioAssets.Fanfare, 0.8, 2.5)]
    [InlineData(AudioAssets.CoinChing, 0.2, 0.8)]
    [InlineData(AudioAssets.MusicLoop, 8, 20)]
    public void each_sound_is_mono_of_its_roles_length_below_full_scale_and_not_silent(string name, double minSeconds, double maxSeconds)
    {
        var clip = Clips[name];

        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // A peak of -1 dB is about 0.89 of full scale and -30 dB about 0.03.
        Assert.InRange(SoundValidator.Db(Peak(clip.Samples)), -30, -1);
        // The peak alone would accept a single spike in a silent clip; the root mean square looks
        // at the whole length.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(SoundValidator.Db(rms) > -45, $"{name} is all but silent: {SoundValidator.Db(rms):0.0} dBFS RMS");
        Assert.True(Math.Abs(clip.Samples.Average(s => (double)s)) < 0.005, $"{name} is offset from zero");
    }

    [Theory]
    [InlineData(AudioAssets.HudClick)]
    [InlineData(AudioAssets.UpgradeClick)]
    [InlineData(AudioAssets.RewardCollect)]
    [InlineData(AudioAssets.RewardOpen)]
    [InlineData(AudioAssets.AntBite)]
    [InlineData(AudioAssets.Fanfare)]
    [InlineData(AudioAssets.CoinChing)]
    public void a_one_shot_starts_and_ends_in_silence(string name)
    {
        var s = Clips[name].Samples;

        Assert.True(Math.Abs(s[0]) < 0.002 && Math.Abs(s[^1]) < 0.002, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }

    [Theory]
    [InlineData(AudioAssets.HudClick, 0.03)]
    [InlineData(AudioAssets.UpgradeClick, 0.08)]
    [InlineData(AudioAssets.AntBite, 0.04)]
    public void a_click_is_over_almost_at_once(string name, double seconds)
    {
        var clip = Clips[name];
        var energy = clip.Samples.Select(s => (double)s * s).ToArray();
        // At 44100 Hz, 0.03 s is the first 1323 samples. These clips are mono, so samples and
        // frames are the same count.
        var early = energy.Take((int)(seconds * clip.Frequency)).Sum();

        Assert.True(early > 0.9 * energy.Sum(), $"{name} keeps {1 - early / energy.Sum():P0} of its energy past {seconds} s");
    }

    [Fact]
    public void the_fanfare_climbs_note_by_note_to_the_octave()
    {
        var clip = Clips[AudioAssets.Fanfare];

        // The middle of each note of the climb, then the held chord.
        var pitches = new[] { 0.05, 0.16, 0.27, 0.6 }.Select(t => StrongestHz(clip.Samples, clip.Frequency, t)).ToArray();

        // A semitone is a ratio of about 1.06, so 1.05 accepts the smallest step of a scale and
        // refuses a repeated note.
        for (var i = 1; i < pitches.Length; i++) Assert.True(pitches[i] > pitches[i - 1] * 1.05, $"the fanfare goes {string.Join(", ", pitches.Select(p => p.ToString("0")))} Hz");
        Assert.InRange(pitches[^1] / pitches[0], 1.9, 2.1);
    }

    [Fact]
    public void the_music_loop_joins_its_own_start_without_a_click()
    {
        var clip = Clips[AudioAssets.MusicLoop];
        var s = clip.Samples;
        var n = s.Length;
        // How hard the wave turns at each sample, read round the seam: a cut or a jump turns it hard.
        double Bend(int i) => Math.Abs(s[(i + 1) % n] - 2.0 * s[i] + s[(i + n - 1) % n]);
        // A twentieth of a second, 1102 samples at 22050 Hz. Bend is zero on a straight slope
        // (0.1, 0.2, 0.3) and 0.3 where silence jumps to 0.3.
        var near = clip.Frequency / 20;
        // The range starts below zero, so n is added before the remainder to keep the index valid.
        // This stretch and the next together cover each sample once.
        var atSeam = Enumerable.Range(-near, 2 * near).Max(i => Bend((i + n) % n));
        var elsewhere = Enumerable.Range(near, n - 2 * near).Max(Bend);

        // The rest of the music sets the limit, so a loop with sharp attacks of its own is allowed
        // an equally sharp turn at the seam.
        Assert.True(atSeam <= elsewhere, $"the wave turns by {atSeam} within 50 ms of the seam, by at most {elsewhere} elsewhere");
        Assert.True(Math.Abs(s[0]) < 0.01, $"the loop starts at {s[0]}");
    }

    [Fact]
    public void fifty_ants_biting_at_once_stay_well_below_full_scale()
    {
        var bite = Clips[AudioAssets.AntBite];
        var mix = new double[bite.Frequency / 2];
        // The fixed seed gives the same fifty starting points on every run of the same runtime.
        var random = new Random(7);
        for (var ant = 0; ant < 50; ant++)
        {
            // The upper bound is exclusive, so the last sample of a bite stays inside the
            // half-second mix. The bite must be shorter than the mix.
            var at = random.Next(mix.Length - bite.FrameCount);
            for (var i = 0; i < bite.FrameCount; i++) mix[at + i] += bite.Samples[i];
        }

        // Summing in doubles does not clip, so the true peak is seen; -6 dB is about half of full
        // scale.
        Assert.True(SoundValidator.Db(mix.Max(Math.Abs)) < -6, $"fifty bites peak at {SoundValidator.Db(mix.Max(Math.Abs)):0.0} dBFS");
    }

    // The frequency between 200 and 2500 Hz with the most energy in 46 ms around a time, in 3 Hz steps.
    static double StrongestHz(float[] s, int rate, double at)
    {
        const int size = 2048;
        // The window is centred on the time and must lie wholly inside the clip: at 0.05 s and
        // 44100 Hz it starts at 2205 - 1024 = 1181.
        var start = (int)(at * rate) - size / 2;
        var best = (Hz: 0.0, Power: 0.0);
        for (var hz = 200.0; hz <= 2500; hz += 3)
        {
            double re = 0, im = 0;
            for (var i = 0; i < size; i++)
            {
                // The weight fades the window to zero at its ends, so cutting the tone there does
                // not smear its energy over other frequencies.
                var w = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size));
                re += w * Math.Cos(2 * Math.PI * hz * i / rate);
                im += w * Math.Sin(2 * Math.PI * hz * i / rate);
            }
            // Adding the squares of the cosine and sine sums makes the power independent of the
            // wave's phase. A silent window never beats 0 and returns 0 Hz.
            if (re * re + im * im > best.Power) best = (hz, re * re + im * im);
        }
        return best.Hz;
    }
}
