using Formicary.Engine.Hosting;

namespace Formicary.Game.Core;

/// <summary>
/// The game's draws (the crossing reward, the ants offered): one source per host, which a test or the
/// simulator seeds to make a run repeat.
/// </summary>
public sealed class GameRandom
{
    readonly Random random;

    GameRandom(Random random) => this.random = random;

    static GameRandom Current => ServiceRegistry.Current.GetOrAdd(static () => new GameRandom(new Random()));

    /// <summary>Makes the current host's draws repeat from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => ServiceRegistry.Current.Set(new GameRandom(new Random(seed)));

    /// <summary>
    /// A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>. Where no
    /// host runs (a plain helper called on its own) the system's shared generator draws it.
    /// </summary>
    public static int Range(int min, int max) =>
        EngineHost.Current == null ? Random.Shared.Next(min, max) : Current.random.Next(min, max);
}
