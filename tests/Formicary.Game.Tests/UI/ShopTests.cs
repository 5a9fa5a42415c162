/*
 * Checks the shop of special ants and the popup that recommends them, on a HudFixture with small
 * test tables and a world. A test may shape the save before the game starts, mostly through
 * Progress, then clicks entries and closes videos. Two records are kept apart throughout: the
 * videos watched per entry, and the ants the colony really owns, which Owned reads. An ant joins
 * when its last video closes, or on opening the shop if its count was already full. Static
 * instances carry the state, so each test builds its own fixture.
 */
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;
using Proto;

namespace Formicary.Game.Tests.UI;

public class ShopTests
{
    /// <summary>
    /// The save callback edits the save data the game starts from; without tables of its own a test
    /// gets the special ant ones.
    /// </summary>
    static HudFixture Game(Action<UserSaveData>? save = null, GameTables? tables = null) =>
        new(tables ?? SpecialAntGame.Tables(), world: true, save: save);

    /// <summary>
    /// Builds a callback that replaces the shop data with the given video counts. It sets neither
    /// HadGotten nor the owned ants, so a full count here still leaves the ant out of the colony
    /// until the shop opens.
    /// </summary>
    static Action<UserSaveData> Progress(params (int Id, int Videos)[] items) => save =>
    {
        save.ShopSaveData = new ShopSaveData();
        foreach (var (id, videos) in items)
            save.ShopSaveData.ShopItemSaveDic[id] = new ShopItemSaveData { ShopItemId = id, Progress = videos };
    };

    /// <summary>
    /// A save without the extra roles, or without this ant, counts as 0. The comparison with true
    /// is needed because the null-conditional call yields a nullable bool.
    /// </summary>
    static int Owned(int id) =>
        PlayerData.Instance.userData.ExtraRoleSaveData?.RoleDic.TryGetValue(id, out var n) == true ? n : 0;

