using System.Globalization;
using System.Text.Json.Nodes;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Proto;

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

    /// <summary>
    /// The row of a chapter's property at the level the save gives it, keyed "chapter-level"; none for
    /// no property, and none with the table's error line when the row is missing.
    /// </summary>
    public AntWorldConfigRow? RowOf(WorldSaveData world, WorldProperty property) =>
        property == WorldProperty.None ? null : this[LevelKey(world.Chapter, LevelOf(world, property))];

    // The HUD's cards and the ants look their row up on every payment: each key is made once.
    readonly Dictionary<(int Chapter, int Level), string> levelKeys = new();

    string LevelKey(int chapter, int level)
    {
        if (!levelKeys.TryGetValue((chapter, level), out var key))
            levelKeys.Add((chapter, level), key = MapDataCtrl.CombineLevelId(chapter, level));
        return key;
    }

    /// <summary>The level a chapter's save gives a property; 0 for no property.</summary>
    public static int LevelOf(WorldSaveData world, WorldProperty property) => property switch
    {
        WorldProperty.Speed => world.SpeedLv,
        WorldProperty.Count => world.CountLv,
        WorldProperty.Power => world.PowerLv,
        _ => 0,
    };

    protected override string? OutOfRange(AntWorldConfigRow row)
    {
        if (row.Speed <= 0f)
            return "Speed " + row.Speed.ToString(CultureInfo.InvariantCulture) + " is not a positive number";
        if (row.Count is < 0 or > AntWorldConfigRow.MaxCount)
            return $"Count {row.Count} is not from 0 to {AntWorldConfigRow.MaxCount}";
        return null;
    }
}
