using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the <see cref="ReferenceSize"/> area a game lays its
/// screens out on, drawn at the scale that fits the screen on both axes and centred; without one, a
/// canvas unit is a pixel and the rectangle is the screen. Widgets below it draw and take input in
/// hierarchy order; canvases draw in ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{

    [SceneField] int sortOrder;
    [SceneField] Vector2 referenceSize;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            sortOrder = value;
            if (context != null) context.Draw.CanvasOrderDirty = true;
        }
    }

    /// <summary>The area, in canvas units, that a root canvas fits into the screen; zero for one unit per pixel.</summary>
    public Vector2 ReferenceSize
    {
        get => referenceSize;
        set
        {
            referenceSize = value.X > 0f && value.Y > 0f ? value : Vector2.Zero;
            if (IsRoot) FitRect();
        }
    }

    public RectTransform Rect => SceneObject.RectTransform ?? throw new InvalidOperationException($"Canvas {Name} needs a UI object.");

    /// <summary>
    /// The screen in pixels. While there is none (no host runs, a minimised window), the canvas's own
    /// area at one pixel per unit, so its layout stays as it was.
    /// </summary>
    public Vector2 ScreenSize
    {
        get
        {
            var s = EngineHost.Current?.Platform.ScreenSize ?? Vector2.Zero;
            if (s.X > 0 && s.Y > 0) return s;
            if (referenceSize != Vector2.Zero) return referenceSize;
            var rect = SceneObject.RectTransform?.SizeDelta ?? Vector2.Zero;
            return rect.X > 0 && rect.Y > 0 ? rect : Vector2.One;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            if (referenceSize == Vector2.Zero) return 1f;
            var s = ScreenSize;
            return MathF.Min(s.X / referenceSize.X, s.Y / referenceSize.Y);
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
        if (IsRoot) FitRect();
    }

    // A canvas without a reference size follows the window as it is resized.
    protected override void LateUpdate()
    {
        if (referenceSize == Vector2.Zero && IsRoot) FitRect();
    }

    void FitRect()
    {
        var rect = Rect;
        var centre = new Vector2(0.5f, 0.5f);
        if (rect.AnchorMin != centre || rect.AnchorMax != centre || rect.Pivot != centre)
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = centre;
        var size = referenceSize != Vector2.Zero ? referenceSize : ScreenSize;
        // Set only on a change, so a still window relays nothing out.
        if (rect.SizeDelta != size) rect.SizeDelta = size;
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
