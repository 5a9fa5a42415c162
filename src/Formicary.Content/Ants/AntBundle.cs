/*
 * Fills the "role" bundle by turning each row of the role table into a template text, and stops at
 * the first row without a template name or a model.
 */
using Formicary.Content.Build;
using Formicary.Content.Models;
using Formicary.Content.Tables;
using Formicary.Engine.Resources;

namespace Formicary.Content.Ants;

/// <summary>The bundle "role": one ant template per row of the ant table, named by its "PrefabName".</summary>
public static class AntBundle
{
    public const string Name = "role";

    public static void Write(BundleWriter bundle, ContentTables tables)
    {
        foreach (var row in tables.RoleTable.Rows)
        {
            // A row without an id counts as 0, so the messages below name ant 0.
            var id = ContentTable.Int(row, "RoleId") ?? 0;
            var prefab = ContentTable.Cell(row, "PrefabName");
            if (string.IsNullOrEmpty(prefab)) throw new ContentException($"Ant {id} names no template.");
            var ant = AntModels.ForRole(id) ?? throw new ContentException($"Ant {id} has no model.");
            bundle.AddText(prefab, AntTemplate.Build(prefab, ant).ToTemplate(), ".template");
        }
    }
}
