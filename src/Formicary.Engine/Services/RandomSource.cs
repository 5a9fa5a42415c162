using Formicary.Engine.Hosting;

namespace Formicary.Engine.Services;

/// <summary>
/// The random numbers of the host current on this thread. Each host draws from its own generator, so a
/// seeded run (the balance simulator, a test) draws the same numbers every time.
/// </summary>
public static class RandomSource
{
    /// <summary>
    /// The current host's generator: seeded by <see cref="Seed"/>, else from the system. A draw where no
    /// host runs (a plain helper called on its own) takes the system's shared generator.
    /// </summary>
    public static Random Current => EngineContext.CurrentOrNull is { } context
        ? context.Services.GetOrAdd(static () => new Random())
        : Random.Shared;

    /// <summary>Starts the current host's draws again from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => ServiceRegistry.Current.Set(new Random(seed));

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public static int Range(int min, int max) => Current.Next(min, max);
}
