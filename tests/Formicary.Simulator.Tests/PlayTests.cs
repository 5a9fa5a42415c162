using Formicary.Simulator.Players;
using Formicary.Simulator.Report;

namespace Formicary.Simulator.Tests;

/// <summary>Short simulated plays of the real game: what the policies, videos and breaks do to it.</summary>
public class PlayTests
{
    static RunResult Play(string policy, double seconds, VideoHabits? videos = null, IReadOnlyList<OfflineBreak>? breaks = null, SessionSettings? session = null) =>
        Simulation.Run(ShippedContent.Content, new RunOptions
        {
            Policy = policy,
            Videos = videos ?? VideoHabits.None,
            Breaks = breaks ?? Array.Empty<OfflineBreak>(),
            Session = session ?? new SessionSettings(),
            MaxPlayed = seconds,
        });

    [Fact]
    public void two_runs_with_the_same_seed_write_the_same_csv()
    {
        var first = Play("planner", 400, VideoHabits.All, new[] { new OfflineBreak(150, 1800) });
        var second = Play("planner", 400, VideoHabits.All, new[] { new OfflineBreak(150, 1800) });

        var csv = CsvOutput.Samples(first.Log);
        Assert.StartsWith(CsvOutput.Header + "\n", csv);
        Assert.True(first.Log.Samples.Count >= 40);
        Assert.Equal(csv, CsvOutput.Samples(second.Log));
        Assert.Equal(CsvOutput.Levels(first), CsvOutput.Levels(second));
    }

    [Fact]
    public void a_level_passes_and_the_greedy_player_is_faster_than_the_idle_one()
    {
        var idle = Play("idle", 600);
        var greedy = Play("greedy", 600);

        Assert.Empty(idle.Log.Purchases);
        Assert.NotEmpty(greedy.Log.Purchases);
        var idleFirst = idle.LevelTimes()[0];
        var greedyFirst = greedy.LevelTimes()[0];
        Assert.Equal("1-1", idleFirst.Id);
        Assert.Equal("1-1", greedyFirst.Id);
        Assert.True(greedyFirst.Seconds < idleFirst.Seconds * 0.9, $"greedy {greedyFirst.Seconds} s, idle {idleFirst.Seconds} s");
        Assert.True(greedy.LevelTimes().Count > idle.LevelTimes().Count);
        // The pass rewards were taken: the next levels started.
        Assert.Contains(idle.Log.Rewards, r => r.Kind == "pass");
        Assert.Equal("1-2", idle.Log.Probes[1].Level);
    }

    [Fact]
    public void the_planner_saves_for_the_upgrade_with_the_best_gain_per_coin()
    {
        var greedy = Play("greedy", 300);
        var planner = Play("planner", 300);

        Assert.NotEmpty(planner.Log.Purchases);
        Assert.NotEqual(greedy.Log.Purchases.Select(p => p.Property), planner.Log.Purchases.Select(p => p.Property));
        // Greedy buys each time the cheapest it can, so its prices never fall within one level of a property's climb; the planner skips some.
        Assert.True(planner.Log.Purchases.Count < greedy.Log.Purchases.Count);
    }

    [Fact]
    public void a_video_triples_the_pass_reward_and_a_break_ends_in_the_offline_popup()
    {
        var run = Play("idle", 400, new VideoHabits(new HashSet<VideoOffer> { VideoOffer.Pass, VideoOffer.Offline }, 0), new[] { new OfflineBreak(200, 3600) });

        var pass = run.Log.Rewards.First(r => r.Kind == "pass");
        Assert.Equal(3UL * ShippedContent.PassReward("1-1"), pass.Coins);
        var back = Assert.Single(run.Log.Returns);
        Assert.Equal(3600, back.Away);
        Assert.True(back.Offered > 0UL);
        var offline = Assert.Single(run.Log.Rewards, r => r.Kind == "offline");
        Assert.Equal(3UL * back.Offered, offline.Coins);
        Assert.Equal(3600, run.Away);
        Assert.Contains(run.Log.Videos, v => v.What == "offline");
        // One video for each reward it tripled: the player does not ask again while the reward is on its way.
        Assert.Equal(run.Log.Rewards.Count, run.Log.Videos.Count);
    }

    [Fact]
    public void leaving_the_game_during_a_video_drops_it_and_the_player_takes_the_offline_popup_on_return()
    {
        // Videos longer than the play: one begun before the break would still be playing after it.
        var run = Play("idle", 200, new VideoHabits(new HashSet<VideoOffer> { VideoOffer.Double }, 0), new[] { new OfflineBreak(100, 3600) },
            new SessionSettings { VideoSeconds = 1000 });

        Assert.Contains(run.Log.Videos, v => v.Time < 100);
        Assert.Single(run.Log.Rewards, r => r.Kind == "offline");
    }

    [Fact]
    public void pointer_clicks_buy_and_take_the_reward_like_the_buttons_own_handlers()
    {
        var direct = Play("greedy", 240);
        var pointer = Play("greedy", 240, session: new SessionSettings { PointerClicks = true });

        Assert.NotEmpty(pointer.Log.Purchases);
        Assert.Equal("1-1", pointer.LevelTimes()[0].Id);
        // Each click takes two frames of play, so the pointer player is a little slower, never faster by much.
        Assert.InRange(pointer.LevelTimes()[0].Seconds, direct.LevelTimes()[0].Seconds * 0.95, direct.LevelTimes()[0].Seconds * 1.15);
    }
}
