using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;
using Formicary.Game.Tests.Progress;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.World;

/// <summary>
/// A headless game with a world: tables, stage and ant templates written as bundles, the scheduler
/// and a world object with its ant root, started the way the game root starts them.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public readonly GameFixture Game;
    public readonly List<string> Cleared = new();
    public readonly List<int> CoinEffects = new();
    public readonly List<string> LoadedStages = new();
    public SimpleTimer Timer = null!;
    public WorldCtrl World = null!;

    public WorldFixture(float frameTime = 0.25f)
    {
        Game = new GameFixture(frameTime);
    }

    /// <summary>Timings that keep the numbers round: half-second nest legs and ant spacing, 10 s of double reward.</summary>
    public static GameTables Tables() => new GameTables()
        .Constant(GameTables.WaitLastAntLeaveTime, 0.5f)
        .Constant(GameTables.BottomToInsideEdgeTime, 0.5f)
        .Constant(GameTables.InsideEdgeToOutsideEdgeTime, 0.5f)
        .Constant(GameTables.DoubleRewardTime, 10f);

    public static GameTables WithStage(GameTables tables, string name, Func<SceneObject> stage) =>
        tables.Bundle(ConstPath.StagePrefabABPath, b => TestStage.AddTo(b, name, stage()));

    /// <summary>Writes the content, lets <paramref name="save"/> shape the save, and starts the world.</summary>
    public WorldFixture Start(GameTables tables, Action<UserSaveData>? save = null) => Start(tables.WriteTo, save);

    /// <summary>Starts the world on content that <paramref name="install"/> writes into the data folder.</summary>
    public WorldFixture Start(Action<string> install, Action<UserSaveData>? save = null)
    {
        install(Game.DataDir);
        save?.Invoke(PlayerData.Instance.userData);
        var bus = MsgManager.Instance;
        bus.RegisterMsg<LevelSaveData>(MsgType.ClearStage, l => Cleared.Add(l.LevelId));
        WorldHooks.PlayCoinEffect = CoinEffects.Add;
        WorldHooks.OnLoadStage = LoadedStages.Add;
        PlayerData.Instance.PreLoad();

        var timerObject = new SceneObject("Timer");
        Timer = timerObject.AddComponent<SimpleTimer>();
        Timer.Init();
        var worldObject = new SceneObject("World");
        var roleRoot = new SceneObject("RoleRoot");
        roleRoot.Transform.SetParent(worldObject.Transform, false);
        World = worldObject.AddComponent<WorldCtrl>();
        World.RoleRoot = roleRoot.Transform;
        World.CreateRoleEffect = new SceneObject("CreateEffect");
        World.CreateRoleEffect.SetActive(false);
        World.Init();
        return this;
    }

    public MapDataCtrl Map => PlayerData.Instance.MapDataCtrl;

    public StageCtrl Stage => World.CurStageCtrl!;

    public ulong Coins => PlayerData.Instance.playerBaseData.CoinCount;

    public List<RoleBase> Ants => World.RoleControl.CurAllRoles.Values.SelectMany(l => l).ToList();

    public IEnumerable<string> Lines => Game.Lines.Select(l => l.Line);

    public void Run(float seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, float limit = 120f) => Game.Host.RunUntil(done, limit);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose() => Game.Dispose();
}
