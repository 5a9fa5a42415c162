using Formicary.Engine.Services;
using Formicary.Game.Save;

namespace Formicary.Game.UI;

/// <summary>
/// The map button's badge: the chapters that opened since the player last had the world map before
/// them. The map counts as looked at when it closes, so a chapter that opens under the map that opens
/// with it is seen there; one whose map the game ended on is still marked at the next start. The
/// furthest chapter looked at is kept in the preferences.
/// </summary>
public static class MapRedPoint
{
    const string SeenKey = "RedPointMapSeen";

    /// <summary>Sets the badge from the map progress.</summary>
    public static void Refresh()
    {
        var opened = OpenedChapter();
        var count = opened - SeenChapter(opened);
        RedPointCtrl.Instance.ChangeRedState(RedPoint.WorldMap, count > 0, count, false);
    }

    /// <summary>The player has looked at the map: every chapter open now is seen.</summary>
    public static void Seen()
    {
        var opened = OpenedChapter();
        if (Preferences.GetInt(SeenKey, -1) != opened) Preferences.SetInt(SeenKey, opened);
        Refresh();
    }

    static int OpenedChapter() => PlayerData.Instance.MapDataCtrl.GetAllMapData().CurMapId;

    // The chapters open when the badge first exists count as seen; a save that went back (a new game)
    // takes the mark back with it, so its next chapter is marked again.
    static int SeenChapter(int opened)
    {
        var seen = Preferences.GetInt(SeenKey, -1);
        if (seen >= 0 && seen <= opened) return seen;
        Preferences.SetInt(SeenKey, opened);
        return opened;
    }
}
