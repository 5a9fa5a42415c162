using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>One ant kind: its factors on the world properties and coins, its template and its special parameters.</summary>
public sealed class RoleTableRow
{
    internal RoleTableRow(JsonObject cells)
    {
        var m = JsonManager.Instance;
        RoleId = m.Get_int(JsonManager.Cell(cells, "RoleId"));
        SpeedRate = m.Get_float(JsonManager.Cell(cells, "SpeedRate"));
        PowerRate = m.Get_float(JsonManager.Cell(cells, "PowerRate"));
        BonusRate = m.Get_float(JsonManager.Cell(cells, "BonusRate"));
        CollectSpeedRate = m.Get_int(JsonManager.Cell(cells, "CollectSpeedRate"));
        PrefabName = m.Get_string(JsonManager.Cell(cells, "PrefabName"));
        SpParam = m.Get_List_string(JsonManager.Cell(cells, "SpParam"));
    }

    public int RoleId { get; }

    public float SpeedRate { get; }

    public float PowerRate { get; }

    public float BonusRate { get; }

    public int CollectSpeedRate { get; }

    public string? PrefabName { get; }

    /// <summary>Parameters of a special kind; none when the cell is empty.</summary>
    public List<string>? SpParam { get; }
}
