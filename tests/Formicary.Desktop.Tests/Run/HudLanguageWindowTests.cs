/*
 * Switches the language of a running windowed game and checks the HUD twice over: the label texts,
 * and the pixels drawn before and after. It ends on a popup first shown after the switch.
 */
using Formicary.Engine.Core;
using Formicary.Engine.UI;
using Formicary.Game.I18n;
using Formicary.Game.UI;

namespace Formicary.Desktop.Tests.Run;

[Trait("Category", "Window")]
[Collection(WindowCollection.Name)]
public class HudLanguageWindowTests
{
    [WindowFact]
    public void switching_to_english_redraws_the_hud_in_the_window()
    {
        using var w = new WindowGame("Formicary language test", 1f / 60f);
        w.Host.RunFrames(30);
        var hud = w.Hud;
        // The order matters: the expected English texts below are compared with these labels
        // position by position.
        var labels = new[]
        {
            Child(hud.MapBtn!, "Label"), Child(hud.ShopBtn!, "Label"), Child(hud.DoubleRewardButton!, "Label"),
            Child(hud.SpeedButton!, "Title"), Child(hud.PowerButton!, "Title"),
        };
        // Taken before the switch, as the baseline each label's box is compared with.
        var chinese = w.Shot("hud-chinese.png");
        Assert.Equal("地图", labels[0].Text);

        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);
        // The new texts must be drawn before the second picture is taken.
        w.Host.RunFrames(2);
        var english = w.Shot("hud-english.png");

        Assert.Equal(new[] { "Map", "Shop", "2x coins", "Speed", "Power" }, labels.Select(l => l.Text));
        var canvas = Canvas.RootOf(labels[0].Transform)!;
        foreach (var label in labels)
        {
            // Each label's box shows other ink now, and the new text still fits it in the window's font.
            var box = UiTree.ScreenBounds(canvas, label.Rect);
            // A changed Text alone would pass the check above even if the window were never
            // redrawn, so the pixels are compared too.
            Assert.True(english.Differs(chinese, box) > 20, $"{label.Transform.Parent!.SceneObject.Name}: the window still shows the old text");
            Assert.True(label.PreferredWidth <= label.Rect.Size.X, $"{label.Text} is wider than its box");
        }

        // A popup opened after the switch starts in English.
        w.Ui.PassLevelHint!.Show(2500UL, null);
        w.Host.RunFrames(20);
        w.Shot("pass-english.png");
        var title = Child(w.Ui.PassLevelHint, "Title");
        Assert.Equal("Level cleared!", title.Text);
    }

    /// <summary>
    /// Single makes the lookup strict: a widget with no label of that name, or with two, fails the
    /// test here.
    /// </summary>
    static Label Child(Component widget, string name) =>
        widget.SceneObject.GetComponentsInChildren<Label>().Single(l => l.SceneObject.Name == name);
}
