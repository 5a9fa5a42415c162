using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>One level: its stage template, its coins per share, its pass reward and how finely its pieces split.</summary>
public sealed class LevelConfigRow
{
    internal LevelConfigRow(JsonObject cells)
    {
        var m = JsonManager.Instance;
        LevelId = JsonManager.Cell(cells, "LevelId") ?? "";
        StagePrefab = m.Get_string(JsonManager.Cell(cells, "StagePrefab"));
        PerPieceCoin = m.Get_ulong(JsonManager.Cell(cells, "PerPieceCoin"));
        PassRewards = m.Get_ulong(JsonManager.Cell(cells, "PassRewards"));
        Divide = m.Get_int(JsonManager.Cell(cells, "Divide"));
    }

    public string LevelId { get; }

    public string? StagePrefab { get; }

    public ulong PerPieceCoin { get; }

    public ulong PassRewards { get; }

    /// <summary>Shares per piece.</summary>
    public int Divide { get; }
}
