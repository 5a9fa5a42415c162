using Formicary.Engine.Hosting;

namespace Formicary.Game.Startup;

/// <summary>
/// Whether a player is there to answer the start-up's consent panels. In a window one is; an automated
/// run (headless, tests) has nobody to tick a box, so there consent is taken as given and never stored:
/// a later start in a window still asks. The host that has a player sets <see cref="Player"/>.
/// </summary>
public sealed record StartupSettings(bool AskForConsent)
{
    public static readonly StartupSettings Automated = new(false);
    public static readonly StartupSettings Player = new(true);

    /// <summary>The settings of the current host; <see cref="Automated"/> unless it set others.</summary>
    public static StartupSettings Current
    {
        get => ServiceRegistry.Current.Get<StartupSettings>() ?? Automated;
        set => ServiceRegistry.Current.Set(value);
    }
}
