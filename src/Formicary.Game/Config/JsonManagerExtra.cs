/*
 * Converts cell text into typed values through stateless extension methods on JsonManager. The
 * composite parsers split the text and pass number pieces to Get_int or Get_float, except
 * Get_int_array, which parses its own so it can log a bad piece. Numbers are read with the
 * invariant culture, so "0.5" means the same on every machine.
 */
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;

namespace Formicary.Game.Config;

/// <summary>Cell parsers beyond numbers and texts. Parts are split on "|", dictionary entries on "$".</summary>
public static class JsonManagerExtra
{
    /// <summary>
    /// A negative or overflowing number fails to parse and gives 0, as null does.
    /// </summary>
    public static ulong Get_ulong(this JsonManager manager, string? cellString) =>
        ulong.TryParse(cellString, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Text such as "NaN" or "1e39" parses to a value that is not finite; the check turns it into 0
    /// before it can spread through arithmetic.
    /// </summary>
    public static float Get_float(this JsonManager manager, string? cellString) =>
        float.TryParse(cellString, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;

    public static int[]? Get_int_array(this JsonManager manager, string? cellString)
    {
        if (string.IsNullOrEmpty(cellString)) return null;
        var parts = cellString.Split('|');
        var result = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // A bad piece keeps its place as 0, so later indexes do not shift: "1|x|3" gives 1, 0,
            // 3 and one error line.
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) result[i] = v;
            else Log.Error("int解析错误,表格值：" + parts[i]);
        }
        return result;
    }

    public static string[]? Get_string_array(this JsonManager manager, string? cellString) =>
        string.IsNullOrEmpty(cellString) ? null : cellString.Split('|');

    public static List<string>? Get_List_string(this JsonManager manager, string? cellString) =>
        string.IsNullOrEmpty(cellString) ? null : new List<string>(cellString.Split('|'));

    public static Dictionary<string, int>? Get_Dictionary_string_int(this JsonManager manager, string? cellString)
    {
        if (string.IsNullOrEmpty(cellString)) return null;
        var result = new Dictionary<string, int>();
        foreach (var entry in cellString.Split('|'))
        {
            var parts = entry.Split('$');
            if (parts.Length < 2)
            {
                Log.Error("字典格式不对，表格数据：" + cellString);
                continue;
            }
            // Assigning by index lets a repeated key take its last value instead of throwing:
            // "a$1|a$2" leaves a at 2.
            result[parts[0]] = manager.Get_int(parts[1]);
        }
        return result;
    }

    public static Vector3 Get_Vector3(this JsonManager manager, string? cellString)
    {
        if (string.IsNullOrEmpty(cellString)) return Vector3.Zero;
        var parts = cellString.Split('|');
        // Parts beyond the third are ignored.
        if (parts.Length < 3)
        {
            Log.Error("Vector3格式不对，表格数据：" + cellString);
            return Vector3.Zero;
        }
        return new Vector3(manager.Get_float(parts[0]), manager.Get_float(parts[1]), manager.Get_float(parts[2]));
    }

    public static Color Get_Color(this JsonManager manager, string? cellString)
    {
        if (string.IsNullOrEmpty(cellString)) return Color.White;
        var parts = cellString.Split('|');
        if (parts.Length < 4)
        {
            Log.Error("Color格式错误:" + cellString);
            return Color.White;
        }
        // Channels are scaled from 0–255 but not clamped here: "255|51|0|255" gives 1, 0.2, 0, 1.
        return new Color(manager.Get_int(parts[0]) / 255f, manager.Get_int(parts[1]) / 255f, manager.Get_int(parts[2]) / 255f, manager.Get_int(parts[3]) / 255f);
    }
}
