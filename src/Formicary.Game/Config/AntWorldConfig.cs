using System.Globalization;
using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>The table "AntConfig", rows by Lv.</summary>
public sealed class AntWorldConfig : KeyedJsonTable<AntWorldConfig, string, AntWorldConfigRow>
{
    public AntWorldConfig()
        : base("AntConfig", "AntWorldConfig")
    {
    }

    protected override string KeyOf(JsonObject cells) => TextKey(cells, "Lv");

    protected override AntWorldConfigRow MakeRow(JsonObject cells) => new(cells);

    protected override string? OutOfRange(AntWorldConfigRow row)
    {
        if (row.Speed <= 0f)
            return "Speed " + row.Speed.ToString(CultureInfo.InvariantCulture) + " is not a positive number";
        if (row.Count is < 0 or > AntWorldConfigRow.MaxCount)
            return $"Count {row.Count} is not from 0 to {AntWorldConfigRow.MaxCount}";
        return null;
    }
}
