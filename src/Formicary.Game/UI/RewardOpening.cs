namespace Formicary.Game.UI;

/// <summary>
/// Makes a reward popup pay once per opening: the plain close and the video callback both take the one
/// payment, and a video asked for in an earlier opening pays nothing in a later one.
/// </summary>
public sealed class RewardOpening
{
    int number;
    bool paid = true;

    public void Open()
    {
        number++;
        paid = false;
    }

    /// <summary>True once per opening: the caller pays.</summary>
    public bool TakePayment()
    {
        if (paid) return false;
        paid = true;
        return true;
    }

    /// <summary>Three times a reward, held at the largest count as coins are, rather than wrapping round.</summary>
    public static ulong Tripled(ulong amount) => amount > ulong.MaxValue / 3UL ? ulong.MaxValue : amount * 3UL;

    /// <summary>The video's reward, bound to this opening: it does nothing once the popup has opened again.</summary>
    public Action VideoCallback(Action reward)
    {
        var asked = number;
        return () =>
        {
            if (asked == number) reward();
        };
    }
}
