/*
 * Folds each platform report into the state that game code reads during a frame;
 * EngineHost.RunFrame calls BeginFrame, then Apply, before the input handler and any updates.
 */
using System.Numerics;

namespace Formicary.Engine.Hosting;

/// <summary>One host's input of the current frame; read through <see cref="Input"/>.</summary>
internal sealed class InputState
{
    readonly HashSet<Key> keysDown = new();
    /// <summary>
    /// Outlives the frame: a key stays here until a report lists its release.
    /// </summary>
    readonly HashSet<Key> keysHeld = new();

    public Vector2 PointerPosition;
    public bool PointerDown;
    public bool PointerUp;
    public bool PointerHeld;
    public float WheelDelta;
    public string TypedText = "";
    public string ClipboardText = "";

    public bool KeyDown(Key key) => keysDown.Contains(key);

    public bool KeyHeld(Key key) => keysHeld.Contains(key);

    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        WheelDelta = 0f;
        TypedText = "";
        keysDown.Clear();
    }

    /// <summary>Takes over what the platform reported for this frame.</summary>
    public void Apply(InputFrame f)
    {
        PointerPosition = f.PointerPosition;
        PointerDown = f.PointerDown;
        PointerUp = f.PointerUp;
        PointerHeld = f.PointerHeld;
        WheelDelta = f.WheelDelta;
        TypedText = f.Typed.Length == 0 ? "" : f.Typed.ToString();
        // Null means the platform reported none this frame, so the earlier text stays.
        if (f.Clipboard != null) ClipboardText = f.Clipboard;
        foreach (var k in f.KeysPressed)
        {
            keysDown.Add(k);
            keysHeld.Add(k);
        }
        // Releases come after presses, so a key listed in both ends the call with KeyDown true and
        // KeyHeld false.
        foreach (var k in f.KeysReleased) keysHeld.Remove(k);
    }
}
