/*
 * Tests the green, spark and UFO behaviours by letting one such ant work alone. StartWith builds a
 * level with no ordinary ants and a save that owns one ant of the kind, so coins, effects and
 * timings come from that ant. The tests then run the clock to a visible event, such as eating or a
 * coin effect, and check state or elapsed time there.
 */
using System.Numerics;
using Formicary.Engine.Timing;
using Formicary.Game.Core;
using Formicary.Game.Tests.Progress;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.World;

/// <summary>The three special behaviours, each on an owned ant of its kind working alone.</summary>
public sealed class SpecialAntTests : IDisposable
{
    readonly WorldFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The divide argument is the number of shares in a piece, each worth 10 coins; power feeds the
    /// carrying capacity, and spParam is the kind's own setting, passed as raw text.
    /// </summary>
    RoleBase StartWith<T>(int kind, string? spParam, int power, int divide, params Vector3?[] pieces) where T : NormalRole, new()
    {
        var tables = WorldFixture.WithStage(WorldFixture.Tables()
            .Level("1-1", perPieceCoin: 10, divide: divide, stage: "S")
            .World(1, 1, speed: 1f, count: 0, power: power, collectTime: 0.5f)
            .Role(ConstNum.BaseRoleId)
            .Role(kind, spParam: spParam)
            .Bundle(ConstPath.RolePrefabABPath, b => TestStage.AddTo(b, "Ant" + kind, TestStage.Ant<T>())),
            "S", () => TestStage.Stage(pieces));
        f.Start(tables, save => save.ExtraRoleSaveData = new RoleSaveData { RoleDic = { [kind] = 1 } });
        var ant = Assert.Single(f.Ants);
        Assert.IsType<T>(ant);
        return ant;
    }

    [Fact]
    public void a_green_ant_claims_the_rest_of_a_piece_at_one_stop()
    {
        var ant = StartWith<AntGreen>(104, "3", power: 5, divide: 2, new Vector3(0f, 0f, 3f));
        f.RunUntil(() => ant.PieceList is { Count: > 0 });

        // Two shares of one piece are stacked in the ant's load, the second 0.02 higher and 0.01
        // further forward.
        Assert.Equal(new[] { new Vector3(0f, 0.22f, 0.01f), new Vector3(0f, 0.24f, 0.02f) }, ant.PieceList!.Select(p => Round(p.Transform.LocalPosition)));
        // Nothing is left to claim, although the shares have not been delivered yet.
        Assert.False(f.Stage.HasPiece());
        // Gives the emptied piece time to shrink to nothing.
        f.Run(0.25f);
        Assert.Equal(Vector3.Zero, f.Stage.Transform.Find("FoodParent/Model/Piece0")!.LocalScale);
        f.RunUntil(() => f.CoinEffects.Count > 0);
        // Both shares are paid in one homecoming: 2 shares at 10 coins make 20.
        Assert.Equal(new[] { 2 }, f.CoinEffects);
        Assert.Equal(20UL, f.Coins);
        Assert.Equal(new[] { "1-1" }, f.Cleared);
    }

    [Fact]
    public void a_green_ant_can_bring_home_more_than_its_power()
    {
        var ant = StartWith<AntGreen>(104, "4", power: 2, divide: 2, new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0f, 3f), new Vector3(0f, 0f, 8f));
        f.RunUntil(() => f.CoinEffects.Count > 0);
        // Four shares come home at power 2. A piece has only two, so the load spans more than one
        // piece.
        Assert.Equal(new[] { 4 }, f.CoinEffects);
        Assert.Equal(40UL, f.Coins);
    }

    [Fact]
    public void a_spark_ant_crosses_any_distance_in_its_move_time()
    {
        var ant = StartWith<AntSpark>(102, "0.5", power: 1, divide: 1, new Vector3(0f, 0f, 31f));
        // Nest legs of half a second each, then the walk of thirty units.
        f.RunUntil(() => ant.RoleAnimator!.CurrentState == RoleAnimName.Eat, limit: 5f);
        // The lower limit is 1 s for the two nest legs plus the 0.5 s move time; at speed 1 the
        // walk alone would take about 30 s.
        Assert.InRange(Time.ScaledTime, 1.5f, 2.25f);
        Assert.Equal(0f, AntUtility.DistanceXZ(ant.MouthPosition, new Vector3(0f, 0f, 31f)), 2);
        f.RunUntil(() => f.CoinEffects.Count > 0, limit: 5f);
        Assert.InRange(Time.ScaledTime, 3.5f, 4.5f);
    }

    [Fact]
    public void a_spark_ant_whose_parameter_does_not_parse_arrives_at_once()
    {
        var ant = StartWith<AntSpark>(102, "fast", power: 1, divide: 1, new Vector3(0f, 0f, 31f));
        f.RunUntil(() => ant.RoleAnimator!.CurrentState == RoleAnimName.Eat, limit: 5f);
        // Text that is not a number gives a move time of zero, so the lower limit drops to the two
        // nest legs, 1 s.
        Assert.InRange(Time.ScaledTime, 1f, 1.75f);
    }

    [Fact]
    public void a_ufo_flies_without_turning_and_lands_at_the_nest()
    {
        var ant = StartWith<AntUFO>(107, null, power: 1, divide: 1, new Vector3(2f, 0f, 3f));
        var ufo = (AntUFO)ant;
        // Recorded before the flight. The piece lies off to the side at x = 2, so an ant that
        // turned towards it would change this rotation.
        var heading = ant.ModelParent!.Rotation;
        var saucer = ant.ModelParent.GetChild(0);
        Assert.Equal(2, ufo.MeshRenderers![0].SortingOrder);
        var heights = new List<float>();
        var beamSeen = false;
        // The condition doubles as a probe: it runs repeatedly during the trip, so heading, height
        // and beam are checked along the way and not just at the end.
        f.RunUntil(() =>
        {
            Assert.Equal(heading, ant.ModelParent.Rotation);
            heights.Add(saucer.LocalPosition.Y);
            beamSeen |= ufo.EatEffect!.ActiveSelf;
            return f.CoinEffects.Count > 0;
        });
        // Only the saucer inside the model rises, to 1.5, and it must be back at 0 on landing.
        Assert.Equal(1.5f, heights.Max(), 4);
        Assert.Equal(0f, saucer.LocalPosition.Y, 4);
        Assert.True(beamSeen);
        Assert.False(ufo.EatEffect!.ActiveSelf);
        Assert.Equal(TestStage.NestPoint, ant.Transform.Position);
        Assert.Equal(10UL, f.Coins);
    }

    /// <summary>
    /// Removes float noise so that vectors can be compared for exact equality.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
