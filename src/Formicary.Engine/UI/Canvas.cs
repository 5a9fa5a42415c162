using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the 1080 x 1920 reference area, drawn at the scale that
/// fits the screen on both axes and centred. Widgets below it draw and take input in hierarchy order;
/// canvases draw in ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    [SceneField] int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (context != null) context.Draw.CanvasOrderDirty = true;
        }
    }

    public RectTransform Rect => SceneObject.RectTransform ?? throw new InvalidOperationException($"Canvas {Name} needs a UI object.");

    /// <summary>The screen in pixels; the reference size when no host runs.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var s = EngineHost.Current?.Platform.ScreenSize ?? ReferenceSize;
            return s.X > 0 && s.Y > 0 ? s : ReferenceSize;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var s = ScreenSize;
            return MathF.Min(s.X / ReferenceSize.X, s.Y / ReferenceSize.Y);
        }
    }

    /// <summary>Shown canvases, lowest sort order first (ties keep the order they were shown in).</summary>
    public static IReadOnlyList<Canvas> Sorted
    {
        get
        {
            var draw = EngineContext.Current.Draw;
            var sorted = draw.SortedCanvases;
            if (!draw.CanvasOrderDirty) return sorted;
            sorted.Clear();
            sorted.AddRange(draw.Canvases);
            // Insertion sort keeps ties stable and allocates nothing.
            for (var i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i];
                var j = i - 1;
                while (j >= 0 && sorted[j].sortOrder > c.sortOrder)
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }
                sorted[j + 1] = c;
            }
            draw.CanvasOrderDirty = false;
            return sorted;
        }
    }

    /// <summary>Whether this canvas is the root of its tree; one inside another canvas is part of that tree.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    protected override void Awake()
    {
        if (!IsRoot) return;
        var rect = Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = ReferenceSize;
    }

    protected override void OnEnable()
    {
        if (!IsRoot) return;
        context!.Draw.Canvases.Add(this);
        context.Draw.CanvasOrderDirty = true;
    }

    protected override void OnDisable()
    {
        if (context!.Draw.Canvases.Remove(this)) context.Draw.CanvasOrderDirty = true;
    }

    /// <summary>A screen point (pixels, origin top-left) in canvas units (origin at the centre, +Y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var half = ScreenSize / 2f;
        var s = Scale;
        return new Vector2((screen.X - half.X) / s, (half.Y - screen.Y) / s);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var half = ScreenSize / 2f;
        var s = Scale;
        return new Vector2(half.X + canvas.X * s, half.Y - canvas.Y * s);
    }

    /// <summary>A screen point as a world position on the canvas plane, for placing widgets.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        return Transform.TransformPoint(new Vector3(c, 0f));
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return CanvasToScreen(new Vector2(local.X, local.Y));
    }

    /// <summary>The affine map from a transform's local plane to screen pixels.</summary>
    public Matrix3x2 LocalToScreen(Transform t)
    {
        var m = t.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
        var half = ScreenSize / 2f;
        var s = Scale;
        return new Matrix3x2(
            m.M11 * s, -m.M12 * s,
            m.M21 * s, -m.M22 * s,
            half.X + m.M41 * s, half.Y - m.M42 * s);
    }

    /// <summary>The root canvas whose tree holds a transform: the outermost one on it or above it.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }
}
