using System.Collections;
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;
using Formicary.Game.Core;

namespace Formicary.Game.UI;

/// <summary>
/// Helpers shared by the panels: the short form of coin counts, the grey look, a weighted choice, the
/// enclosing canvas, the open and close animation of sub-panels and a typewriter for labels.
/// </summary>
public static class UIUtility
{
    public const string GreyMaterialPath = "UIPrefab/GreyImage";

    static readonly Vector3 hideScale = new(1f, 0f, 1f);
    const float scaleAnimTime = 0.2f;
    static readonly WaitForSecondsRealtime typeWait = new(0.02f);

    /// <summary>The longest short form: a count below 1000, or up to 8 digits, a point, 2 decimals and a suffix.</summary>
    const int BigNumLength = 24;

    public static string ChangeBigNum(ulong count)
    {
        Span<char> text = stackalloc char[BigNumLength];
        return new string(text[..FormatBigNum(count, text)]);
    }

    /// <summary>A negative count widens with its sign, so it shows as a very large one.</summary>
    public static string ChangeBigNum(int count) => ChangeBigNum(unchecked((ulong)(long)count));

    /// <summary>
    /// Shows the short form of <paramref name="count"/> on a label without making a string: the coin
    /// counter and the prices follow every payment of a busy colony.
    /// </summary>
    public static void SetBigNum(Label? label, ulong count)
    {
        if (label == null) return;
        Span<char> text = stackalloc char[BigNumLength];
        label.SetText(text[..FormatBigNum(count, text)]);
    }

    /// <summary>The short form of <paramref name="count"/> written into <paramref name="text"/> (24 characters are enough); its length.</summary>
    public static int FormatBigNum(ulong count, Span<char> text)
    {
        if (count < 1000UL)
        {
            count.TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
            return written;
        }
        if (count < 1000000UL) return FormatFloat(count, 1000f, "k", text);
        if (count < 1000000000UL) return FormatFloat(count, 1000000f, "m", text);
        if (count < 1000000000000UL) return FormatFloat(count, 1e9f, "b", text);
        return FormatFloat(count, 1e12f, "t", text);
    }

    /// <summary>
    /// The count divided in single precision, then rounded to 7 significant digits and to at most two
    /// decimals, halves away from zero, with trailing zeros dropped and the suffix appended.
    /// </summary>
    public static string ChangToFloat(ulong count, float divisor, string suffix)
    {
        var quotient = (float)(double)count / divisor;
        if (float.IsNaN(quotient) || float.IsInfinity(quotient))
            return quotient.ToString(CultureInfo.InvariantCulture) + suffix;
        Span<char> text = stackalloc char[64 + suffix.Length];
        return new string(text[..FormatFloat(count, divisor, suffix, text)]);
    }

    static int FormatFloat(ulong count, float divisor, string suffix, Span<char> text)
    {
        var written = FormatQuotient((float)(double)count / divisor, text);
        suffix.AsSpan().CopyTo(text[written..]);
        return written + suffix.Length;
    }

    // Every quotient of a coin count (1 to 2^24) is rounded in whole numbers, as the HUD writes the
    // wallet after every trip; other values take the general way through their decimal digits.
    internal static int FormatQuotient(float quotient, Span<char> text) =>
        quotient >= 1f && quotient < 16777216f ? FormatHundredths(Hundredths(quotient), text) : FormatByDigits(quotient, text);

    internal static int FormatByDigits(float quotient, Span<char> text)
    {
        var rounded = Math.Round(SevenDigits(quotient), 2, MidpointRounding.AwayFromZero);
        rounded.TryFormat(text, out var written, "0.##", CultureInfo.InvariantCulture);
        return written;
    }

    static readonly long[] powersOfTen = { 1L, 10L, 100L, 1000L, 10000L, 100000L, 1000000L, 10000000L, 100000000L };

    // The same two roundings as FormatByDigits, of a value from 1 to 2^24, in hundredths. The value is
    // m * 2^e exactly, with m below 2^24 and e from -23 to 0, so its first eight significant digits are
    // m * 10^(7 - d) shifted right by -e, d being the number of digits before the point less one.
    static long Hundredths(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        var shift = 150 - ((bits >> 23) & 0xFF);
        var m = (long)((bits & 0x7FFFFF) | 0x800000);
        var d = 0;
        while (d < 7 && value >= powersOfTen[d + 1]) d++;
        var eight = (m * powersOfTen[7 - d]) >> shift;
        var seven = eight / 10 + (eight % 10 >= 5 ? 1 : 0);
        // seven * 10^(d - 6), then to hundredths: exact when d >= 4, else halves away from zero.
        if (d >= 4) return seven * powersOfTen[d - 4];
        var unit = powersOfTen[4 - d];
        var hundredths = seven / unit;
        return seven % unit * 2 >= unit ? hundredths + 1 : hundredths;
    }

