/*
 * Checks the ant models as plain data, before they become engine objects: the tree of parts, the
 * move and eat clips, and the looks of the special ants. Roles feeds the role ids to the theories
 * here and in other test classes, so an id added to AntModels.RoleIds is tested in those as well.
 * WorldPosition and IsBelow climb from a part through the Parent names, which ends only in a tree
 * without cycles; the first theory checks this by asking that parents be listed before their
 * children.
 */
using System.Numerics;
using Formicary.Content.Models;
using Formicary.Engine.Rendering;

namespace Formicary.Content.Tests.Models;

public class AntModelTests
{
    public static TheoryData<int> Roles()
    {
        var data = new TheoryData<int>();
        foreach (var id in AntModels.RoleIds) data.Add(id);
        return data;
    }

    static AntModel Ant(int id) => AntModels.ForRole(id)!;

    /// <summary>Where a part's pivot sits in the ant's space, through its parents.</summary>
    static Vector3 WorldPosition(AntModel ant, string name)
    {
        var part = ant.Part(name)!;
        var p = Vector3.Zero;
        while (true)
        {
            // Each round takes the point from a part's space into its parent's, first turning and
            // then shifting it. Scale is left out, which is right only because parts with children
            // have a scale of one, as the tree test checks. A pivot at (0, 0, 0.1) under an
            // unturned root at (0, 0.2, 0) ends at (0, 0.2, 0.1).
            p = Vector3.Transform(p, part.LocalRotation) + part.LocalPosition;
            if (part.Parent == null) return p;
            part = ant.Part(part.Parent)!;
        }
    }

