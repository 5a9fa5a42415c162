/*
 * Plays the world map through the real interface: which chapters it shows as open, next or locked,
 * and what a click on them does. Most tests start from ChapterTwoFinished, which clears the last
 * level of chapter 2 and closes the reward popup, leaving the map open with chapter 3 newly
 * reached. They then find chapters through Node, click, and check the map progress and the
 * messages the fixture recorded. The last test compares screen rectangles to keep the path's dots
 * clear of the chapter pictures.
 */
using System.Numerics;
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

public class WorldMapTests
{
    // Five chapters of two levels each; chapter 5 has a bonus row but no level.
    static GameTables Tables()
    {
        // Chapters 1 to 4 get two levels each and chapter 6 one, so chapter 5 is a gap in the
        // middle. The 2500 of chapter 2 is there to show the shortened form "2.5k/s".
        var t = new GameTables().Role(ConstNum.BaseRoleId);
        for (var c = 1; c <= 5; c++)
        {
            t.Chapter(c, bonusPerSecond: c == 2 ? 2500UL : (ulong)(10 * c));
            t.World(c, 1);
            if (c == 5) continue;
            t.Level(c + "-1").Level(c + "-2");
        }
        return t.Chapter(6).Level("6-1").Text("ChapterLocked", "完成第{0}章后开启").Text("ChapterComing", "敬请期待");
    }

    // The player plays the last level of chapter 2, every other level of chapters 1 and 2 passed.
    static void LastLevelOfChapterTwo(MapDataCtrl map)
    {
        foreach (var id in new[] { "1-1", "1-2", "2-1" }) map.GetLevelSaveData(id).HadPassed = true;
        map.GetAllMapData().CurMapId = 2;
        // Made current but not passed: clearing this level is what finishes the chapter.
        map.SetCurLevel(map.GetLevelSaveData("2-2"));
    }

