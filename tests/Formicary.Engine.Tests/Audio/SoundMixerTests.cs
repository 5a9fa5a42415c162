/*
 * Checks how playing sound sources become interleaved stereo samples, where output frame f has its
 * left sample at index 2*f and its right one at 2*f+1. The helpers build sources on clips of one
 * steady value, so an expected level can be worked out by hand. The tests then call Mix
 * themselves, which fills the buffer and moves the sources on by the frames mixed; one test lets
 * the engine's own frames move them instead. xUnit makes a new instance of the class for each
 * test, so the engine field starts afresh and no volume or playing source carries over.
 */
using System.Numerics;
using Formicary.Engine.Audio;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;

namespace Formicary.Engine.Tests.Audio;

public class SoundMixerTests : IDisposable
{
    readonly EngineFixture engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// One channel means one value per clip frame, so at the default rate the clip lasts exactly
    /// the given number of output frames.
    /// </summary>
    static AudioClip Constant(string name, float value, int frames, int rate = SoundMixer.OutputRate) =>
        new(name, 1, rate, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>
    /// The source comes back not yet playing, so a test can still set Loop, Output or SpatialBlend
    /// before its first Mix.
    /// </summary>
    static SoundSource Source(AudioClip clip, float volume = 1f)
    {
        var source = new SceneObject("Source").AddComponent<SoundSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }

    [Fact]
    public void playing_sources_add_up_at_their_volumes_and_a_clip_that_ends_frees_its_source()
    {
        var a = Source(Constant("a", 0.5f, 100), volume: 0.5f);
        var b = Source(Constant("b", 0.2f, 300));
        a.Play();
        b.Play();
        var mixed = new float[2 * 200];

        SoundMixer.Current.Mix(mixed);

        // Clip a gives 0.5 * 0.5 = 0.25 and clip b gives 0.2 * 1, together 0.45.
        Assert.Equal(0.45f, mixed[0], 4);
        // This is the right sample of frame 99, the last frame of clip a; from frame 100 on b is
        // left alone at 0.2.
        Assert.Equal(0.45f, mixed[2 * 99 + 1], 4);
        Assert.Equal(0.2f, mixed[2 * 100], 4);
        Assert.False(a.IsPlaying);
        // A source that reaches its end goes back to time 0 rather than staying at the clip's
        // length.
        Assert.Equal(0f, a.Time);
        Assert.True(b.IsPlaying);
        Assert.Equal(200f / SoundMixer.OutputRate, b.Time, 5);
    }

    [Fact]
    public void a_looping_clip_wraps_round_and_a_clip_of_half_the_rate_lasts_twice_the_frames()
    {
        // At half the output rate the clip moves on by half a frame per output frame, so its 4
        // frames fill 8 output frames and 12 make one and a half rounds.
        var ramp = new AudioClip("ramp", 1, SoundMixer.OutputRate / 2, new[] { 0f, 0.4f, 0.8f, 0.4f });
        var looped = Source(ramp);
        looped.Loop = true;
        looped.Play();
        var mixed = new float[2 * 12];

        SoundMixer.Current.Mix(mixed);

        // Every second output frame falls between two frames of the clip.
        var left = Enumerable.Range(0, 12).Select(f => mixed[2 * f]).ToArray();
        // Output frame 1 lies midway between 0 and 0.4, hence 0.2. Frame 7 lies between the last
        // clip frame, 0.4, and the first, 0, so it also gives 0.2: the blending has to wrap round
        // as well as the position.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0.2f, 0.4f, 0.6f }, left.Select(v => MathF.Round(v, 3)));
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void group_volumes_and_the_mute_switch_scale_what_is_heard()
    {
        var mixer = SoundMixer.Current;
        var effect = Source(Constant("fx", 0.4f, 1000));
        var music = Source(Constant("music", 0.4f, 1000));
        music.Output = SoundGroup.Music;
        effect.Play();
        music.Play();
        var mixed = new float[2 * 4];

        mixer.Mix(mixed);
        // Both groups start at full volume: 0.4 + 0.4 = 0.8. The effect source was given no
        // Output, yet it follows the Effects volume below.
        Assert.Equal(0.8f, mixed[0], 4);
        mixer.SetVolume(SoundGroup.Music, 0.25f);
        mixer.Mix(mixed);
        // Music falls to 0.4 * 0.25 = 0.1, so the sum is 0.5. The buffer is used again without
        // clearing, so Mix must overwrite it and not add to it.
        Assert.Equal(0.5f, mixed[0], 4);
        mixer.SetVolume(SoundGroup.Effects, 0.5f);
        mixer.Mix(mixed);
        // Effects fall to 0.4 * 0.5 = 0.2, plus 0.1 of music.
        Assert.Equal(0.3f, mixed[1], 4);

        mixer.Muted = true;
        mixer.Mix(mixed);
        Assert.All(mixed, v => Assert.Equal(0f, v));
        // Muting leaves the stored group volumes alone, so they still hold once the sound is
        // switched on again.
        Assert.Equal(0.5f, mixer.GetVolume(SoundGroup.Effects));
    }

    [Fact]
    public void sounds_that_add_up_past_the_ceiling_are_turned_down_together_and_the_mix_comes_back_after()
    {
        var mixer = SoundMixer.Current;
        // Twelve bites at 0.25 make 3.0 and the music adds 0.3, so the raw sum is 3.3. A bite
        // lasts 4096 frames, which is four blocks of 1024.
        var bites = Enumerable.Range(0, 12).Select(i => Source(Constant("bite", 0.25f, 4096))).ToList();
        var music = Source(Constant("music", 0.3f, SoundMixer.OutputRate));
        music.Output = SoundGroup.Music;
        foreach (var s in bites.Append(music)) s.Play();
        var block = new float[2 * 1024];

        mixer.Mix(block);
        Assert.Equal(SoundMixer.Ceiling / 3.3f, mixer.LimiterGain, 4);
        Assert.Equal(SoundMixer.Ceiling, block[^1], 4);
        // The first 64 samples, 32 stereo frames, are left out, because the gain may still be on
        // its way down there.
        Assert.All(block.Skip(64), v => Assert.True(v <= SoundMixer.Ceiling + 1e-5f));

        // Once the bites are over the music alone comes back to its own level within a moment.
        for (var i = 0; i < 20; i++) mixer.Mix(block);
        Assert.All(bites, b => Assert.False(b.IsPlaying));
        // The bites end within the first three of these 20 blocks, which leaves 17 blocks for the
        // gain to climb. The comparison is exact, so the gain has to reach 1 and not merely come
        // near it.
        Assert.Equal(1f, mixer.LimiterGain);
        Assert.Equal(0.3f, block[^1], 4);
    }

    [Fact]
    public void a_positional_source_is_heard_on_its_side_and_fainter_further_away()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var near = Source(Constant("near", 1f, 1000));
        near.SpatialBlend = 1f;
        near.Transform.Position = new Vector3(-2f, 0f, 0f);
        // Room for a single stereo frame: each Mix gives one left and one right sample for the
        // position the source has at that moment.
        var mixed = new float[2];
        near.Play();
        SoundMixer.Current.Mix(mixed);
        var (nearLeft, nearRight) = (mixed[0], mixed[1]);

        near.Transform.Position = new Vector3(-8f, 0f, 0f);
        SoundMixer.Current.Mix(mixed);

        Assert.True(nearLeft > 0.5f && nearRight < 0.01f, $"{nearLeft} {nearRight}");
        // The distance grows from 2 to 8, four times as far, and the level falls to a quarter.
        Assert.Equal(nearLeft / 4f, mixed[0], 3);
        Assert.NotNull(camera);
    }

    [Fact]
    public void without_a_sound_card_sources_play_on_in_time_and_a_paused_host_holds_them()
    {
        var source = Source(Constant("one second", 0.1f, SoundMixer.OutputRate));
        source.Play();

        engine.Host.RunSeconds(0.5f);
        Assert.Equal(0.5f, source.Time, 1);

        engine.Host.Pause(true);
        engine.Host.RunFrames(10);
        // Ten frames at 1/60 would add about 0.17 seconds and round to 0.7 here, so a source that
        // ran on during the pause would be caught.
        Assert.Equal(0.5f, source.Time, 1);

        engine.Host.Pause(false);
        // With the 0.5 seconds already played this makes 1.1, past the end of the one-second clip.
        engine.Host.RunSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void a_hidden_source_stops_and_a_paused_one_resumes_where_it_was()
    {
        var source = Source(Constant("c", 0.1f, 10_000));
        source.Play();
        SoundMixer.Current.Mix(new float[2 * 100]);
        source.Pause();
        SoundMixer.Current.Mix(new float[2 * 100]);
        // Of the 200 frames mixed, the 100 during the pause must not count.
        Assert.Equal(100f / SoundMixer.OutputRate, source.Time, 6);

        source.Resume();
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Empty(SoundMixer.Current.Sources);
        // Play on a hidden object has no effect, and the source stays out of the mixer.
        source.Play();
        Assert.False(source.IsPlaying);
    }
}
