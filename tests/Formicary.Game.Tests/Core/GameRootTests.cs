using Formicary.Content.Build;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Scenes;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.UI;
using Formicary.Game.World;
using Formicary.Game.Tests.Progress;
using Google.Protobuf;
using Proto;

namespace Formicary.Game.Tests.Core;

public class GameRootTests
{
    [Fact]
    public void loading_the_game_scene_starts_player_data_and_the_timer_with_its_periodic_save()
    {
        using var f = new GameFixture();
        var save = new UserSaveData { BaseData = new PlayerBaseData { PlayerLevel = 1, LastLeaveTimestamp = 63113904000 - 3600 } };
        File.WriteAllBytes(f.SavePath, save.ToByteArray());
        // The scene shows the game's content from its first frame, so it starts with the content built.
        f.InstallShippedContent();

        f.LoadGameScene();

        var root = GameRoot.Instance;
        Assert.NotNull(root);
        Assert.True(root);
        Assert.Equal("GameRoot", root.SceneObject.Name);
        Assert.NotNull(root.SimpleTimer);
        Assert.Same(root.SimpleTimer, SimpleTimer.Instance);
        Assert.Same(root.SceneObject, root.SimpleTimer.SceneObject);
        AssertOnePeriodicSave(root.SimpleTimer);
        Assert.Equal(3600, PlayerData.Instance.LastLeaveTime);
        Assert.True(Log.Enabled);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void the_log_switch_is_applied_after_start_up_so_its_lines_are_still_written()
    {
        using var f = new GameFixture();
        f.ExpectError("is damaged");
        f.ExpectError("Damaged save kept as");
        f.ExpectError("No backup save");
        // A root with only its timer set says what the scene lacks.
        f.ExpectError("GameRoot: the scene sets no ");
        GameTables.Default().WriteTo(f.DataDir);
        File.WriteAllBytes(f.SavePath, new byte[] { 0x0A, 0x7F, 0x01 });
        var holder = new SceneObject("GameRoot");
        holder.SetActive(false);
        var root = holder.AddComponent<GameRoot>();
        root.SimpleTimer = holder.AddComponent<SimpleTimer>();
        root.OpenLog = false;

        holder.SetActive(true);
        Log.Error("after start-up");

        Assert.False(Log.Enabled);
        Assert.Contains(f.Errors, e => e.Contains("damaged"));
        Assert.DoesNotContain("after start-up", f.Errors);
        Assert.Same(root, GameRoot.Instance);
    }

    [Fact]
    public void quitting_the_game_scene_leaves_a_fresh_save()
    {
        using var f = new GameFixture();
        f.InstallShippedContent();
        f.LoadGameScene();
        f.Host.RunSeconds(5f);
        f.Host.Quit();

        var save = UserSaveData.Parser.ParseFrom(File.ReadAllBytes(f.SavePath));
        Assert.Equal(1, save.BaseData.PlayerLevel);
        Assert.Equal(63113904000, save.BaseData.LastLeaveTimestamp);
        Assert.Equal(new PlayerSetting { MusicSet = 1, MusicEffectSet = 1, LanguageSet = 0 }, save.PlayerSet);
    }

    // The services the start-up sequence makes, each at its own step; the analytics reporter, which the
    // start-up scene makes, comes first when the game starts in this scene.
    static readonly Type[] StartUpSteps = { typeof(DataPoint), typeof(PlayerData), typeof(SimpleTimer), typeof(UIManager), typeof(WorldCtrl), typeof(GameRoot) };

    [Fact]
    public void the_root_starts_player_data_then_the_scheduler_then_the_interface_then_the_world()
    {
        using var f = new GameFixture();
        f.InstallShippedContent();

        f.LoadGameScene();

        // The host keeps its services in the order they came into being, so the steps show in theirs.
        var made = ServiceRegistry.Current.InOrder.Select(s => s.GetType()).Where(StartUpSteps.Contains);
        Assert.Equal(StartUpSteps, made);
        // Analytics from before the scene, then the scheduler, the interface and the world registered for a
        // cleared level, and hear it in that order.
        Assert.Equal(new object[] { DataPoint.Instance, SimpleTimer.Instance!, UIManager.Instance, WorldCtrl.Instance }, MsgManager.Instance.ListenersOf(MsgType.ClearStage).Select(l => l.Target!));
        Assert.Contains(UIManager.Instance.showShopHintTimerTask, SimpleTimer.Instance!.Tasks(ignoreTimeScale: false));
    }

    [Fact]
    public void the_game_scene_loaded_again_answers_each_message_once()
    {
        using var f = new GameFixture();
        f.InstallShippedContent();
        f.LoadGameScene();
        f.Host.RunSeconds(2f);
        var listeners = Enum.GetValues<MsgType>().Select(m => MsgManager.Instance.ListenersOf(m).Count).ToArray();
        var coins = PlayerData.Instance.playerBaseData.CoinCount;

        f.LoadGameScene();
        f.Host.RunSeconds(30f);

        // As many listeners as after the first load; those owned by a component, by the scene now loaded.
        Assert.Equal(listeners, Enum.GetValues<MsgType>().Select(m => MsgManager.Instance.ListenersOf(m).Count));
        var owners = Enum.GetValues<MsgType>().SelectMany(m => MsgManager.Instance.ListenersOf(m)).Select(l => l.Target).OfType<Component>();
        Assert.All(owners, o => Assert.True(o && o.SceneObject.Scene == SceneManager.ActiveScene, $"{o} is not of the scene loaded last"));
        // One scheduler, with one periodic save, and the ants of the new scene earn on.
        AssertOnePeriodicSave(SimpleTimer.Instance!);
        Assert.Single(SceneManager.FindObjectsOfType<SimpleTimer>());
        Assert.True(PlayerData.Instance.playerBaseData.CoinCount > coins, "no coins earned after the scene was loaded again");
    }

    // The periodic save is the one real-time task beside the pulses of the tips that are awake.
    static void AssertOnePeriodicSave(SimpleTimer timer)
    {
        var realTime = timer.Tasks(ignoreTimeScale: true).Where(t => t.state != TaskState.Stop).ToList();
        var periodic = Assert.Single(realTime, t => t.action?.Target is SimpleTimer);
        Assert.Equal((-1, 300f), (periodic.loopTimes, periodic.loopSpace));
        Assert.All(realTime, t => Assert.True(t == periodic || t.action?.Target is UI_AnimTip { IsActiveAndEnabled: true }, $"{t.action?.Target} runs on real time"));
    }
}