    // "0.##" of hundredths: the whole part, then the decimals without trailing zeros.
    static int FormatHundredths(long hundredths, Span<char> text)
    {
        (hundredths / 100).TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        var cents = (int)(hundredths % 100);
        if (cents == 0) return n;
        text[n++] = '.';
        text[n++] = (char)('0' + cents / 10);
        if (cents % 10 != 0) text[n++] = (char)('0' + cents % 10);
        return n;
    }

    // The value rounded to 7 significant digits, halves away from zero. "G7" would round a tie to even;
    // the exact digits of a single-precision value fit in 40, so the eighth digit alone decides.
    static decimal SevenDigits(float value)
    {
        Span<char> text = stackalloc char[64];
        Math.Abs((double)value).TryFormat(text, out var written, "E40", CultureInfo.InvariantCulture);
        text = text[..written];
        // d.dddddddd...E+xxx: the first digit, the point, then the others.
        var exponent = int.Parse(text[(text.IndexOf('E') + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = (text[0] - '0') * 1000000L + long.Parse(text.Slice(2, 6), CultureInfo.InvariantCulture) + (text[8] >= '5' ? 1 : 0);
        var result = mantissa * Pow10(exponent - 6);
        return value < 0f ? -result : result;
    }

    static decimal Pow10(int exponent)
    {
        var result = 1m;
        for (var i = 0; i < exponent; i++) result *= 10m;
        for (var i = 0; i > exponent; i--) result /= 10m;
        return result;
    }

    public static void SetGrey(Image? image, bool isGrey)
    {
        if (image == null) return;
        var grey = GreyLook.Current;
        grey.material ??= ResourceLoader.Load<UiMaterial>(GreyMaterialPath, 0);
        if (isGrey && grey.material == null && !grey.missingLogged)
        {
            // Once: the buttons grey themselves on every coin change.
            grey.missingLogged = true;
            Log.Error("UIUtility: no grey material at " + GreyMaterialPath);
        }
        image.Material = isGrey ? grey.material : null;
    }

    // The grey material of the current host, loaded once.
    sealed class GreyLook
    {
        public UiMaterial? material;
        public bool missingLogged;

        public static GreyLook Current => ServiceRegistry.Current.GetOrAdd(static () => new GreyLook());
    }

    public static bool IsMobilePhone() =>
        Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>An index drawn with the given weights; 0 when every weight is 0 or there is none.</summary>
    public static int GetRandomIndex(int[] weights)
    {
        var total = 0;
        for (var i = 0; i < weights.Length; i++) total += weights[i];
        var r = total > 0 ? Random.Shared.Next(0, total) : 0;
        var start = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            var end = start + weights[i];
            if (r >= start && r < end) return i;
            start = end;
        }
        return 0;
    }

    /// <summary>The canvas on the transform or on its nearest ancestor that has one.</summary>
    public static Canvas? GetTargetFirstCanvas(Transform target) => target.GetComponentInParent<Canvas>();

    /// <summary>Opens a panel by growing it vertically from flat, on real time.</summary>
    public static void ShowSubPanel(Transform target, Action? onAnimEnd = null)
    {
        target.LocalScale = hideScale;
        var tween = target.ScaleYTo(1f, scaleAnimTime).SetUnscaled();
        if (onAnimEnd != null) tween.OnComplete(onAnimEnd);
    }

    /// <summary>Flattens a panel vertically, on real time; hiding it is left to the completion action.</summary>
    public static void HideSubPanel(Transform target, Action? onAnimEnd = null)
    {
        var tween = target.ScaleYTo(0f, scaleAnimTime).SetUnscaled();
        if (onAnimEnd != null) tween.OnComplete(onAnimEnd);
    }

    /// <summary>Types the text into the label one character every 0.02 s of real time.</summary>
    public static IEnumerator TextAnim(Label label, string info, Action? onEnd = null)
    {
        label.Text = "";
        var typed = "";
        foreach (var c in info)
        {
            typed += c;
            label.Text = typed;
            yield return typeWait;
        }
        onEnd?.Invoke();
    }
}
