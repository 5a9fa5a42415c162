using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>The world-property values of one property level of one chapter ("chapter-level").</summary>
public sealed class AntWorldConfigRow
{
    /// <summary>The most ordinary ants a level holds; more would not fit in memory or in a frame.</summary>
    public const int MaxCount = 500;

    internal AntWorldConfigRow(JsonObject cells)
    {
        var m = JsonManager.Instance;
        Lv = JsonManager.Cell(cells, "Lv") ?? "";
        Speed = m.Get_float(JsonManager.Cell(cells, "Speed"));
        Count = m.Get_int(JsonManager.Cell(cells, "Count"));
        Power = m.Get_int(JsonManager.Cell(cells, "Power"));
        CollectTime = m.Get_float(JsonManager.Cell(cells, "CollectTime"));
        SpeedCost = m.Get_ulong(JsonManager.Cell(cells, "SpeedCost"));
        CountCost = m.Get_ulong(JsonManager.Cell(cells, "CountCost"));
        PowerCost = m.Get_ulong(JsonManager.Cell(cells, "PowerCost"));
    }

    public string Lv { get; }

    /// <summary>Base walking speed, world units per second.</summary>
    public float Speed { get; }

    /// <summary>Number of ordinary ants.</summary>
    public int Count { get; }

    /// <summary>Base shares carried per trip.</summary>
    public int Power { get; }

    /// <summary>Seconds to take one share.</summary>
    public float CollectTime { get; }

    /// <summary>Price of the next Speed level; 0 at the top level.</summary>
    public ulong SpeedCost { get; }

    public ulong CountCost { get; }

    public ulong PowerCost { get; }
}
