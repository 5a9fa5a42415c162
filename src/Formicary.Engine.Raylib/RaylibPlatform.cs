using System.Numerics;
using System.Text;
using Formicary.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>The window as the engine's platform: its clock, its size and its mouse and keyboard.</summary>
public sealed class RaylibPlatform : IPlatform
{
    static readonly (Key Key, KeyboardKey Raylib)[] keys =
    {
        (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Backspace, KeyboardKey.Backspace),
        (Key.Delete, KeyboardKey.Delete), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Home, KeyboardKey.Home),
        (Key.End, KeyboardKey.End), (Key.Space, KeyboardKey.Space), (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2), (Key.F12, KeyboardKey.F12), (Key.F11, KeyboardKey.F11), (Key.P, KeyboardKey.P),
        (Key.M, KeyboardKey.M), (Key.Alt, KeyboardKey.LeftAlt), (Key.Alt, KeyboardKey.RightAlt),
    };

    Vector2 minimumSize;
    // The keys pressed since the last frame, from raylib's queue.
    readonly List<KeyboardKey> queued = new();

    /// <summary>When set, every frame lasts this long, so a run of N frames plays the same each time.</summary>
    public float? FixedFrameTime { get; set; }

    public float NextFrameTime() => FixedFrameTime ?? RL.GetFrameTime();

    public double RealTime => RL.GetTime();

    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>Full screen is borderless on the window's monitor, at the monitor's own mode, so switching is quick and changes no resolution.</summary>
    public bool FullScreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen) RL.ToggleBorderlessWindowed();
        }
    }

    public Vector2 MinimumSize
    {
        get => minimumSize;
        set
        {
            if (value == minimumSize) return;
            minimumSize = value;
            RL.SetWindowMinSize((int)value.X, (int)value.Y);
        }
    }

    public void PollInput(InputFrame frame)
    {
        frame.PointerPosition = RL.GetMousePosition();
        frame.PointerDown = RL.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerUp = RL.IsMouseButtonReleased(MouseButton.Left);
        frame.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        frame.WheelDelta = RL.GetMouseWheelMove();

        // The key state misses a key pressed and let go within one frame (a quick tap, a slow frame); the
        // queue of pressed keys keeps it, and such a key is reported pressed and let go in this frame.
        queued.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) queued.Add((KeyboardKey)k);
        foreach (var (key, raylibKey) in keys)
        {
            var tapped = queued.Contains(raylibKey);
            if (tapped || RL.IsKeyPressed(raylibKey) || RL.IsKeyPressedRepeat(raylibKey)) frame.KeysPressed.Add(key);
            if (RL.IsKeyReleased(raylibKey) || (tapped && !RL.IsKeyDown(raylibKey))) frame.KeysReleased.Add(key);
        }

        var control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        if ((control && Pressed(KeyboardKey.V)) || (shift && Pressed(KeyboardKey.Insert)))
        {
            frame.Clipboard = RL.GetClipboardText_() ?? "";
            frame.KeysPressed.Add(Key.Paste);
            frame.KeysReleased.Add(Key.Paste);
        }

        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // Control shortcuts also arrive as characters on some systems.
            if (control || c < 32) continue;
            if (Rune.IsValid(c)) AppendRune(frame.Typed, new Rune(c));
        }
    }

    bool Pressed(KeyboardKey key) => RL.IsKeyPressed(key) || queued.Contains(key);

    /// <summary>Puts text on the system clipboard (a copy from a text field).</summary>
    public static void SetClipboard(string text) => RL.SetClipboardText(text);

    static void AppendRune(StringBuilder sb, Rune r)
    {
        Span<char> buf = stackalloc char[2];
        var n = r.EncodeToUtf16(buf);
        sb.Append(buf[..n]);
    }
}
