/*
 * Checks that the world camera frames the shipped stages well on a 540 by 960 portrait window. The
 * constructor sets that size and builds the camera from the world layout; xUnit makes a new
 * instance for each test, so the tests share no fixture or camera. Positions from the stage layout
 * and the content tables go through Screen, which turns them into pixels, and InBand or a length
 * check then judges the result.
 */
using System.Numerics;
using Formicary.Content;
using Formicary.Content.Stages;
using Formicary.Content.Tables;
using Formicary.Engine.Rendering;
using Formicary.Game.Scenes;
using Formicary.Game.Tests.Core;

namespace Formicary.Game.Tests.World;

/// <summary>What the world camera shows of the shipped stages on the smallest window.</summary>
public sealed class WorldFramingTests : IDisposable
{
    // The free band of the portrait screen: below the top bar, above the upgrade buttons.
    const float BandTop = 0.15f;
    /// <summary>
    /// Both fractions count down from the top edge: 0.15 and 0.78 of 960 put the band between y =
    /// 144 and y = 748.8.
    /// </summary>
    const float BandBottom = 0.78f;
    const float Width = 540f;
    const float Height = 960f;

    readonly GameFixture f = new();
    readonly Camera camera;

    public WorldFramingTests()
    {
        f.Platform.ScreenSize = new Vector2(Width, Height);
        camera = WorldLayout.Build().WorldCamera!;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Projects a world point to pixels. The depth is checked because a point behind the camera can
    /// still project to a plausible x and y.
    /// </summary>
    Vector2 Screen(Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f, $"{world} is behind the camera");
        return new Vector2(p.X, p.Y);
    }

    void InBand(Vector3 world, string what)
    {
        var p = Screen(world);
        Assert.True(p.X >= 0f && p.X <= Width && p.Y >= BandTop * Height && p.Y <= BandBottom * Height, $"{what} at {world} shows at {p}");
    }

    [Fact]
    public void the_nest_and_every_food_sit_between_the_top_bar_and_the_buttons()
    {
        var nest = StageLayout.NestCentre;
        var r = StageLayout.MoundRadius;
        InBand(nest - new Vector3(0f, 0f, r), "the nest's near foot");
        InBand(nest + new Vector3(r, 0f, 0f), "the nest's side");
        InBand(nest + StageLayout.InnerEdge, "the nest's rim");
        InBand(StageLayout.CreatePoint, "where new ants appear");

        var tables = ContentTables.FromSources();
        var levels = tables.Levels().ToList();
        foreach (var (id, chapter, number, row) in levels)
        {
            var stage = ContentTable.Cell(row, "StagePrefab")!;
            // The level's place in its chapter and the chapter's level count both go into the
            // food. Its bounds are relative to the food centre, so that is added to get world
            // positions.
            var food = StageBundle.FoodFor(stage, chapter, number, levels.Count(l => l.Chapter == chapter), ContentTable.Int(row, "Pieces"));
            var min = StageLayout.FoodCentre + food.BoundsMin;
            var max = StageLayout.FoodCentre + food.BoundsMax;
            foreach (var corner in new[] { min, new Vector3(max.X, min.Y, min.Z), new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, min.Y, max.Z) })
                InBand(corner, $"a floor corner of {stage}");
            // Tall foods may reach behind the top bar, but never off the screen.
            var top = Screen(new Vector3((min.X + max.X) / 2f, max.Y, (min.Z + max.Z) / 2f));
            // A smaller y is higher up: a food up to 2 units tall must top out below y = 144, a
            // taller one below y = 48.
            Assert.True(top.Y > (max.Y <= 2f ? BandTop : 0.05f) * Height, $"the top of {stage} ({max.Y:0.0} tall) shows at {top.Y:0}");
        }
    }

    [Fact]
    public void an_ant_a_quarter_of_a_unit_long_is_big_enough_to_show_its_legs_anywhere_on_its_walk()
    {
        var from = StageLayout.NestCentre + StageLayout.OuterEdge;
        var to = StageLayout.FoodCentre + new Vector3(0f, 0f, 1f);
        for (var i = 0; i <= 10; i++)
        {
            var at = Vector3.Lerp(from, to, i / 10f);
            // Stepping 0.125 to either side measures a quarter unit in pixels, here along Z and
            // next along X, at eleven points of the walk.
            var along = Screen(at - new Vector3(0f, 0f, 0.125f)) - Screen(at + new Vector3(0f, 0f, 0.125f));
            var across = Screen(at + new Vector3(0.125f, 0f, 0f)) - Screen(at - new Vector3(0.125f, 0f, 0f));
            Assert.True(along.Length() >= 15f, $"at {at} an ant is {along.Length():0.0} px long");
            Assert.True(across.Length() >= 19f, $"at {at} a quarter unit across is {across.Length():0.0} px");
        }
    }
}
