using Formicary.Engine.Core;
using Formicary.Engine.Scenes;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;

namespace Formicary.Engine.Hosting;

/// <summary>
/// Runs frames in a fixed order: input and UI events, posted main-thread actions, starts, updates,
/// routines, tweens, late updates, destruction and scene loads, then drawing. Making a host starts a
/// fresh engine: every scene, behaviour, routine and tween of an earlier host is dropped.
/// </summary>
public sealed class EngineHost
{
    readonly InputFrame inputFrame = new();
    bool quitDone;

    public EngineHost(IPlatform platform, IRenderer? renderer = null)
    {
        Platform = platform;
        Renderer = renderer;
        SceneManager.Reset();
        Tweens.Clear();
        MainThread.Clear();
        Time.Reset();
        Input.Reset();
        Application.ResetQuit();
        Current = this;
    }

    public static EngineHost? Current { get; private set; }

    public IPlatform Platform { get; }

    public IRenderer? Renderer { get; set; }

    /// <summary>The UI event system, set by the code that builds the interface.</summary>
    public IInputHandler? InputHandler { get; set; }

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>False once the application has quit.</summary>
    public bool Running => !quitDone;

    public void RunFrame()
    {
        if (quitDone) return;
        var dt = Platform.NextFrameTime();
        Time.Advance(IsPaused ? 0f : dt, Platform.RealTime);

        Input.BeginFrame();
        inputFrame.Clear();
        Platform.PollInput(inputFrame);
        ApplyInput();
        InputHandler?.Process();

        MainThread.Drain();
        Behaviours.RunStarts();
        Behaviours.RunUpdates();
        Routines.Tick();
        Tweens.Tick(Time.DeltaTime, Time.UnscaledDeltaTime);
        Behaviours.RunLateUpdates();
        SceneManager.EndOfFrame();
        Renderer?.Render();

        if (Platform.CloseRequested || Application.QuitRequested) Quit();
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the application quits.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && Running; i++) RunFrame();
    }

    /// <summary>
    /// Runs frames until the unscaled clock has gone on by <paramref name="seconds"/>. A paused host's
    /// clock stands still, so then it runs one frame and returns instead of waiting for ever.
    /// </summary>
    public void RunSeconds(float seconds)
    {
        var end = Time.UnscaledTime + seconds;
        while (Running && Time.UnscaledTime < end - 1e-5f)
        {
            var before = Time.UnscaledTime;
            RunFrame();
            if (Time.UnscaledTime <= before) return;
        }
    }

    /// <summary>The application went to or came back from the background.</summary>
    public void Pause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Behaviours.ForEachLive(b => b.RunPause(paused));
    }

    public void Focus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Behaviours.ForEachLive(b => b.RunFocus(focused));
    }

    /// <summary>Quits: every live behaviour hears of it once, then no frame runs again.</summary>
    public void Quit()
    {
        if (quitDone) return;
        Application.IsQuitting = true;
        Behaviours.ForEachLive(b => b.RunQuit());
        quitDone = true;
    }

    void ApplyInput()
    {
        var f = inputFrame;
        Input.PointerPosition = f.PointerPosition;
        Input.PointerDown = f.PointerDown;
        Input.PointerUp = f.PointerUp;
        Input.PointerHeld = f.PointerHeld;
        Input.WheelDelta = f.WheelDelta;
        Input.TypedText = f.Typed.Length == 0 ? "" : f.Typed.ToString();
        if (f.Clipboard != null) Input.ClipboardText = f.Clipboard;
        foreach (var k in f.KeysPressed) Input.SetKeyDown(k);
        foreach (var k in f.KeysReleased) Input.SetKeyUp(k);
    }
}
