using Formicary.Content.Build;
using Formicary.Content.Models;
using Formicary.Content.Tables;
using Formicary.Engine.Resources;

namespace Formicary.Content.Stages;

/// <summary>
/// The bundle "stage": one template per stage name of the level table. The food comes from the name's
/// last part when it names one ("Stage1_1_Apple"), else from the level's place in the game; its size
/// from the "Pieces" column of the first level that names it (the validator refuses levels of one name
/// and different sizes).
/// </summary>
public static class StageBundle
{
    public const string Name = "stage";

    public static void Write(BundleWriter bundle, ContentTables tables)
    {
        var levelsInChapter = new Dictionary<int, int>();
        foreach (var (_, chapter, _, _) in tables.Levels())
            levelsInChapter[chapter] = levelsInChapter.GetValueOrDefault(chapter) + 1;

        var stages = new List<(string Name, int Chapter, int Number, int? Pieces)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, chapter, number, row) in tables.Levels())
        {
            var stage = ContentTable.Cell(row, "StagePrefab");
            if (string.IsNullOrEmpty(stage)) throw new ContentException($"Level {id} names no stage.");
            if (names.Add(stage)) stages.Add((stage, chapter, number, ContentTable.Int(row, "Pieces")));
        }

        // Stages build independently, so they build side by side; they are added in table order.
        var texts = new string[stages.Count];
        Parallel.For(0, stages.Count, i =>
        {
            var (stage, chapter, number, pieces) = stages[i];
            var food = FoodFor(stage, chapter, number, levelsInChapter.GetValueOrDefault(chapter, 1), pieces);
            texts[i] = StageTemplate.Build(stage, food).ToTemplate();
        });
        for (var i = 0; i < stages.Count; i++) bundle.AddText(stages[i].Name, texts[i], ".template");
    }

    public static VoxelModel FoodFor(string stage, int chapter, int level, int levelsInChapter, int? pieces)
    {
        var named = stage.LastIndexOf('_') is var cut and >= 0 ? FoodCatalog.Find(stage[(cut + 1)..]) : null;
        if (named != null && pieces is > 0) return FoodCatalog.Sized(named, pieces.Value).Build();
        var byLevel = FoodCatalog.ForLevel(chapter, level, levelsInChapter);
        return FoodCatalog.Sized(named ?? byLevel.Recipe, pieces is > 0 ? pieces.Value : byLevel.TargetPieces).Build();
    }
}
