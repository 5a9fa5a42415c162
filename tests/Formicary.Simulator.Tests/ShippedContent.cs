using System.Text.Json.Nodes;
using Formicary.Content.Build;
using Formicary.Content.Tables;

namespace Formicary.Simulator.Tests;

/// <summary>The shipped content, built once for the assembly, and table versions made from it.</summary>
public static class ShippedContent
{
    static readonly Lazy<ContentOutput> built = new(() => ContentBuilder.Build());

    public static ContentOutput Content => built.Value;

    /// <summary>The pass reward of a level in the shipped tables.</summary>
    public static ulong PassReward(string levelId) =>
        ContentTable.ULong(ContentTables.FromSources().LevelConfig.Rows.First(r => ContentTable.Cell(r, "LevelId") == levelId), "PassRewards")!.Value;

    /// <summary>The shipped tables with some cells changed: (file, row key, column) to a new value.</summary>
    public static ContentOutput With(Func<string, JsonObject, bool> change)
    {
        var source = ContentTables.FromSources();
        var texts = new Dictionary<string, string>();
        foreach (var table in source.All)
        {
            var doc = JsonNode.Parse(table.Text)!;
            var changed = false;
            foreach (var row in doc[table.PropertyName]!.AsArray().Skip(2)) changed |= change(table.FileName, row!.AsObject());
            texts[table.FileName] = changed ? doc.ToJsonString() : table.Text;
        }
        return ContentBuilder.Build(ContentTables.FromTexts(n => texts[n]), ContentBuilder.Recipes);
    }
}
