/*
 * Builds stage templates from the level table and checks where things stand in the stored JSON.
 * Build picks the level and its food, writes the template to text and parses it again, so the
 * tests see what is stored and not the objects behind it. Child, Children and Vec then walk that
 * tree. Positions are local to their parent but are compared directly with StageLayout's
 * coordinates, which holds only while the parents are neither moved nor scaled.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Formicary.Content.Models;
using Formicary.Content.Stages;
using Formicary.Content.Tables;
using Formicary.Engine.Rendering;

namespace Formicary.Content.Tests;

/// <summary>The stage templates as stored: where the nest, its walk and the floor's decor stand.</summary>
public class StageTemplateTests
{
    /// <summary>Every stage of the level table with its food, as the stage bundle builds them.</summary>
    public static TheoryData<string> Stages()
    {
        var data = new TheoryData<string>();
        foreach (var (_, _, _, row) in ContentTables.FromSources().Levels()) data.Add(ContentTable.Cell(row, "StagePrefab")!);
        return data;
    }

    static (JsonObject Root, VoxelModel Food) Build(string stage)
    {
        var tables = ContentTables.FromSources();
        var levels = tables.Levels().ToList();
        // Levels may share a stage name, so the first one that uses it decides the chapter, number
        // and Pieces from which the food is made.
        var (_, chapter, number, row) = levels.First(l => ContentTable.Cell(l.Row, "StagePrefab") == stage);
        var food = StageBundle.FoodFor(stage, chapter, number, levels.Count(l => l.Chapter == chapter), ContentTable.Int(row, "Pieces"));
        var text = StageTemplate.Build(stage, food).ToTemplate();
        return (JsonNode.Parse(text)!["root"]!.AsObject(), food);
    }

    /// <summary>
    /// Looks among direct children only and throws if the name is missing or occurs twice.
    /// </summary>
    static JsonObject Child(JsonObject node, string name) =>
        node["children"]!.AsArray().Select(c => c!.AsObject()).Single(c => c["name"]!.GetValue<string>() == name);

    /// <summary>
    /// A node without a children array counts as having none.
    /// </summary>
    static IEnumerable<JsonObject> Children(JsonObject node) =>
        node["children"] is JsonArray list ? list.Select(c => c!.AsObject()) : Enumerable.Empty<JsonObject>();

    /// <summary>
    /// A key left out of the template means its default, so the caller passes it: zero for a
    /// position, one for a scale.
    /// </summary>
    static Vector3 Vec(JsonObject node, string key, Vector3 otherwise) =>
        node[key] is JsonArray a ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()) : otherwise;

    [Theory]
    [MemberData(nameof(Stages))]
    public void decor_is_plain_renderers_clear_of_the_food_the_nest_and_the_walk_between(string stage)
    {
        var (root, food) = Build(stage);
        var floor = Child(root, StageTemplate.FloorName);
        var decor = Child(floor, "Decor");
        // The model's bounds are relative to the food's own origin and must be moved to where the
        // food stands.
        var foodMin = StageLayout.FoodCentre + food.BoundsMin;
        var foodMax = StageLayout.FoodCentre + food.BoundsMax;
        var nest = StageLayout.NestCentre;
        Assert.NotEmpty(Children(decor));
        foreach (var item in Children(decor))
        {
            var types = item["components"]!.AsArray().Select(c => c!["type"]!.GetValue<string>());
            // Comparing the whole list makes a second component on a piece of decor fail as well.
            Assert.Equal(new[] { typeof(MeshRenderer).FullName }, types);
            Assert.Null(item["children"]);
            var at = Vec(item, "position", Vector3.Zero);
            // Flat flecks of sand may lie anywhere; what stands up keeps out of the way.
            if (Vec(item, "scale", Vector3.One).Y <= 0.01f) continue;
            var name = item["name"]!.GetValue<string>();
            // The item's position is tested, not its extent; the margin of 0.2 round the food's
            // footprint allows for its width.
            Assert.False(at.X > foodMin.X - 0.2f && at.X < foodMax.X + 0.2f && at.Z > foodMin.Z - 0.2f && at.Z < foodMax.Z + 0.2f, $"{name} stands on the food");
            Assert.True(new Vector2(at.X - nest.X, at.Z - nest.Z).Length() > StageLayout.MoundRadius + 0.3f, $"{name} stands on the nest");
            // The walk is a strip 1.2 wide along z, from the nest's centre to the near edge of the
            // food.
            Assert.False(MathF.Abs(at.X) < 0.6f && at.Z > nest.Z && at.Z < foodMin.Z, $"{name} stands in the ants' walk");
        }
    }

    [Fact]
    public void the_walk_from_the_rim_to_the_foot_runs_just_over_the_mound()
    {
        var (root, _) = Build(ContentTable.Cell(ContentTables.FromSources().Levels().First().Row, "StagePrefab")!);
        var nest = Child(Child(root, StageTemplate.FloorName), "Nest");
        // The heap's layers are squashed spheres round the nest's axis.
        var layers = Children(nest).Where(c => c["name"]!.GetValue<string>().StartsWith("Layer"))
            .Select(c => (Centre: Vec(c, "position", Vector3.Zero).Y, Half: Vec(c, "scale", Vector3.One) / 2f)).ToList();
        Assert.NotEmpty(layers);
        // Height of the heap at distance r from the axis: the highest layer wins, and beyond the
        // layers it is the floor, 0. With centre 0, half width 1 and half height 0.5, r = 0.6
        // gives 0.5 * sqrt(1 - 0.36) = 0.4. Layers are taken as round, so half.X serves for z too.
        float Surface(float r)
        {
            var top = 0f;
            foreach (var (centre, half) in layers)
                if (r < half.X) top = MathF.Max(top, centre + half.Y * MathF.Sqrt(1f - r * r / (half.X * half.X)));
            return top;
        }

        var inner = StageLayout.InnerEdge;
        var outer = StageLayout.OuterEdge;
        Assert.InRange(Surface(0f), StageLayout.MoundHeight - 0.02f, StageLayout.MoundHeight + 0.02f);
        // Exactly 0 is expected because the walk must end on the bare floor, where no layer raises
        // the surface.
        Assert.Equal(0f, Surface(new Vector2(outer.X, outer.Z).Length()));
        Assert.True(StageLayout.StartPoint.Y < Surface(0f), "the start point is down in the hole");
        for (var i = 0; i <= 20; i++)
        {
            // Samples the straight line from rim to foot at 21 points, both ends included; the
            // heap between them is curved, so checking the ends alone would not do.
            var p = Vector3.Lerp(inner, outer, i / 20f);
            var gap = p.Y - Surface(new Vector2(p.X, p.Z).Length());
            // Never into the earth, and never far enough over it to look like floating.
            Assert.InRange(gap, -0.005f, 0.06f);
        }
    }
}
