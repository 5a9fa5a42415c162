using Formicary.Content.Tables;
using Formicary.Engine.Resources;

namespace Formicary.Content.Build;

/// <summary>The bundle "jsonclass": one text asset per table, named by its file name, text unchanged.</summary>
public static class JsonClassBundle
{
    public const string Name = "jsonclass";

    public static void Write(BundleWriter bundle, ContentTables tables)
    {
        foreach (var table in tables.All) bundle.AddText(table.FileName, table.Text, ".json");
    }
}
