/*
 * Checks that each Game_Config constant is read from its own position in the file's array. File
 * writes 23 elements whose values reveal their index, Constants pairs each property with its index
 * and kind, and Read fetches a property by name, so a constant tied to the wrong element shows a
 * wrong number. Each test writes its tables through TableFiles before it reads
 * Game_Config.Instance.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Formicary.Game.Config;

namespace Formicary.Game.Tests.Config;

public class GameConfigTests
{
    // Each constant with its position in the file; whole-number constants are marked.
    public static TheoryData<string, int, bool> Constants => new()
    {
        { nameof(Game_Config.CollectOnePieceCostTime), 2, false },
        { nameof(Game_Config.WaitLastAntLeaveTime), 3, false },
        { nameof(Game_Config.WorldEarningsCoefficient), 4, false },
        { nameof(Game_Config.OffLineBonusPerSecond), 5, true },
        { nameof(Game_Config.OfflineEarningsCoefficient), 6, false },
        { nameof(Game_Config.BottomToInsideEdgeTime), 7, false },
        { nameof(Game_Config.InsideEdgeToOutsideEdgeTime), 8, false },
        { nameof(Game_Config.DoubleRewardTime), 9, false },
        { nameof(Game_Config.DoubleRewardNum), 10, true },
        { nameof(Game_Config.DoubleRewardSpace), 11, false },
        { nameof(Game_Config.DoubleSpeedTime), 12, false },
        { nameof(Game_Config.FreeUpgradeHintTime), 13, false },
        { nameof(Game_Config.FreeUpgradeHintSpace), 14, false },
        { nameof(Game_Config.SceneParticularlyEarnings), 15, false },
        { nameof(Game_Config.SceneParticularlyEarningsOdds), 16, true },
        { nameof(Game_Config.BarrageShowCharNumUnAds), 17, true },
        { nameof(Game_Config.SpecialAntTrialTime), 18, true },
        { nameof(Game_Config.SpecialTrialConditionTime), 19, true },
        { nameof(Game_Config.SpecialTrialConditionPoint), 20, true },
        { nameof(Game_Config.NoticeShowTimeLength), 21, true },
        { nameof(Game_Config.NoticeRequireTimeSpcace), 22, true },
    };

    /// <summary>Element k holds k + 100 (plus a half for singles), so every constant tells its position.</summary>
    static string File(Func<int, JsonNode?>? value = null)
    {
        // Where the callback returns null the default stays, so a test can replace one element and
        // keep the rest. By default element 3 holds "103.5" and element 5 holds "105".
        var array = new JsonArray();
        // Constants begins at position 2, but elements 0 and 1 must be there as well, or every
        // later value would shift.
        for (var k = 0; k <= 22; k++)
            array.Add(new JsonObject { ["Name"] = "c" + k, ["Value"] = value?.Invoke(k) ?? (k + 100).ToString(CultureInfo.InvariantCulture) + (IsInt(k) ? "" : ".5") });
        return new JsonObject { ["Game_Config"] = array }.ToJsonString();
    }

    /// <summary>
    /// Must agree with the whole-number marks in Constants: a fraction written for an int constant
    /// would read as 0.
    /// </summary>
    static bool IsInt(int k) => k is 5 or 10 or >= 16;

    /// <summary>
    /// Converting to double lets int and float constants share one comparison. It is exact, since
    /// values ending in .5 have an exact form in both float and double.
    /// </summary>
    static double Read(string name) => Convert.ToDouble(typeof(Game_Config).GetProperty(name)!.GetValue(Game_Config.Instance), CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Constants))]
    public void each_constant_takes_the_value_of_its_own_position(string name, int index, bool whole)
    {
        using var t = new TableFiles().Write(("Game_Config", File()));

        Assert.Equal(index + 100 + (whole ? 0 : 0.5), Read(name));
        Assert.Equal(whole ? typeof(int) : typeof(float), typeof(Game_Config).GetProperty(name)!.PropertyType);
    }

    [Fact]
    public void a_value_that_does_not_parse_gives_0_for_its_constant_only()
    {
        // Only element 3 is spoilt; its neighbours 2 and 4 are checked below to show that the
        // failure does not spread.
        using var t = new TableFiles().Write(("Game_Config", File(k => k == 3 ? "soon" : null)));

        Assert.Equal(0f, Game_Config.Instance.WaitLastAntLeaveTime);
        Assert.Equal(102.5f, Game_Config.Instance.CollectOnePieceCostTime);
        Assert.Equal(104.5f, Game_Config.Instance.WorldEarningsCoefficient);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void a_whole_number_constant_written_with_a_fraction_reads_as_0()
    {
        // This element is a JSON number, where the default ones are strings. It reads as 0 and is
        // not cut down to 180.
        using var t = new TableFiles().Write(("Game_Config", File(k => k == 18 ? JsonValue.Create(180.5) : null)));

        Assert.Equal(0, Game_Config.Instance.SpecialAntTrialTime);
        Assert.Equal(119, Game_Config.Instance.SpecialTrialConditionTime);
    }

    [Fact]
    public void without_the_file_every_constant_is_0()
    {
        // Only LevelConfig is written, so reading the constants finds no Game_Config file, logs
        // that and leaves each at 0 without throwing.
        using var t = new TableFiles().Write(("LevelConfig", TableFiles.File("LevelConfig")));
        t.ExpectError("Game_Config");

        foreach (var row in Constants) Assert.Equal(0, Read((string)row[0]));
        Assert.Contains("没有找到文件：Game_Config", t.Errors);
    }
}
