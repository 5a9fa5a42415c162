using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.World;
using Formicary.Testing;
using Proto;

namespace Formicary.Game.Tests.World;

[Collection(AloneCollection.Name)]
public class CrowdAllocationTests
{
    const int Crowd = 200;

    [Fact]
    public void a_crowd_at_work_on_the_last_shipped_stage_allocates_nothing_a_frame()
    {
        using var f = new WorldFixture(frameTime: 1f / 30f);
        f.Start(dir => ShippedContent.Output.Install(Path.Combine(dir, "Resources", "AssetBundles"), Path.Combine(dir, "BuiltinResources")), save =>
        {
            var level = "";
            foreach (var id in LevelConfig.Instance.GetAllRows().Keys) level = id;
            var (chapter, _) = MapDataCtrl.ChangeLevelId(level);
            save.MapSaveData = new MapSaveData { CurMapId = chapter };
            save.MapSaveData.MapDataDic.Add(chapter, new WorldSaveData { Chapter = chapter, SpeedLv = 1, CountLv = 1, PowerLv = 1, LastPlayLevel = level });
        });
        var control = f.World.RoleControl;
        while (control.GetCurBaseRoleNum() < Crowd)
            f.World.SetRoleTarget(control.AddRole(ConstNum.BaseRoleId, RoleType.Player)!, false);
        // The level's record in the save gains an entry the first time a piece is taken: progress the
        // save keeps, not garbage. Every piece has its entry already here, so what is left to count is
        // what a frame throws away.
        var taken = f.Map.CurLevelSaveData.PieceDic;
        for (var i = 0; i < f.Stage.AllPiecesNum; i++)
            if (!taken.ContainsKey(i)) taken[i] = 0;
        var trips = 0;
        MsgManager.Instance.RegisterMsg<NormalRole>(MsgType.OnRoleBackHome, _ => trips++);
        // Long enough for every ant to be out and the tween and routine pools to reach their size.
        f.Run(30f);
        Assert.All(control.CurAllRoles[ConstNum.BaseRoleId], a => Assert.Equal(RoleState.Working, a.RoleState));

        trips = 0;
        // The fixture's own record of coin effects must not grow inside the count.
        f.CoinEffects.Capacity = f.CoinEffects.Count + 100_000;
        var allocations = new Allocations();
        for (var stretch = 0; stretch < 40; stretch++)
        {
            allocations.Start();
            f.Game.Host.RunFrames(30);
            allocations.Stop();
        }

        // Many trips ended and began in the measured frames: nest legs, eating stops, payments.
        Assert.True(trips > Crowd, $"{trips} trips");
        Assert.True(allocations.LeftOut < 10);
        Assert.Equal(0L, allocations.Bytes);
        Assert.Empty(f.Game.Errors);
    }
}
