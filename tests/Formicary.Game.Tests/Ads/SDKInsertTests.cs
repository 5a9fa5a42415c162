/*
 * Checks the advertising service SDKInsert: how it asks the host for a video, grants the reward
 * when the host reports a close, covers the game with a mask meanwhile, and preloads placements. A
 * request stores its reward as the single pending one, and the close message runs and clears it.
 * RecordingHost notes the calls and never answers by itself, so a test plays the host's part with
 * CloseVideo. Time moves only when a test runs frames, here a quarter of a second each.
 */
using Formicary.Engine.Core;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Scenes;
using Formicary.Engine.Timing;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.Ads;

public class SDKInsertTests : IDisposable
{
    readonly GameFixture game = new();
    readonly RecordingHost host = new();
    readonly SceneObject mask;

    public SDKInsertTests()
    {
        HostBridge.Host = host;
        new SceneObject("Timer").AddComponent<SimpleTimer>().Init();
        // The mask starts hidden, so a test that finds it active knows that a request, or the test
        // itself, showed it.
        mask = new SceneObject("AdMaskGO");
        mask.SetActive(false);
    }

    public void Dispose() => game.Dispose();

    /// <summary>The host closes the video the way a real one does: a message to "SDKInsert".</summary>
    void CloseVideo()
    {
        // The message is addressed by object name, so the service's scene object has to be called
        // exactly SDKInsert. The frame run afterwards lets its effects be read at once.
        HostBridge.Send("SDKInsert", "OnVideoClose", "");
        game.Host.RunFrame();
    }

    [Theory]
    [InlineData((VIDEOTYPE)103, "Mechanicsant")]
    [InlineData(VIDEOTYPE.DOUBLEREWARD, "DOUBLEREWARD")]
    [InlineData(VIDEOTYPE.LIGHTNINGANT, "LIGHTNINGANT")]
    [InlineData(VIDEOTYPE.BARRAGE, "BARRAGE")]
    public void the_host_is_asked_for_the_placement_by_its_exact_name(VIDEOTYPE placement, string name)
    {
        SDKInsert.GetInstance().showVideo(placement, () => { });

        var call = Assert.Single(host.CallsOf("showAD"));
        Assert.Equal(HostCallKind.NewObject, call.Kind);
        Assert.Equal("com.formicary.host.channelAD", call.ClassName);
        // The host gets the name as text, and its case matters: one placement is written in mixed
        // case, the others here in capitals.
        Assert.Equal(new HostValue[] { name }, call.Arguments);
    }

    [Fact]
    public void with_two_videos_asked_for_before_a_close_only_the_second_reward_runs()
    {
        var granted = new List<string>();
        var ads = SDKInsert.GetInstance();
        ads.showVideo(VIDEOTYPE.FREESPEED, () => granted.Add("speed"));
        // There is one slot for a pending reward, so this request replaces the first, whose reward
        // is lost.
        ads.showVideo(VIDEOTYPE.FREEPOWER, () => granted.Add("power"));

        CloseVideo();

        Assert.Equal(new[] { "power" }, granted);
    }

