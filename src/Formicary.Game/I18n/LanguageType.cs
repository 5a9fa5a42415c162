namespace Formicary.Game.I18n;

/// <summary>The languages of the interface; the values are stored in saves and settings.</summary>
public enum LanguageType
{
    None = 0,
    Chinese = 1,
    English = 2,
    ChineseTraditional = 3,
}
