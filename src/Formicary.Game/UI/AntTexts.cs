using System.Globalization;
using Formicary.Engine.Resources;
using Formicary.Game.Core;
using Formicary.Game.Scenes;

namespace Formicary.Game.UI;

/// <summary>What the interface shows of an ant kind: its name, what it does and its icon.</summary>
public static class AntTexts
{
    public static string Name(int antId) => UiText.Get("AntName" + antId.ToString(CultureInfo.InvariantCulture));

    public static string Effect(int antId) => UiText.Get("AntEffect" + antId.ToString(CultureInfo.InvariantCulture));

    public static Sprite? Icon(int antId) => UiLook.Sprite("AntIcon" + antId.ToString(CultureInfo.InvariantCulture));
}
