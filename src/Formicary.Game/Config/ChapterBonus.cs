/*
 * Supplies the base table with its file name, integer key and row type; a ChapterId that does not
 * parse becomes key 0.
 */
using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>The table "ChapterConfig", rows by ChapterId.</summary>
public sealed class ChapterBonus : KeyedJsonTable<ChapterBonus, int, ChapterBonusRow>
{
    public ChapterBonus()
        : base("ChapterConfig", "ChapterBonus")
    {
    }

    protected override int KeyOf(JsonObject cells) => IntKey(cells, "ChapterId");

    protected override ChapterBonusRow MakeRow(JsonObject cells) => new(cells);
}
