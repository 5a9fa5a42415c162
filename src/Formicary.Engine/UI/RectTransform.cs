using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.UI;

/// <summary>
/// A transform for the interface: a rectangle placed by anchors (fractions of the parent's rectangle),
/// a pivot, the pivot's offset from the anchors (anchored position) and a size delta. Units are canvas
/// units; +Y is up.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Relayout(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Relayout(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Relayout(); }
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; ApplyPosition(); }
    }

    /// <summary>The anchored position with the local z, as one vector.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            SetLocalPositionRaw(new Vector3(LocalPosition.X, LocalPosition.Y, value.Z));
            ApplyPosition();
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Relayout(); }
    }

    /// <summary>The size of the rectangle in canvas units.</summary>
    public Vector2 Size => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in this transform's own space: its lower-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-pivot * size, size);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (0 horizontal, 1 vertical).</summary>
    public void SetSize(int axis, float size)
    {
        var parentExtent = ParentSize() * (anchorMax - anchorMin);
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentExtent.X;
        else d.Y = size - parentExtent.Y;
        SizeDelta = d;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (min, size) = LocalRect;
        corners[0] = TransformPoint(new Vector3(min.X, min.Y, 0));
        corners[1] = TransformPoint(new Vector3(min.X, min.Y + size.Y, 0));
        corners[2] = TransformPoint(new Vector3(min.X + size.X, min.Y + size.Y, 0));
        corners[3] = TransformPoint(new Vector3(min.X + size.X, min.Y, 0));
    }

    /// <summary>Whether a world point (on the rectangle's plane) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var p = InverseTransformPoint(world);
        var (min, size) = LocalRect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
    }

    Vector2 ParentSize() => Parent is RectTransform pr ? pr.Size : Vector2.Zero;

    Vector2 ReferencePoint()
    {
        if (Parent is not RectTransform pr) return Vector2.Zero;
        var (pmin, psize) = pr.LocalRect;
        var anchorRef = anchorMin + (anchorMax - anchorMin) * pivot;
        return pmin + psize * anchorRef;
    }

    void ApplyPosition()
    {
        var p = ReferencePoint() + anchoredPosition;
        SetLocalPositionRaw(new Vector3(p, LocalPosition.Z));
    }

    /// <summary>Places this rectangle and, since its size may have changed, its children.</summary>
    internal void Relayout()
    {
        ApplyPosition();
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Relayout();
    }

    protected override void OnLocalPositionSet()
    {
        var p = LocalPosition;
        anchoredPosition = new Vector2(p.X, p.Y) - ReferencePoint();
    }

    protected internal override void OnParentSet(bool worldPositionStays)
    {
        // A move that keeps the world pose keeps the place; otherwise the anchors place it anew.
        if (worldPositionStays) OnLocalPositionSet();
        else ApplyPosition();
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Relayout();
    }

    internal override void CopyPoseFrom(Transform source)
    {
        base.CopyPoseFrom(source);
        if (source is not RectTransform r) return;
        anchorMin = r.anchorMin;
        anchorMax = r.anchorMax;
        pivot = r.pivot;
        anchoredPosition = r.anchoredPosition;
        sizeDelta = r.sizeDelta;
    }
}
