using System.Globalization;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;
using Formicary.Game.World;

namespace Formicary.Game.UI;

/// <summary>
/// Coins per second that the ants bring home, measured over the last ten seconds of game time and shown
/// under the coin counter. Rewards from popups are not trips and do not count; a paused game keeps the
/// figure it had.
/// </summary>
public sealed class IncomeRate : Behaviour
{
    const int WindowSeconds = 10;
    const float RefreshSpace = 0.5f;

    public Label? RateText;

    // Coins of each whole second of game time, round a ring of the last ten.
    readonly ulong[] seconds = new ulong[WindowSeconds];
    readonly Action<ulong> onTripPaid;
    long curSecond;
    double measuredSince;
    double nextRefresh;
    double shownRate = -1;

    public IncomeRate() => onTripPaid = OnTripPaid;

    /// <summary>The figure shown: coins per second over the window.</summary>
    public double CurRate { get; private set; }

    protected override void OnEnable()
    {
        WorldHooks.OnTripPaid = onTripPaid;
        var now = Time.ScaledTimeAsDouble;
        measuredSince = now;
        curSecond = (long)Math.Floor(now);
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
        ref var slot = ref seconds[(int)(curSecond % WindowSeconds)];
        slot = slot + coins < slot ? ulong.MaxValue : slot + coins;
    }

    protected override void Update()
    {
        var now = Time.ScaledTimeAsDouble;
        if (now < nextRefresh) return;
        nextRefresh = now + RefreshSpace;
        MoveTo(now);
        double total = 0;
        foreach (var coins in seconds) total += coins;
        // The window covers the nine whole seconds before this one and what has passed of it; a
        // measurement just begun counts from its start, but never over less than a second.
        var span = Math.Max(1.0, Math.Min(now - measuredSince, WindowSeconds - 1 + (now - Math.Floor(now))));
        CurRate = total / span;
        Show(CurRate);
    }

    void MoveTo(double now)
    {
        var second = (long)Math.Floor(now);
        if (second - curSecond >= WindowSeconds) Array.Clear(seconds);
        else
            for (var s = curSecond + 1; s <= second; s++) seconds[(int)(s % WindowSeconds)] = 0;
        curSecond = Math.Max(curSecond, second);
    }

    // Written only when the figure shown changes: at most twice a second.
    void Show(double rate)
    {
        var rounded = rate < 10 ? Math.Round(rate, 1) : Math.Round(rate);
        if (rounded == shownRate || RateText == null) return;
        shownRate = rounded;
        RateText.Text = (rate < 10 ? rounded.ToString("0.#", CultureInfo.InvariantCulture) : UIUtility.ChangeBigNum((ulong)rounded)) + "/s";
    }
}
