using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Config;
using Formicary.Game.Core;

namespace Formicary.Game.I18n;

/// <summary>
/// The language of the interface, and the texts and pictures in it. Labels and images that show a fixed
/// text or picture follow a change through <see cref="OnLanguageChange"/>; so does every panel that
/// formats a text of its own, so one <see cref="ChangeLanguage"/> redraws the whole interface.
/// </summary>
public sealed class LanguageUtil : Singleton<LanguageUtil>
{
    /// <summary>Where the built-in picture of a root name lies when the bundle has none for the language.</summary>
    public const string SpriteFolder = "UISprite/MultiLanguage/";

    const string MissingSpriteError = "没有对应{0}的资源，及其默认资源:{1}";

    LanguageType languageType;
    Language? language;
    readonly List<Action<LanguageType>> onLanguageChange = new();
    // Handlers are called from a copy: one may add or remove handlers while the change runs.
    readonly List<Action<LanguageType>> calling = new();

    protected override void OnInit()
    {
        GetSystemLanguageType();
        language = Language.Instance;
    }

    /// <summary>The device's language, as the game would map it; the game still starts in Chinese.</summary>
    public static LanguageType DeviceLanguageType(string cultureName)
    {
        var name = cultureName.ToLowerInvariant();
        if (!name.StartsWith("zh", StringComparison.Ordinal)) return LanguageType.English;
        var traditional = name.Contains("hant", StringComparison.Ordinal) || name.EndsWith("-tw", StringComparison.Ordinal)
            || name.EndsWith("-hk", StringComparison.Ordinal) || name.EndsWith("-mo", StringComparison.Ordinal);
        return traditional ? LanguageType.ChineseTraditional : LanguageType.Chinese;
    }

    /// <summary>Sets the start-up language: Chinese, whatever the device speaks.</summary>
    public LanguageType GetSystemLanguageType()
    {
        _ = DeviceLanguageType(Application.SystemLanguage);
        languageType = LanguageType.Chinese;
        return languageType;
    }

    public LanguageType GetCurLanguageType() => languageType;

    /// <summary>Sets the language and tells every handler, in the order they were added.</summary>
    public void ChangeLanguage(LanguageType newLanguageType)
    {
        languageType = newLanguageType;
        calling.Clear();
        calling.AddRange(onLanguageChange);
        foreach (var handler in calling) handler(newLanguageType);
        calling.Clear();
    }

    public event Action<LanguageType> OnLanguageChange
    {
        add => onLanguageChange.Add(value);
        remove => onLanguageChange.Remove(value);
    }

    /// <summary>The text of <paramref name="id"/> in the current language; the id itself when the table has no row for it.</summary>
    public string GetCurLanguageText(string? id)
    {
        if (string.IsNullOrEmpty(id)) return id ?? "";
        if (language == null || !language.GetAllRows().TryGetValue(id, out var row)) return id;
        var text = languageType switch
        {
            LanguageType.Chinese => row.Chinese,
            LanguageType.English => row.English,
            _ => row.ChineseTraditional,
        };
        return text ?? id;
    }

    /// <summary>
    /// The picture of <paramref name="spriteRootName"/> for the current language from the bundle "sprites"
    /// (stored as root name, "_", language name), else the built-in one of the root name, else none.
    /// </summary>
    public Sprite? GetCurLanguageSprite(string spriteRootName)
    {
        var languageName = languageType.ToString();
        if (ABManager.Instance.LoadAsset(ConstPath.SpriteABPath, SpriteAssetName(spriteRootName, languageType)) is Sprite found) return found;
        var path = SpriteFolder + spriteRootName;
        var builtin = ResourceLoader.Load<Sprite>(path, 1);
        if (builtin != null) return builtin;
        Log.Error(string.Format(MissingSpriteError, languageName, path));
        return null;
    }

    /// <summary>The name under which the bundle "sprites" holds a picture of one language.</summary>
    public static string SpriteAssetName(string spriteRootName, LanguageType type) => spriteRootName + "_" + type;

    /// <summary>Reads the language table again and takes the new one.</summary>
    public void Reload()
    {
        Language.Instance.ReLoad();
        language = Language.Instance;
    }
}
