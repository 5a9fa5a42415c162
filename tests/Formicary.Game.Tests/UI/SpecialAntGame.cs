using System.Numerics;
using Formicary.Game.Core;
using Formicary.Game.Tests.Progress;
using Formicary.Game.Tests.World;
using Formicary.Game.World;

namespace Formicary.Game.Tests.UI;

/// <summary>
/// Tables for the boosts, the try-out and the shop: three levels on one stage of far pieces (a level
/// outlasts a test), two ordinary ants at speed 1, every special kind with its own speed rate and the
/// texts the popups show. Nothing is offered unless a test asks: no crossing reward, no free upgrade.
/// </summary>
public static class SpecialAntGame
{
    public static readonly int[] SpecialIds = { 102, 103, 104, 105, 106, 107 };

    public static float SpeedRateOf(int id) => id == ConstNum.BaseRoleId ? 1f : 1f + (id - 100) * 0.1f;

    public static GameTables Tables()
    {
        var tables = WorldFixture.WithStage(WorldFixture.Tables()
                .Level("1-1", stage: "S").Level("1-2", stage: "S").Level("1-3", stage: "S")
                .World(1, 1, speed: 1f, count: 2, speedCost: 100, countCost: 200, powerCost: 300)
                .World(1, 2, speed: 1.5f, count: 3, speedCost: 150, countCost: 250, powerCost: 0)
                .World(1, 3, speed: 2f, count: 4, speedCost: 0, countCost: 0, powerCost: 0)
                .Constant(GameTables.DoubleSpeedTime, 30f)
                .Constant(GameTables.DoubleRewardSpace, 10f)
                .Constant(GameTables.FreeUpgradeHintSpace, 10000f)
                .Constant(GameTables.SceneParticularlyEarnings, 2f)
                .Constant(GameTables.SceneParticularlyEarningsOdds, -1f)
                .Constant(GameTables.SpecialAntTrialTime, 60f)
                .Constant(GameTables.SpecialTrialConditionTime, 0f)
                .Text("TrialTime", "获取后持续生效{0}分钟")
                .Text("Gotten", "已获得", "Owned")
                .Bundle(ConstPath.RolePrefabABPath, b =>
                {
                    TestStage.AddTo(b, "Ant101", TestStage.Ant<NormalRole>());
                    foreach (var id in SpecialIds) TestStage.AddTo(b, "Ant" + id, TestStage.Ant<NormalRole>());
                }),
            "S", () => TestStage.Stage(Far(12)));
        tables.Role(ConstNum.BaseRoleId);
        foreach (var id in SpecialIds)
        {
            tables.Role(id, speedRate: SpeedRateOf(id));
            tables.Text("AntName" + id, "名" + id, "Name" + id).Text("AntEffect" + id, "效" + id, "Does" + id);
        }
        return tables;
    }

    static Vector3?[] Far(int n)
    {
        var pieces = new Vector3?[n];
        for (var i = 0; i < n; i++) pieces[i] = new Vector3(i % 3 - 1f, 0f, 20f + i);
        return pieces;
    }
}
