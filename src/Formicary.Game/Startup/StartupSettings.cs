using Formicary.Engine.Hosting;

namespace Formicary.Game.Startup;

/// <summary>
/// Whether a player is there to answer the start-up's consent panels. In a window one is; an automated
/// run (headless, tests) has nobody to tick a box, so there consent is taken as given and never stored:
/// a later start in a window still asks. The host that has a player sets <see cref="Player"/>. The host
/// also says where the content comes from when it knows no resource server.
/// </summary>
public sealed record StartupSettings(bool AskForConsent)
{
    public static readonly StartupSettings Automated = new(false);
    public static readonly StartupSettings Player = new(true);

    /// <summary>
    /// Where the content update takes the content from while no resource server is known: the "file:"
    /// address of a folder on this machine laid out as a server's content folder. None: nowhere.
    /// </summary>
    public string? LocalContentAddress { get; init; }

    /// <summary>The settings of the current host; <see cref="Automated"/> unless it set others.</summary>
    public static StartupSettings Current
    {
        get => ServiceRegistry.Current.Get<StartupSettings>() ?? Automated;
        set => ServiceRegistry.Current.Set(value);
    }
}
