using System.Text.Json.Nodes;
using Formicary.Engine.Core;

namespace Formicary.Game.Config;

/// <summary>What a chapter pays besides its levels: the map's coins per second, offline earnings, comment colour.</summary>
public sealed class ChapterBonusRow
{
    internal ChapterBonusRow(JsonObject cells)
    {
        var m = JsonManager.Instance;
        ChapterId = m.Get_int(JsonManager.Cell(cells, "ChapterId"));
        BonusPerSecond = m.Get_ulong(JsonManager.Cell(cells, "BonusPerSecond"));
        OfflineEarningsCoefficient = m.Get_float(JsonManager.Cell(cells, "OfflineEarningsCoefficient"));
        BarrageColor = m.Get_Color(JsonManager.Cell(cells, "BarrageColor"));
    }

    public int ChapterId { get; }

    public ulong BonusPerSecond { get; }

    /// <summary>Offline coins per second away.</summary>
    public float OfflineEarningsCoefficient { get; }

    public Color BarrageColor { get; }
}
