/*
 * Checks where the interface lands on the screen for many window sizes. Each test builds a
 * HudFixture, sets the platform's ScreenSize and runs the host for some frames, since the layout
 * follows the window only as frames run; after that it measures rectangles with
 * UiTree.ScreenBounds. Those rectangles are in window pixels with Y growing downward, and most
 * comparisons allow half a pixel for rounding. Widgets and SettingsControls gather the rectangles
 * that the overlap tests compare pair by pair. The last test measures memory instead, with the
 * window left alone.
 */
using System.Numerics;
using Formicary.Content;
using Formicary.Content.Stages;
using Formicary.Content.Tables;
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.Online;
using Formicary.Game.Scenes;
using Formicary.Game.Tests.Progress;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.UI;

/// <summary>The HUD, the popups and the world map in portrait and landscape windows, and a window resized live.</summary>
public class ScreenLayoutTests
{
    const int FreeUpgradeHintSpace = 14;

    // No free offer comes while a test runs, so a card's buy button takes its click.
    static GameTables Tables() => GameTables.Default().Level("1-2").Chapter(1).Chapter(2).Level("2-1")
        .Role(102).Role(103).Constant(FreeUpgradeHintSpace, 1000f);

    /// <summary>
    /// Each row is width, height and whether the landscape layout is expected. The square row
    /// expects false, so being as wide as high is not enough for landscape.
    /// </summary>
    public static TheoryData<int, int, bool> Windows() => new()
    {
        { 1280, 720, true },
        { 1920, 1080, true },
        { 2560, 1080, true },
        // The narrowest landscape, and the smallest one allowed.
        { 1024, 768, true },
        { 640, 360, true },
        { 540, 960, false },
        { 720, 1280, false },
        { 360, 640, false },
        // Square: still portrait, a column in the middle.
        { 900, 900, false },
    };

    /// <summary>
    /// Everything the HUD can show at once: both offers, the crossing reward where it stops, two trials,
    /// a notice, and the comment board's switch or, with the board on, its bar and its line.
    /// </summary>
    static void ShowEverything(HudFixture f, bool chatOn = false)
    {
        // Switches the objects on directly instead of playing until they appear. A frame has to
        // run afterwards before positions are read, as the callers do.
        var hud = f.Hud;
        hud.DoubleRewardButton!.SceneObject.SetActive(true);
        hud.DoubleSpeedButton!.SceneObject.SetActive(true);
        var reward = hud.TempReward!;
        reward.SceneObject.SetActive(true);
        // Puts the reward at the X where its crossing ends and keeps its Y, so that it is measured
        // at its resting place.
        reward.RewardRect!.AnchoredPosition = reward.RewardRect.AnchoredPosition with { X = reward.EndX };
        hud.TryOutIconManager!.ShowBuffIcon(102, 600f);
        hud.TryOutIconManager.ShowBuffIcon(103, 600f);
        var notice = f.Ui.SceneObject.GetComponentInChildren<NoticeParentView>()!;
        notice.Content!.SceneObject.SetActive(true);
        var board = f.Ui.SceneObject.GetComponentInChildren<BarrageMgr>()!;
        // The board's two states exclude each other: either the open bar or the switch that opens
        // it is active.
        board.OnGo!.SetActive(chatOn);
        board.OffButton!.SceneObject.SetActive(!chatOn);
    }

    /// <summary>The widgets of the HUD's groups, and of the parts over it, that are shown, with their rectangles on the screen.</summary>
    static List<(string Name, Vector2 Min, Vector2 Max)> Widgets(HudFixture f)
    {
        var canvas = Canvas.RootOf(f.Hud.Transform)!;
        var found = new List<(string, Vector2, Vector2)>();
        foreach (var group in f.Ui.SceneObject.GetComponentsInChildren<HudGroup>())
        {
            // Picks what counts as one widget in each region. The crossing and trial regions give
            // only their moving reward or shown icons, the chat and notice regions count as a
            // single block, and the rest give their direct children. Parts inside a widget are not
            // listed, or they would be reported as overlapping it.
            var widgets = group.Region switch
            {
                HudRegion.Crossing => new List<Transform> { f.Hud.TempReward!.Transform },
                HudRegion.Trials => f.Hud.TryOutIconManager!.ShownIcons.Select(i => i.Transform).ToList(),
                HudRegion.Chat or HudRegion.ChatInput or HudRegion.ChatState or HudRegion.Notice => new List<Transform> { group.Transform },
                _ => group.Transform.Children.ToList(),
            };
            foreach (var w in widgets)
            {
                // Tests the whole chain of parents, so a widget that is active itself but sits
                // under a hidden object is left out.
                if (!w.SceneObject.ActiveInHierarchy) continue;
                var (min, max) = UiTree.ScreenBounds(canvas, (RectTransform)w);
                found.Add((w.SceneObject.Name, min, max));
            }
        }
        return found;
    }

