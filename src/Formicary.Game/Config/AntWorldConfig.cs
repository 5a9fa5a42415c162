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
}
