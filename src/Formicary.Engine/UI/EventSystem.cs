using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Engine.UI;

/// <summary>
/// Turns the frame's pointer and keys into widget events, before any update runs. The pointer goes to
/// the topmost widget under it that catches the pointer, in drawing order; that widget's object, or its
/// nearest ancestor that handles the pointer, gets down, up and click, in every pointer handler it holds
/// (a button and the bounce beside it both hear the press). A press that moves far enough becomes a
/// drag of the nearest ancestor that drags, and then clicks nothing. Keys go to the focused text input.
/// </summary>
public sealed class EventSystem : IInputHandler
{
    /// <summary>How far, in screen pixels, a press moves before it is a drag.</summary>
    public const float DragThreshold = 10f;

    readonly List<UiDrawItem> items = new();
    readonly PointerEvent pointer = new();
    // The object whose pointer handlers took the press.
    SceneObject? pressed;
    IDragHandler? dragCandidate;
    bool pressActive;
    bool dragging;
    Vector2 lastPosition;
    TextInput? focused;

    public EventSystem()
    {
        EngineContext.Current.EventSystem = this;
    }

    /// <summary>The event system made last in the current host.</summary>
    public static EventSystem? Current => EngineContext.Current.EventSystem;

    /// <summary>The widget under the pointer when it last moved or pressed, or none.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>Whether the pointer is over a widget that catches it (so the world below should not react).</summary>
    public bool IsPointerOverUi => Hovered != null;

    public TextInput? Focused => focused;

    /// <summary>Gives the keyboard to a text input (none: to nobody); the one that loses it ends its edit.</summary>
    public void Focus(TextInput? input)
    {
        if (input == focused) return;
        var previous = focused;
        focused = input;
        previous?.OnFocusLost();
        input?.OnFocused();
    }

    public void Process()
    {
        var position = Input.PointerPosition;
        var wheel = Input.WheelDelta;
        if (focused != null && !focused.IsActiveAndEnabled) Focus(null);
        // A frame without a press, a release, a drag, a turn of the wheel or a move asks nothing of the
        // widgets under the pointer: the interface is not walked (a headless run has no pointer at all).
        if (!Input.PointerDown && !Input.PointerUp && !pressActive && wheel == 0f && position == lastPosition)
        {
            if (Hovered is { IsActiveAndEnabled: false }) Hovered = null;
            focused?.HandleKeys();
            return;
        }
        UiTree.Collect(items);
        var hit = UiTree.Raycast(items, position);
        Hovered = hit;
        pointer.Position = position;
        pointer.Delta = position - lastPosition;
        pointer.Wheel = wheel;
        pointer.Hit = hit;
        pointer.Canvas = hit == null ? null : Canvas.RootOf(hit.Transform);
        lastPosition = position;

        if (Input.PointerDown) Press(hit, position);
        if (pressActive) Move(position);
        if (Input.PointerUp) Release(hit);
        if (pointer.Wheel != 0f && Find<IScrollHandler>(hit) is { } scrolled)
        {
            try { scrolled.OnScroll(pointer); }
            catch (Exception e) { Report(scrolled, e); }
        }
        focused?.HandleKeys();
    }

    void Press(Graphic? hit, Vector2 position)
    {
        pressActive = true;
        dragging = false;
        pointer.PressPosition = position;
        pressed = FindPointerObject(hit);
        dragCandidate = Find<IDragHandler>(hit);
        if (focused != null && !ReferenceEquals(pressed, focused.SceneObject)) Focus(null);
        if (pressed != null) Send(pressed, PointerCall.Down, null);
    }

    void Move(Vector2 position)
    {
        if (!dragging)
        {
            if (dragCandidate == null || !IsLive(dragCandidate)) return;
            if (Vector2.Distance(position, pointer.PressPosition) < DragThreshold) return;
            dragging = true;
            // The press turns into a drag: whatever was pressed is let go without a click.
            if (pressed != null) Send(pressed, PointerCall.Up, dragCandidate);
            pressed = null;
            try { dragCandidate.OnBeginDrag(pointer); }
            catch (Exception e) { Report(dragCandidate, e); }
        }
        if (pointer.Delta == Vector2.Zero || !IsLive(dragCandidate!)) return;
        try { dragCandidate!.OnDrag(pointer); }
        catch (Exception e) { Report(dragCandidate!, e); }
    }

    void Release(Graphic? hit)
    {
        if (!pressActive) return;
        pressActive = false;
        if (dragging)
        {
            dragging = false;
            if (dragCandidate != null && IsLive(dragCandidate))
            {
                try { dragCandidate.OnEndDrag(pointer); }
                catch (Exception e) { Report(dragCandidate, e); }
            }
        }
        var target = pressed;
        pressed = null;
        dragCandidate = null;
        if (target == null || !target || !target.ActiveInHierarchy) return;
        Send(target, PointerCall.Up, null);
        if (ReferenceEquals(FindPointerObject(hit), target)) Send(target, PointerCall.Click, null);
    }

    enum PointerCall
    {
        Down,
        Up,
        Click,
    }

    // Every live pointer handler of the object, in component order; the list is read anew each step,
    // so a handler that adds or removes components does not upset the walk.
    void Send(SceneObject target, PointerCall call, object? except)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPointerHandler handler || ReferenceEquals(handler, except) || !IsLive(handler)) continue;
            try
            {
                switch (call)
                {
                    case PointerCall.Down: handler.OnPointerDown(pointer); break;
                    case PointerCall.Up: handler.OnPointerUp(pointer); break;
                    default: handler.OnPointerClick(pointer); break;
                }
            }
            catch (Exception e) { Report(handler, e); }
        }
    }

    // As with every other callback: an error line, and the other handlers and the frame go on.
    static void Report(object handler, Exception e)
    {
        if (handler is Behaviour b) b.LogException(e);
        else Log.Exception("UI handler failed", e);
    }

    /// <summary>The object of the first live pointer handler on the hit widget's object or above it.</summary>
    static SceneObject? FindPointerObject(Graphic? hit) => (Find<IPointerHandler>(hit) as Component)?.SceneObject;

    /// <summary>The first live component of a kind on the hit widget's object or above it.</summary>
    static T? Find<T>(Graphic? hit) where T : class
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler && IsLive(handler)) return handler;
        }
        return null;
    }

    static bool IsLive(object handler) => handler switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        Component c => c && c.SceneObject.ActiveInHierarchy,
        _ => true,
    };
}
