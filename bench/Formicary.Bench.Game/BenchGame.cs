using Formicary.Content.Build;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Rendering;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Game;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Scenes;
using Formicary.Game.World;
using Proto;

namespace Formicary.Bench.Game;

/// <summary>
/// The real game scene, as a player who reached the last level with every property at the top sees
/// it: the last stage of the tables, the most ordinary ants the tables give (or more, for the stress
/// runs), the HUD and the pass reward's popup open. The scene is built by the game's own code from a
/// save written into a data folder that holds the built content.
/// </summary>
sealed class BenchGame : IDisposable
{
    static readonly Lazy<ContentOutput> content = new(ContentBuilder.Build);

    /// <summary>A data folder for this process, with the content installed once.</summary>
    public static readonly Lazy<string> DataDir = new(() =>
    {
        var dir = Path.Combine(Path.GetTempPath(), "formicary-bench-game-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        content.Value.Install(Path.Combine(dir, "Resources", "AssetBundles"), Path.Combine(dir, "BuiltinResources"));
        return dir;
    });

    public readonly EngineHost Host;

    BenchGame(EngineHost host) => Host = host;

    public string LevelId { get; private set; } = "";

    /// <summary>The ants the tables give at the top Count level of the stage's chapter.</summary>
    public int TableAnts { get; private set; }

    public WorldCtrl World => WorldCtrl.Instance!;

    public int Ants => World.RoleControl.GetCurBaseRoleNum();

    /// <summary>
    /// Starts the game scene on <paramref name="platform"/>. With <paramref name="ants"/>, ordinary ants
    /// are added up to that many, leaving the nest like the others. <paramref name="prepare"/> runs in the
    /// new host before the scene loads (a window run sets up its drawing there).
    /// </summary>
    public static BenchGame Start(IPlatform platform, int? ants = null, Action<EngineHost>? prepare = null)
    {
        var host = new EngineHost(platform);
        var game = new BenchGame(host);
        prepare?.Invoke(host);
        Application.PersistentDataPath = DataDir.Value;
        HostBridge.Host = new SilentHost();
        FormicaryGame.Install();
        game.WriteSave(crowd: ants != null);
        SceneManager.Load(GameScene.Name);
        host.RunFrame();
        Log.Enabled = false;
        var control = game.World.RoleControl;
        var crowd = new List<RoleBase>();
        while (ants is { } n && control.GetCurBaseRoleNum() < n)
        {
            var ant = control.AddRole(ConstNum.BaseRoleId, RoleType.Player);
            if (ant == null) break;
            crowd.Add(ant);
        }
        game.SendOut(crowd);
        return game;
    }

    /// <summary>Seconds over which the added ants leave the nest, the same for every crowd.</summary>
    public const float CrowdLeaveSeconds = 5f;

    /// <summary>
    /// Sends the added ants out one after another, evenly over <see cref="CrowdLeaveSeconds"/>, as the
    /// game sends a stage's ants one at a time. Sent all in one frame, they would walk, eat and turn home
    /// in step for the whole run, and a frame's cost would swing with the crowd's phase: a run would
    /// measure whichever phase its frames happened to fall on rather than the crowd.
    /// </summary>
    void SendOut(List<RoleBase> crowd)
    {
        if (crowd.Count == 0) return;
        using var scope = Host.Enter();
        var start = Time.UnscaledTimeAsDouble;
        for (var sent = 0; sent < crowd.Count;)
        {
            var due = (int)Math.Min(crowd.Count, Math.Floor((Time.UnscaledTimeAsDouble - start) / CrowdLeaveSeconds * crowd.Count) + 1);
            for (; sent < due; sent++) World.SetRoleTarget(crowd[sent], false);
            Host.RunFrame();
        }
    }

    /// <summary>
    /// The last level of the tables, every property at its chapter's top, its pass reward not yet taken.
    /// A <paramref name="crowd"/> walks and carries at the first levels instead, so that it is still at
    /// work when it is measured rather than done with the stage.
    /// </summary>
    void WriteSave(bool crowd)
    {
        var last = "";
        foreach (var id in LevelConfig.Instance.GetAllRows().Keys) last = id;
        LevelId = last;
        var (chapter, _) = MapDataCtrl.ChangeLevelId(last);
        var top = 1;
        while (AntWorldConfig.Instance.HasKey(MapDataCtrl.CombineLevelId(chapter, top + 1))) top++;
        TableAnts = AntWorldConfig.Instance[MapDataCtrl.CombineLevelId(chapter, top)]!.Count;

        var save = new UserSaveData
        {
            BaseData = new PlayerBaseData
            {
                PlayerLevel = 1,
                CoinCount = 1_000_000_000UL,
                LastLeaveTimestamp = GameTime.GetUtcTimestamp(),
                PendingPassReward = LevelConfig.Instance[last]!.PassRewards,
            },
            PlayerSet = new PlayerSetting { MusicSet = 1, MusicEffectSet = 1, LanguageSet = 0 },
            MapSaveData = new MapSaveData { CurMapId = chapter },
        };
        var rates = crowd ? 1 : top;
        save.MapSaveData.MapDataDic.Add(chapter, new WorldSaveData { Chapter = chapter, SpeedLv = rates, CountLv = top, PowerLv = rates, LastPlayLevel = last });
        SaveFile.Write(Path.Combine(DataDir.Value, "playerData.d"), save);
    }

    /// <summary>The food model's renderers: the boxes the bare loops draw.</summary>
    public List<MeshRenderer> Pieces()
    {
        var stage = World.CurStageCtrl!;
        var food = stage.Transform.Find("FoodParent");
        return food == null ? new List<MeshRenderer>() : food.SceneObject.GetComponentsInChildren<MeshRenderer>();
    }

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
    }

    /// <summary>Analytics and ads go nowhere: the bench measures the game, not a host.</summary>
    sealed class SilentHost : IHostApplication
    {
        public void Call(HostCall call)
        {
        }
    }
}
