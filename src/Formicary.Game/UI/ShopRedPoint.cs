using System.Globalization;
using Formicary.Engine.Services;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The shop's badges: a special ant one video from being owned shows a badge on its shop entry until the
/// player has had the shop before them with the ant at that step; the shop button shows how many such
/// ants there are (the combined badge). The shop counts as looked at when it closes, so the entries'
/// badges stay while it is open. The step looked at is kept per ant in the preferences.
/// </summary>
public static class ShopRedPoint
{
    const string SeenKey = "RedPointShopSeen";

    /// <summary>Sets an ant's badge from its shop progress and the videos (<paramref name="adsNum"/>) that complete it.</summary>
    public static void Refresh(int antId, int adsNum)
    {
        var progress = PlayerData.Instance.ShopDataCtrl.GetShopItemProgress(antId);
        var seen = SeenProgress(antId);
        // A save that went back (a new game) takes the mark back with it.
        if (seen > progress)
        {
            Preferences.DeleteKey(Key(antId));
            seen = -1;
        }
        var waiting = adsNum > 0 && progress == adsNum - 1 && seen < progress;
        RedPointCtrl.Instance.ChangeRedState(BadgeOf(antId), waiting, waiting ? 1 : 0, false);
    }

    /// <summary>The player has looked at the ant's entry.</summary>
    public static void Seen(int antId, int adsNum)
    {
        var progress = PlayerData.Instance.ShopDataCtrl.GetShopItemProgress(antId);
        if (SeenProgress(antId) != progress) Preferences.SetInt(Key(antId), progress);
        Refresh(antId, adsNum);
    }

    /// <summary>The badge of a special ant: its own id.</summary>
    public static RedPoint BadgeOf(int antId) => (RedPoint)antId;

    static int SeenProgress(int antId) => Preferences.GetInt(Key(antId), -1);

    static string Key(int antId) => SeenKey + antId.ToString(CultureInfo.InvariantCulture);
}
