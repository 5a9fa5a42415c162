using System.Globalization;
using Formicary.Engine.Hosting;
using Formicary.Game.I18n;
using Formicary.Game.UI;

namespace Formicary.Game.Ads;

/// <summary>What a rewarded video grants, in the player's words, from the name of its placement: "Double coins", "Special ant: Queen Ant".</summary>
public static class VideoTitle
{
    const string TextIdPrefix = "Video";
    const string AntTextId = "VideoAnt";

    /// <summary>The title of a placement's video; a name that is no placement shows as it is.</summary>
    public static string For(string placement)
    {
        if (!Enum.TryParse<VIDEOTYPE>(placement, ignoreCase: false, out var type) || !Enum.IsDefined(type)) return placement;
        // A host showing a video before the game has its texts (a bare test host) keeps the name.
        if (ServiceRegistry.Current.Get<LanguageUtil>() is not { } texts) return placement;
        var id = (int)type;
        // The special ants' placements are their role ids.
        if (id is >= 102 and <= 107)
            return string.Format(CultureInfo.InvariantCulture, texts.GetCurLanguageText(AntTextId), AntTexts.Name(id));
        var textId = TextIdPrefix + type;
        var title = texts.GetCurLanguageText(textId);
        return title == textId ? placement : title;
    }
}
