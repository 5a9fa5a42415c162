using Formicary.Content.Build;
using Formicary.Content.Tables;

namespace Formicary.Simulator;

/// <summary>The content a simulation plays: the shipped tables, or the six table files of a folder, built and validated.</summary>
public static class SimContent
{
    public static ContentOutput Build(string? tablesFolder) =>
        ContentBuilder.Build(tablesFolder == null ? ContentTables.FromSources() : Tables(tablesFolder), ContentBuilder.Recipes);

    public static ContentTables Tables(string folder)
    {
        if (!Directory.Exists(folder)) throw new ContentException($"No table folder {folder}.");
        return ContentTables.FromTexts(name =>
        {
            var path = Path.Combine(folder, name + ".json");
            return File.Exists(path) ? File.ReadAllText(path) : null;
        });
    }
}
