using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Raylib;
using Formicary.Engine.Raylib.Ui;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.Scenes;
using Formicary.Game.UI;

namespace Formicary.Desktop.Tests.Run;

[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class HudLanguageWindowTests
{
    const int Width = 540;
    const int Height = 960;

    [WindowFact]
    public void switching_to_english_redraws_the_hud_in_the_window()
    {
        TestWindow.Open(Width, Height, "Formicary language test");
        using var game = new GameFixture(new RaylibPlatform { FixedFrameTime = 1f / 60f });
        game.InstallShippedContent();
        var engine = game.Host;
        using var renderer = new RaylibRenderer(WorldLayout.Rendering);
        engine.Renderer = renderer;
        using var drawer = new UiDrawer(FontChain.Create());
        renderer.OverlayPasses.Add(drawer.Draw);
        game.LoadGameScene();
        engine.RunFrames(30);
        var hud = UIManager.Instance.MainUi!;
        var labels = new[]
        {
            Child(hud.MapBtn!, "Label"), Child(hud.ShopBtn!, "Label"), Child(hud.DoubleRewardButton!, "Label"),
            Child(hud.SpeedButton!, "Title"), Child(hud.PowerButton!, "Title"),
        };
        var chinese = Shot(engine, renderer, "hud-chinese.png");
        Assert.Equal("地图", labels[0].Text);

        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);
        engine.RunFrames(2);
        var english = Shot(engine, renderer, "hud-english.png");

        Assert.Equal(new[] { "Map", "Shop", "2x coins", "Speed", "Power" }, labels.Select(l => l.Text));
        var canvas = Canvas.RootOf(labels[0].Transform)!;
        foreach (var label in labels)
        {
            // Each label's box shows other ink now, and the new text still fits it in the window's font.
            var box = UiTree.ScreenBounds(canvas, label.Rect);
            Assert.True(english.Differs(chinese, box) > 20, $"{label.Transform.Parent!.SceneObject.Name}: the window still shows the old text");
            Assert.True(label.PreferredWidth <= label.Rect.Size.X, $"{label.Text} is wider than its box");
        }

        // A popup opened after the switch starts in English.
        UIManager.Instance.PassLevelHint!.Show(2500UL, null);
        engine.RunFrames(20);
        Shot(engine, renderer, "pass-english.png");
        var title = Child(UIManager.Instance.PassLevelHint, "Title");
        Assert.Equal("Level cleared!", title.Text);
    }

    static Label Child(Component widget, string name) =>
        widget.SceneObject.GetComponentsInChildren<Label>().Single(l => l.SceneObject.Name == name);

    static WindowPicture Shot(EngineHost engine, RaylibRenderer renderer, string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, file);
        File.Delete(path);
        renderer.RequestScreenshot(path);
        engine.RunFrame();
        Assert.Null(renderer.ScreenshotError);
        return new WindowPicture(path);
    }
}