    [Fact]
    public void the_shop_button_opens_one_entry_per_special_ant_cheapest_first_and_the_star_man_last()
    {
        using var f = Game();
        var shop = f.Ui.ShopPanel!;
        Assert.False(shop.SceneObject.ActiveSelf);

        f.Click(f.Hud.ShopBtn!);

        Assert.True(shop.SceneObject.ActiveSelf);
        // Both sides are sorted, so this compares which ants are sold, not their order, which the
        // next checks cover.
        Assert.Equal(SpecialAntGame.SpecialIds.Order(), shop.ShopItemViews.Select(i => i.AntId).Order());
        Assert.Equal(107, shop.ShopItemViews[^1].AntId);
        var costs = shop.ShopItemViews.Select(i => i.AdsNum).ToList();
        // Equal to its own sorted copy means the costs never fall along the list; equal neighbours
        // are allowed, as in 2, 3, 3, 10.
        Assert.Equal(costs.Order(), costs);
        Assert.All(costs, c => Assert.InRange(c, 2, 10));
        Assert.All(shop.ShopItemViews, i => Assert.Equal("0/" + i.AdsNum, i.Progress!.Text));
        Assert.Equal(SpecialAntGame.SpecialIds, shop.GetNoGetIds().Order());

        f.Click(shop.CloseBtn!);
        Assert.False(shop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void each_video_is_a_step_and_the_last_one_adds_the_ant_to_the_colony_for_good()
    {
        using var f = Game();
        var steps = new List<int>();
        // Registered before the first video so that the list catches the message of each step.
        MsgManager.Instance.RegisterMsg<int>(MsgType.OnGetShopAnt, steps.Add);
        var ants = int.Parse(f.Hud.CountText!.Text);
        f.Click(f.Hud.ShopBtn!);
        var item = f.Ui.ShopPanel!.GetItem(103)!;

        // Stops one video short of the price. At a price of 3 it shows 1/3 and 2/3, and the third
        // video is closed separately below.
        for (var i = 1; i < item.AdsNum; i++)
        {
            f.Click(item.Button!);
            f.CloseVideo();
            Assert.Equal($"{i}/{item.AdsNum}", item.Progress!.Text);
        }
        Assert.Equal(0, Owned(103));
        f.Click(item.Button!);
        // Checked between the click and the close, when the last showAD call is the one for this
        // entry.
        Assert.Equal(new Formicary.Engine.Hosting.Bridge.HostValue[] { "Mechanicsant" }, f.VideoHost.CallsOf("showAD")[^1].Arguments);
        f.CloseVideo();

        Assert.Equal("已获得", item.Progress!.Text);
        Assert.False(item.Button!.Interactable);
        Assert.Equal(1, Owned(103));
        Assert.Single(f.Ants, a => a.RoleData.Id == 103);
        Assert.Equal(ants + 1, int.Parse(f.Hud.CountText.Text));
        Assert.DoesNotContain(103, f.Ui.ShopPanel.GetNoGetIds());
        // One message per video, the completing one included, each with the ant's id.
        Assert.Equal(Enumerable.Repeat(103, item.AdsNum), steps);
        Assert.Contains("Thestoreentrance 首页-点击-商店入口", f.Events);
        Assert.Equal(item.AdsNum, f.Events.Count(e => e == "AntRobot 商店-点击-机械蚁"));
        // Kept within a second, before anything else could take it away.
        f.Seconds(1.25f);
        // Parsed from the file and not from memory, so it proves that the ant was written without
        // the game being closed.
        Assert.True(SaveFile.TryParse(File.ReadAllBytes(f.Game.SavePath), out var saved, out _));
        Assert.Equal(1, saved.ExtraRoleSaveData.RoleDic[103]);
        Assert.True(saved.ShopSaveData.ShopItemSaveDic[103].HadGotten);
        // The owned ant is part of the colony at every level start.
        f.StartLevel("1-2");
        Assert.Single(f.Ants, a => a.RoleData.Id == 103);
    }

    [Fact]
    public void an_entry_that_takes_one_video_completes_on_the_first()
    {
        using var f = Game();
        var item = f.Ui.ShopPanel!.GetItem(102)!;
        // Set before the shop opens, so the entry's text is drawn with the new price.
        item.AdsNum = 1;
        f.Click(f.Hud.ShopBtn!);
        Assert.Equal("0/1", item.Progress!.Text);

        f.Click(item.Button!);
        f.CloseVideo();

        Assert.Equal("已获得", item.Progress.Text);
        Assert.Equal(1, Owned(102));
        Assert.Single(f.Ants, a => a.RoleData.Id == 102);
    }

    [Fact]
    public void the_shop_and_the_recommendation_follow_a_change_of_language()
    {
        // Ant 102 starts with all its videos watched, so opening the shop shows it as owned. The
        // first layout entry supplies its price.
        using var f = Game(Progress((102, ShopLayout.Entries[0].AdsNum)));
        f.Click(f.Hud.ShopBtn!);
        var owned = f.Ui.ShopPanel!.GetItem(102)!;
        var name = owned.Transform.Find("Name")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(("已获得", "名102"), (owned.Progress!.Text, name.Text));
        var hint = f.Ui.ShopHint!;
        hint.Show();
        f.Seconds(0.5f);

        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);

        // The texts change while both windows stay open, with no reopening in between.
        Assert.Equal(("Owned", "Name102"), (owned.Progress.Text, name.Text));
        // Only the start is compared, because the popup may recommend any ant that is not owned
        // yet.
        Assert.StartsWith("Name", hint.NameText!.Text);
        Assert.StartsWith("Does", hint.EffectText!.Text);
        Assert.Equal("0/" + f.Ui.ShopPanel.GetItem(103)!.AdsNum, f.Ui.ShopPanel.GetItem(103)!.Progress!.Text);
    }

    [Fact]
    public void an_ant_whose_videos_are_all_watched_but_that_the_save_lacks_joins_when_the_shop_first_opens()
    {
        var ads = ShopLayout.Entries.Single(e => e.AntId == 105).AdsNum;
        using var f = Game(Progress((105, ads)));
        Assert.Equal(0, Owned(105));
        // The list of missing ants goes by the videos watched, so the ant is already left out
        // although the colony lacks it.
        Assert.DoesNotContain(105, f.Ui.ShopPanel!.GetNoGetIds());

        f.Click(f.Hud.ShopBtn!);
        Assert.Equal(1, Owned(105));
        Assert.Single(f.Ants, a => a.RoleData.Id == 105);
        f.Ui.ShopPanel.Close();
        f.Click(f.Hud.ShopBtn!);
        // Opening the shop a second time must not add the ant again.
        Assert.Equal(1, Owned(105));
    }

    [Fact]
    public void the_recommendation_opens_every_300_seconds_with_an_unowned_ant_and_leads_to_the_shop()
    {
        // With all the others fully watched, 104 is the only ant left to recommend, which makes
        // the popup's texts predictable.
        var owned = ShopLayout.Entries.Where(e => e.AntId != 104).Select(e => (e.AntId, e.AdsNum)).ToArray();
        using var f = Game(Progress(owned));
        var hint = f.Ui.ShopHint!;
        // One second short of the interval nothing may open; the next 1.5 s carry the time to
        // 300.5 s, just past it.
        f.Seconds(299f);
        Assert.False(hint.SceneObject.ActiveSelf);
        f.Seconds(1.5f);

        Assert.True(hint.SceneObject.ActiveSelf);
        Assert.Equal("名104", hint.NameText!.Text);
        Assert.Equal("效104", hint.EffectText!.Text);
        f.Click(hint.GotoButton!);
        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.True(f.Ui.ShopPanel!.SceneObject.ActiveSelf);
        // The exact sequence matters: shown, opened, then clicked, with no close event when the
        // player goes on to the shop.
        Assert.Equal(new[] { "Specialantspopovershow 首页-显示-特种蚂蚁提示弹窗", "SpecialAntRecommendWindow Open", "Specialantspopoverclick 首页-点击-特种蚂蚁提示弹窗" },
            f.Events.Where(e => e.StartsWith("Special", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void with_every_ant_owned_the_recommendation_puts_itself_away_instead_of_opening()
    {
        // A count of 0 owns nothing, so the popup has ants to offer and opens at first.
        using var f = Game(Progress((102, 0)));
        var hint = f.Ui.ShopHint!;
        hint.Show();
        Assert.True(hint.SceneObject.ActiveSelf);
        f.Click(hint.CloseButton!);
        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.Equal("SpecialAntRecommendWindow Close", f.Events[^1]);
        hint.Show();

        // Fills each entry's count in one call, without videos, so that no ant is left to
        // recommend.
        foreach (var (id, ads) in ShopLayout.Entries) PlayerData.Instance.ShopDataCtrl.AddShopItemProgress(id, ads, ads);
        hint.Show();

        Assert.False(hint.SceneObject.ActiveSelf);
        Assert.Empty(f.Ui.ShopPanel!.GetNoGetIds());
    }
}
