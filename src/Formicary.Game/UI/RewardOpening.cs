namespace Formicary.Game.UI;

/// <summary>
/// Makes a reward popup pay once per opening: the plain close and the video callback both take the one
/// payment, and a video asked for in an earlier opening does not pay a later one. An opening that is
/// not paid when the popup opens again is carried into the new one (the pass reward adds it to the
/// next level's), so it is settled by the next payment.
/// </summary>
public sealed class RewardOpening
{
    int number;
    // Every opening up to this one has been paid.
    int paidThrough;

    public void Open() => number++;

    /// <summary>True once per opening: the caller pays.</summary>
    public bool TakePayment()
    {
        if (paidThrough == number) return false;
        paidThrough = number;
        return true;
    }

    /// <summary>Three times a reward, held at the largest count as coins are, rather than wrapping round.</summary>
    public static ulong Tripled(ulong amount) => amount > ulong.MaxValue / 3UL ? ulong.MaxValue : amount * 3UL;

    /// <summary>The video's reward, bound to this opening: it does nothing once the popup has opened again.</summary>
    public Action VideoCallback(Action reward) => VideoCallback(reward, null);

    /// <summary>
    /// The video's reward, bound to this opening. Should the popup have opened again before the video
    /// closes, <paramref name="late"/> pays this opening's own share instead, unless a payment since
    /// has taken it already; either runs at most once.
    /// </summary>
    public Action VideoCallback(Action reward, Action? late)
    {
        var asked = number;
        return () =>
        {
            if (asked == number)
            {
                reward();
                return;
            }
            if (late == null || asked <= paidThrough) return;
            paidThrough = asked;
            late();
        };
    }
}
