/*
 * Checks how AudioManager shares a pool of thirty effect sources and keeps music on a source of
 * its own. The constructor installs the shipped content, adds the component and runs one frame;
 * the tests then read the sources through Pool and compare clips by the names that Clip looks up
 * in the configuration. Crowded pools are set up with FillPool or by writing Time and Clip
 * straight onto sources, after which one more request shows which source gives way. Refused
 * requests are told apart by the lines and errors the GameFixture collects.
 */
using System.Numerics;
using Formicary.Engine.Audio;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Game.Audio;

namespace Formicary.Game.Tests.Audio;

public class AudioManagerTests : IDisposable
{
    readonly GameFixture game = new();
    readonly AudioManager audio;

    public AudioManagerTests()
    {
        game.InstallShippedContent();
        audio = new SceneObject("Audio").AddComponent<AudioManager>();
        // The tests read Config, AudioList and Music straight after this frame, so the content and
        // the component have to be in place before it runs.
        game.Host.RunFrame();
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no pool state carries over from
    /// one to the next.
    /// </summary>
    public void Dispose() => game.Dispose();

    IReadOnlyList<SoundSource> Pool => audio.AudioList;

    /// <summary>
    /// Throws when the configuration has no clip for the name, so it serves only for configured
    /// sounds; name07 is not one.
    /// </summary>
    string Clip(AudioName id) => audio.Config!.GetAudioData(id)!.clip!.Name;

    /// <summary>Every source busy with <paramref name="id"/>, each at a different point of its clip.</summary>
    void FillPool(AudioName id)
    {
        // One request per source fills an idle pool, because each takes the next free source. If a
        // source already plays the same sound, the last request finds none free and is dropped.
        for (var i = 0; i < Pool.Count; i++) audio.Play(id);
        // Source i stands at (i % 10) / 20 of its clip: 7 and 17 both at 0.35, and none beyond
        // 0.45. A test can therefore mark a source as furthest by setting it to 0.9.
        for (var i = 0; i < Pool.Count; i++) Pool[i].Time = Pool[i].Clip!.Length * (i % 10) / 20f;
    }

    [Fact]
    public void the_pool_is_thirty_idle_effect_sources_and_the_music_source_plays_the_loop_by_itself()
    {
        Assert.Equal(30, Pool.Count);
        Assert.All(Pool, s => Assert.False(s.IsPlaying));
        Assert.All(Pool, s => Assert.Equal("Sfx", s.Transform.Parent!.SceneObject.Name));
        Assert.Equal(SoundGroup.Effects, Pool[0].Output);
        var music = audio.Music!;
        Assert.True(music.IsPlaying);
        Assert.Equal("audio:" + AudioAssets.MusicLoop, music.Clip!.Name);
        Assert.Equal((SoundGroup.Music, true), (music.Output, music.Loop));
        Assert.NotNull(audio.AudioMixer);
    }

    [Fact]
    public void three_plays_in_a_frame_take_the_first_three_sources_in_order()
    {
        // No frame runs between the three calls, so a source must count as busy as soon as it is
        // given a clip, or the second call would take the first source again.
        audio.Play(AudioName.name00);
        audio.Play(AudioName.name01);
        audio.Play(AudioName.name02);

        Assert.Equal(new[] { Clip(AudioName.name00), Clip(AudioName.name01), Clip(AudioName.name02) }, Pool.Take(3).Select(s => s.Clip!.Name));
        Assert.All(Pool.Take(3), s => Assert.True(s.IsPlaying));
        Assert.All(Pool.Take(3), s => Assert.Equal((0f, 1f), (s.SpatialBlend, s.Volume)));
        Assert.All(Pool.Skip(3), s => Assert.False(s.IsPlaying));
    }

    [Theory]
    [InlineData(new[] { 9, 19 }, 19)]
    [InlineData(new[] { 4 }, 4)]
    [InlineData(new[] { 0, 10, 20 }, 20)]
    public void a_full_pool_takes_the_source_furthest_through_another_sound_the_later_of_equals(int[] furthest, int taken)
    {
        FillPool(AudioName.name05);
        // With { 0, 10, 20 } three sources tie at 0.9 while the rest stay at 0.45 or less, and the
        // highest index, 20, is the one taken.
        foreach (var i in furthest) Pool[i].Time = Pool[i].Clip!.Length * 0.9f;

        audio.Play(AudioName.name00);

        var source = Pool[taken];
        Assert.Equal(Clip(AudioName.name00), source.Clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(29, Pool.Count(s => s.Clip!.Name == Clip(AudioName.name05)));
    }

    [Fact]
    public void a_full_pool_of_the_same_sound_drops_the_request_and_says_nothing()
    {
        FillPool(AudioName.name05);
        // ToArray fixes the times now. A lazy query would be read after the request and compare
        // the pool with itself.
        var times = Pool.Select(s => s.Time).ToArray();
        var lines = game.Lines.Count;

        audio.Play(AudioName.name05);

        Assert.Equal(times, Pool.Select(s => s.Time));
        Assert.All(Pool, s => Assert.Equal(Clip(AudioName.name05), s.Clip!.Name));
        Assert.Equal(lines, game.Lines.Count);
    }

    [Fact]
    public void a_sound_missing_from_the_configuration_logs_its_name_and_changes_no_source()
    {
        game.ExpectError("音效资源丢失");

        audio.Play(AudioName.name07);

        Assert.Equal(new[] { "name07  音效资源丢失" }, game.Errors);
        Assert.All(Pool, s => Assert.Null(s.Clip));
    }

    [Fact]
    public void a_rapid_repeat_of_name08_is_dropped_while_its_clip_still_plays()
    {
        // The check goes by the clip's name and whether it is playing, so an all-zero clip under
        // RapidClipName on any source is enough to trigger it.
        var rapid = new AudioClip(AudioManager.RapidClipName, 1, 44100, new float[44100]);
        Pool[5].Clip = rapid;
        Pool[5].Play();
        var target = new SceneObject("Doctor").Transform;

        Assert.True(audio.HighSpeedPlayAudio(AudioName.name08, AudioManager.RapidClipName));
        // The same busy clip gives false for name04, so the sound asked for counts as well as the
        // clip.
        Assert.False(audio.HighSpeedPlayAudio(AudioName.name04, AudioManager.RapidClipName));
        audio.Play(AudioName.name08, target);
        Assert.Contains(game.Lines, l => l.Line == "当前播放的3D音效：name08");
        // Source 5 is still the only one with a clip: the request was logged and then dropped
        // without taking a source.
        Assert.Single(Pool, s => s.Clip != null);

        Pool[5].Stop();
        Assert.False(audio.HighSpeedPlayAudio(AudioName.name08, AudioManager.RapidClipName));
    }

    [Fact]
    public void a_positional_play_follows_its_transform_and_a_taken_over_source_stays_where_it_is()
    {
        var ant = new SceneObject("Ant").Transform;
        ant.Position = new Vector3(3f, 0f, -2f);

        audio.Play(AudioName.name04, ant);

        var first = Pool[0];
        Assert.Same(ant, first.Transform.Parent);
        Assert.Equal(ant.Position, first.Transform.Position);
        Assert.Equal(1f, first.SpatialBlend);

        // Bites may be played to their end: a pool full of them has no source to give.
        FillPool(AudioName.name04);
        // Source 0 already plays name04 from the call above, so all thirty now hold the sound
        // being asked for.
        audio.Play(AudioName.name04, new Vector3(9f, 0f, 9f));
        Assert.Contains(game.Lines, l => l.Line == "找不到可以播放的物体");

        // Another sound takes over the furthest source without moving it.
        Pool[12].Time = Pool[12].Clip!.Length;
        var before = Pool[12].Transform.Position;
        audio.Play(AudioName.name06, new Vector3(9f, 0f, 9f));
        Assert.Equal(Clip(AudioName.name06), Pool[12].Clip!.Name);
        Assert.Equal(before, Pool[12].Transform.Position);
        // FillPool used the plain Play, which sets SpatialBlend to 0, so the 1 comes from this
        // request even though the position did not change.
        Assert.Equal(1f, Pool[12].SpatialBlend);
    }

    [Fact]
    public void stop3d_pause_and_clear_touch_the_effects_and_never_the_music()
    {
        audio.Play(AudioName.name05);
        audio.Play(AudioName.name06);
        audio.Play(AudioName.name05);

        audio.Stop3D(AudioName.name05);
        // The calls took sources 0, 1 and 2 in order, so stopping name05 silences 0 and 2 and
        // leaves name06 on 1 for the pause checks.
        Assert.Equal(new[] { false, true, false }, Pool.Take(3).Select(s => s.IsPlaying));

        audio.Pause(true);
        Assert.True(Pool[1].IsPaused);
        audio.Pause(false);
        Assert.True(Pool[1].IsPlaying);

        audio.Clear();
        Assert.All(Pool, s => Assert.False(s.IsPlaying));
        Assert.Null(Pool[1].Clip);
        Assert.True(audio.Music!.IsPlaying);
    }

    [Fact]
    public void music_plays_through_play_bgm_and_none_is_nothing()
    {
        var lines = game.Lines.Count;
        audio.PlayBGM(AudioName.None);
        Assert.Equal(lines, game.Lines.Count);

        audio.PlayBGM(AudioName.name05);
        Assert.Equal(Clip(AudioName.name05), audio.Music!.Clip!.Name);
        Assert.True(audio.Music.IsPlaying);

        audio.StopBGM();
        Assert.Null(audio.Music.Clip);
        Assert.False(audio.Music.IsPlaying);
    }

    [Fact]
    public void sources_play_on_in_time_without_a_sound_card_and_come_free_when_their_clip_ends()
    {
        audio.Play(AudioName.name00);
        var click = Pool[0];
        // The clip must be shorter than the half second run below, or the source could not have
        // come free by then.
        Assert.True(click.Clip!.Length < 0.5f);

        game.Host.RunSeconds(0.5f);

        Assert.False(click.IsPlaying);
        audio.Play(AudioName.name01);
        Assert.Same(click, Pool.First(s => s.IsPlaying));
    }
}
