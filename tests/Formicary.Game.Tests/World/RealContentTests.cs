/*
 * Plays the real shipped content instead of tables made for a test. Install puts the built bundles
 * and resources into the data directory that the fixture passes in, and each test starts the game
 * on them. One test plays the first level through to its pass, one inspects the stage template of
 * every level row, and one puts each ant kind to work. They catch content that lacks a part the
 * game code relies on.
 */
using System.Numerics;
using Formicary.Content;
using Formicary.Content.Build;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Timing;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.World;

namespace Formicary.Game.Tests.World;

/// <summary>The shipped stages and ants, built by the content builder and played by the world.</summary>
public sealed class RealContentTests : IDisposable
{
    readonly WorldFixture f = new();

    public void Dispose() => f.Dispose();

    static void Install(string dataDir) =>
        ShippedContent.Output.Install(Path.Combine(dataDir, "Resources", "AssetBundles"), Path.Combine(dataDir, "BuiltinResources"));

    [Fact]
    public void the_first_level_is_played_to_its_pass_on_the_shipped_stage()
    {
        f.Start(Install);
        Assert.Contains("加载关卡:1-1", f.Lines);
        Assert.Empty(f.Game.Errors);
        var stage = f.Stage;
        var pieces = stage.AllPiecesNum;
        // A range, so the food model may change a little without breaking the test.
        Assert.InRange(pieces, 60, 600);
        Assert.Equal(AntWorldConfig.Instance["1-1"]!.Count, f.Ants.Count);

        var homecomings = 0;
        MsgManager.Instance.RegisterMsg<NormalRole>(MsgType.OnRoleBackHome, _ => homecomings++);
        f.RunUntil(() => f.Cleared.Count > 0, limit: 300f);
        // Read right after the clear, before the extra five seconds below are added to the clock.
        var seconds = Time.ScaledTime;
        f.Run(5f);

        Assert.Equal(new[] { "1-1" }, f.Cleared);
        Assert.InRange(seconds, 30f, 240f);
        // An ordinary ant brings home at most CurPower shares a trip, so this is the least number
        // of trips. The 1f keeps the division fractional: 101 pieces at power 2 need more than 50
        // trips.
        Assert.True(homecomings >= pieces / (f.Ants[0].RoleData.CurPower * 1f));
        Assert.Equal("1-2", f.Map.CurLevelSaveData.LevelId);
        // Once a level is passed, its saved piece records are cleared.
        Assert.Empty(f.Map.GetLevelSaveData("1-1").PieceDic);
        // Every share paid once: the ordinary ant's bonus is 1 and no double reward ran.
        var row = LevelConfig.Instance["1-1"]!;
        // Each piece pays PerPieceCoin once for each of its Divide shares: 100 pieces in 2 shares
        // at 10 coins would give 2000.
        Assert.Equal(row.PerPieceCoin * (ulong)(pieces * row.Divide), f.Coins);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void every_shipped_stage_has_its_anchors_and_its_food()
    {
        f.Start(Install);
        var foods = new HashSet<string>();
        var counts = new List<int>();
        foreach (var level in LevelConfig.Instance.GetAllRows().Values)
        {
            // The template itself is inspected; no stage is placed in the world for it.
            var template = ABManager.Instance.LoadBundleAssets<SceneObject>(ConstPath.StagePrefabABPath, level.StagePrefab!);
            Assert.NotNull(template);
            var stage = template!.GetComponent<StageCtrl>();
            Assert.NotNull(stage);
            var floor = Assert.IsType<SceneFloor>(stage!.SceneFloor);
            Assert.NotNull(floor.TempCreateTransform);
            Assert.NotNull(floor.HomeInBorder);
            Assert.NotNull(floor.HomeOutBorder);
            Assert.NotNull(floor.RoleStartAndEndTransform);
            Assert.NotNull(floor.DoubleHintGo);
            Assert.NotNull(floor.SpriteRenderer);
            Assert.NotNull(floor.MoneyPosTransform);
            Assert.False(floor.DoubleHintGo!.ActiveSelf);
            // The nest sits below the food on a portrait screen: nearer the camera's side of the floor.
            Assert.True(floor.RoleStartAndEndTransform!.Position.Z < floor.HomeOutBorder!.Position.Z);
            // The first child of FoodParent is the food model, and that model's children are the
            // pieces.
            var model = template.Transform.Find("FoodParent")!.GetChild(0);
            foods.Add(model.SceneObject.Name);
            counts.Add(model.ChildCount);
            // Only the first 50 pieces are looked at. The limits leave a little room for float
            // rounding around 0.1 and 0.2.
            Assert.All(model.Children.Take(50), p => Assert.InRange(p.LocalScale.X, 0.099f, 0.201f));
            Assert.All(model.Children.Take(50), p => Assert.NotNull(p.SceneObject.GetComponent<MeshRenderer>()));
            // Food must lie more than one unit beyond the outer nest border, or ants would eat on
            // their own doorstep.
            Assert.True(model.Position.Z > floor.HomeOutBorder.Position.Z + 1f);
        }
        Assert.True(foods.Count >= 12, string.Join(", ", foods));
        // Counts are added in row order, so the last entry belongs to the last level.
        Assert.True(counts[^1] >= 2000, $"last level has {counts[^1]} pieces");
        Assert.True(counts[0] < counts[^1]);
    }

    [Theory]
    [InlineData(101, typeof(NormalRole))]
    [InlineData(102, typeof(AntSpark))]
    [InlineData(103, typeof(NormalRole))]
    [InlineData(104, typeof(AntGreen))]
    [InlineData(105, typeof(NormalRole))]
    [InlineData(106, typeof(NormalRole))]
    [InlineData(107, typeof(AntUFO))]
    public void every_ant_template_has_its_behaviour_and_parts(int roleId, Type behaviour)
    {
        f.Start(Install);
        var ant = f.World.RoleControl.AddRole(roleId, RoleType.Player);
        Assert.NotNull(ant);
        // IsType wants the exact class, so a special ant would not pass where NormalRole is
        // expected.
        Assert.IsType(behaviour, ant);
        Assert.NotNull(ant!.ModelParent);
        Assert.NotNull(ant.PieceParent);
        // The mouth has to hang under the model so that it follows the model when it turns or
        // moves.
        Assert.True(ant.MouthTransform!.IsChildOf(ant.ModelParent!));
        Assert.True(ant.RoleAnimator!.HasState(RoleAnimName.Move));
        Assert.True(ant.RoleAnimator.HasState(RoleAnimName.Eat));
        Assert.Equal(2, ant.UpgradeEffects!.Count);
        Assert.NotNull(ant.UpgradeEffects[0].GetComponent<Effect>());
        Assert.NotNull(ant.UpgradeEffects[1].GetComponent<Effect>());
        // The cast holds for every kind listed, because the special behaviours derive from
        // NormalRole.
        var role = (NormalRole)ant;
        Assert.NotNull(role.MoveTailGo!.GetComponent<Trail>());
        // About a quarter of a unit long, mouth in front.
        var mouth = ant.MouthPosition - ant.Transform.Position;
        Assert.InRange(mouth.Z, 0.05f, 0.25f);
        if (ant is AntUFO ufo)
        {
            Assert.NotNull(ufo.EatEffect);
            Assert.NotEmpty(ufo.MeshRenderers!);
            Assert.All(ufo.MeshRenderers!, r => Assert.Equal(2, r.SortingOrder));
        }
        // AddRole only creates the ant; giving it a target sends it to work. The play up to the
        // first coin effect must log no error.
        f.World.SetRoleTarget(ant, true);
        f.RunUntil(() => f.CoinEffects.Count > 0, limit: 60f);
        Assert.Empty(f.Game.Errors);
    }
}
