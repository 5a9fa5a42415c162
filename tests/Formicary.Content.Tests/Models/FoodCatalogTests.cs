/*
 * Checks which food each level gets and how many pieces it is built from. Game walks the chapters
 * and levels as a player meets them, and the tests build the chosen models to count pieces,
 * measure them and look for loose parts. Other tests ask FoodCatalog for a piece count directly or
 * through the stage names of the level table, and allow a margin around the number asked for.
 */
using Formicary.Content;
using Formicary.Content.Models;
using Formicary.Content.Tables;

namespace Formicary.Content.Tests.Models;

public class FoodCatalogTests
{
    // Chapters of seven and eight levels, as the game's tables have them.
    static readonly int[] levelsPerChapter = { 7, 7, 7, 8, 8, 8 };

    /// <summary>
    /// Yields 45 levels in playing order, with chapters and levels counted from 1, so the first
    /// item is level 1-1.
    /// </summary>
    static IEnumerable<(int Chapter, int Level, FoodChoice Choice)> Game()
    {
        for (int c = 1; c <= levelsPerChapter.Length; c++)
            for (int l = 1; l <= levelsPerChapter[c - 1]; l++)
                yield return (c, l, FoodCatalog.ForLevel(c, l, levelsPerChapter[c - 1]));
    }

    [Fact]
    public void pieces_rise_from_a_few_hundred_to_thousands_across_the_chapters()
    {
        var levels = Game().Select(g => (g.Chapter, g.Level, Count: g.Choice.Build().Count)).ToList();
        Assert.InRange(levels[0].Count, 200, 600);
        var perChapter = levels.GroupBy(l => l.Chapter).Select(g => g.Average(l => l.Count)).ToList();
        // The index is one less than the chapter: c = 1 compares chapter 2 with chapter 1.
        // Averages must rise up to FullSizeChapter, and later chapters are free of this rule.
        for (int c = 1; c < FoodCatalog.FullSizeChapter; c++)
            Assert.True(perChapter[c] > perChapter[c - 1], $"chapter {c + 1} averages {perChapter[c]} pieces, chapter {c} {perChapter[c - 1]}");
        var last = levels.Where(l => l.Chapter == FoodCatalog.FullSizeChapter).ToList();
        Assert.True(last.Max(l => l.Count) >= 2000, $"the last chapter peaks at {last.Max(l => l.Count)} pieces");
        Assert.All(levels, l => Assert.InRange(l.Count, 150, 6000));
    }

    [Fact]
    public void every_level_uses_pieces_of_stage_size_and_the_game_shows_a_dozen_foods()
    {
        var choices = Game().ToList();
        Assert.All(choices, g =>
        {
            Assert.InRange(g.Choice.VoxelSize, FoodCatalog.FinestVoxel, FoodCatalog.CoarsestVoxel);
            Assert.InRange(g.Choice.Size, g.Choice.Recipe.MinSize, g.Choice.Recipe.MaxSize);
            var model = g.Choice.Build();
            Assert.True(model.Size.X <= 4f && model.Size.Z <= 4f && model.Size.Y <= 3.05f, $"{g.Chapter}-{g.Level} {model.Name} is {model.Size}");
            // As many touching groups as copies means that each copy holds together and stands
            // clear of its neighbours.
            Assert.Equal(g.Choice.Copies, ModelChecks.TouchingGroups(model));
            Assert.Equal(0, ModelChecks.FloatingGroups(model));
        });
        Assert.True(choices.Select(g => g.Choice.Recipe.Name).Distinct().Count() >= 12);
        // The same arguments must give an equal choice, so a level shows the same food whenever it
        // is asked for.
        Assert.Equal(FoodCatalog.ForLevel(3, 2, 7), FoodCatalog.ForLevel(3, 2, 7));
        // Each chapter's card shows a different food.
        Assert.Equal(levelsPerChapter.Length, Enumerable.Range(1, levelsPerChapter.Length).Select(c => FoodCatalog.SignatureFood(c).Name).Distinct().Count());
    }