    public static TheoryData<int, int, bool, bool> WindowsAndBoard()
    {
        var data = new TheoryData<int, int, bool, bool>();
        // Doubles the list, giving each window once with the comment board off and once with it
        // on. The rows hand out their values as objects, hence the casts.
        foreach (var row in Windows())
        {
            data.Add((int)row[0], (int)row[1], (bool)row[2], false);
            data.Add((int)row[0], (int)row[1], (bool)row[2], true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndBoard))]
    public void every_hud_widget_is_on_screen_and_none_overlaps_another(int w, int h, bool landscape, bool chatOn)
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        ShowEverything(f, chatOn);
        // The widgets were switched on and the window resized just before, so frames must run
        // before the layout can be read.
        f.Game.Host.RunFrames(2);
        Assert.Equal(landscape, f.Ui.SceneObject.GetComponent<ScreenLayout>()!.Landscape);

        var widgets = Widgets(f);
        // Coins and rate, ants and settings, chapter and bar, map and shop, two offers, three cards,
        // the crossing reward, two trials, the notice and the board's switch (or its bar and line).
        Assert.Equal(chatOn ? 19 : 18, widgets.Count);
        foreach (var (name, min, max) in widgets)
            Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= w + 0.5f && max.Y <= h + 0.5f, $"{name} at {min} to {max} is off the {w} x {h} screen");
        for (var i = 0; i < widgets.Count; i++)
            for (var j = i + 1; j < widgets.Count; j++)
            {
                var (a, aMin, aMax) = widgets[i];
                var (b, bMin, bMax) = widgets[j];
                // Two boxes overlap only if they do so on both axes, by more than half a pixel. A
                // box ending at 100.4 beside one starting at 100 passes, since 100 is not below
                // 99.9.
                var overlap = aMin.X < bMax.X - 0.5f && bMin.X < aMax.X - 0.5f && aMin.Y < bMax.Y - 0.5f && bMin.Y < aMax.Y - 0.5f;
                Assert.False(overlap, $"{a} ({aMin} to {aMax}) overlaps {b} ({bMin} to {bMax}) at {w} x {h}");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(640, 360)]
    public void in_landscape_the_comment_bar_and_its_line_leave_every_food_in_view(int w, int h)
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        // Built after the window size is set; the foods are projected through this camera and
        // compared with interface boxes in the same screen space.
        var camera = WorldLayout.Build().WorldCamera!;
        var board = f.Ui.SceneObject.GetComponentInChildren<BarrageMgr>()!;
        board.OnGo!.SetActive(true);
        // The line is switched on by hand, so that it is measured as well as the bar.
        board.StateText!.SceneObject.SetActive(true);
        f.Game.Host.RunFrames(2);

        // Where the foods of every shipped level show: the corners of their boxes on the screen.
        var levels = ContentTables.FromSources().Levels().ToList();
        // The limits start inverted, at the largest and smallest float, so the first projected
        // corner replaces both. After the loops they enclose the foods of all levels together.
        var (foodMin, foodMax) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var (_, chapter, number, row) in levels)
        {
            var food = StageBundle.FoodFor(ContentTable.Cell(row, "StagePrefab")!, chapter, number,
                levels.Count(l => l.Chapter == chapter), ContentTable.Int(row, "Pieces"));
            // The three bits of i choose the low or high bound on X, Y and Z. For i = 5 (binary
            // 101) that is the high X, low Y and high Z. All eight corners are projected, because
            // which one lies outermost on the screen depends on the view.
            for (var i = 0; i < 8; i++)
            {
                var corner = StageLayout.FoodCentre + new Vector3(
                    (i & 1) == 0 ? food.BoundsMin.X : food.BoundsMax.X,
                    (i & 2) == 0 ? food.BoundsMin.Y : food.BoundsMax.Y,
                    (i & 4) == 0 ? food.BoundsMin.Z : food.BoundsMax.Z);
                var p = camera.WorldToScreenPoint(corner);
                foodMin = Vector2.Min(foodMin, new Vector2(p.X, p.Y));
                foodMax = Vector2.Max(foodMax, new Vector2(p.X, p.Y));
            }
        }

        var canvas = Canvas.RootOf(f.Hud.Transform)!;
        foreach (var group in f.Ui.SceneObject.GetComponentsInChildren<HudGroup>())
        {
            // Only the bar and its line are held to this rule; the other groups are skipped.
            if (group.Region is not (HudRegion.ChatInput or HudRegion.ChatState)) continue;
            var (min, max) = UiTree.ScreenBounds(canvas, (RectTransform)group.Transform);
            // No tolerance here: any shared area with the box around the foods fails.
            var over = min.X < foodMax.X && foodMin.X < max.X && min.Y < foodMax.Y && foodMin.Y < max.Y;
            Assert.False(over, $"{group.Region} ({min} to {max}) covers the food ({foodMin} to {foodMax}) at {w} x {h}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void on_an_upgrade_card_the_rocking_arrow_stands_clear_of_what_the_next_level_does(int w, int h)
    {
        // The 1000 coins make all three upgrades affordable, which is what brings up the arrows;
        // the loop asserts this before it measures them.
        using var f = new HudFixture(Tables(), coins: 1000);
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        f.Game.Host.RunSeconds(0.5f);
        var canvas = Canvas.RootOf(f.Hud.Transform)!;
        foreach (var card in new[] { f.Hud.SpeedButton!, f.Hud.CountButton!, f.Hud.PowerButton! })
        {
            // The text's box is the card's, whatever it says.
            Assert.True(card.CanUpgradeHint!.ActiveInHierarchy);
            var arrow = UiTree.ScreenBounds(canvas, card.CanUpgradeHint.RectTransform!);
            var next = UiTree.ScreenBounds(canvas, card.NextTxt!.Rect);
            // Only the vertical gap counts: the arrow must lie wholly below or wholly above the
            // text's box, whatever their horizontal positions.
            Assert.True(arrow.Min.Y >= next.Max.Y - 0.5f || arrow.Max.Y <= next.Min.Y + 0.5f,
                $"the arrow at {arrow.Min} to {arrow.Max} covers the text at {next.Min} to {next.Max}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void text_keeps_a_third_of_its_size_and_the_window_its_layouts_smallest_size(int w, int h, bool landscape)
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        f.Game.Host.RunFrame();

        var canvas = Canvas.RootOf(f.Hud.Transform)!;
        // The small margin absorbs float rounding for a window that lands exactly on one third.
        Assert.True(canvas.Scale >= 1f / 3f - 1e-4f, $"{w} x {h} draws the canvas at {canvas.Scale}");
        // The platform's minimum size turns with the layout: 640 x 360 in landscape, 360 x 640 in
        // portrait.
        Assert.Equal(landscape ? new Vector2(640f, 360f) : new Vector2(360f, 640f), f.Game.Platform.MinimumSize);
        // Landscape spans the window, so the HUD's corners are the window's.
        if (landscape) Assert.Equal(w / (float)h, canvas.Rect.SizeDelta.X / canvas.Rect.SizeDelta.Y, 3);
    }

    [Fact]
    public void resizing_from_portrait_to_landscape_and_back_moves_the_hud_live_and_the_game_runs_on()
    {
        // The coins pay for the upgrade bought in landscape further down.
        using var f = new HudFixture(Tables(), coins: 100);
        f.Game.Platform.ScreenSize = new Vector2(540, 960);
        ShowEverything(f);
        f.Game.Host.RunFrame();
        var portrait = Widgets(f);

        f.Game.Platform.ScreenSize = new Vector2(1280, 720);
        f.Game.Host.RunFrame();
        var landscape = Widgets(f);
        Assert.NotEqual(Rect(portrait, "SpeedButton"), Rect(landscape, "SpeedButton"));
        // The cards go down the right side, one under the other.
        var (speedMin, _) = Rect(landscape, "SpeedButton");
        var (countMin, _) = Rect(landscape, "CountButton");
        // The column must start right of 960 pixels, three quarters of 1280. Equal left edges make
        // it a column, and a larger Y puts the count card below the speed card.
        Assert.True(speedMin.X > 1280 * 0.75f && Math.Abs(speedMin.X - countMin.X) < 0.5f && countMin.Y > speedMin.Y);

        // Played through the resize: a card bought in landscape, then back to portrait.
        f.Click(f.Hud.SpeedButton!.UpgradeButton!);
        // Shows that clicks reach the button at its new place and that the purchase goes through
        // after the resize.
        Assert.Equal(2, f.Map.CurWorldSaveData.SpeedLv);
        f.Game.Platform.ScreenSize = new Vector2(540, 960);
        f.Game.Host.RunFrame();
        var back = Widgets(f);
        // Zip stops at the end of the shorter list, so a lost widget would go unnoticed without
        // this check. It also pairs by position, so the widgets must come back in the same order.
        Assert.Equal(portrait.Count, back.Count);
        foreach (var ((name, min, max), (_, bMin, bMax)) in portrait.Zip(back))
            Assert.True(Vector2.Distance(min, bMin) < 0.5f && Vector2.Distance(max, bMax) < 0.5f, $"{name} came back at {bMin} to {bMax}, not {min} to {max}");
    }

    static (Vector2 Min, Vector2 Max) Rect(List<(string Name, Vector2 Min, Vector2 Max)> widgets, string name)
    {
        // Single throws if no widget or more than one has the name, so a renamed or doubled button
        // fails here and not in a later comparison.
        var (_, min, max) = widgets.Single(w => w.Name == name);
        return (min, max);
    }

    public static TheoryData<string> Popups() => new() { "PassLevelHint", "OfflineBonusHint", "ShopPanel", "SettingsPanel", "ShopHint" };

    [Theory]
    [MemberData(nameof(Popups))]
    public void a_popup_stays_whole_and_centred_on_a_low_landscape_window(string name)
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(1280, 720);
        var root = f.Ui.Transform.Find(name)!.SceneObject;
        // Activates the popup's object directly, without its Show method, so one test serves
        // popups whose Show methods take different arguments.
        root.SetActive(true);
        f.Game.Host.RunSeconds(0.5f);

        var canvas = Canvas.RootOf(root.Transform)!;
        var panel = (RectTransform)root.Transform.Find("Fit/Panel")!;
        var (min, max) = UiTree.ScreenBounds(canvas, panel);
        var ribbon = UiTree.ScreenBounds(canvas, (RectTransform)panel.Find("Ribbon")!);
        // The top edge is taken from the ribbon and the other three from the panel, so the ribbon
        // must also fit below the top of the window.
        Assert.True(ribbon.Min.Y >= 0f && max.Y <= 720f && min.X >= 0f && max.X <= 1280f, $"{name} spans {min} to {max}, its ribbon from {ribbon.Min.Y}");
        // The middle of the panel must round to 640, half of the 1280 pixel width.
        Assert.Equal(640f, (min.X + max.X) / 2f, 0);
        // At full size in portrait; in landscape no smaller than it must be.
        var fit = root.GetComponentInChildren<PanelFit>()!;
        Assert.True(fit.Scale > 0.5f, $"{name} is drawn at {fit.Scale}");
    }

    /// <summary>Every control and text of the settings, by where it is on the screen.</summary>
    static List<(string Name, Vector2 Min, Vector2 Max)> SettingsControls(HudFixture f)
    {
        var settings = f.Ui.SettingsPanel!;
        var canvas = Canvas.RootOf(settings.Transform)!;
        var list = new List<(string, Vector2, Vector2)>();
        // Takes only labels that have text and a parent, and leaves out the title on the ribbon.
        // The parent's name goes in front, so that a failure message tells apart labels with the
        // same name.
        foreach (var label in settings.SceneObject.GetComponentsInChildren<Label>())
            if (label.Text.Length > 0 && label.Transform.Parent is RectTransform owner && owner.Name != "Ribbon")
                Add(label.Rect, owner.Name + "/" + label.Name);
        // Switches and sliders are listed beside the labels as boxes of their own. A label laid
        // over one of them would therefore be reported as an overlap.
        Add(settings.MusicToggle!.SceneObject.RectTransform!, "MusicSwitch");
        Add(settings.EffectsToggle!.SceneObject.RectTransform!, "EffectsSwitch");
        Add(settings.FullScreenToggle!.SceneObject.RectTransform!, "FullScreenSwitch");
        Add(settings.VideoOffersToggle!.SceneObject.RectTransform!, "VideoSwitch");
        Add(settings.MusicVolume!.SceneObject.RectTransform!, "MusicVolume");
        Add(settings.EffectsVolume!.SceneObject.RectTransform!, "EffectsVolume");
        return list;

        // A local function can be called before its place in the method. It uses the canvas and
        // the list from above, so it must not run before both are set.
        void Add(RectTransform rect, string name)
        {
            var (min, max) = UiTree.ScreenBounds(canvas, rect);
            list.Add((name, min, max));
        }
    }

    [Theory]
    [InlineData(1280, 720, 0.85f)]
    [InlineData(1920, 1080, 0.85f)]
    [InlineData(640, 360, 0.85f)]
    [InlineData(540, 960, 1f)]
    [InlineData(360, 640, 1f)]
    public void the_settings_are_drawn_near_full_size_in_any_window_every_row_inside_the_panel_and_none_on_another(int w, int h, float least)
    {
        using var f = new HudFixture(Tables());
        // Laid out for landscape first and back, as a window dragged wide and back is.
        f.Game.Platform.ScreenSize = new Vector2(w > h ? h * 9 / 16 : h * 16 / 9, h);
        // The window first takes the other orientation at the same height: 405 x 720 before 1280 x
        // 720, or 1706 x 960 before 540 x 960. Running frames here applies that layout, so
        // leftovers from it would show up in the checks below.
        f.Game.Host.RunFrames(2);
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        f.Ui.SettingsPanel!.Show();
        f.Game.Host.RunSeconds(0.5f);

        var settings = f.Ui.SettingsPanel;
        var fit = settings.SceneObject.GetComponentInChildren<PanelFit>()!;
        // The least scale depends on the row: portrait windows must draw the panel at full size,
        // landscape ones at 0.85 or more.
        Assert.True(fit.Scale >= least, $"the settings are drawn at {fit.Scale}");
        var canvas = Canvas.RootOf(settings.Transform)!;
        var (pMin, pMax) = UiTree.ScreenBounds(canvas, (RectTransform)settings.Transform.Find("Fit/Panel")!);
        // The panel is held to the window first; the rows are then held to the panel, so together
        // they are on screen too.
        Assert.True(pMin.X >= 0f && pMin.Y >= 0f && pMax.X <= w && pMax.Y <= h, $"the panel spans {pMin} to {pMax}");
        var controls = SettingsControls(f);
        foreach (var (name, min, max) in controls)
            Assert.True(min.X >= pMin.X - 0.5f && min.Y >= pMin.Y - 0.5f && max.X <= pMax.X + 0.5f && max.Y <= pMax.Y + 0.5f, $"{name} at {min} to {max} sticks out of the panel");
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, aMin, aMax) = controls[i];
                var (b, bMin, bMax) = controls[j];
                // Same half-pixel rule as for the HUD: boxes that only touch do not count as
                // overlapping.
                Assert.False(aMin.X < bMax.X - 0.5f && bMin.X < aMax.X - 0.5f && aMin.Y < bMax.Y - 0.5f && bMin.Y < aMax.Y - 0.5f, $"{a} and {b} overlap");
            }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void the_world_map_lays_its_chapters_across_a_landscape_window_clear_of_each_other(int w, int h)
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(w, h);
        f.Ui.WorldMapPanel!.Show();
        f.Game.Host.RunFrame();
        var canvas = Canvas.RootOf(f.Ui.WorldMapPanel.Transform)!;

        // ToList measures each chapter once, so the later loops compare fixed rectangles.
        var nodes = f.Ui.WorldMapPanel.mapNodeViews.Select(n => UiTree.ScreenBounds(canvas, (RectTransform)n.Transform)).ToList();
        foreach (var (min, max) in nodes) Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= w && max.Y <= h, $"a chapter at {min} to {max}");
        // Starting j at i + 1 compares each pair once and no chapter with itself. There is no
        // tolerance, but chapters may share an edge.
        for (var i = 0; i < nodes.Count; i++)
            for (var j = i + 1; j < nodes.Count; j++)
                Assert.False(nodes[i].Min.X < nodes[j].Max.X && nodes[j].Min.X < nodes[i].Max.X && nodes[i].Min.Y < nodes[j].Max.Y && nodes[j].Min.Y < nodes[i].Max.Y,
                    $"chapters {i + 1} and {j + 1} overlap");
        // Left to right, in chapter order.
        Assert.Equal(nodes.Select(n => n.Min.X).Order(), nodes.Select(n => n.Min.X));
    }

    [Fact]
    public void following_the_window_and_the_open_settings_allocates_nothing_while_nothing_changes()
    {
        using var f = new HudFixture(Tables());
        f.Game.Platform.ScreenSize = new Vector2(1280, 720);
        f.Ui.SettingsPanel!.Show();
        // Lets the resize, the opening of the panel and any first-time allocation finish before
        // counting begins.
        f.Seconds(3f);

        // The counter covers the current thread only, so the measured frames have to run on the
        // test's own thread, with nothing else that allocates between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Game.Host.RunFrames(40);
        // The limit is exactly zero over 40 frames, so even one small object, such as a boxed
        // value or a captured lambda, fails the test.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
