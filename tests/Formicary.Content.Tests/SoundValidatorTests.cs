/*
 * Checks that SoundValidator names the faults of a set of clips and stops the build over them. A
 * test starts from the shipped clips, spoils one through With, and looks for the exact problem
 * text. Faults pairs a fault's key with that text, and the switch in the theory turns the key into
 * the spoiled set. Since shipped clips are the raw material, several expected numbers depend on
 * their levels and must follow when a sound is changed.
 */
using Formicary.Content.Build;
using Formicary.Content.Sounds;
using Formicary.Engine.Resources;
using Formicary.Game.Audio;
using static Formicary.Content.Tests.ShippedSounds;

namespace Formicary.Content.Tests;

public sealed class SoundValidatorTests
{
    /// <summary>The shipped clips with one changed (null removes it).</summary>
    static Dictionary<string, AudioClip?> With(string name, Func<AudioClip, AudioClip?> change)
    {
        // A new dictionary is filled, so removing or replacing an entry leaves the shared Clips as
        // it was.
        var clips = Clips.ToDictionary(c => c.Key, c => (AudioClip?)c.Value);
        clips[name] = change(Clips[name]);
        if (clips[name] == null) clips.Remove(name);
        return clips;
    }

    /// <summary>
    /// The change gets a clone of the samples because some changes write into the array, and the
    /// shipped clip is shared with other tests.
    /// </summary>
    static AudioClip Samples(AudioClip clip, Func<float[], float[]> change) => new(clip.Name, clip.Channels, clip.Frequency, change((float[])clip.Samples.Clone()));

    // A sine loop of 10 s and a little more: its last wave is cut off at the top.
    static AudioClip CutLoop(double extraCycles) =>
        new(AudioAssets.MusicLoop, 1, 22050, Enumerable.Range(0, (int)(22050 * (10 + extraCycles / 440))).Select(i => (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / 22050))).ToArray());

    /// <summary>
    /// Numbers follow from the spoiling. The bite is raised by 12 dB to -8, so the shipped one
    /// peaks at -20. CutLoop(0.25) has 220512 samples, lasts 10.001 s and ends at 0.491; with the
    /// next samples 0 and 0.0625 the wave turns by 0.491 + 0.0625 = 0.553 at the seam.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "missing", "Sound HudClick is missing." },
        { "unknown", "Sound Boing has no role the game plays it in." },
        { "stereo", "Sound HudClick: 2 channels at 44100 Hz, where mono at 22050 or 44100 Hz is played." },
        { "too long", "Sound HudClick: 0.500 s long, where its role wants 0.03 to 0.15 s." },
        { "clipped", "Sound HudClick: peaks at 0.0 dBFS, above the -1 dBFS its role allows (it clips)." },
        { "loud bite", "Sound AntBite: peaks at -8.0 dBFS, above the -14 dBFS its role allows." },
        { "silent", "Sound HudClick: silent, its peak is -64.0 dBFS." },
        { "offset", "Sound CoinChing: offset from zero by 0.0200 on average." },
        { "hard end", "Sound Fanfare: starts at 0.000 and ends at 0.300, away from silence, and clicks." },
        { "seam", "Sound MusicLoop: jumps by 0.553 at 0.000 s of 10.001 s, far more than the music around it, and clicks." },
        { "jump", "Sound MusicLoop: jumps by 0.202 at 6.000 s of 12.000 s, far more than the music around it, and clicks." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void each_fault_of_a_sound_is_named(string fault, string problem)
    {
        // The keys must match the first column of Faults; an unknown one throws. For "stereo" the
        // samples are doubled along with the channels, so the length in seconds stays the same and
        // only the channel count is wrong.
        var clips = fault switch
        {
            "missing" => With(AudioAssets.HudClick, _ => null),
            "unknown" => With(AudioAssets.HudClick, c => c).Append(new("Boing", Clips[AudioAssets.HudClick])).ToDictionary(),
            "stereo" => With(AudioAssets.HudClick, c => new AudioClip(c.Name, 2, c.Frequency, c.Samples.Concat(c.Samples).ToArray())),
            "too long" => With(AudioAssets.HudClick, c => Samples(c, s => s.Concat(new float[c.Frequency / 2 - s.Length]).ToArray())),
            "clipped" => With(AudioAssets.HudClick, c => Samples(c, s => s.Select(x => Math.Clamp(x * 4, -1f, 1f)).ToArray())),
            "loud bite" => With(AudioAssets.AntBite, c => Samples(c, s => s.Select(x => x * (float)Math.Pow(10, 12 / 20.0)).ToArray())),
            "silent" => With(AudioAssets.HudClick, c => Samples(c, s => s.Select(x => x / (float)Peak(c.Samples) * (float)Math.Pow(10, -64 / 20.0)).ToArray())),
            "offset" => With(AudioAssets.CoinChing, c => Samples(c, s => s.Select(x => x + 0.02f).ToArray())),
            "hard end" => With(AudioAssets.Fanfare, c => Samples(c, s => { s[^1] = 0.3f; return s; })),
            "seam" => With(AudioAssets.MusicLoop, _ => CutLoop(0.25)),
            "jump" => With(AudioAssets.MusicLoop, c => Samples(c, s => { for (var i = c.Frequency * 6; i < c.Frequency * 6.1; i++) s[i] += 0.2f; return s; })),
            _ => throw new ArgumentException(fault),
        };

        // One change can disturb more than it aims at, as the offset also lifts both ends of the
        // clip, so the named problem only has to be among those found.
        Assert.Contains(problem, SoundValidator.Problems(clips));
    }

    [Fact]
    public void the_shipped_sounds_and_a_loop_of_whole_waves_pass()
    {
        Assert.Empty(SoundValidator.Problems(Clips.ToDictionary(c => c.Key, c => (AudioClip?)c.Value)));
        // Ten seconds at 440 Hz are 4400 whole waves, so the sample after the last would equal the
        // first and the seam is smooth.
        Assert.Empty(SoundValidator.Problems(With(AudioAssets.MusicLoop, _ => CutLoop(0))));
    }

    [Fact]
    public void a_faulty_sound_stops_the_build_with_every_problem()
    {
        var e = Assert.Throws<ContentException>(() => SoundValidator.Validate(With(AudioAssets.HudClick, _ => null)));

        // The whole message is compared: a heading, then each problem on its own line, indented by
        // two spaces.
        Assert.Equal("The sounds of bundle audio are not sound:" + Environment.NewLine + "  Sound HudClick is missing.", e.Message);
    }
}
