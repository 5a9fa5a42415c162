using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>A widget to draw this frame, with its canvas and the screen rectangle it is clipped to.</summary>
public readonly struct UiDrawItem
{
    public UiDrawItem(Graphic graphic, Canvas canvas, Vector2 clipMin, Vector2 clipMax)
    {
        Graphic = graphic;
        Canvas = canvas;
        ClipMin = clipMin;
        ClipMax = clipMax;
    }

    public Graphic Graphic { get; }

    public Canvas Canvas { get; }

    /// <summary>Top-left corner of the clip rectangle in screen pixels.</summary>
    public Vector2 ClipMin { get; }

    public Vector2 ClipMax { get; }

    public bool Contains(Vector2 screen) =>
        screen.X >= ClipMin.X && screen.Y >= ClipMin.Y && screen.X <= ClipMax.X && screen.Y <= ClipMax.Y;
}
