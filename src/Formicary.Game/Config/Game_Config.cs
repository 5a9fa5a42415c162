/*
 * Turns one positional array into typed, read-only constants, all filled by the constructor. The
 * first use of Instance builds the object and stores it in the current host's ServiceRegistry. A
 * successful load also registers it with JsonManager, which is how ReLoadAllJsonTable reaches
 * ReLoad.
 */
using System.Text.Json.Nodes;
using Formicary.Engine.Hosting;

namespace Formicary.Game.Config;

/// <summary>
/// The game's constants, bound by position: element k of the array (from 2) holds constant k in its
/// "Value" cell. Every constant is 0 while the file is missing.
/// </summary>
public sealed class Game_Config : IJsonTable
{
    /// <summary>
    /// Must be at least the highest position read in the constructor: Value answers null above it,
    /// and the constant becomes 0.
    /// </summary>
    const int LastIndex = 22;

    readonly string jsonName;
    readonly string className;

    public Game_Config()
    {
        jsonName = "Game_Config";
        className = "Game_Config";
        var array = JsonManager.TableArray(JsonManager.Instance.ReadJson(jsonName), className);
        // Leaving here keeps the constants at 0 and skips AddTable, so this object does not join
        // the tables that are reloaded together.
        if (array == null) return;
        var m = JsonManager.Instance;
        // Position alone binds a constant, so inserting or removing an element shifts all that
        // follow. With "0.5" in the "Value" cell of element 2, CollectOnePieceCostTime is 0.5.
        CollectOnePieceCostTime = m.Get_float(Value(array, 2));
        WaitLastAntLeaveTime = m.Get_float(Value(array, 3));
        WorldEarningsCoefficient = m.Get_float(Value(array, 4));
        // Get_int takes whole numbers only: a cell of "1.5" here gives 0, not 1.
        OffLineBonusPerSecond = m.Get_int(Value(array, 5));
        OfflineEarningsCoefficient = m.Get_float(Value(array, 6));
        BottomToInsideEdgeTime = m.Get_float(Value(array, 7));
        InsideEdgeToOutsideEdgeTime = m.Get_float(Value(array, 8));
        DoubleRewardTime = m.Get_float(Value(array, 9));
        DoubleRewardNum = m.Get_int(Value(array, 10));
        DoubleRewardSpace = m.Get_float(Value(array, 11));
        DoubleSpeedTime = m.Get_float(Value(array, 12));
        FreeUpgradeHintTime = m.Get_float(Value(array, 13));
        FreeUpgradeHintSpace = m.Get_float(Value(array, 14));
        SceneParticularlyEarnings = m.Get_float(Value(array, 15));
        SceneParticularlyEarningsOdds = m.Get_int(Value(array, 16));
        BarrageShowCharNumUnAds = m.Get_int(Value(array, 17));
        SpecialAntTrialTime = m.Get_int(Value(array, 18));
        SpecialTrialConditionTime = m.Get_int(Value(array, 19));
        SpecialTrialConditionPoint = m.Get_int(Value(array, 20));
        NoticeShowTimeLength = m.Get_int(Value(array, 21));
        NoticeRequireTimeSpcace = m.Get_int(Value(array, 22));
        JsonManager.Instance.AddTable(jsonName, this);
    }

    /// <summary>The constants of the current host, read the first time they are asked for.</summary>
    public static Game_Config Instance => ServiceRegistry.Current.GetOrAdd(static () => new Game_Config());

    public float CollectOnePieceCostTime { get; }

    public float WaitLastAntLeaveTime { get; }

    public float WorldEarningsCoefficient { get; }

    public int OffLineBonusPerSecond { get; }

    public float OfflineEarningsCoefficient { get; }

    public float BottomToInsideEdgeTime { get; }

    public float InsideEdgeToOutsideEdgeTime { get; }

    public float DoubleRewardTime { get; }

    public int DoubleRewardNum { get; }

    public float DoubleRewardSpace { get; }

    public float DoubleSpeedTime { get; }

    public float FreeUpgradeHintTime { get; }

    public float FreeUpgradeHintSpace { get; }

    public float SceneParticularlyEarnings { get; }

    public int SceneParticularlyEarningsOdds { get; }

    public int BarrageShowCharNumUnAds { get; }

    public int SpecialAntTrialTime { get; }

    public int SpecialTrialConditionTime { get; }

    public int SpecialTrialConditionPoint { get; }

    public int NoticeShowTimeLength { get; }

    public int NoticeRequireTimeSpcace { get; }

    /// <summary>
    /// Builds a new object and swaps it in, so code holding the earlier instance keeps the old
    /// values; read through Instance to see new ones.
    /// </summary>
    public void ReLoad() => ServiceRegistry.Current.Set(new Game_Config());

    /// <summary>Forgets the constants, so the next use reads the file again (tests).</summary>
    internal static void Forget() => ServiceRegistry.Current.Set<Game_Config>(null);

    /// <summary>
    /// A short array or an element that is not an object gives null rather than throwing, and the
    /// parsers turn null into 0.
    /// </summary>
    static string? Value(JsonArray array, int index) =>
        index <= LastIndex && index < array.Count && array[index] is JsonObject cells ? JsonManager.Cell(cells, JsonManager.ValueName) : null;
}
