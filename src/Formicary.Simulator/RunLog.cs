using Formicary.Game.Core;

namespace Formicary.Simulator;

/// <summary>What one simulated player did and saw: samples at a fixed spacing, and every event on the way.</summary>
public sealed class RunLog
{
    public List<Sample> Samples { get; } = new();

    public List<LevelPass> Passes { get; } = new();

    public List<Purchase> Purchases { get; } = new();

    public List<RewardTaken> Rewards { get; } = new();

    public List<(double Time, string What)> Videos { get; } = new();

    /// <summary>Each start of the game after a break: when, how long away, what the popup offered.</summary>
    public List<OfflineReturn> Returns { get; } = new();

    /// <summary>At each level start: what an absence of the whole offline limit would pay then.</summary>
    public List<OfflineProbe> Probes { get; } = new();

    public ulong RewardCoins { get; private set; }

    public void Bought(double time, WorldProperty property, ulong price) => Purchases.Add(new Purchase(time, property, price));

    public void Reward(double time, string kind, ulong coins)
    {
        Rewards.Add(new RewardTaken(time, kind, coins));
        RewardCoins += coins;
    }

    public void Video(double time, string what) => Videos.Add((time, what));

    public void OfflinePopup(double time, ulong offered)
    {
        if (Returns.Count > 0 && Returns[^1].Offered == 0UL && Returns[^1].Time <= time) Returns[^1] = Returns[^1] with { Offered = offered };
    }

    public sealed record Sample(
        double Time, double Away, string Level, ulong Coins, ulong Income, double CoinsPerSecond, int Purchases, int Rewards,
        ulong RewardCoins, int Videos, int Ants, int SpeedLv, int CountLv, int PowerLv);

    public sealed record LevelPass(double Time, string Level, int Chapter);

    public sealed record Purchase(double Time, WorldProperty Property, ulong Price);

    public sealed record RewardTaken(double Time, string Kind, ulong Coins);

    public sealed record OfflineReturn(double Time, double Away, ulong Offered);

    public sealed record OfflineProbe(double Time, string Level, int Seconds, ulong Payout);
}
