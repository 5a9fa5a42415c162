/*
 * Checks which ants a level puts in play and what becomes of them when their number changes.
 * Tables builds a small world in memory, with one stage and templates for two working kinds and
 * one broken one. The tests start the fixture, then mostly drive RoleControl directly and read the
 * outcome from f.Ants or CurAllRoles. xUnit creates a new instance for each test, so the fixture
 * is not shared between tests and Dispose ends it. An error the game is meant to log is announced
 * with ExpectError before the step that logs it.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.World;

/// <summary>The ant population: kinds in order, the pool, owned and try-out ants, broken templates.</summary>
public sealed class PopulationTests : IDisposable
{
    readonly WorldFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Count sets the ordinary ants only; owned or try-out ants come from the save or from calls in
    /// the test. The stage holds two pieces, each divided into 20 shares, so ants do not run out of
    /// work quickly.
    /// </summary>
    static GameTables Tables(int count, Action<BundleWriter>? moreAnts = null) =>
        WorldFixture.WithStage(WorldFixture.Tables()
            .Level("1-1", perPieceCoin: 10, divide: 20, stage: "S")
            .World(1, 1, speed: 1f, count: count, power: 1, collectTime: 0.5f)
            .Role(ConstNum.BaseRoleId).Role(103).Role(105, prefab: "Broken")
            .Bundle(ConstPath.RolePrefabABPath, b =>
            {
                TestStage.AddTo(b, "Ant101", TestStage.Ant<NormalRole>());
                TestStage.AddTo(b, "Ant103", TestStage.Ant<NormalRole>());
                // Kind 105 points here: a plain scene object with no ant component.
                TestStage.AddTo(b, "Broken", new SceneObject("NoRole"));
                moreAnts?.Invoke(b);
            }),
            "S", () => TestStage.Stage(new Vector3(0f, 0f, 3f), new Vector3(1f, 0f, 3f)));

    [Fact]
    public void owned_special_ants_come_first_then_the_ordinary_ants()
    {
        f.Start(Tables(count: 5), save => save.ExtraRoleSaveData = new RoleSaveData { RoleDic = { [103] = 2 } });
        var ants = f.Ants;
        Assert.Equal(new[] { 103, 103, 101, 101, 101, 101, 101 }, ants.Select(a => a.RoleData.Id));
        // Uids follow creation order from 1, so the two owned ants take 1 and 2 and the five
        // ordinary ones 3 to 7.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, ants.Select(a => a.RoleData.Uid));
        Assert.All(ants, a => Assert.Same(f.World.RoleRoot, a.Transform.Parent));
    }

    [Fact]
    public void fewer_ordinary_ants_go_to_the_pool_and_come_back_with_new_uids()
    {
        f.Start(Tables(count: 5));
        var control = f.World.RoleControl;
        var before = control.CurAllRoles[ConstNum.BaseRoleId].ToList();

        control.RefreshUseRoles(3);
        // Ants leave from the front of the list: going from 5 to 3 removes the first two and keeps
        // the order of the rest.
        Assert.Equal(before.Skip(2), control.CurAllRoles[ConstNum.BaseRoleId]);
        Assert.All(before.Take(2), a => Assert.False(a.SceneObject.ActiveSelf));
        Assert.All(before.Take(2), a => Assert.Equal(RoleState.None, a.RoleState));
        // A pooled ant is switched off and also parked far away from the stage.
        Assert.All(before.Take(2), a => Assert.Equal(new Vector3(0f, 0f, 99999f), a.Transform.Position));

        control.RefreshUseRoles(5);
        var after = control.CurAllRoles[ConstNum.BaseRoleId];
        Assert.Equal(5, after.Count);
        // The pool hands ants back in the order they entered and appends them to the list, so the
        // first one out is the first one back, at index 3.
        Assert.Same(before[0], after[3]);
        Assert.Same(before[1], after[4]);
        // Uids are not reused: 1 to 5 were given at the start, so the returning ants get 6 and 7.
        Assert.Equal(new[] { 6, 7 }, after.Skip(3).Select(a => a.RoleData.Uid));
        Assert.True(after[3].SceneObject.ActiveSelf);
        // Still five children under the root, which shows the same objects were reused and no new
        // ones made.
        Assert.Equal(5, f.World.RoleRoot!.ChildCount);
    }

    [Fact]
    public void an_ant_taken_back_from_the_pool_starts_clean()
    {
        f.Start(Tables(count: 1));
        // The tables end at level 1: the upgrade below finds no row for level 2, and says so.
        f.Game.ExpectError("没有这个key：1-2;请检查表：AntConfig");
        var control = f.World.RoleControl;
        var ant = f.Ants[0];
        f.RunUntil(() => ant.PieceList is { Count: 1 });
        // Taken now, because the ant's target list is emptied once it goes to the pool.
        var piece = ant.TargetList![0];
        f.Map.UpgradeWorldProperty(WorldProperty.Power, 1);
        Assert.True(ant.UpgradeEffects![0].ActiveSelf);

        // The ant is pooled in the middle of a trip, carrying a piece and showing its upgrade
        // effect, so there is state to clear.
        control.RefreshUseRoles(0);
        f.Run(2f);
        control.RefreshUseRoles(1);

        Assert.Same(ant, f.Ants[0]);
        Assert.Empty(ant.TargetList!);
        Assert.Empty(ant.PieceList!);
        Assert.False(ant.UpgradeEffects[0].ActiveSelf);
        var at = ant.Transform.Position;
        // A movement left over from the interrupted trip would shift the ant during this second.
        f.Run(1f);
        Assert.Equal(at, ant.Transform.Position);
        // The claimed piece belongs to the stage and keeps its other shares.
        Assert.True(piece.Transform.SceneObject);
        // The first such line is the level load at the start; a second one would mean the level
        // had been loaded again.
        Assert.Empty(f.Lines.Where(l => l.StartsWith("加载关卡")).Skip(1));
    }

    [Fact]
    public void a_try_out_ends_ant_by_ant_as_they_come_home()
    {
        f.Start(Tables(count: 1));
        var control = f.World.RoleControl;
        control.AddTempRole(103, 2, 60f);
        // A second try-out of a kind already on trial adds no ants: the count below stays 2, not
        // 7.
        control.AddTempRole(103, 5, 60f);
        var trial = control.CurAllRoles[103].ToList();
        Assert.Equal(2, trial.Count);
        Assert.All(trial, a => Assert.Equal(RoleState.Working, a.RoleState));
        Assert.All(trial, a => Assert.Equal(TestStage.CreatePoint, a.Transform.Position));

        // Clearing the flag ends the try-out but does not remove the ants at once. Each works on
        // until it is home, and the kind's entry goes when the try-out is over.
        control.TempRoleStateDic[103] = false;
        f.RunUntil(() => !control.TempRoleDic.ContainsKey(103));

        // The kind keeps its list, now empty, while its try-out flag is removed altogether.
        Assert.Empty(control.CurAllRoles[103]);
        Assert.All(trial, a => Assert.False(a.SceneObject.ActiveSelf));
        Assert.False(control.TempRoleStateDic.ContainsKey(103));
        Assert.Equal(RoleState.Working, control.CurAllRoles[ConstNum.BaseRoleId][0].RoleState);
    }

    [Fact]
    public void owned_ants_join_at_once_and_are_made_again_at_the_next_level()
    {
        f.Start(Tables(count: 1));
        var control = f.World.RoleControl;
        control.AddExtraRole(103, 2);
        Assert.Equal(2, PlayerData.Instance.userData.ExtraRoleSaveData.RoleDic[103]);
        Assert.All(control.CurAllRoles[103], a => Assert.Equal(RoleState.Working, a.RoleState));

        // Dispose followed by Init stands for a change of level. Init makes the ants again from
        // the saved counts and numbers them from 1; the ordinary ant is not among them.
        control.Dispose();
        control.Init();
        Assert.Equal(new[] { 103, 103 }, f.Ants.Select(a => a.RoleData.Id));
        Assert.Equal(new[] { 1, 2 }, f.Ants.Select(a => a.RoleData.Uid));
    }

    [Fact]
    public void a_template_without_an_ant_component_makes_no_ant()
    {
        f.Start(Tables(count: 1));
        f.Game.ExpectError("角色预制体没有挂载脚本RoleBase");
        var made = f.World.RoleControl.AddRole(105, RoleType.Player);
        Assert.Null(made);
        Assert.Contains("角色预制体没有挂载脚本RoleBase", f.Game.Errors);
        // The failed attempt must not leave an empty entry for the kind either.
        Assert.False(f.World.RoleControl.CurAllRoles.ContainsKey(105));
    }

    [Fact]
    public void the_double_speed_rate_applies_to_the_ants_in_play()
    {
        f.Start(Tables(count: 2), save => save.ExtraRoleSaveData = new RoleSaveData { RoleDic = { [103] = 1 } });
        f.World.SetCurSpeedRate(2f);
        Assert.Equal(2f, f.World.CurSpeedRate);
        Assert.All(f.Ants, a => Assert.Equal(2f, a.RoleData.CurSpeed));
        // The rate replaces the previous one instead of multiplying it: a product would leave the
        // speed at 2.
        f.World.SetCurSpeedRate(1f);
        Assert.All(f.Ants, a => Assert.Equal(1f, a.RoleData.CurSpeed));
    }

    [Fact]
    public void a_stage_template_without_a_stage_component_is_reported()
    {
        var tables = WorldFixture.Tables().Level("1-1", stage: "Bare").World(1, 1).Role(ConstNum.BaseRoleId)
            .Bundle(ConstPath.StagePrefabABPath, b => TestStage.AddTo(b, "Bare", new SceneObject("Bare")));
        // Has to come before Start, since the stage is loaded, and the error logged, during Start.
        f.Game.ExpectError("关卡预制体没有挂在脚本StageCtrl");
        f.Start(tables);
        Assert.Contains("关卡预制体没有挂在脚本StageCtrl", f.Game.Errors);
        Assert.Null(f.World.CurStageCtrl);
    }
}
