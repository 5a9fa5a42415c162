using System.Globalization;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.World;

namespace Formicary.Game.UI;

/// <summary>
/// Coins per second that the ants bring home, measured over the last ten whole seconds of game time and
/// shown under the coin counter. Rewards from popups are not trips and do not count; a paused game keeps the
/// figure it had.
/// </summary>
public sealed class IncomeRate : Behaviour
{
    const int WindowSeconds = 10;
    const float RefreshSpace = 0.5f;
    const string PerSecond = "/s";

    public Label? RateText;

    // Coins of each whole second of game time, round a ring of the ten whole seconds before this one and this one.
    readonly ulong[] seconds = new ulong[WindowSeconds + 1];
    readonly Action<ulong> onTripPaid;
    long curSecond;
    long firstWhole;
    double nextRefresh;
    double shownRate = -1;

    public IncomeRate() => onTripPaid = OnTripPaid;

    /// <summary>The figure shown: coins per second over the window.</summary>
    public double CurRate { get; private set; }

    protected override void OnEnable()
    {
        WorldHooks.OnTripPaid = onTripPaid;
        var now = Time.ScaledTimeAsDouble;
        curSecond = (long)Math.Floor(now);
        firstWhole = (long)Math.Ceiling(now);
        Array.Clear(seconds);
        nextRefresh = now;
    }

    protected override void OnDisable()
    {
        if (WorldHooks.OnTripPaid == onTripPaid) WorldHooks.OnTripPaid = null;
    }

    void OnTripPaid(ulong coins)
    {
        var now = Time.ScaledTimeAsDouble;
        MoveTo(now);
        ref var slot = ref seconds[Slot(curSecond)];
        slot = slot + coins < slot ? ulong.MaxValue : slot + coins;
    }

    protected override void Update()
    {
        var now = Time.ScaledTimeAsDouble;
        if (now < nextRefresh) return;
        nextRefresh = now + RefreshSpace;
        MoveTo(now);
        // The whole seconds before this one, at most ten, and none before the measuring began.
        var from = Math.Max(curSecond - WindowSeconds, firstWhole);
        double total = 0;
        for (var s = from; s < curSecond; s++) total += seconds[Slot(s)];
        CurRate = curSecond > from ? total / (curSecond - from) : 0;
        Show(CurRate);
    }

    static int Slot(long second) => (int)(second % (WindowSeconds + 1));

    void MoveTo(double now)
    {
        var second = (long)Math.Floor(now);
        if (second - curSecond > WindowSeconds) Array.Clear(seconds);
        else
            for (var s = curSecond + 1; s <= second; s++) seconds[Slot(s)] = 0;
        curSecond = Math.Max(curSecond, second);
    }

    // Written only when the figure shown changes: at most twice a second.
    void Show(double rate)
    {
        var rounded = rate < 10 ? Math.Round(rate, 1) : Math.Round(rate);
        if (rounded == shownRate || RateText == null) return;
        shownRate = rounded;
        Span<char> text = stackalloc char[32];
        int n;
        if (rate < 10) rounded.TryFormat(text, out n, "0.#", CultureInfo.InvariantCulture);
        else n = UIUtility.FormatBigNum((ulong)rounded, text);
        PerSecond.AsSpan().CopyTo(text[n..]);
        RateText.SetText(text[..(n + PerSecond.Length)]);
    }
}
