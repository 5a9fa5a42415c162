using System.Numerics;

namespace Formicary.Engine.Hosting;

/// <summary>
/// The input of the current frame of the host current on this thread, filled by its platform. Pointer
/// positions are screen pixels with the origin at the top-left corner.
/// </summary>
public static class Input
{
    static InputState State => EngineContext.Current.Input;

    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>The pointer went down during this frame.</summary>
    public static bool PointerDown => State.PointerDown;

    /// <summary>The pointer went up during this frame.</summary>
    public static bool PointerUp => State.PointerUp;

    /// <summary>The pointer is held down.</summary>
    public static bool PointerHeld => State.PointerHeld;

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public static float WheelDelta => State.WheelDelta;

    /// <summary>Characters typed this frame, in order.</summary>
    public static string TypedText => State.TypedText;

    /// <summary>What a paste inserts; the platform reads its clipboard.</summary>
    public static string ClipboardText => State.ClipboardText;

    public static bool KeyDown(Key key) => State.KeyDown(key);

    public static bool KeyHeld(Key key) => State.KeyHeld(key);
}