    [Fact]
    public void each_video_grants_at_most_once_and_a_close_without_a_video_only_hides_the_mask()
    {
        var granted = 0;
        var ads = SDKInsert.GetInstance();
        ads.showVideo(VIDEOTYPE.DOUBLEREWARD, () => granted++);
        CloseVideo();
        // The first close emptied the slot, so a repeated message grants nothing.
        CloseVideo();
        Assert.Equal(1, granted);

        // Shown by hand, without a request, to tell hiding the mask apart from granting a reward.
        mask.SetActive(true);
        CloseVideo();
        Assert.False(mask.ActiveSelf);
        Assert.Equal(1, granted);

        ads.showVideo(VIDEOTYPE.DOUBLEREWARD, () => granted++);
        CloseVideo();
        Assert.Equal(2, granted);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void a_reward_that_shows_another_video_keeps_the_new_one_pending()
    {
        var granted = new List<string>();
        var ads = SDKInsert.GetInstance();
        // The slot must be emptied before the reward runs; clearing it afterwards would wipe the
        // request made inside the reward, and the second close would grant nothing.
        ads.showVideo(VIDEOTYPE.TRIPLEREWARD, () =>
        {
            granted.Add("first");
            ads.showVideo(VIDEOTYPE.OFFLINE, () => granted.Add("second"));
        });

        CloseVideo();
        CloseVideo();

        Assert.Equal(new[] { "first", "second" }, granted);
    }

    [Fact]
    public void the_mask_goes_three_scaled_seconds_after_each_request_so_an_earlier_task_hides_a_later_mask()
    {
        var ads = SDKInsert.GetInstance();
        ads.showVideo(VIDEOTYPE.DOUBLESPEED, () => { });
        Assert.True(mask.ActiveSelf);

        // The requests come at 0 and 2 seconds, so their tasks are due at 3 and 5. After 0.75 more
        // the clock stands at 2.75 and the mask is still up; the next frame reaches 3, and the
        // first task hides the mask although the second request is just one second old.
        game.Host.RunSeconds(2f);
        ads.showVideo(VIDEOTYPE.TEMPORARYREWARD, () => { });
        Assert.True(mask.ActiveSelf);

        game.Host.RunSeconds(0.75f);
        Assert.True(mask.ActiveSelf);
        game.Host.RunFrame();
        Assert.False(mask.ActiveSelf);

        // The later task finds the mask hidden already.
        mask.SetActive(true);
        // From 3 to 5 seconds, when the second task falls due and hides the mask shown by hand.
        game.Host.RunSeconds(2f);
        Assert.False(mask.ActiveSelf);

        // Scaled time: with the game stopped the mask stays.
        Time.TimeScale = 0f;
        ads.showVideo(VIDEOTYPE.TEMPORARYREWARD, () => { });
        game.Host.RunSeconds(5f);
        Assert.True(mask.ActiveSelf);
    }

    [Fact]
    public void no_reward_and_no_error_while_the_host_never_answers()
    {
        var granted = 0;
        SDKInsert.GetInstance().showVideo(VIDEOTYPE.FREENUMBER, () => granted++);

        game.Host.RunSeconds(10f);

        Assert.Equal(0, granted);
        // The timed task takes the mask away without an answer, so a silent host cannot leave the
        // game covered.
        Assert.False(mask.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void half_a_second_after_its_first_frame_it_preloads_every_placement_one_per_frame_in_order()
    {
        SDKInsert.GetInstance();
        var perFrame = new List<int>();
        // 20 frames are 2 of waiting, 15 with one placement each, and 3 more to show that nothing
        // follows.
        for (var frame = 0; frame < 20; frame++)
        {
            var before = host.CallsOf("LoadRewardAD").Count;
            game.Host.RunFrame();
            perFrame.Add(host.CallsOf("LoadRewardAD").Count - before);
        }

        // Frame 1 starts it at 0.25 s; the wait ends at 0.75 s, in frame 3.
        Assert.Equal(new[] { 0, 0, 1 }, perFrame.Take(3));
        Assert.All(perFrame.Skip(2).Take(15), n => Assert.Equal(1, n));
        Assert.Equal(0, perFrame.Skip(17).Sum());

        var calls = host.CallsOf("LoadRewardAD");
        Assert.All(calls, c => Assert.Equal(HostCallKind.Activity, c.Kind));
        Assert.All(calls, c => Assert.True(c.Takes(HostValueKind.Text, HostValueKind.Int)));
        // The order is not numeric, as 108 comes before 105, so sorting the placements would break
        // this. The same order is expected of the keys of videoDic below.
        Assert.Equal(
            new[] { 2, 3, 102, 103, 104, 108, 105, 106, 107, 109, 110, 111, 112, 113, 114 },
            calls.Select(c => c.Arguments[1].AsInt()));
        // Each id must belong to the number sent beside it, which a check of either list alone
        // would miss.
        Assert.Equal(
            calls.Select(c => HostSettings.Defaults.PlacementId((VIDEOTYPE)c.Arguments[1].AsInt())),
            calls.Select(c => c.Arguments[0].AsText()));
        var ads = SDKInsert.GetInstance();
        Assert.Equal(calls.Select(c => (VIDEOTYPE)c.Arguments[1].AsInt()), ads.videoDic!.Keys);
    }

    [Fact]
    public void there_is_one_service_on_its_own_object_and_it_survives_a_scene_load()
    {
        var ads = SDKInsert.GetInstance();
        Assert.Same(ads, SDKInsert.GetInstance());
        Assert.Equal("SDKInsert", ads.SceneObject.Name);

        SceneManager.Register("Other", _ => new SceneObject("other"));
        SceneManager.Load("Other");

        // The engine object converts to bool, so this asks whether it is still alive after the
        // load, which a plain null check on the reference would not show.
        Assert.True(ads);
        Assert.Same(ads, SDKInsert.GetInstance());
        // It must also still be found by name, since the host's messages are sent to that name.
        Assert.Same(ads.SceneObject, SceneManager.Find("SDKInsert"));
    }
}
