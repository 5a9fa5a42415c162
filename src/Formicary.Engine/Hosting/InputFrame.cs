using System.Numerics;

namespace Formicary.Engine.Hosting;

/// <summary>What a platform reports for one frame; the host copies it into <see cref="Input"/>.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerUp;
    public bool PointerHeld;
    public float WheelDelta;
    public readonly System.Text.StringBuilder Typed = new();
    public readonly List<Key> KeysPressed = new();
    public readonly List<Key> KeysReleased = new();
    public string? Clipboard;

    public void Clear()
    {
        PointerDown = PointerUp = false;
        WheelDelta = 0f;
        Typed.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        Clipboard = null;
    }
}
