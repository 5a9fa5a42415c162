using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>The table "LevelConfig", rows by LevelId.</summary>
public sealed class LevelConfig : KeyedJsonTable<LevelConfig, string, LevelConfigRow>
{
    public LevelConfig()
        : base("LevelConfig", "LevelConfig")
    {
    }

    protected override string KeyOf(JsonObject cells) => TextKey(cells, "LevelId");

    protected override LevelConfigRow MakeRow(JsonObject cells) => new(cells);
}