    [Theory]
    [InlineData(150)]
    [InlineData(600)]
    [InlineData(1500)]
    public void a_food_sized_for_a_piece_count_comes_close_to_it(int pieces)
    {
        // Only foods that can be built that small and that large.
        var fitting = FoodCatalog.All.Where(r => FoodCatalog.Capacity(r) >= pieces * 1.2f
            && r.Build(r.MinSize, FoodCatalog.CoarsestVoxel).Count <= pieces * 0.8f).ToList();
        // Keeps the loop from passing on an empty or very short list, should the filter above drop
        // too many foods.
        Assert.True(fitting.Count >= 10);
        foreach (var recipe in fitting)
        {
            int count = FoodCatalog.Sized(recipe, pieces).Build().Count;
            // For 600 pieces, anything from 360 to 900 is close enough.
            Assert.True(count >= pieces * 0.6f && count <= pieces * 1.5f, $"{recipe.Name} sized for {pieces} has {count}");
        }
    }

    [Theory]
    [InlineData("IceCreamCone", 1500)]
    [InlineData("Banana", 1800)]
    [InlineData("Lollipop", 1200)]
    public void slender_foods_come_as_a_bunch_when_one_cannot_hold_the_pieces(string name, int pieces)
    {
        var recipe = FoodCatalog.Find(name)!;
        // The largest size with the finest voxel is the most that one copy is built with here. It
        // must fall short of the pieces asked for, or the case would not call for a bunch.
        var single = recipe.Build(recipe.MaxSize, FoodCatalog.FinestVoxel);
        Assert.True(single.Count < pieces);
        var choice = FoodCatalog.Sized(recipe, pieces);
        var model = choice.Build();
        Assert.InRange(choice.Copies, 2, 3);
        Assert.Equal(choice.Copies, ModelChecks.TouchingGroups(model));
        Assert.Equal(0, ModelChecks.FloatingGroups(model));
        // The bunch is held to a tighter margin than a single food: 1500 pieces may come out as
        // 1125 to 1950.
        Assert.InRange(model.Count, pieces * 0.75f, pieces * 1.3f);
        Assert.True(model.BoundsMin.X >= -2f && model.BoundsMax.X <= 2f && model.BoundsMin.Z >= -2f && model.BoundsMax.Z <= 2f, $"{name} bunch spans {model.BoundsMin}..{model.BoundsMax}");
    }

    [Fact]
    public void every_stage_of_the_level_table_names_a_food_and_comes_near_its_piece_count()
    {
        // Rows without a piece count, or whose prefab does not start with Stage, are skipped.
        var rows = ContentTables.FromSources().LevelConfig.Rows
            .Select(r => (Prefab: ContentTable.Cell(r, "StagePrefab"), Pieces: ContentTable.Int(r, "Pieces")))
            .Where(r => r.Prefab != null && r.Prefab.StartsWith("Stage") && r.Pieces != null).ToList();
        Assert.NotEmpty(rows);
        foreach (var (prefab, pieces) in rows)
        {
            var choice = FoodCatalog.ForStage(prefab!, pieces!.Value);
            Assert.True(choice != null, $"{prefab} names no food");
            int count = choice!.Build().Count;
            // The extra 60 gives small foods room, where a few pieces are a large share: 100 asked
            // for may become 60 to 210.
            Assert.True(count >= pieces * 0.6f && count <= pieces * 1.5f + 60, $"{prefab} asks {pieces} pieces and gets {count}");
        }
        // A well-formed stage name with an unknown food gives null.
        Assert.Null(FoodCatalog.ForStage("Stage9_9_Spaceship", 500));
    }

    /// <summary>
    /// The lower-case pudding shows that case does not matter for that alias. An unknown name gives
    /// null, which the ?. below passes on to the comparison.
    /// </summary>
    [Theory]
    [InlineData("Cake", "BirthdayCake")]
    [InlineData("pudding", "Flan")]
    [InlineData("Donut", "Donut")]
    [InlineData("Palace", "CakeCastle")]
    [InlineData("Spaceship", null)]
    public void foods_are_found_by_name_or_alias(string name, string? expected) =>
        Assert.Equal(expected, FoodCatalog.Find(name)?.Name);
}
