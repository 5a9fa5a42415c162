/*
 * Pairs the set of video offers a player accepts with the least seconds between two videos, and
 * converts that choice from and to text.
 */
namespace Formicary.Simulator.Players;

/// <summary>Which videos a player watches, and at most how often.</summary>
public sealed record VideoHabits(IReadOnlySet<VideoOffer> Offers, double Gap)
{
    public static readonly VideoHabits None = new(new HashSet<VideoOffer>(), 0);

    public static readonly VideoHabits All = new(new HashSet<VideoOffer>(Enum.GetValues<VideoOffer>()), 0);

    public bool Any => Offers.Count > 0;

    /// <summary>"none", "all", or names joined by commas ("double,pass").</summary>
    public static VideoHabits Parse(string text, double gap)
    {
        var t = text.Trim().ToLowerInvariant();
        if (t is "none" or "") return None with { Gap = gap };
        if (t == "all") return All with { Gap = gap };
        var offers = new HashSet<VideoOffer>();
        foreach (var part in t.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // TryParse accepts numbers as well as names, so "3" passes as Offline, while "99"
            // parses and is turned away by IsDefined.
            if (!Enum.TryParse<VideoOffer>(part, ignoreCase: true, out var offer) || !Enum.IsDefined(offer))
                throw new FormatException($"--videos knows none, all, {string.Join(", ", Enum.GetNames<VideoOffer>().Select(n => n.ToLowerInvariant()))}; got {part}");
            offers.Add(offer);
        }
        return new VideoHabits(offers, gap);
    }

    /// <summary>
    /// Names come in enum order, not as typed: "pass,double" with gap 60 prints "double,pass (one
    /// per 60 s at most)". An empty set prints "none" without its gap.
    /// </summary>
    public override string ToString() =>
        Offers.Count == 0 ? "none" : string.Join(",", Enum.GetValues<VideoOffer>().Where(Offers.Contains).Select(o => o.ToString().ToLowerInvariant())) + (Gap > 0 ? $" (one per {Gap:0} s at most)" : "");
}
