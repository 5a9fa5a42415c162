using Formicary.Content.Build;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Core;
using Formicary.Game.Save;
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
        Formicary.Content.Build.ContentBuilder.Build().WriteTo(Path.Combine(f.DataDir, "Resources", "AssetBundles"), BuiltinResources.Root);
        Progress.GameTables.Forget();

        f.LoadGameScene();

        var root = GameRoot.Instance;
        Assert.NotNull(root);
        Assert.True(root);
        Assert.Equal("GameRoot", root.SceneObject.Name);
        Assert.NotNull(root.SimpleTimer);
        Assert.Same(root.SimpleTimer, SimpleTimer.Instance);
        Assert.Same(root.SceneObject, root.SimpleTimer.SceneObject);
        // The periodic save is the one real-time task beside the tips' pulses.
        var realTime = root.SimpleTimer.Tasks(ignoreTimeScale: true);
        var periodic = Assert.Single(realTime, t => t.action?.Target is SimpleTimer);
        Assert.Equal((-1, 300f), (periodic.loopTimes, periodic.loopSpace));
        Assert.All(realTime, t => Assert.True(t == periodic || t.action?.Target is Formicary.Game.UI.UI_AnimTip));
        Assert.Equal(3600, PlayerData.Instance.LastLeaveTime);
        Assert.True(Log.Enabled);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void the_log_switch_is_applied_after_start_up_so_its_lines_are_still_written()
    {
        using var f = new GameFixture();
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
        f.LoadGameScene();
        f.Host.RunSeconds(5f);
        f.Host.Quit();

        var save = UserSaveData.Parser.ParseFrom(File.ReadAllBytes(f.SavePath));
        Assert.Equal(1, save.BaseData.PlayerLevel);
        Assert.Equal(63113904000, save.BaseData.LastLeaveTimestamp);
        Assert.Equal(new PlayerSetting { MusicSet = 1, MusicEffectSet = 1, LanguageSet = 0 }, save.PlayerSet);
    }
}
