/*
 * Checks the time away that PreLoad works out from the last save, and the counters of plays in
 * total and per day. A save file, where a test needs one, is written before PlayerData.Instance is
 * first touched, and the fixture's clock stands in for the real one.
 */
using Formicary.Game.Save;
using Formicary.Game.Tests.Core;
using Formicary.Game.Tests.Progress;
using Google.Protobuf;
using Proto;

namespace Formicary.Game.Tests.Save;

public class PlayerDataTests
{
    /// <summary>
    /// The fixture's starting time, 2001-01-01 00:00 UTC, in seconds since year one.
    /// </summary>
    const long Now = 63113904000;

    /// <summary>
    /// Zero or negative timestamps give no time away, while one in the future gives a negative
    /// result. The difference is cut to 32 bits, so 2^32 + 5 seconds come out as 5.
    /// </summary>
    [Theory]
    [InlineData(0L, 0)]
    [InlineData(Now - 3600, 3600)]
    [InlineData(Now, 0)]
    [InlineData(Now + 100, -100)]
    [InlineData(Now - (1L << 32) - 5, 5)]
    [InlineData(-50L, 0)]
    public void preload_measures_the_time_since_the_last_save(long lastLeave, int expected)
    {
        using var f = new GameFixture();
        GameTables.Default().WriteTo(f.DataDir);
        var save = new UserSaveData { BaseData = new PlayerBaseData { PlayerLevel = 1, LastLeaveTimestamp = lastLeave } };
        File.WriteAllBytes(f.SavePath, save.ToByteArray());

        PlayerData.Instance.PreLoad();

        Assert.Equal(expected, PlayerData.Instance.LastLeaveTime);
    }

    [Fact]
    public void a_first_start_has_no_time_away()
    {
        using var f = new GameFixture();
        GameTables.Default().WriteTo(f.DataDir);

        PlayerData.Instance.PreLoad();

        Assert.Equal(0, PlayerData.Instance.LastLeaveTime);
        Assert.Equal(0, PlayerData.Instance.playerBaseData.LastLeaveTimestamp);
        Assert.Equal(f.DataDir + "/playerData.d", PlayerData.Instance.userFilePath);
    }

    [Fact]
    public void play_counters_count_every_play_and_restart_the_day_count_on_a_new_date()
    {
        using var f = new GameFixture();
        var data = PlayerData.Instance;
        var b = data.playerBaseData;

        data.CalPlayerPlayerTime();
        var firstDate = b.LastPlayDate;
        // The first play of a date sets the day count to 0, so that count runs one behind the
        // plays: three plays on one date give 2.
        Assert.Equal((1L, 0, true), (b.PlayTimeAll, b.PlayeTimeTody, firstDate.Length > 0));

        f.Clock.Now = f.Clock.Now.AddHours(5);
        data.CalPlayerPlayerTime();
        data.CalPlayerPlayerTime();
        Assert.Equal((3L, 2, firstDate), (b.PlayTimeAll, b.PlayeTimeTody, b.LastPlayDate));

        // A new date restarts the day count at 0 while the total goes on to 4.
        f.Clock.Now = f.Clock.Now.AddDays(1);
        data.CalPlayerPlayerTime();
        Assert.Equal((4L, 0), (b.PlayTimeAll, b.PlayeTimeTody));
        Assert.NotEqual(firstDate, b.LastPlayDate);
    }
}
