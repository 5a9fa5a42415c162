using System.Globalization;
using Formicary.Engine.Resources;
using Formicary.Game.I18n;
using Formicary.Game.Scenes;

namespace Formicary.Game.UI;

/// <summary>What the interface shows of an ant kind: its name, what it does and its icon.</summary>
public static class AntTexts
{
    public static string NameId(int antId) => "AntName" + antId.ToString(CultureInfo.InvariantCulture);

    public static string EffectId(int antId) => "AntEffect" + antId.ToString(CultureInfo.InvariantCulture);

    public static string Name(int antId) => LanguageUtil.Instance.GetCurLanguageText(NameId(antId));

    public static string Effect(int antId) => LanguageUtil.Instance.GetCurLanguageText(EffectId(antId));

    public static Sprite? Icon(int antId) => UiLook.Sprite("AntIcon" + antId.ToString(CultureInfo.InvariantCulture));
}
