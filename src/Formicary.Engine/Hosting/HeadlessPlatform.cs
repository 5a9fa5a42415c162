using System.Numerics;

namespace Formicary.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed frame time, a virtual screen and scripted input. Each
/// scripted step is delivered in its own frame, in order.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    readonly Queue<Action<InputFrame>> script = new();
    Vector2 pointer;
    bool held;
    double realTime;
    bool fullScreen;
    Vector2 windowSize;

    /// <param name="startTime">The platform's real time when it starts, for tests of a game left running long.</param>
    public HeadlessPlatform(float frameTime = 1f / 60f, int width = 1080, int height = 1920, double startTime = 0)
    {
        FrameTime = frameTime;
        realTime = startTime;
        ScreenSize = new Vector2(width, height);
    }

    public float FrameTime { get; set; }

    public Vector2 ScreenSize { get; set; }

    public double RealTime => realTime;

    public bool CloseRequested { get; set; }

    /// <summary>The screen a full-screen game fills.</summary>
    public Vector2 MonitorSize { get; set; } = new(1920, 1080);

    /// <summary>Full screen takes the size of <see cref="MonitorSize"/>; back in the window, the window's size again.</summary>
    public bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (value == fullScreen) return;
            fullScreen = value;
            if (value)
            {
                windowSize = ScreenSize;
                ScreenSize = MonitorSize;
            }
            else
            {
                ScreenSize = windowSize;
            }
        }
    }

    public Vector2 MinimumSize { get; set; }

    /// <summary>Frames of scripted input still to deliver.</summary>
    public int PendingInput => script.Count;

    public float NextFrameTime()
    {
        realTime += FrameTime;
        return FrameTime;
    }

    public void PollInput(InputFrame frame)
    {
        frame.PointerPosition = pointer;
        frame.PointerHeld = held;
        if (script.Count > 0) script.Dequeue()(frame);
    }

    public void MovePointer(Vector2 screen) => script.Enqueue(f =>
    {
        pointer = screen;
        f.PointerPosition = screen;
    });

    public void PointerDown(Vector2 screen) => script.Enqueue(f =>
    {
        pointer = screen;
        held = true;
        f.PointerPosition = screen;
        f.PointerDown = true;
        f.PointerHeld = true;
    });

    public void PointerUp(Vector2 screen) => script.Enqueue(f =>
    {
        pointer = screen;
        held = false;
        f.PointerPosition = screen;
        f.PointerUp = true;
        f.PointerHeld = false;
    });

    /// <summary>A click: down in one frame, up in the next.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>A drag from one point to another over <paramref name="steps"/> frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++) MovePointer(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }

    public void Wheel(float delta) => script.Enqueue(f => f.WheelDelta = delta);

    public void Type(string text) => script.Enqueue(f => f.Typed.Append(text));

    public void Press(Key key) => script.Enqueue(f =>
    {
        f.KeysPressed.Add(key);
        f.KeysReleased.Add(key);
    });

    /// <summary>A key pressed while <paramref name="modifier"/> is held (Alt+Enter), the modifier let go a frame later.</summary>
    public void Press(Key key, Key modifier)
    {
        script.Enqueue(f =>
        {
            f.KeysPressed.Add(modifier);
            f.KeysPressed.Add(key);
            f.KeysReleased.Add(key);
        });
        script.Enqueue(f => f.KeysReleased.Add(modifier));
    }

    public void SetClipboard(string text) => script.Enqueue(f => f.Clipboard = text);
}
