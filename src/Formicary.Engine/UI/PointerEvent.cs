using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>What the event system tells a widget about the pointer. One instance is reused every frame.</summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in screen pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float Wheel { get; internal set; }

    /// <summary>The widget the pointer is over (the topmost one that catches it).</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The canvas of the hit widget, for turning pixels into canvas units.</summary>
    public Canvas? Canvas { get; internal set; }
}
