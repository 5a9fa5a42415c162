using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Game.UI;

/// <summary>
/// Keeps a popup's panel whole on the canvas: when the canvas is lower or narrower than the panel and
/// what sticks out of it (<see cref="Extra"/>), it scales down, centred; otherwise it stays at full size.
/// </summary>
public sealed class PanelFit : Behaviour
{
    const float Margin = 24f;

    /// <summary>The panel kept whole; set in the scene.</summary>
    public RectTransform? Panel;

    /// <summary>What reaches beyond the panel's rectangle (a ribbon over its top), in canvas units.</summary>
    public Vector2 Extra;

    /// <summary>Where the panel must fit, when not the whole canvas (one side of a wide window).</summary>
    public RectTransform? Area;

    Vector2 fittedTo = new(-1f, -1f);
    Vector2 fittedPanel;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    void Fit()
    {
        if (Panel == null || Canvas.RootOf(Transform) is not { } canvas) return;
        // A panel laid out anew for the shape (the shop's columns) fits again too.
        var area = Area != null ? Area.Size : canvas.Rect.SizeDelta;
        if (area == fittedTo && Panel.SizeDelta == fittedPanel) return;
        fittedTo = area;
        fittedPanel = Panel.SizeDelta;
        var need = Panel.SizeDelta + Extra + new Vector2(2f * Margin);
        var scale = MathF.Min(1f, MathF.Min(area.X / need.X, area.Y / need.Y));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The scale the panel is drawn at.</summary>
    public float Scale => Transform.LocalScale.X;
}
