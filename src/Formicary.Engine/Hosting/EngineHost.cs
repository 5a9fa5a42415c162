using Formicary.Engine.Audio;
using Formicary.Engine.Core;

namespace Formicary.Engine.Hosting;

/// <summary>
/// Runs frames in a fixed order: input and UI events, posted main-thread actions, starts, updates,
/// routines, tweens, late updates, destruction and scene loads, then drawing. Each host owns its own
/// <see cref="EngineContext"/>, so a new host starts from nothing and two hosts may run side by side.
/// Making a host makes it current on the calling thread; running a frame makes it current for that
/// frame; <see cref="Enter"/> makes it current for code that drives it between frames.
/// </summary>
public sealed class EngineHost : IDisposable
{
    readonly InputFrame inputFrame = new();
    readonly EngineContext context;
    readonly EngineHost? madeWhileCurrent;
    bool quitDone;
    bool disposed;

    public EngineHost(IPlatform platform, IRenderer? renderer = null)
    {
        Platform = platform;
        Renderer = renderer;
        context = new EngineContext(this);
        context.Clock.Start(platform.RealTime);
        madeWhileCurrent = Current;
        context.Enter();
    }

    /// <summary>The host current on this thread, if any.</summary>
    public static EngineHost? Current => EngineContext.CurrentOrNull?.Host;

    public EngineContext Context => context;

    public IPlatform Platform { get; }

    public IRenderer? Renderer { get; set; }

    /// <summary>Where the sound goes; silent unless the backend opens a sound card. Disposed with the host.</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();

    /// <summary>
    /// Whether an animator applies its pose only once something reads or writes a transform it poses
    /// (on by default): a headless run, or a crowd drawn as pictures, then pays nothing for poses nobody
    /// looks at, and every result is the same as with the pose applied after each frame's updates.
    /// </summary>
    public bool LazyAnimation { get; set; } = true;

    /// <summary>The UI event system, set by the code that builds the interface.</summary>
    public IInputHandler? InputHandler { get; set; }

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>False once the application has quit.</summary>
    public bool Running => !quitDone;

    /// <summary>Makes this host current on the calling thread until the returned scope is disposed.</summary>
    public HostScope Enter() => context.Enter();

    /// <summary>Asks for a quit at the end of the next frame; safe from any thread (a signal handler).</summary>
    public void RequestQuit() => context.App.RequestQuit();

    /// <summary>Runs one frame; nothing once the application has quit. An ended host refuses.</summary>
    public void RunFrame()
    {
        if (quitDone) return;
        ObjectDisposedException.ThrowIf(disposed, this);
        using var scope = context.Enter();
        var dt = Platform.NextFrameTime();
        context.Clock.Advance(IsPaused ? 0f : dt, Platform.RealTime);

        var input = context.Input;
        input.BeginFrame();
        inputFrame.Clear();
        Platform.PollInput(inputFrame);
        input.Apply(inputFrame);
        InputHandler?.Process();

        context.MainThread.Drain();
        var behaviours = context.Behaviours;
        behaviours.RunStarts();
        behaviours.RunUpdates();
        context.Routines.Tick();
        context.Tweens.Tick(context.Clock.DeltaTime, context.Clock.UnscaledDeltaTime);
        behaviours.RunLateUpdates();
        context.Draw.SampleTrails(Renderer != null);
        context.Scenes.EndOfFrame(behaviours);
        Audio.Update(context.Sound, context.Clock.UnscaledDeltaTime, IsPaused);
        Renderer?.Render();

        if (Platform.CloseRequested || context.App.QuitRequested) Quit();
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the application quits.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && Running; i++) RunFrame();
    }

    /// <summary>
    /// Runs frames until the unscaled clock has gone on by <paramref name="seconds"/>; false when it
    /// stopped before: the application quit, or a frame left the clock standing (a paused host), in
    /// which case it returns instead of waiting for ever.
    /// </summary>
    public bool RunSeconds(double seconds)
    {
        var clock = context.Clock;
        var end = clock.UnscaledTime + seconds;
        while (clock.UnscaledTime < end - 1e-5)
        {
            if (!Running) return false;
            var before = clock.UnscaledTime;
            RunFrame();
            if (clock.UnscaledTime <= before) return false;
        }
        return true;
    }

    /// <summary>The application went to or came back from the background.</summary>
    public void Pause(bool paused)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (IsPaused == paused) return;
        IsPaused = paused;
        using var scope = context.Enter();
        context.Behaviours.ForEachLive(b => b.RunPause(paused));
    }

    public void Focus(bool focused)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (HasFocus == focused) return;
        HasFocus = focused;
        using var scope = context.Enter();
        context.Behaviours.ForEachLive(b => b.RunFocus(focused));
    }

    /// <summary>Quits: every live behaviour hears of it once, then no frame runs again.</summary>
    public void Quit()
    {
        if (quitDone) return;
        // Its behaviours would save through services the end has dropped.
        ObjectDisposedException.ThrowIf(disposed, this);
        using var scope = context.Enter();
        context.App.IsQuitting = true;
        context.Behaviours.ForEachLive(b => b.RunQuit());
        quitDone = true;
    }

    /// <summary>
    /// Ends the host without quitting: its services are dropped (disposable ones disposed) and, if it is
    /// current on this thread, the host that was current when it was made is current again. An ended
    /// host runs no frame, pause, focus change or quit again.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        using (context.Enter())
        {
            context.Services.Clear();
            context.CloseWeb();
            Audio.Dispose();
        }
        if (Current == this) EngineContext.Restore(madeWhileCurrent is { disposed: false } ? madeWhileCurrent.context : null);
    }
}
