/*
 * Plays whole levels in a simulated world and checks the rules of the work: how ants leave the
 * nest, claim shares of food pieces, bring them home for coins, and how the last one home passes
 * the level. A test builds tables with TwoLevels, hands them to the fixture's Start, if needed
 * with a callback that prepares the save, and then runs time on with Run or RunUntil. Upgrades go
 * through the map and level changes through messages. A piece is divided into a set number of
 * shares, and most expected numbers follow from shares, carrying power and pay per share.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Timing;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Progress;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.World;

/// <summary>Whole levels played on the headless host with a stage and ants built in the test.</summary>
public sealed class LevelPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a fresh world,
    /// disposed after it.
    /// </summary>
    readonly WorldFixture f = new();

    public void Dispose() => f.Dispose();

    static readonly Vector3?[] ThreePieces = { new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0f, 3f), new Vector3(-0.5f, 0f, 4f) };

    /// <summary>
    /// Columns after chapter and upgrade level set what each upgrade changes: level 2 doubles the
    /// speed and adds two ants, level 3 adds no more ants but halves the collect time. Without
    /// pieces given, the stage has ThreePieces, so the defaults make 3 x 2 = 6 shares, carried two
    /// at a time. A null among the pieces stands for a child without a renderer.
    /// </summary>
    static GameTables TwoLevels(int count = 2, int power = 2, int divide = 2, float bonus = 1.5f, params Vector3?[] pieces) =>
        WorldFixture.WithStage(WorldFixture.Tables()
            .Level("1-1", perPieceCoin: 10, divide: divide, stage: "Stage1-1").Level("1-2", stage: "Stage1-1")
            .World(1, 1, speed: 1f, count: count, power: power, collectTime: 0.5f)
            .World(1, 2, speed: 2f, count: count + 2, power: power, collectTime: 0.5f)
            .World(1, 3, speed: 2f, count: count + 2, power: power, collectTime: 0.25f)
            .Role(ConstNum.BaseRoleId, bonusRate: bonus)
            .Bundle(ConstPath.RolePrefabABPath, b => TestStage.AddTo(b, "Ant101", TestStage.Ant<NormalRole>())),
            "Stage1-1", () => TestStage.Stage(pieces.Length == 0 ? ThreePieces : pieces));

    [Fact]
    public void a_level_is_played_to_its_pass_once_the_last_worker_is_home()
    {
        var homecomings = new List<(int Shares, ulong Coins, bool AllHome, bool HasPiece, Dictionary<int, int> Taken)>();
        var passedWhileWorking = false;
        f.Start(TwoLevels(), _ =>
        {
            // Subscribing in the save callback catches the messages from the start of the level.
            // The shares are copied, because the pass empties the level's record and a kept
            // reference would show nothing.
            MsgManager.Instance.RegisterMsg<NormalRole>(MsgType.OnRoleBackHome, r =>
                homecomings.Add((f.Map.CurLevelSaveData.PieceDic.Values.Sum(), f.Coins, f.World.RoleControl.IsAllAtHome(), f.Stage.HasPiece(), new Dictionary<int, int>(f.Map.CurLevelSaveData.PieceDic))));
            MsgManager.Instance.RegisterMsg<LevelSaveData>(MsgType.ClearStage, _ => passedWhileWorking |= !f.World.RoleControl.IsAllAtHome());
        });

        Assert.Contains("加载关卡:1-1", f.Lines);
        Assert.Contains("1-1,实际碎片：3，已搬运：0，剩余：3", f.Lines);
        Assert.Equal(new[] { "1-1" }, f.LoadedStages);
        var ants = f.Ants;
        Assert.Equal(2, ants.Count);
        Assert.Equal(RoleState.Working, ants[0].RoleState);
        // The ants go out half a second apart: the first as the level starts, the second after the
        // two runs of 0.25 s below.
        Assert.Equal(RoleState.None, ants[1].RoleState);
        f.Run(0.25f);
        // The second ant is still parked far away, waiting for its turn.
        Assert.Equal(new Vector3(0f, 0f, 99999f), ants[1].Transform.Position);
        Assert.NotEqual(TestStage.NestPoint, ants[0].Transform.Position);
        f.Run(0.25f);
        Assert.Equal(RoleState.Working, ants[1].RoleState);

        f.RunUntil(() => f.Cleared.Count > 0);
        // Ten more seconds with nothing to carry would reveal a second pass of the same level.
        f.Run(10f);

        Assert.Equal(new[] { "1-1" }, f.Cleared);
        Assert.False(passedWhileWorking);
        // Two full trips, then the last piece's two shares go to both ants, one each: 10 coins a share, times the bonus 1.5.
        Assert.Equal(new[] { 2, 4, 5, 6 }, homecomings.Select(h => h.Shares));
        Assert.Equal(new ulong[] { 30, 60, 75, 90 }, homecomings.Select(h => h.Coins));
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [1] = 2, [2] = 2 }, homecomings[^1].Taken);
        // At the last homecoming the ants are all home and the stage is empty, but the record
        // still holds its shares: the message comes before the pass clears them.
        Assert.True(homecomings[^1].AllHome);
        Assert.False(homecomings[^1].HasPiece);
        Assert.Equal(90UL, f.Coins);
        Assert.Equal(new[] { 2, 2, 1, 1 }, f.CoinEffects);

        var passed = f.Map.GetLevelSaveData("1-1");
        Assert.True(passed.HadPassed);
        Assert.Empty(passed.PieceDic);
        // The save has moved on to 1-2 although its stage is not loaded yet; that waits for a
        // StartNextLevel message, and until then the ants stand idle in the nest.
        Assert.Equal("1-2", f.Map.CurLevelSaveData.LevelId);
        Assert.All(f.Ants, a => Assert.Equal(RoleState.Idle, a.RoleState));
        Assert.All(f.Ants, a => Assert.Equal(TestStage.NestPoint, a.Transform.Position));
    }

    [Fact]
    public void the_next_level_replaces_the_stage_and_the_ants()
    {
        f.Start(TwoLevels());
        var firstStage = f.Stage;
        var firstAnts = f.Ants;
        f.RunUntil(() => f.Cleared.Count > 0);

        MsgManager.Instance.CallMsg(MsgType.StartNextLevel);
        f.Run(0.25f);

        Assert.Contains("加载关卡:1-2", f.Lines);
        Assert.NotSame(firstStage, f.Stage);
        // A destroyed object converts to false though the reference is not null, so this and the
        // next line check that the old stage and ants are really gone.
        Assert.False(firstStage);
        Assert.All(firstAnts, a => Assert.False(a));
        Assert.Equal("1-2", f.Stage.LevelSaveData.LevelId);
        Assert.Equal(1, f.Ants[0].RoleData.Uid);
        Assert.Equal(RoleState.Working, f.Ants[0].RoleState);
    }

    [Fact]
    public void starting_the_level_already_on_the_stage_only_says_so()
    {
        f.Start(TwoLevels());
        var stage = f.Stage;
        f.Run(0.25f);
        // Level 1-1 is not passed, so it is still the current level for both messages. Each logs
        // one line and loads nothing.
        MsgManager.Instance.CallMsg(MsgType.StartNextLevel);
        MsgManager.Instance.CallMsg(MsgType.StartCurLevel);
        f.Run(0.25f);
        Assert.Equal(2, f.Lines.Count(l => l == "当前关卡已开启:1-1"));
        Assert.Single(f.Lines, l => l.StartsWith("加载关卡:"));
        Assert.Same(stage, f.Stage);
    }

    [Fact]
    public void ants_leave_the_nest_one_by_one_at_the_set_spacing()
    {
        // Nine shares a piece make 27, more than seven ants with two each can take on their first
        // trip, so the food lasts until the last one leaves.
        f.Start(TwoLevels(count: 7, divide: 9));
        var ants = f.Ants;
        var leftAt = new float?[7];
        f.RunUntil(() =>
        {
            for (var i = 0; i < 7; i++)
                if (leftAt[i] == null && ants[i].RoleState == RoleState.Working) leftAt[i] = Time.ScaledTime;
            return leftAt[6] != null;
        });
        Assert.Equal(0f, leftAt[0]);
        // Six gaps of 0.5 s follow the first ant: 6 x 0.5 = 3.
        Assert.Equal(3f, leftAt[6]);
    }

    [Fact]
    public void a_count_upgrade_adds_ants_at_the_creation_point_that_walk_straight_to_food()
    {
        f.Start(TwoLevels(divide: 9));
        f.Run(0.5f);
        // Count goes from level 1 to 2, which raises the ants from 2 to 4. The new ones are
        // checked before any frame runs, so they are placed and set to work within the upgrade
        // itself.
        f.Map.UpgradeWorldProperty(WorldProperty.Count, 1);

        var ants = f.Ants;
        Assert.Equal(4, ants.Count);
        var added = ants.Skip(2).ToList();
        Assert.All(added, a => Assert.Equal(TestStage.CreatePoint, a.Transform.Position));
        Assert.All(added, a => Assert.Equal(RoleState.Working, a.RoleState));
        var effects = f.World.Transform.Children.Where(c => c.SceneObject.Name == "CreateEffect").ToList();
        Assert.Equal(2, effects.Count);
        Assert.All(effects, e => Assert.True(e.SceneObject.ActiveSelf));
        Assert.All(effects, e => Assert.Equal(new Vector3(TestStage.CreatePoint.X, -0.089f, TestStage.CreatePoint.Z), e.LocalPosition));

        f.Run(0.5f);
        // Off towards the food at once, never by the nest's edges.
        Assert.All(added, a => Assert.True(a.Transform.Position.Z > TestStage.CreatePoint.Z + 0.2f));
        Assert.All(added, a => Assert.Equal(1f, a.RoleData.CurSpeed));

        f.Run(2.75f);
        // After 3.25 s in all the effects are destroyed, not just hidden.
        Assert.All(effects, e => Assert.False(e.SceneObject));

        // The next Count level keeps four ants: none added, no effect.
        f.Map.UpgradeWorldProperty(WorldProperty.Count, 1);
        Assert.Equal(4, f.Ants.Count);
        Assert.DoesNotContain(f.World.Transform.Children, c => c.SceneObject.Name == "CreateEffect" && c.SceneObject);
    }

    [Fact]
    public void a_power_upgrade_takes_the_collect_time_again_and_plays_the_effect()
    {
        f.Start(TwoLevels(divide: 9));
        // Kept to show that an upgrade makes a new wait object even when the time in it stays at
        // 0.5.
        var wait = f.World.WaitLoadPiece;
        Assert.Equal(0.5f, f.World.LoadPieceTime);
        f.Map.UpgradeWorldProperty(WorldProperty.Speed, 1);
        Assert.Equal(0.5f, f.World.LoadPieceTime);
        Assert.NotSame(wait, f.World.WaitLoadPiece);
        // Power climbs two levels, from 1 to 3, to the row whose collect time is 0.25. Speed at
        // level 2 points to a row that still has 0.5.
        f.Map.UpgradeWorldProperty(WorldProperty.Power, 2);
        Assert.Equal(0.25f, f.World.LoadPieceTime);
        Assert.Equal(0.25f, f.World.WaitLoadPiece.Seconds);
        Assert.All(f.Ants, a => Assert.True(a.UpgradeEffects![0].ActiveSelf));
        Assert.All(f.Ants, a => Assert.True(a.UpgradeEffects![1].ActiveSelf));
    }

    [Fact]
    public void a_reloaded_level_keeps_its_eaten_pieces()
    {
        byte[] saved;
        using (var first = new WorldFixture())
        {
            // One ant with power 2 takes both shares of a piece in one trip, so the first entry in
            // the record already means a whole piece.
            first.Start(TwoLevels(count: 1, divide: 2));
            first.RunUntil(() => first.Map.CurLevelSaveData.PieceDic.Count > 0);
            PlayerData.Instance.SaveData();
            // The file is read while the first fixture still stands; only these bytes carry the
            // progress over to the second world.
            saved = File.ReadAllBytes(first.Game.SavePath);
        }

        // No ants this time, so nothing but the save can have removed a piece.
        f.Start(TwoLevels(count: 0, divide: 2), save => save.MergeFrom(UserSaveData.Parser.ParseFrom(saved)));

        // The first trip took both shares of the nearest piece.
        Assert.Contains("1-1,实际碎片：3，已搬运：1，剩余：2", f.Lines);
        Assert.Equal(new[] { 1, 2 }, f.Stage.PieceList.Select(p => p.Index));
        f.Run(0.25f);
        // The eaten piece's object has left the model too, not only the list.
        Assert.Equal(2, f.Stage.Transform.Find("FoodParent/Model")!.ChildCount);
    }

    [Fact]
    public void saved_shares_shrink_or_remove_pieces_when_the_stage_is_built()
    {
        f.Start(TwoLevels(count: 0, divide: 3), save =>
        {
            var level = new LevelSaveData { LevelId = "1-1" };
            // With three shares a piece, piece 0 is used up and piece 1 has two left. Entry 7
            // matches no piece on the stage; it is counted in the logged 3 but removes nothing.
            level.PieceDic.Add(0, 3);
            level.PieceDic.Add(1, 1);
            level.PieceDic.Add(7, 1);
            var world = new WorldSaveData { Chapter = 1, SpeedLv = 1, CountLv = 1, PowerLv = 1, LastPlayLevel = "1-1" };
            world.LevelDic.Add("1-1", level);
            save.MapSaveData = new MapSaveData { CurMapId = 1 };
            save.MapSaveData.MapDataDic.Add(1, world);
        });

        Assert.Contains("1-1,实际碎片：3，已搬运：3，剩余：2", f.Lines);
        var pieces = f.Stage.PieceList;
        Assert.Equal((1, 2), (pieces[0].Index, pieces[0].LeaveCount));
        Assert.Equal((2, 3), (pieces[1].Index, pieces[1].LeaveCount));
        // Two of three shares are left: 0.15 x 2 / 3 = 0.1.
        Assert.Equal(0.1f, pieces[0].Transform.LocalScale.X, 5);
        Assert.Equal(pieces[0].GetCurScale(), pieces[0].Transform.LocalScale);
        Assert.Equal(new Vector3(0.15f), pieces[1].Transform.LocalScale);
        // Counts the pieces the stage was built with, the used-up one included.
        Assert.Equal(3, f.Stage.AllPiecesNum);
    }

    // The stage weighs many places at once; each claim must still go to the first of the nearest
    // pieces by their transforms. A grid, and mouths between its rows, make ties.
    [Theory]
    [InlineData(0f, 3.25f)]
    [InlineData(0.25f, 4.25f)]
    [InlineData(-2f, 0f)]
    public void every_claim_goes_to_the_first_of_the_nearest_pieces(float x, float z)
    {
        // 49 pieces half a unit apart. A mouth at z 3.25 lies midway between two rows, and one at
        // (0.25, 4.25) is equally far from four pieces.
        var grid = new List<Vector3?>();
        for (var row = 0; row < 7; row++)
            for (var column = 0; column < 7; column++)
                grid.Add(new Vector3((column - 3) * 0.5f, 0f, 3f + row * 0.5f));
        // One share a piece, so each claim uses a piece up, and no ants to claim any in between.
        f.Start(TwoLevels(count: 0, divide: 1, pieces: grid.ToArray()));
        var mouth = new Vector3(x, 0.3f, z);

        var claims = 0;
        while (f.Stage.HasPiece())
        {
            var left = f.Stage.PieceList;
            // A plain scan gives the expected answer. The strict comparison keeps the earlier
            // piece on a tie, and it must finish before the claim, which takes the piece off the
            // list. Distances ignore height, so the mouth's 0.3 does not matter.
            var first = 0;
            for (var i = 1; i < left.Count; i++)
                if (AntUtility.DistanceXZ(mouth, left[i].Transform.Position) < AntUtility.DistanceXZ(mouth, left[first].Transform.Position))
                    first = i;
            Assert.Equal(left[first].Index, f.Stage.GetNextTarget(mouth)!.Index);
            claims++;
        }
        Assert.Equal(49, claims);
    }

    // The stage keeps the pieces' places for its search; a move of the food, or of anything above it,
    // must be seen by the next search.
    [Theory]
    [InlineData("FoodParent/Model")]
    [InlineData("FoodParent")]
    [InlineData("")]
    public void the_nearest_piece_is_looked_for_where_the_food_is_now(string moved)
    {
        // Two shares a piece by default, so the first claim leaves piece 1 on the stage and it
        // could still be picked wrongly after the move.
        f.Start(TwoLevels(count: 0));
        var mouth = new Vector3(0.5f, 0f, 3f);
        Assert.Equal(1, f.Stage.GetNextTarget(mouth)!.Index);

        // Half a unit to the side: piece 0 now lies where piece 1 was.
        f.Stage.Transform.Find(moved)!.LocalPosition += new Vector3(0.5f, 0f, 0f);

        // No frame runs after the move, so the search itself has to notice it. Piece 1 now lies at
        // x 1, half a unit from the mouth.
        Assert.Equal(0, f.Stage.GetNextTarget(mouth)!.Index);
    }

    [Fact]
    public void a_child_without_a_renderer_takes_no_index()
    {
        f.Start(TwoLevels(count: 0, divide: 1, pieces: new Vector3?[] { new Vector3(0f, 0f, 3f), null, new Vector3(1f, 0f, 3f) }));
        Assert.Equal(new[] { 0, 1 }, f.Stage.PieceList.Select(p => p.Index));
        // The object keeps the name of its place among the children, while its index counts only
        // those with a renderer: child 2 becomes piece 1.
        Assert.Equal("Piece2", f.Stage.PieceList[1].Transform.SceneObject.Name);
        Assert.Equal(2, f.Stage.AllPiecesNum);
    }

    [Fact]
    public void a_stage_with_every_piece_used_up_passes_at_once()
    {
        f.Start(TwoLevels(count: 1, divide: 1), save =>
        {
            var level = new LevelSaveData { LevelId = "1-1" };
            // One share each at divide 1: the three pieces are all used up before the level
            // starts.
            for (var i = 0; i < 3; i++) level.PieceDic.Add(i, 1);
            var world = new WorldSaveData { Chapter = 1, SpeedLv = 1, CountLv = 1, PowerLv = 1, LastPlayLevel = "1-1" };
            world.LevelDic.Add("1-1", level);
            save.MapSaveData = new MapSaveData { CurMapId = 1 };
            save.MapSaveData.MapDataDic.Add(1, world);
        });
        // Checked before any time has run: the pass happens while the level starts, without an ant
        // coming home.
        Assert.Equal(new[] { "1-1" }, f.Cleared);
        Assert.Equal("1-2", f.Map.CurLevelSaveData.LevelId);
        f.Run(2f);
        // The ant stays in the nest and is never put to work, although its turn to leave has long
        // come.
        Assert.Equal(RoleState.None, f.Ants[0].RoleState);
        Assert.Equal(TestStage.NestPoint, f.Ants[0].Transform.Position);
    }

    [Fact]
    public void a_worker_home_while_others_work_waits_and_the_last_one_passes_the_level()
    {
        // Two ants, one share each: the first home finds nothing left, the second passes the level.
        f.Start(TwoLevels(count: 2, power: 1, divide: 1, pieces: new Vector3?[] { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 6f) }));
        var ants = f.Ants;
        f.RunUntil(() => ants[0].RoleState == RoleState.Idle);
        Assert.Empty(f.Cleared);
        Assert.Equal(RoleState.Working, ants[1].RoleState);
        f.RunUntil(() => f.Cleared.Count > 0);
        Assert.Equal(RoleState.Idle, ants[1].RoleState);
        Assert.Equal(TestStage.NestPoint, ants[0].Transform.Position);
    }

    [Fact]
    public void an_ant_joining_after_the_pass_walks_into_the_nest_and_passes_nothing()
    {
        // Power 3 and one share a piece let a single ant clear the stage in one trip.
        f.Start(TwoLevels(count: 1, power: 3, divide: 1));
        f.RunUntil(() => f.Cleared.Count > 0);
        // The upgrade comes after the pass, when the old stage still stands but has no food for
        // the newcomer.
        f.Map.UpgradeWorldProperty(WorldProperty.Count, 1);
        var joined = f.Ants[^1];
        Assert.Equal(RoleState.None, joined.RoleState);
        f.RunUntil(() => joined.Transform.Position == TestStage.NestPoint);
        f.Run(1f);
        // Still one entry: the newcomer reaching the nest is not taken for a last worker, which
        // would pass 1-2 unplayed.
        Assert.Equal(new[] { "1-1" }, f.Cleared);
        Assert.Equal("1-2", f.Map.CurLevelSaveData.LevelId);
    }

    [Fact]
    public void carried_shares_stack_under_the_carrying_point()
    {
        f.Start(TwoLevels(count: 1, power: 3, divide: 3));
        var ant = f.Ants[0];
        f.RunUntil(() => ant.PieceList is { Count: 3 });
        // Each further share sits 0.03 higher and 0.02 further along z than the one before.
        Assert.Equal(new[] { new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0.23f, 0.02f), new Vector3(0f, 0.26f, 0.04f) },
            ant.PieceList!.Select(p => Round(p.Transform.LocalPosition)));
        Assert.All(ant.PieceList!, p => Assert.Same(ant.PieceParent, p.Transform.Parent));
        // A share is a third of a piece of scale 0.15, so 0.05 in the world, whatever scale its
        // parents have.
        Assert.All(ant.PieceList!, p => Assert.Equal(0.05f, p.Transform.LossyScale.X, 4));
        // All three shares of the nearest piece: it has shrunk to nothing.
        f.Run(0.5f);
        Assert.Equal(Vector3.Zero, f.Stage.Transform.Find("FoodParent/Model/Piece0")!.LocalScale);
        f.RunUntil(() => ant.RoleState == RoleState.Idle);
        Assert.Empty(ant.PieceList!);
    }

    [Fact]
    public void the_next_trip_carries_a_copy_with_the_look_of_its_own_piece()
    {
        f.Start(TwoLevels(count: 1, power: 1, divide: 2, pieces: new Vector3?[] { new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, 5f) }));
        var ant = f.Ants[0];
        var colours = new List<Color>();
        var copies = new List<SceneObject>();
        for (var trip = 0; trip < 3; trip++)
        {
            f.RunUntil(() => ant.PieceList is { Count: 1 });
            var copy = ant.PieceList![0];
            copies.Add(copy);
            colours.Add(copy.GetComponent<MeshRenderer>()!.Color);
            Assert.True(copy.ActiveSelf);
            Assert.Equal(new Vector3(0f, 0.2f, 0f), copy.Transform.LocalPosition);
            // Half a piece, as there are two shares: 0.15 / 2 = 0.075.
            Assert.Equal(0.075f, copy.Transform.LossyScale.X, 5);
            // Waits until the load is gone; otherwise the next round would see the same trip
            // again.
            f.RunUntil(() => ant.PieceList!.Count == 0);
        }
        // Two shares of the near piece, then one of the far piece: one object, three looks.
        Assert.Equal(new[] { 0.1f, 0.1f, 0.2f }, colours.Select(c => MathF.Round(c.R, 3)));
        // The ant reuses one object for its loads and gives it the look of the piece it took from.
        // Between trips it is switched off, not destroyed.
        Assert.All(copies, c => Assert.Same(copies[0], c));
        Assert.False(copies[0].ActiveSelf);
    }

    [Fact]
    public void an_ant_goes_home_with_what_it_has_when_no_share_is_left()
    {
        f.Start(TwoLevels(count: 1, power: 3, divide: 1, pieces: new Vector3?[] { new Vector3(0f, 0f, 3f) }));
        f.RunUntil(() => f.CoinEffects.Count > 0);
        Assert.Equal(new[] { 1 }, f.CoinEffects);
        // Paid for the one share it carries, not for its power of 3: 10 x 1.5 = 15.
        Assert.Equal(15UL, f.Coins);
    }

    [Fact]
    public void a_double_reward_period_doubles_the_pay_and_runs_its_callback_after_the_delay()
    {
        f.Start(TwoLevels(count: 1, power: 1, divide: 1, bonus: 1f));
        var hint = f.Stage.SceneFloor!.DoubleHintGo!;
        Assert.False(hint.ActiveSelf);
        var called = -1f;
        // The remaining time has to be set before ShowDouble, which runs it down; at zero the
        // period would end at once.
        f.World.doubleRewardCurTime = 10f;
        f.Stage.ShowDouble(() => called = Time.ScaledTime, 1f);
        Assert.Equal(2, f.Stage.CurRewardRate);
        Assert.True(hint.ActiveSelf);
        f.RunUntil(() => f.CoinEffects.Count > 0);
        // One share at 10 coins with a bonus rate of 1, doubled by the period.
        Assert.Equal(20UL, f.Coins);
        var fill = f.Stage.SceneFloor.SpriteRenderer!;
        Assert.InRange(fill.FillAmount, 0.01f, 0.99f);
        // The bar shows the time left as a part of the 10 s the period began with.
        Assert.Equal(f.World.doubleRewardCurTime / 10f, fill.FillAmount, 4);

        f.RunUntil(() => called >= 0f);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1, f.Stage.CurRewardRate);
        // Ten seconds of double pay and then the delay of one second make 11; the rest is slack
        // for frames and polling.
        Assert.InRange(called, 11f, 11.5f);
    }

    [Fact]
    public void a_double_reward_with_no_time_left_ends_at_once()
    {
        f.Start(TwoLevels(count: 0));
        var called = false;
        // The remaining time is at its default of 0, so neither hint nor rate changes, but the
        // callback still waits its 0.5 s: not called at 0.25 s, called by 0.75 s.
        f.Stage.ShowDouble(() => called = true, 0.5f);
        Assert.False(f.Stage.SceneFloor!.DoubleHintGo!.ActiveSelf);
        Assert.Equal(1, f.Stage.CurRewardRate);
        f.Run(0.25f);
        Assert.False(called);
        f.Run(0.5f);
        Assert.True(called);
    }

    [Fact]
    public void a_running_level_start_is_stopped_by_the_next_level()
    {
        // 1-1 is used up and passes at once, while its start goes on sending seven ants out.
        f.Start(TwoLevels(count: 7, divide: 1), save => save.MapSaveData = UsedUp("1-1", 3));
        Assert.Equal(new[] { "1-1" }, f.Cleared);
        // Sending seven ants out takes 3 s, so after one second the start is still under way when
        // the next level comes.
        f.Run(1f);
        MsgManager.Instance.CallMsg(MsgType.StartNextLevel);

        Assert.Equal(new[] { "1-1", "1-2" }, f.LoadedStages);
        var ants = f.Ants;
        Assert.Equal(7, ants.Count);
        Assert.Equal(RoleState.Working, ants[0].RoleState);
        // Had the first start gone on, its ants would claim shares of the new stage and never bring them home.
        f.RunUntil(() => f.Cleared.Count > 1, limit: 60f);
        Assert.Equal(new[] { "1-1", "1-2" }, f.Cleared);
        // Passing the table's last level probes for a next one: those lookups are the only errors.
        Assert.All(f.Game.Errors, e => Assert.StartsWith("没有这个key：", e));
    }

    [Fact]
    public void a_double_reward_period_goes_on_across_a_level_change()
    {
        f.Start(TwoLevels(count: 1, power: 3, divide: 1));
        var called = false;
        // Far longer than the one trip that clears the level, so the period cannot run out before
        // the change.
        f.World.doubleRewardCurTime = 100f;
        f.Stage.ShowDouble(() => called = true, 0f);
        f.RunUntil(() => f.Cleared.Count > 0);
        var left = f.World.doubleRewardCurTime;
        Assert.InRange(left, 50f, 99f);

        MsgManager.Instance.CallMsg(MsgType.StartNextLevel);
        f.Run(1f);

        // The old stage's routine is gone with it; the time waits for the HUD to start the next one.
        Assert.Equal(left, f.World.doubleRewardCurTime, 3);
        Assert.Equal(1, f.Stage.CurRewardRate);
        f.Stage.ShowDouble(() => called = true, 0f);
        Assert.Equal(2, f.Stage.CurRewardRate);
        f.Run(1f);
        // One second of the new period has been counted, give or take 0.3 s.
        Assert.InRange(f.World.doubleRewardCurTime, left - 1.3f, left - 0.7f);
        Assert.False(called);
    }

    [Fact]
    public void the_shared_values_start_at_their_defaults_and_follow_the_level()
    {
        // A second control made by hand, before the level starts, shows the bare defaults. The
        // shared Instance must still be the fixture's own.
        var world = new SceneObject("W").AddComponent<WorldCtrl>();
        Assert.Equal((1, 1f, 0f), (world.PieceDivideCount, world.CurSpeedRate, world.doubleRewardCurTime));
        f.Start(TwoLevels(count: 0, divide: 3));
        Assert.Same(f.World, WorldCtrl.Instance);
        Assert.Equal(3, f.World.PieceDivideCount);
        Assert.Equal(0.5f, f.World.LoadPieceTime);
        Assert.Equal(0.5f, f.World.WaitLoadPiece.Seconds);
    }

    /// <summary>
    /// Builds a save in which each of the given pieces has one share taken. That uses a piece up
    /// only when the level divides pieces into one share.
    /// </summary>
    static MapSaveData UsedUp(string levelId, int pieces)
    {
        var level = new LevelSaveData { LevelId = levelId };
        for (var i = 0; i < pieces; i++) level.PieceDic.Add(i, 1);
        // The same chapter number, taken from the level id, must serve as the world's chapter, the
        // map's current id and the dictionary key, or the level would not be found as the current
        // one.
        var chapter = MapDataCtrl.ChangeLevelId(levelId).chapter;
        var world = new WorldSaveData { Chapter = chapter, SpeedLv = 1, CountLv = 1, PowerLv = 1, LastPlayLevel = levelId };
        world.LevelDic.Add(levelId, level);
        var map = new MapSaveData { CurMapId = chapter };
        map.MapDataDic.Add(chapter, world);
        return map;
    }

    /// <summary>
    /// Cuts off the float error of transform arithmetic so that positions can be compared exactly.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
