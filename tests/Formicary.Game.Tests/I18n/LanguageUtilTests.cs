/*
 * Checks how texts and pictures are looked up by language, and how labels and images with a fixed
 * id follow a change of language. The constructor writes a small Language table before a test
 * reads LanguageUtil.Instance, and the tests reach the game, its log and its bundle folder through
 * one TableFiles. Fixed components pick up their first text or picture when a frame runs, so tests
 * build objects, run a frame, and only then change the language and compare.
 */
using System.Text.Json.Nodes;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Engine.UI;
using Formicary.Game.Core;
using Formicary.Game.I18n;
using Formicary.Game.Tests.Config;

namespace Formicary.Game.Tests.I18n;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose run around every
/// one of them.
/// </summary>
public class LanguageUtilTests : IDisposable
{
    // A 2 x 2 picture.
    const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    readonly TableFiles files = new();

    /// <summary>
    /// Shop reads the same in both Chinese columns, so only Map and Get can tell Chinese from
    /// ChineseTraditional. The English texts equal their ids.
    /// </summary>
    public LanguageUtilTests() => WriteTable(("Shop", "商店", "Shop", "商店"), ("Map", "地图", "Map", "地圖"), ("Get", "领取", "Get", "領取"));

    public void Dispose()
    {
        // One test registers a built-in fallback picture; the reset keeps it from reaching later
        // tests.
        BuiltinResources.Reset();
        ResourceLoader.Dispose(0);
        files.Dispose();
    }

    /// <summary>
    /// Turns each tuple into one JSON row of the Language table. Texts already loaded do not change
    /// with it, as the reload test shows.
    /// </summary>
    void WriteTable(params (string Id, string Zh, string En, string Tw)[] rows) =>
        files.Write(("Language", TableFiles.File("Language", rows.Select(r => new JsonObject
        {
            ["TextId"] = r.Id, ["Chinese"] = r.Zh, ["English"] = r.En, ["ChineseTraditional"] = r.Tw,
        }).ToArray())));

    /// <summary>
    /// Builds a label and a fixed text on the same object. The label shows its text only after the
    /// caller has run a frame.
    /// </summary>
    static Label FixedLabel(string id, string name = "Label")
    {
        var holder = new SceneObject(name, ui: true);
        var label = holder.AddComponent<Label>();
        holder.AddComponent<LanguageTextForFixed>().TextId = id;
        return label;
    }

    /// <summary>
    /// None reads the ChineseTraditional column, as the Map row shows. An id without a row, the
    /// empty one included, comes back unchanged and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.Chinese, "Map", "地图")]
    [InlineData(LanguageType.English, "Map", "Map")]
    [InlineData(LanguageType.ChineseTraditional, "Map", "地圖")]
    [InlineData(LanguageType.None, "Map", "地圖")]
    [InlineData(LanguageType.English, "AntName104", "AntName104")]
    [InlineData(LanguageType.English, "", "")]
    public void a_text_comes_in_the_current_language_and_an_unknown_id_is_its_own_text(LanguageType type, string id, string expected)
    {
        var language = LanguageUtil.Instance;
        language.ChangeLanguage(type);

        Assert.Equal(expected, language.GetCurLanguageText(id));
        Assert.Empty(files.Errors);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("zh-TW")]
    [InlineData("fr-FR")]
    public void the_game_starts_in_chinese_whatever_the_device_speaks(string device)
    {
        // Set before the test first reads Instance, so a start that followed the device would show
        // up here.
        Application.SystemLanguage = device;

        Assert.Equal(LanguageType.Chinese, LanguageUtil.Instance.GetCurLanguageType());
        Assert.Equal("商店", LanguageUtil.Instance.GetCurLanguageText("Shop"));
    }

    [Fact]
    public void a_change_calls_every_handler_in_the_order_added_and_a_removed_one_no_more()
    {
        var language = LanguageUtil.Instance;
        var calls = new List<string>();
        Action<LanguageType> second = t => calls.Add("second " + t);
        language.OnLanguageChange += t => calls.Add("first " + t);
        language.OnLanguageChange += second;
        // A handler that leaves while the change runs does not disturb the others.
        language.OnLanguageChange += t => { calls.Add("third " + t); language.OnLanguageChange -= second; };

        // The second handler has already run when the third removes it, so this change logs three
        // calls and the next one two. Removing it again during the second change has no effect.
        language.ChangeLanguage(LanguageType.English);
        language.ChangeLanguage(LanguageType.None);

        Assert.Equal(new[] { "first English", "second English", "third English", "first None", "third None" }, calls);
        Assert.Equal(LanguageType.None, language.GetCurLanguageType());
    }

    [Fact]
    public void fixed_labels_show_their_text_and_follow_every_change_until_destroyed()
    {
        var shop = FixedLabel("Shop");
        var map = FixedLabel("Map");
        files.Game.Host.RunFrame();
        Assert.Equal(("商店", "地图"), (shop.Text, map.Text));

        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);
        Assert.Equal(("Shop", "Map"), (shop.Text, map.Text));

        LanguageUtil.Instance.ChangeLanguage(LanguageType.None);
        // Shop cannot show the switch to None, being equal in both Chinese columns; 地圖 against 地图
        // does.
        Assert.Equal(("商店", "地圖"), (shop.Text, map.Text));

