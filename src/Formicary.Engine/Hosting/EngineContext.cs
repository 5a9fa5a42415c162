using Formicary.Engine.Audio;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;
using Formicary.Engine.UI;

namespace Formicary.Engine.Hosting;

/// <summary>
/// Everything one engine holds: scenes, behaviours, routines, tweens, the clock, input, the log,
/// the drawing lists, open bundles, the application's settings and the game's services. Each
/// <see cref="EngineHost"/> owns one, so a new host starts from nothing and two hosts never share.
/// The static names (Time, SceneManager, Log, ...) reach the context that is current on the calling
/// thread: the one whose host is running a frame there, or that a test entered.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] static EngineContext? current;

    internal EngineContext(EngineHost host)
    {
        Host = host;
        MainThread = new MainThreadQueue(this);
        Preferences = new PreferenceStore(App);
        Components.Register(EngineComponents.All);
    }

    public EngineHost Host { get; }

    public Logger Log { get; } = new();

    public MainThreadQueue MainThread { get; }

    /// <summary>The game's services, made by the game inside this host and dropped with it.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The component types templates may name.</summary>
    public ComponentRegistry Components { get; } = new();

    internal readonly SceneState Scenes = new();
    internal readonly Behaviours Behaviours = new();
    internal readonly Routines Routines = new();
    internal readonly Tweens Tweens = new();
    internal readonly FrameClock Clock = new();
    internal readonly InputState Input = new();
    internal readonly AppState App = new();
    internal readonly PreferenceStore Preferences;
    internal readonly DrawLists Draw = new();
    internal readonly SoundMixer Sound = new();
    internal readonly Dictionary<string, AssetBundle> OpenBundles = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, object> BuiltinRegistered = new(StringComparer.Ordinal);
    internal string? BuiltinRoot;
    internal IFontMetrics LabelMetrics = FallbackFontMetrics.Instance;
    internal EventSystem? EventSystem;
    internal Bridge.IHostApplication? HostApplication;
    Net.WebConnection? web;

    /// <summary>The host's one HTTP client, made at the first request and disposed with the host.</summary>
    internal Net.WebConnection Web => web ??= new Net.WebConnection();

    internal Net.WebConnection? WebIfMade => web;

    internal void CloseWeb()
    {
        web?.Dispose();
        web = null;
    }

    /// <summary>The context current on this thread; a clear failure when no host runs here.</summary>
    internal static EngineContext Current => current ?? throw NoHost();

    internal static EngineContext? CurrentOrNull => current;

    /// <summary>Makes this context current on the calling thread until the scope ends.</summary>
    internal HostScope Enter()
    {
        var previous = current;
        current = this;
        return new HostScope(previous);
    }

    internal static void Restore(EngineContext? previous) => current = previous;

    static InvalidOperationException NoHost() => new(
        "No engine host is current on this thread. Engine state belongs to a host: make an EngineHost, " +
        "or enter one with EngineHost.Enter(); from another thread, post through a captured MainThread.Queue.");
}
