/*
 * Builds food models from the recipes of FoodCatalog and checks that they are repeatable, fit the
 * stage and hang together, then checks VoxelGrid and Paints on small hand-made shapes. The
 * theories get a recipe's name from Recipes and look the recipe up again through Recipe. Geometry
 * is judged on the finished VoxelModel, with ModelChecks recounting groups and hidden cubes from
 * its cells. The tests share no state, since grids and models are made inside each one.
 */
using Formicary.Content.Models;

namespace Formicary.Content.Tests.Models;

public class FoodModelTests
{
    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        foreach (var r in FoodCatalog.All) data.Add(r.Name);
        return data;
    }

    /// <summary>
    /// Single throws when two recipes bear the same name, so a recipe's name must be unique in the
    /// catalog.
    /// </summary>
    static FoodRecipe Recipe(string name) => FoodCatalog.All.Single(r => r.Name == name);

    [Theory]
    [MemberData(nameof(Recipes))]
    public void same_parameters_give_the_same_bytes_and_other_parameters_other_bytes(string name)
    {
        var recipe = Recipe(name);
        var a = recipe.Build(2f, 0.12f).ToBytes();
        var b = recipe.Build(2f, 0.12f).ToBytes();
        Assert.Equal(a, b);
        Assert.NotEqual(a, recipe.Build(2f, 0.15f).ToBytes());
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void food_stands_on_the_floor_inside_the_stage_in_one_piece_at_every_size(string name)
    {
        var recipe = Recipe(name);
        // The smallest food in the coarsest cubes has the fewest cells to form its shape, and the
        // largest in the finest has the most; the third pair puts the largest food on the coarsest
        // grid.
        foreach (var (size, voxel) in new[] { (recipe.MinSize, FoodCatalog.CoarsestVoxel), (recipe.MaxSize, FoodCatalog.FinestVoxel), (recipe.MaxSize, FoodCatalog.CoarsestVoxel) })
        {
            var model = recipe.Build(size, voxel);
            Assert.True(model.Count > 30, $"{name} at {size}/{voxel} has only {model.Count} pieces");
            Assert.Equal(0, model.MinCell.Y);
            Assert.True(model.BoundsMin.X >= -2f && model.BoundsMax.X <= 2f, $"{name} at {size}/{voxel} spans x {model.BoundsMin.X}..{model.BoundsMax.X}");
            Assert.True(model.BoundsMin.Z >= -2f && model.BoundsMax.Z <= 2f, $"{name} at {size}/{voxel} spans z {model.BoundsMin.Z}..{model.BoundsMax.Z}");
            Assert.True(model.Size.Y <= 3.05f, $"{name} at {size}/{voxel} is {model.Size.Y} tall");
            // Contact at a corner alone does not join cubes here, so a part that hangs on by a
            // corner counts as a second group and fails.
            Assert.Equal(1, ModelChecks.TouchingGroups(model));
            Assert.Equal(0, ModelChecks.HiddenCubes(model));
        }
    }

    [Fact]
    public void model_keeps_only_cubes_that_show_and_the_shell_stays_closed()
    {
        var grid = new VoxelGrid(10, 20, 10);
        grid.Add(VoxelShape.Box(new(-4, 0, -4), new(4, 8, 4)), Paints.Solid(VoxelColor.Hex(0xff0000)));
        // From -4 to 4 are 8 cells an axis, and 8 cells of 0.1 give the size of 0.8 checked below.
        var model = grid.ToModel("box", 0.1f);
        // An 8-cube box shows 8³ − 6³ cubes; the rest are inside.
        Assert.Equal(8 * 8 * 8 - 6 * 6 * 6, model.Count);
        Assert.Equal(new System.Numerics.Vector3(0.8f, 0.8f, 0.8f), model.Size);

        // A hole carved into a face opens the cubes behind it, so the box still looks solid.
        grid.Carve(VoxelShape.Sphere(new(0, 8, 0), 2.5f));
        var carved = grid.ToModel("box", 0.1f);
        Assert.Equal(0, ModelChecks.HiddenCubes(carved));
        // The sphere reaches down to y = 5.5, so the cube at height 5 becomes the top of the
        // middle column. It was inside the box and absent from the first model, so ToModel must
        // leave inner cells in the grid.
        Assert.Contains(carved.Voxels, v => v.X == 0 && v.Z == 0 && v.Y == 5);
    }

    [Fact]
    public void paints_are_repeatable_and_seeds_scatter_apart()
    {
        var speckle = Paints.Speckle(VoxelColor.Hex(0x000000), 0.3f, 7, VoxelColor.Hex(0xffffff));
        int white = 0;
        for (int x = 0; x < 40; x++)
            for (int y = 0; y < 40; y++)
            {
                Assert.Equal(speckle(x, y, 3), speckle(x, y, 3));
                if (speckle(x, y, 3).R == 255) white++;
            }
        // Of 1600 cells a share of 0.3 is 480 white ones; 320 to 640 leaves room for chance.
        Assert.InRange(white, 1600 * 0.2, 1600 * 0.4);

        var grid = new VoxelGrid(12, 12, 12);
        var seed = VoxelColor.Hex(0xffff00);
        grid.Add(VoxelShape.Box(new(-10, 0, -10), new(10, 2, 10)), Paints.Solid(VoxelColor.Hex(0x00aa00)));
        grid.Scatter(VoxelShape.Box(new(-10, 1, -10), new(10, 2, 10)), 3f, 0.5f, 9, seed);
        var dots = grid.ToModel("field", 0.1f).Voxels.Where(v => v.Color == seed).ToList();
        // Without enough dots the pair check below would pass with nothing to compare.
        Assert.True(dots.Count > 10);
        // The seeds lie in one layer, so distance is taken over x and z only, and squared: a
        // spacing of 3 cells means at least 9.
        foreach (var a in dots)
            foreach (var b in dots)
                if (a != b) Assert.True((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) >= 9, $"seeds at {a} and {b} touch");
    }
}
