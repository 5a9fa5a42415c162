using System.Numerics;

namespace Formicary.Engine.Hosting;

/// <summary>
/// The input of the current frame, filled by the platform. Pointer positions are screen pixels with the
/// origin at the top-left corner.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> keysDown = new();
    static readonly HashSet<Key> keysHeld = new();

    public static Vector2 PointerPosition { get; internal set; }

    /// <summary>The pointer went down during this frame.</summary>
    public static bool PointerDown { get; internal set; }

    /// <summary>The pointer went up during this frame.</summary>
    public static bool PointerUp { get; internal set; }

    /// <summary>The pointer is held down.</summary>
    public static bool PointerHeld { get; internal set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public static float WheelDelta { get; internal set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public static string TypedText { get; internal set; } = "";

    /// <summary>What a paste inserts; the platform reads its clipboard.</summary>
    public static string ClipboardText { get; internal set; } = "";

    public static bool KeyDown(Key key) => keysDown.Contains(key);

    public static bool KeyHeld(Key key) => keysHeld.Contains(key);

    internal static void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        WheelDelta = 0f;
        TypedText = "";
        keysDown.Clear();
    }

    internal static void SetKeyDown(Key key)
    {
        keysDown.Add(key);
        keysHeld.Add(key);
    }

    internal static void SetKeyUp(Key key) => keysHeld.Remove(key);

    internal static void Reset()
    {
        BeginFrame();
        keysHeld.Clear();
        PointerHeld = false;
        PointerPosition = Vector2.Zero;
        ClipboardText = "";
    }
}
