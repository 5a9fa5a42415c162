using System.Numerics;
using System.Text.Json;
using Formicary.Desktop;
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;
using Formicary.Game;
using Formicary.Game.Core;
using Formicary.Game.Ads;
using Formicary.Game.Save;
using Formicary.Game.UI;
using Formicary.Game.World;

namespace Formicary.Desktop.Tests.Host;

public class AnalyticsPlayTests
{
    const float LevelTimeout = 900f;

    /// <summary>A pointer click at the middle of a widget's rectangle.</summary>
    static void Click(HostFixture f, Component widget)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        widget.SceneObject.RectTransform!.GetWorldCorners(corners);
        f.ClickScreen(Canvas.RootOf(widget.Transform)!.WorldToScreen((corners[0] + corners[2]) / 2f));
        f.Frames();
    }

    /// <summary>Clicks a property's buy button until it is at its top level; how many it bought.</summary>
    static int BuyAll(HostFixture f, PropertyButton button)
    {
        var bought = 0;
        for (var i = 0; i < 100 && button.UpgradeButton!.SceneObject.ActiveSelf; i++)
        {
            Click(f, button.UpgradeButton);
            bought++;
        }
        Assert.Equal("MaxLV", button.CostTxt!.Text);
        return bought;
    }

    static void PlayUntilCleared(HostFixture f, PassLevelHint hint)
    {
        for (var t = 0f; t < LevelTimeout && !hint.SceneObject.ActiveSelf; t += 1f) f.Engine.RunSeconds(1f);
        Assert.True(hint.SceneObject.ActiveSelf, "level not cleared in time");
        // The popup takes its clicks once it has opened.
        f.Engine.RunSeconds(0.5f);
    }

    static (string Event, string Label) Read(string line)
    {
        using var doc = JsonDocument.Parse(line);
        return (doc.RootElement.GetProperty("event").GetString()!, doc.RootElement.GetProperty("label").GetString()!);
    }

    [Fact]
    public void a_scripted_play_of_levels_1_1_to_1_3_writes_the_expected_events_to_the_analytics_file()
    {
        // Frames of a sixtieth: the buying is over long before a free offer would come.
        using var f = new HostFixture(frameTime: 1f / 60f);
        HostSettings.Current = HostSettings.Defaults;
        ContentSetup.EnsureContent(direct: true);
        FormicaryGame.Install();
        // The crossing reward is drawn at each level start: the same draws in every run.
        GameRandom.Seed(1);
        SceneManager.Load("Game");
        f.Frames(2);
        var ui = UIManager.Instance;
        var hud = ui.MainUi!;
        var hint = ui.PassLevelHint!;

        // A tester's grant: every level bought at once, so that no free offer ever comes.
        PlayerData.Instance.AddMoney(50_000_000UL);
        var counts = BuyAll(f, hud.CountButton!);
        var powers = BuyAll(f, hud.PowerButton!);
        var speeds = BuyAll(f, hud.SpeedButton!);
        for (var level = 1; level <= 3; level++)
        {
            Assert.Equal("1-" + level, WorldCtrl.Instance.CurStageCtrl!.LevelSaveData.LevelId);
            PlayUntilCleared(f, hint);
            Click(f, hint.CloseButton!);
            f.Engine.RunSeconds(1f);
        }
        Assert.Equal("1-4", WorldCtrl.Instance.CurStageCtrl!.LevelSaveData.LevelId);
        Assert.Empty(f.Errors);
        // Closing the host writes what is queued, as quitting the game does.
        f.Host.Dispose();

        var expected = new List<(string Event, string Label, int Times)>
        {
            ("Doublespeedshow", "首页-展示-双倍速度按钮", 1),
            ("Doublereward_show", "首页-展示-双倍奖励按钮", 1),
            ("EnterScene", "Is1", 1),
            ("Barrageswitchshow", "首页-展示-弹幕按钮开关", 1),
            ("Numberofupgrade", "首页-点击-数量升级按钮", counts),
            ("Powerupgrade", "首页-点击-力量升级按钮", powers),
            // With these draws the crossing reward comes in levels 1-1 and 1-2.
            ("Temporaryrewardshow", "首页-展示-临时奖励按钮", 1),
            ("Complete1_1", "通过第一章第一关", 1),
            ("Doublereward_show", "首页-展示-双倍奖励按钮", 1),
            ("Temporaryrewardshow", "首页-展示-临时奖励按钮", 1),
            ("Doublereward_show", "首页-展示-双倍奖励按钮", 2),
        };
        Assert.True(counts > 0 && powers > 0 && speeds > 0);
        var lines = File.ReadAllLines(f.AnalyticsPath).Select(Read).ToList();
        Assert.Equal(expected.SelectMany(e => Enumerable.Repeat((e.Event, e.Label), e.Times)), lines);
    }
}
