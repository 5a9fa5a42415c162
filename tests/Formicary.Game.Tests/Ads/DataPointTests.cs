/*
 * Checks which analytics events DataPoint sends to the host when levels are started or passed, and
 * what it logs. A Journal stands in for the host and also listens to the log, so one list shows
 * the order of both. Tests touch DataPoint.Instance, then raise game events through Start and Pass
 * and read the journal. Host, settings and world hooks are static, so a Journal has to be disposed
 * before the next one is made.
 */
using Formicary.Engine.Hosting.Bridge;
using Formicary.Engine.Services;
using Formicary.Game.Ads;
using Formicary.Game.Core;
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;
using Formicary.Game.World;
using Proto;

namespace Formicary.Game.Tests.Ads;

public class DataPointTests
{
    /// <summary>A game with an empty save whose host calls and log lines land in one journal, in order.</summary>
    sealed class Journal : IHostApplication, IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor's body, so the save path exists when a
        /// given save is written there, ahead of the first use of the player's data.
        /// </summary>
        public readonly GameFixture Game = new();
        public readonly List<string> Entries = new();

        public Journal(byte[]? save = null)
        {
            if (save != null) File.WriteAllBytes(Game.SavePath, save);
            HostSettings.Current = HostSettings.Defaults;
            HostBridge.Host = this;
            Log.Written += (level, line) => Entries.Add(level + " " + line);
        }

        public readonly List<string> Events = new();

        public void Call(HostCall call)
        {
            var arguments = string.Join(", ", call.Arguments.Select(a => a.AsText()));
            Entries.Add($"{call.Kind} {call.ClassName}.{call.Method} {arguments}");
            // Events keeps just the arguments of analytics calls, so tests can ignore log lines
            // and the host's package name.
            if (call.Method == "pointEvt4") Events.Add(arguments);
        }

        public void Dispose()
        {
            HostBridge.Host = null;
            HostSettings.Forget();
            WorldHooks.Clear();
            Game.Dispose();
        }
    }

    /// <summary>
    /// The hook is null until something sets it, and invoking it then throws; this is why tests
    /// touch DataPoint.Instance first.
    /// </summary>
    static void Start(string levelId) => WorldHooks.OnLoadStage!(levelId);

    static void Pass(string levelId) => MsgManager.Instance.CallMsg(MsgType.ClearStage, new LevelSaveData { LevelId = levelId });

    [Fact]
    public void each_event_is_one_info_line_then_one_host_call_with_its_id_and_label()
    {
        using var j = new Journal();

        DataPoint.Instance.DataPointEvent("Thestoreentrance", "首页-点击-商店入口");
        DataPoint.Instance.DataPointEvent("SpecialAntTryWindow", "Close");

        var package = HostSettings.Defaults.HostPackage;
        // Comparing the whole journal also proves that nothing else was logged or called in
        // between.
        Assert.Equal(new[]
        {
            "Info DataPointEvent  Thestoreentrance  首页-点击-商店入口",
            $"Static {package}.DataPlayer.pointEvt4 Thestoreentrance, 首页-点击-商店入口",
            "Info DataPointEvent  SpecialAntTryWindow  Close",
            $"Static {package}.DataPlayer.pointEvt4 SpecialAntTryWindow, Close",
        }, j.Entries);
    }

    [Fact]
    public void the_first_level_started_in_each_chapter_is_reported_once_per_save_across_a_restart()
    {
        byte[] saved;
        using (var j = new Journal())
        {
            _ = DataPoint.Instance;
            foreach (var level in new[] { "1-1", "1-2", "2-1", "1-1", "2-3" }) Start(level);
            Assert.Equal(new[] { "EnterScene, Is1", "EnterScene, Is2" }, j.Events);
            PlayerData.Instance.SaveData();
            // The bytes are read while the first game is still alive, then handed to a second
            // Journal to act as a restart.
            saved = File.ReadAllBytes(j.Game.SavePath);
        }

        using var again = new Journal(saved);
        _ = DataPoint.Instance;
        // Chapters 1 and 2 are known from the save, 3-2 follows 3-1, and 10-1 must count as
        // chapter 10 and not as 1.
        foreach (var level in new[] { "1-3", "2-2", "3-1", "3-2", "10-1" }) Start(level);

        Assert.Equal(new[] { "EnterScene, Is3", "EnterScene, Is10" }, again.Events);
        // Keys are sorted because the map promises no order.
        Assert.Equal(new[] { 1, 2, 3, 10 }, PlayerData.Instance.userData.DataRecordData.FirstEnterChapterDic.Keys.Order());
    }

    [Fact]
    public void a_save_without_a_record_gets_one_and_an_old_record_is_kept()
    {
        var old = new UserSaveData { BaseData = new PlayerBaseData { PlayerLevel = 1 }, DataRecordData = new DataRecordData() };
        // Chapter 4 is marked in the save alone, so silence on 4-2 shows that the stored record
        // was read, and the event for 5-1 that it still grows.
        old.DataRecordData.FirstEnterChapterDic[4] = true;
        using var j = new Journal(Google.Protobuf.MessageExtensions.ToByteArray(old));
        _ = DataPoint.Instance;

        Start("4-2");
        Start("5-1");

        Assert.Equal(new[] { "EnterScene, Is5" }, j.Events);
    }

    [Fact]
    public void passing_1_1_or_2_1_is_reported_every_time_and_other_levels_only_logged()
    {
        using var j = new Journal();
        _ = DataPoint.Instance;

        // 12-1 ends in 2-1 and must not be taken for it, so level ids have to match as a whole.
        foreach (var level in new[] { "1-1", "1-2", "1-1", "2-1", "1-1", "12-1" }) Pass(level);

        Assert.Equal(new[] { "Complete1_1, 通过第一章第一关", "Complete1_1, 通过第一章第一关", "Complete2_1, 通过第二章第一关", "Complete1_1, 通过第一章第一关" }, j.Events);
        Assert.Equal(6, j.Entries.Count(e => e.StartsWith("Info 520202通关", StringComparison.Ordinal)));
        // The reported pass of 1-1 fills entries 0 to 2 with its pass line, its event line and the
        // host call; 1-2 adds a pass line alone, at index 3.
        Assert.Equal("Info 520202通关1-2", j.Entries[3]);
    }
}