    /// <summary>Clears 2-2 with the interface listening: chapter 3 becomes the furthest opened.</summary>
    static HudFixture ChapterTwoFinished()
    {
        var f = new HudFixture(Tables(), progress: LastLevelOfChapterTwo);
        // The fixture must exist first, since its interface reacts to the pass by opening the map.
        f.Map.OnPassLevel();
        f.Game.Host.RunFrame();
        Assert.True(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        // The reward popup opens over the map and is taken first.
        f.Click(f.Ui.PassLevelHint!.CloseButton!);
        return f;
    }

    /// <summary>
    /// Single throws when a chapter has no node or two of them, so each lookup also checks that
    /// there is exactly one.
    /// </summary>
    static MapNodeView Node(HudFixture f, int chapter) =>
        f.Ui.WorldMapPanel!.mapNodeViews.Single(n => n.CurChapter == chapter);

    [Fact]
    public void after_chapter_two_chapter_three_is_open_four_is_next_and_later_ones_are_locked()
    {
        using var f = ChapterTwoFinished();

        var three = Node(f, 3);
        Assert.True(three.Button!.Interactable);
        Assert.False(three.NextWorldState!.ActiveSelf);
        Assert.False(three.LockState!.ActiveSelf);
        // An open or next chapter keeps its picture without a special material; only the locked
        // ones below get the single-colour one.
        Assert.Null(three.ButtonImage!.Material);

        var four = Node(f, 4);
        Assert.False(four.Button!.Interactable);
        Assert.True(four.NextWorldState!.ActiveSelf);
        Assert.False(four.LockState!.ActiveSelf);
        Assert.Null(four.ButtonImage!.Material);

        // Chapter 5 has no level at all, chapter 6 is two chapters away: both locked in one colour.
        foreach (var locked in new[] { Node(f, 5), Node(f, 6) })
        {
            Assert.False(locked.Button!.Interactable);
            Assert.False(locked.NextWorldState!.ActiveSelf);
            Assert.True(locked.LockState!.ActiveSelf);
            Assert.Same(locked.SingleColorMaterial, locked.ButtonImage!.Material);
            Assert.True(locked.ButtonImage.IsGrey);
        }

        Assert.True(Node(f, 1).Button!.Interactable);
        Assert.True(Node(f, 2).Button!.Interactable);
        Assert.Equal("2.5k/s", Node(f, 2).BonusPerSecond!.Text);
        // The map progress has moved on to chapter 3, which is now the current chapter.
        Assert.True(three.CurChapterTag!.ActiveSelf);
        Assert.False(Node(f, 2).CurChapterTag!.ActiveSelf);
        // Finished chapters wear a check mark; asking made no record for chapter 6, which has a level
        // but was never reached (chapter 4's comes from asking whether chapter 5 may open).
        Assert.Equal(new[] { 1, 2 }, f.Ui.WorldMapPanel!.mapNodeViews.Where(n => n.PassState!.ActiveSelf).Select(n => n.CurChapter));
        Assert.Equal(new[] { 1, 2, 3, 4 }, f.Map.GetAllMapData().MapDataDic.Keys.Order());
    }

    [Fact]
    public void choosing_an_open_chapter_makes_its_last_played_level_current_and_starts_it()
    {
        using var f = ChapterTwoFinished();
        // Names the second level, so that starting the chapter's first one instead would show.
        f.Map.GetWorldSaveData(1).LastPlayLevel = "1-2";

        f.Click(Node(f, 1).Button!);

        Assert.Equal("1-2", f.Map.CurLevelSaveData.LevelId);
        Assert.False(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        // Exactly one message in the whole record: neither clearing the level nor closing the
        // popup started anything.
        Assert.Equal(new[] { MsgType.StartCurLevel }, f.Sent);
    }

    [Fact]
    public void a_locked_chapter_ignores_clicks_and_the_close_button_starts_the_current_level()
    {
        using var f = ChapterTwoFinished();

        f.Click(Node(f, 4).Button!);
        Assert.True(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        Assert.Empty(f.Sent);
        // The tap says why, for a while.
        Assert.True(f.Ui.WorldMapPanel.TipGo!.ActiveSelf);
        // The tip names the chapter to finish first, one before the clicked one: 4 gives 3.
        // Chapter 5 has no level to open, so it gets the "coming" text.
        Assert.Equal("完成第3章后开启", f.Ui.WorldMapPanel.TipText!.Text);
        f.Click(Node(f, 5).Button!);
        Assert.Equal("敬请期待", f.Ui.WorldMapPanel.TipText.Text);
        f.Seconds(3f);
        Assert.False(f.Ui.WorldMapPanel.TipGo.ActiveSelf);

        f.Click(f.Ui.WorldMapPanel.CloseButton!);
        Assert.False(f.Ui.WorldMapPanel.SceneObject.ActiveSelf);
        Assert.Equal(new[] { MsgType.StartCurLevel }, f.Sent);
        // Clearing 2-2 had already made the first level of chapter 3 current, so closing the map
        // starts that one.
        Assert.Equal("3-1", f.Map.CurLevelSaveData.LevelId);
    }

    [Fact]
    public void the_map_button_opens_the_map_on_the_first_start_with_only_chapter_one_open()
    {
        // No progress is passed in, so chapter 1 is current, chapter 2 is next and chapter 3 is
        // locked.
        using var f = new HudFixture(Tables());

        f.Click(f.Hud.MapBtn!);

        Assert.True(f.Ui.WorldMapPanel!.SceneObject.ActiveSelf);
        Assert.True(Node(f, 1).CurChapterTag!.ActiveSelf);
        Assert.False(Node(f, 2).Button!.Interactable);
        Assert.True(Node(f, 2).NextWorldState!.ActiveSelf);
        Assert.True(Node(f, 3).LockState!.ActiveSelf);
    }

    [Fact]
    public void the_path_between_chapters_shows_its_dots_clear_of_the_pictures_and_names()
    {
        using var f = new HudFixture(Tables());
        f.Ui.WorldMapPanel!.Show();
        f.Game.Host.RunFrame();
        var canvas = Canvas.RootOf(f.Ui.WorldMapPanel.Transform)!;
        var board = f.Ui.WorldMapPanel.Transform.Find("Board")!;

        // Screen rectangles of each node's picture, name and bonus, which no dot may overlap.
        var covers = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var node in f.Ui.WorldMapPanel.mapNodeViews)
            foreach (var part in new[] { "Frame", "Name", "Bonus" })
                covers.Add(UiTree.ScreenBounds(canvas, (RectTransform)node.Transform.Find(part)!));
        var dots = board.Find("Path")!.Children;
        // At least two dots for each gap: six nodes have five gaps and need ten. This also keeps
        // the loop below from passing on an empty path.
        Assert.True(dots.Count >= 2 * (f.Ui.WorldMapPanel.mapNodeViews.Count - 1));
        foreach (var dot in dots)
        {
            var (min, max) = UiTree.ScreenBounds(canvas, (RectTransform)dot);
            // Strict comparisons: a dot that only touches an edge does not count as overlapping.
            Assert.DoesNotContain(covers, c => min.X < c.Max.X && max.X > c.Min.X && min.Y < c.Max.Y && max.Y > c.Min.Y);
        }
    }
}
