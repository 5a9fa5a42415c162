/*
 * Plays the game with ScriptedPlayer until chapter 2 opens, then follows the map button's badge.
 * ClearChapterOne leaves the pass reward and the map open together. One test picks the new chapter
 * there and expects no badge; the other restarts first, so the map is gone and the badge has to
 * stay until the map is opened by its button. Both restart at the end to check that the seen state
 * was saved.
 */
using Formicary.Game.Save;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

/// <summary>The map button's badge, played through the real game by clicks.</summary>
public class MapBadgePlayTests
{
    /// <summary>Plays chapter 1 to its end: the pass reward and the world map are open on the last level.</summary>
    static void ClearChapterOne(ScriptedPlayer p)
    {
        p.BuyEverything();
        var levels = PlayerData.Instance.MapDataCtrl.GetChapterLevels(1)!.Count;
        // Counts from 1 to leave out the last level, which is cleared after the loop so that its
        // popup and the map stay open for the caller.
        for (var level = 1; level < levels; level++)
        {
            p.PlayUntilCleared();
            Assert.False(p.Hud.MapBtnRedPoint!.ActiveSelf);
            p.Click(p.Ui.PassLevelHint!.CloseButton!);
            p.Seconds(1f);
        }
        p.PlayUntilCleared();
        p.Seconds(0.5f);
        Assert.True(p.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        Assert.Equal(2, PlayerData.Instance.MapDataCtrl.GetAllMapData().CurMapId);
    }

    [Fact]
    public void a_chapter_that_opens_under_the_world_map_is_seen_there_and_no_badge_follows()
    {
        using var p = new ScriptedPlayer();
        Assert.False(p.Hud.MapBtnRedPoint!.ActiveSelf);
        ClearChapterOne(p);

        p.Click(p.Ui.PassLevelHint!.CloseButton!);
        // Single also fails the test if chapter 2 has no node or more than one.
        var chapterTwo = p.Ui.WorldMapPanel!.mapNodeViews.Single(n => n.CurChapter == 2);
        p.Click(chapterTwo.Button!);
        p.Seconds(1f);
        Assert.Equal("2-1", p.OnStage);
        Assert.False(p.Hud.MapBtnRedPoint.ActiveSelf);

        p.Restart();
        Assert.False(p.Hud.MapBtnRedPoint!.ActiveSelf);
    }

    [Fact]
    public void a_chapter_the_game_ended_on_before_the_map_was_looked_at_is_marked_on_the_map_button_until_the_map_was_opened()
    {
        using var p = new ScriptedPlayer();
        ClearChapterOne(p);
        // Restarts with the reward and the map still open, before any click has touched the map.
        p.Restart();

        // The reward left open comes back; the map does not, so the new chapter waits behind its button.
        var hud = p.Hud;
        Assert.True(p.Ui.PassLevelHint!.SceneObject.ActiveSelf);
        Assert.False(p.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        Assert.True(hud.MapBtnRedPoint!.ActiveSelf);
        p.Click(p.Ui.PassLevelHint.CloseButton!);
        p.Seconds(1f);
        Assert.Equal("2-1", p.OnStage);
        // Playing the new chapter does not count as having seen it on the map.
        Assert.True(hud.MapBtnRedPoint.ActiveSelf);
        Assert.Equal(1, RedPointCtrl.Instance.GetRedPoint(RedPoint.WorldMap).ShowNum);

        p.Click(hud.MapBtn!);
        Assert.True(p.Ui.WorldMapPanel.SceneObject.ActiveSelf);
        p.Click(p.Ui.WorldMapPanel.CloseButton!);
        Assert.False(p.Ui.WorldMapPanel.SceneObject.ActiveSelf);
        Assert.False(hud.MapBtnRedPoint.ActiveSelf);

        p.Restart();
        Assert.False(p.Hud.MapBtnRedPoint!.ActiveSelf);
        Assert.Empty(p.Game.Errors);
    }
}
