using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.UI;

/// <summary>
/// The widgets in drawing order: canvases by sort order, then each canvas's hierarchy depth first.
/// Hidden objects and disabled widgets are left out, masks narrow the clip of what is below them.
/// </summary>
public static class UiTree
{
    static readonly Vector2 NoClipMin = new(float.MinValue);
    static readonly Vector2 NoClipMax = new(float.MaxValue);

    /// <summary>Fills <paramref name="items"/> (cleared first) with what draws this frame, back to front.</summary>
    public static void Collect(List<UiDrawItem> items)
    {
        items.Clear();
        var canvases = Canvas.Sorted;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Transform, c, NoClipMin, NoClipMax, items);
        }
    }

    /// <summary>The topmost widget that catches the pointer at a screen point, or none.</summary>
    public static Graphic? Raycast(List<UiDrawItem> items, Vector2 screen)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.Contains(screen)) continue;
            var toScreen = item.Canvas.LocalToScreen(g.Transform);
            if (!Matrix3x2.Invert(toScreen, out var toLocal)) continue;
            if (g.HitTest(Vector2.Transform(screen, toLocal))) return g;
        }
        return null;
    }

    /// <summary>The screen-space bounds of a rectangle.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBounds(Canvas canvas, RectTransform rect)
    {
        var m = canvas.LocalToScreen(rect);
        var (min, size) = rect.LocalRect;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(min + new Vector2(size.X, 0f), m);
        var c = Vector2.Transform(min + size, m);
        var d = Vector2.Transform(min + new Vector2(0f, size.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    static void Walk(Transform t, Canvas canvas, Vector2 clipMin, Vector2 clipMax, List<UiDrawItem> items)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask { Enabled: true } && t is RectTransform rt)
            {
                var (min, max) = ScreenBounds(canvas, rt);
                clipMin = Vector2.Max(clipMin, min);
                clipMax = Vector2.Min(clipMax, max);
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g && t is RectTransform)
                items.Add(new UiDrawItem(g, canvas, clipMin, clipMax));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], canvas, clipMin, clipMax, items);
    }
}
