/*
 * Gives the keyed-table base its key, row object and range check for levels.
 */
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

    /// <summary>
    /// Null means the row passes: Divide 1 gives null, Divide 0 gives "Divide 0 is not 1 or more".
    /// </summary>
    protected override string? OutOfRange(LevelConfigRow row) =>
        row.Divide < 1 ? $"Divide {row.Divide} is not 1 or more" : null;
}