    /// <summary>
    /// A part counts as below itself, and an unknown name gives false.
    /// </summary>
    static bool IsBelow(AntModel ant, string name, string ancestor)
    {
        for (var p = ant.Part(name); p != null; p = p.Parent == null ? null : ant.Part(p.Parent))
            if (p.Name == ancestor) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Roles))]
    public void ant_is_one_tree_under_its_model_part_with_mouth_carry_point_and_six_legs(int id)
    {
        var ant = Ant(id);
        Assert.Equal(id, ant.RoleId);
        Assert.Equal(ant.Parts.Count, ant.Parts.Select(p => p.Name).Distinct().Count());
        var root = Assert.Single(ant.Parts, p => p.Parent == null);
        Assert.Equal(AntModel.ModelPart, root.Name);
        // Holds the parts seen so far. Parents must come first because AntSceneTests.Lay builds
        // the objects in one pass and looks up each parent as it goes.
        var listed = new HashSet<string>();
        foreach (var part in ant.Parts)
        {
            Assert.True(part.Parent == null || listed.Contains(part.Parent), $"{part.Name} comes before its parent {part.Parent}");
            listed.Add(part.Name);
            // Only empty parts may have children, and they are not scaled, so no part is stretched
            // by the one above it.
            if (part.Primitive == AntPrimitive.Empty) Assert.Equal(Vector3.One, part.LocalScale);
            else Assert.DoesNotContain(ant.Parts, c => c.Parent == part.Name);
        }

        Assert.NotNull(ant.Part(AntModel.MouthPart));
        Assert.NotNull(ant.Part(AntModel.CarryPart));
        Assert.Equal(6, ant.LegHips.Count);
        Assert.All(ant.LegHips, hip => Assert.Contains(ant.Parts, p => p.Parent == hip && p.Primitive != AntPrimitive.Empty));

        // The mouth is at the front, low; shares are carried above it.
        var mouth = WorldPosition(ant, AntModel.MouthPart);
        var carry = WorldPosition(ant, AntModel.CarryPart);
        // Front is the direction of growing Z.
        foreach (var hip in ant.LegHips) Assert.True(mouth.Z > WorldPosition(ant, hip).Z, $"the mouth is behind {hip}");
        Assert.True(carry.Y > mouth.Y);
    }

    [Theory]
    [MemberData(nameof(Roles))]
    public void move_walks_in_alternating_tripods_and_eat_dips_the_head_and_bites(int id)
    {
        var ant = Ant(id);
        var move = ant.Clip(AntModel.MoveClip)!;
        var eat = ant.Clip(AntModel.EatClip)!;
        Assert.True(move.Loop && eat.Loop);
        Assert.InRange(move.Length, 0.3f, 0.5f);
        Assert.InRange(eat.Length, 0.4f, 0.6f);
        var paths = ant.Parts.Select(p => ant.PathOf(p.Name)).ToHashSet();
        // Tracks name their target by path, so a path that matches no part would animate nothing.
        Assert.All(move.Tracks.Concat(eat.Tracks), t => Assert.Contains(t.Path, paths));

        // Forward swing of each leg at a quarter of the loop, in the leg's own side's sense.
        float Forward(string hip, float time)
        {
            var track = move.Tracks.Single(t => t.Path == ant.PathOf(hip) && t.Property == AnimatedProperty.LocalEulerAngles);
            float side = hip.Contains("HipL") ? 1f : -1f;
            // The angle is taken relative to the leg's rest pose, and the sign is mirrored between
            // the sides so that forward is positive on both. A left hip resting at 10 and now at
            // -10 gives 20, and so does a right hip resting at -10 and now at 10.
            return -side * (track.Evaluate(time).Y - ant.Part(hip)!.LocalEuler.Y);
        }
        string H(string lr, int pair) => ant.LegHips.Single(h => h.EndsWith($"Hip{lr}{pair}"));
        float q = move.Length / 4f;
        var tripodA = new[] { H("L", 1), H("R", 2), H("L", 3) };
        var tripodB = new[] { H("R", 1), H("L", 2), H("R", 3) };
        // The first leg sets the measure: the other two of its tripod must match it to three
        // decimals, and the three of the other tripod must swing just as far the opposite way.
        float a = Forward(tripodA[0], q);
        Assert.True(MathF.Abs(a) > 10f, "legs hardly swing");
        Assert.All(tripodA, h => Assert.Equal(a, Forward(h, q), 3));
        Assert.All(tripodB, h => Assert.Equal(-a, Forward(h, q), 3));
        // The pose at the end equals the one at the start, so the loop closes without a jump.
        Assert.Equal(Forward(tripodA[0], 0f), Forward(tripodA[0], move.Length), 3);

        var head = eat.Tracks.Single(t => t.Property == AnimatedProperty.LocalEulerAngles && t.Path.EndsWith("Head"));
        Assert.True(head.Evaluate(eat.Length / 2f).X > 15f, "the head does not dip");
        var bites = eat.Tracks.Where(t => t.Path.Contains("Mandible")).ToList();
        Assert.Equal(2, bites.Count);
        // The spread between the largest and smallest Y angle among the keys is how far a mandible
        // opens, whichever way it turns.
        Assert.All(bites, t => Assert.True(t.Keys.Max(k => k.Value.Y) - t.Keys.Min(k => k.Value.Y) > 20f));
    }

    [Fact]
    public void the_star_man_rides_a_saucer_that_lifts_him_and_his_load()
    {
        var ant = AntModels.StarMan();
        var first = ant.Parts.First(p => p.Parent == AntModel.ModelPart);
        Assert.Equal("Saucer", first.Name);
        // Mouth and carry point hang below the saucer in the tree, so lifting the saucer takes
        // them along.
        Assert.True(IsBelow(ant, AntModel.MouthPart, "Saucer"));
        Assert.True(IsBelow(ant, AntModel.CarryPart, "Saucer"));
        Assert.Contains(ant.Parts, p => p.Name == "Dome" && p.Color.A < 1f);
        Assert.True(ant.Parts.Count(p => p.Name.StartsWith("Light") && p.Glows) >= 4);
    }

    [Fact]
    public void the_specials_look_their_parts()
    {
        // Measures along Z between the pivots of the drawn parts, not between their surfaces, so
        // it comes out shorter than the visible ant. Empty parts are left out because nothing is
        // seen there.
        float Length(AntModel a) => a.Parts.Where(p => p.Primitive != AntPrimitive.Empty).Max(p => WorldPosition(a, p.Name).Z)
            - a.Parts.Where(p => p.Primitive != AntPrimitive.Empty).Min(p => WorldPosition(a, p.Name).Z);
        var ordinary = AntModels.Ordinary();
        Assert.InRange(Length(ordinary), 0.18f, 0.3f);
        Assert.True(Length(AntModels.GreenGiant()) > Length(ordinary) * 1.3f);
        Assert.True(AntModels.GreenGiant().Part("Thorax")!.Color.G > 0.5f);

        var gold = AntModels.Golden().Part("Abdomen")!.Color;
        Assert.True(gold.R > 0.8f && gold.G > 0.55f && gold.B < 0.3f, $"the golden ant is {gold}");
        Assert.True(AntModels.Lightning().Parts.Count(p => p.Name.StartsWith("Spark") && p.Glows) >= 6);
        Assert.Contains(AntModels.Mechanical().Parts, p => p.Name == "Eye" && p.Glows);
        Assert.True(AntModels.Mechanical().Parts.Count(p => p.Name.StartsWith("Rivet")) >= 6);

        var queen = AntModels.Queen();
        Assert.Contains(queen.Parts, p => p.Name == "Crown");
        Assert.Equal(2, queen.Parts.Count(p => p.Name.StartsWith("Wing")));
        Assert.True(queen.Part("Abdomen")!.LocalScale.Z > ordinary.Part("Abdomen")!.LocalScale.Z * 1.8f);
        // A role id without an ant gives null and does not throw.
        Assert.Null(AntModels.ForRole(108));
    }
}