        SceneObject.Destroy(map.SceneObject);
        // The frame lets the destruction finish before the next change. The destroyed label then
        // keeps 地圖 while Shop turns English.
        files.Game.Host.RunFrame();
        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);
        Assert.Equal(("Shop", "地圖"), (shop.Text, map.Text));
        Assert.Empty(files.Errors);
    }

    [Fact]
    public void a_fixed_label_shown_after_a_change_starts_in_the_new_language()
    {
        var later = FixedLabel("Get");
        // Switched off before its first frame, so the fixed text has not started when the language
        // changes and must read the current one once shown. 領取 differs from the Chinese 领取, which
        // proves it.
        later.SceneObject.SetActive(false);
        files.Game.Host.RunFrame();

        LanguageUtil.Instance.ChangeLanguage(LanguageType.ChineseTraditional);
        later.SceneObject.SetActive(true);
        files.Game.Host.RunFrame();

        Assert.Equal("領取", later.Text);
    }

    [Fact]
    public void a_fixed_text_without_a_label_logs_once_and_follows_nothing()
    {
        files.ExpectError("该物体没有Text组件：NoLabel");
        var holder = new SceneObject("NoLabel", ui: true);
        holder.AddComponent<LanguageTextForFixed>().TextId = "Shop";
        files.Game.Host.RunFrame();
        // A second frame shows that the error is not logged again each frame.
        files.Game.Host.RunFrame();
        // Added after the fixed text has started without a label: it is not picked up, so its text
        // stays empty through the change.
        var late = holder.AddComponent<Label>();

        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);

        Assert.Equal(new[] { "该物体没有Text组件：NoLabel" }, files.Errors);
        Assert.Equal("", late.Text);
    }

    [Fact]
    public void a_fixed_text_may_name_a_label_elsewhere()
    {
        var label = new SceneObject("Elsewhere", ui: true).AddComponent<Label>();
        var holder = new SceneObject("Holder", ui: true);
        var fixedText = holder.AddComponent<LanguageTextForFixed>();
        fixedText.TextId = "Map";
        // Set before the first frame, so the fixed text uses this label and needs none on its own
        // object.
        fixedText.Text = label;
        files.Game.Host.RunFrame();

        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);

        Assert.Equal("Map", label.Text);
    }

    /// <summary>
    /// Puts the same picture under every name, so the tests tell sprites apart by name and not by
    /// pixels.
    /// </summary>
    void WriteSprites(params string[] names)
    {
        var sprites = new BundleWriter(ConstPath.SpriteABPath);
        foreach (var name in names) sprites.AddPng(name, Convert.FromBase64String(Png));
        File.WriteAllBytes(Path.Combine(files.BundleFolder, sprites.Name), sprites.ToBytes());
    }

    [Fact]
    public void a_language_picture_comes_from_the_bundle_else_from_the_built_in_fallback_else_none_with_a_line()
    {
        files.ExpectError("的资源，及其默认资源:");
        WriteSprites("title_English");
        var fallback = Sprite.FromPng("title", Convert.FromBase64String(Png))!;
        // The fallback is registered under the plain name, without a language suffix, so one
        // picture serves any language the bundle lacks.
        BuiltinResources.Register(LanguageUtil.SpriteFolder + "title", fallback);
        var language = LanguageUtil.Instance;

        language.ChangeLanguage(LanguageType.English);
        Assert.Equal("sprites:title_English", language.GetCurLanguageSprite("title")?.Name);
        // The bundle has no title_ChineseTraditional, so the lookup goes on to the built-in title.
        // That is not an error, and the log stays empty.
        language.ChangeLanguage(LanguageType.ChineseTraditional);
        Assert.Same(fallback, language.GetCurLanguageSprite("title"));
        Assert.Empty(files.Errors);

        // There is neither a bundle picture nor a fallback for logo, so the result is null and one
        // line is logged.
        Assert.Null(language.GetCurLanguageSprite("logo"));
        Assert.Equal(new[] { "没有对应ChineseTraditional的资源，及其默认资源:UISprite/MultiLanguage/logo" }, files.Errors);
    }

    [Fact]
    public void a_fixed_image_follows_the_language_and_one_without_an_image_logs_once()
    {
        files.ExpectError("该物体没有Image组件，请检查：Bare");
        WriteSprites("title_Chinese", "title_English");
        var image = new SceneObject("Title", ui: true).AddComponent<Image>();
        image.SceneObject.AddComponent<LanguageSpriteForFixed>().spriteRootName = "title";
        new SceneObject("Bare", ui: true).AddComponent<LanguageSpriteForFixed>().spriteRootName = "title";
        files.Game.Host.RunFrame();
        Assert.Equal("sprites:title_Chinese", image.Sprite?.Name);

        LanguageUtil.Instance.ChangeLanguage(LanguageType.English);

        Assert.Equal("sprites:title_English", image.Sprite?.Name);
        // Bare logs when it starts and not again at the change of language.
        Assert.Equal(new[] { "该物体没有Image组件，请检查：Bare" }, files.Errors);
    }

    [Fact]
    public void reload_takes_the_table_as_it_is_now()
    {
        var language = LanguageUtil.Instance;
        Assert.Equal("商店", language.GetCurLanguageText("Shop"));
        WriteTable(("Shop", "小卖部", "Store", "小賣部"));
        // As after a content update: the bundles open afresh.
        TableFiles.Forget();

        // The new bundle is in place and the old one forgotten, yet the texts already read stay
        // until Reload.
        Assert.Equal("商店", language.GetCurLanguageText("Shop"));
        language.Reload();

        Assert.Equal("小卖部", language.GetCurLanguageText("Shop"));
    }
}
