using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Text;
using Formicary.Engine.UI;
using Formicary.Game.Config;
using Formicary.Game.I18n;
using Formicary.Game.UI;

namespace Formicary.Game.Tests.I18n;

/// <summary>
/// The interface of the game scene on the shipped content with every panel and popup open, in each of
/// the three languages: its fixed texts, what a change of language redraws, and whether each text
/// fits the widget that shows it, measured with the system's fonts where they are installed.
/// </summary>
public sealed class SceneTextsTests : IDisposable
{
    static readonly int[] SpecialAnts = { 102, 103, 104, 105, 106, 107 };

    // Made where no host runs: a machine without fonts says so on the console, not in the test's log.
    static readonly Lazy<IFontMetrics> systemFonts = new(() => Task.Run(() => (IFontMetrics)FontChain.Create()).Result);

    readonly GameFixture game = new();

    public SceneTextsTests()
    {
        game.InstallShippedContent();
        Label.Metrics = systemFonts.Value;
        game.LoadGameScene();
        game.Host.RunFrames(2);
        OpenEverything();
    }

    public void Dispose() => game.Dispose();

    static Transform Canvas => UIManager.Instance.Transform;

    // Every popup with its texts filled, then every object of the interface shown, so that every label
    // lives and every fixed text has started.
    void OpenEverything()
    {
        var ui = UIManager.Instance;
        ui.WorldMapPanel!.Show();
        ui.ShopPanel!.Show();
        ui.PassLevelHint!.Show(123_456_789UL, null);
        ui.SpRewardHint!.Show(987_654, null);
        ui.OfflineBonusHint!.Show(28_800);
        ui.ShopHint!.Show();
        ui.ShowAdMask(true);
        foreach (var t in Descendants(Canvas)) t.SceneObject.SetActive(true);
        game.Host.RunFrames(2);
    }

    static IEnumerable<Transform> Descendants(Transform root)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    static IEnumerable<T> All<T>() where T : Component => Descendants(Canvas).SelectMany(t => t.SceneObject.GetComponents<T>());

    static string Column(LanguageRow row, LanguageType type) => type switch
    {
        LanguageType.Chinese => row.Chinese!,
        LanguageType.English => row.English!,
        _ => row.ChineseTraditional!,
    };

    static bool HasChinese(string text) => text.EnumerateRunes().Any(r => TextScripts.IsWide(r.Value));

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.ChineseTraditional)]
    [InlineData(LanguageType.Chinese)]
    public void a_change_of_language_redraws_every_fixed_and_formatted_text_on_screen(LanguageType type)
    {
        var fixedTexts = All<LanguageTextForFixed>().ToList();
        Assert.True(fixedTexts.Count >= 30, $"only {fixedTexts.Count} fixed texts");
        var language = Language.Instance;

        LanguageUtil.Instance.ChangeLanguage(type);

        foreach (var f in fixedTexts)
        {
            Assert.True(language.HasKey(f.TextId), $"{f.SceneObject.Name}: the text {f.TextId} has no row");
            Assert.Equal(Column(language[f.TextId]!, type), f.Text!.Text);
        }
        var chapterOne = UIManager.Instance.WorldMapPanel!.mapNodeViews[0].NameText!.Text;
        Assert.Equal(string.Format(Column(language["Chapter"]!, type), 1), chapterOne);
        if (type != LanguageType.English) return;
        // The settings name each language in its own script, so a player finds theirs in any language.
        var ownNames = new[] { language["LanguageChinese"]!.Chinese, language["LanguageChineseTraditional"]!.Chinese };
        var chinese = All<Label>().Where(l => HasChinese(l.Text) && !ownNames.Contains(l.Text)).Select(l => $"{l.SceneObject.Name}: {l.Text}").ToList();
        Assert.True(chinese.Count == 0, "still in Chinese after the switch to English:\n" + string.Join("\n", chinese));
    }

    [Theory]
    [InlineData(LanguageType.Chinese)]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.ChineseTraditional)]
    public void no_text_runs_out_of_its_box(LanguageType type)
    {
        LanguageUtil.Instance.ChangeLanguage(type);
        var ui = UIManager.Instance;
        var overflows = new List<string>();
        foreach (var label in All<Label>()) Check(label, label.Text, overflows);
        // The two ant popups show one ant at a time: every ant's name and effect in their labels.
        foreach (var id in SpecialAnts)
        {
            Check(ui.ShopHint!.NameText!, AntTexts.Name(id), overflows);
            Check(ui.ShopHint.EffectText!, AntTexts.Effect(id), overflows);
            Check(ui.TryOutHint!.AntName!, AntTexts.Name(id), overflows);
            Check(ui.TryOutHint.AntEffect!, AntTexts.Effect(id), overflows);
        }

        Assert.True(overflows.Count == 0, $"texts larger than their boxes in {type}:\n" + string.Join("\n", overflows));
    }

    // A line must fit the width; a wrapping text the height it wraps into.
    static void Check(Label label, string text, List<string> overflows)
    {
        if (text.Length == 0) return;
        var shown = label.Text;
        label.Text = text;
        var size = label.Rect.Size;
        var (need, room) = label.Wrap ? (label.PreferredHeight, size.Y) : (label.PreferredWidth, size.X);
        if (need > room + 0.5f) overflows.Add($"{Path(label.Transform)} \"{text}\": {need:0} in {room:0}");
        label.Text = shown;
    }

    static string Path(Transform t) => t.Parent == null || t.Parent == Canvas ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;
}
