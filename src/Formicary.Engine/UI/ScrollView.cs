using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;

namespace Formicary.Engine.UI;

/// <summary>
/// Scrolls a content rectangle up and down inside a viewport, by dragging (with a glide after release)
/// and by the mouse wheel, never past the content's ends. The viewport clips what it shows; give it a
/// widget that catches the pointer so drags between items reach the view. Listeners hear the
/// normalised position (y: 1 at the top, 0 at the bottom) after each frame in which the content moved.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler
{
    [SceneField] RectTransform? viewport;
    [SceneField] RectTransform? content;
    [SceneField] float scrollSensitivity = 80f;
    [SceneField] bool inertia = true;
    [SceneField] float decelerationRate = 0.135f;

    float velocity;
    bool dragging;
    Vector2 lastContentPosition;
    bool hasLastPosition;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The visible window; the view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            EnsureMask();
        }
    }

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = value;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>The fraction of the glide's speed left after one second.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The glide's speed in canvas units per second (positive moves towards the end).</summary>
    public float Velocity => velocity;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float ScrollRange
    {
        get
        {
            if (!TryMeasure(out var top, out var bottom, out var viewTop, out var viewBottom)) return 0f;
            return MathF.Max(0f, (top - bottom) - (viewTop - viewBottom));
        }
    }

    /// <summary>How far the content has moved from its top position, in canvas units.</summary>
    public float ScrollOffset => TryMeasure(out var top, out _, out var viewTop, out _) ? top - viewTop : 0f;

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            return range <= 0f ? 1f : Math.Clamp(1f - ScrollOffset / range, 0f, 1f);
        }
        set
        {
            var range = ScrollRange;
            MoveContent((1f - Math.Clamp(value, 0f, 1f)) * range - ScrollOffset);
            velocity = 0f;
        }
    }

    public Vector2 NormalizedPosition => new(0f, VerticalNormalizedPosition);

    /// <summary>Moves the content by a distance in canvas units (positive towards the end), within its range.</summary>
    public void ScrollBy(float distance)
    {
        var offset = ScrollOffset;
        var target = Math.Clamp(offset + distance, 0f, ScrollRange);
        MoveContent(target - offset);
    }

    public void StopMovement() => velocity = 0f;

    protected override void Awake()
    {
        viewport ??= SceneObject.RectTransform;
        EnsureMask();
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = 0f;
    }

    protected override void Update()
    {
        if (dragging || !inertia || MathF.Abs(velocity) < 1f) return;
        var before = ScrollOffset;
        ScrollBy(velocity * Time.UnscaledDeltaTime);
        // Stopped by an end: the glide is over.
        if (MathF.Abs(ScrollOffset - before) < 1e-3f) velocity = 0f;
        velocity *= MathF.Pow(decelerationRate, Time.UnscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        var p = content.AnchoredPosition;
        if (hasLastPosition && p == lastContentPosition) return;
        var first = !hasLastPosition;
        lastContentPosition = p;
        hasLastPosition = true;
        if (!first) OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = 0f;
    }

    public void OnDrag(PointerEvent e)
    {
        var scale = ScaleOf(e);
        // Screen y grows downwards: dragging up moves the content up, towards its end.
        var distance = -e.Delta.Y / scale;
        ScrollBy(distance);
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f) velocity = MathUtil.Lerp(velocity, distance / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e)
    {
        velocity = 0f;
        ScrollBy(-e.Wheel * scrollSensitivity);
    }

    float ScaleOf(PointerEvent e)
    {
        var canvas = e.Canvas ?? Canvas.RootOf(Transform);
        var s = canvas?.Scale ?? 1f;
        var lossy = Transform.LossyScale.Y;
        return s * (MathF.Abs(lossy) > 1e-6f ? lossy : 1f);
    }

    void MoveContent(float distance)
    {
        if (content == null || MathF.Abs(distance) < 1e-5f) return;
        // The distance is measured in the viewport's units; the content moves in its parent's.
        var view = viewport ?? SceneObject.RectTransform;
        var parent = content.Parent;
        var step = distance;
        if (view != null && parent != null)
        {
            var a = parent.InverseTransformPoint(view.TransformPoint(Vector3.Zero));
            var b = parent.InverseTransformPoint(view.TransformPoint(new Vector3(0f, distance, 0f)));
            step = b.Y - a.Y;
        }
        content.AnchoredPosition += new Vector2(0f, step);
    }

    bool TryMeasure(out float top, out float bottom, out float viewTop, out float viewBottom)
    {
        top = bottom = viewTop = viewBottom = 0f;
        var view = viewport ?? SceneObject.RectTransform;
        if (content == null || view == null) return false;
        var (cmin, csize) = content.LocalRect;
        var lo = view.InverseTransformPoint(content.TransformPoint(new Vector3(cmin, 0f)));
        var hi = view.InverseTransformPoint(content.TransformPoint(new Vector3(cmin + csize, 0f)));
        top = MathF.Max(lo.Y, hi.Y);
        bottom = MathF.Min(lo.Y, hi.Y);
        var (vmin, vsize) = view.LocalRect;
        viewBottom = vmin.Y;
        viewTop = vmin.Y + vsize.Y;
        return true;
    }

    void EnsureMask()
    {
        if (viewport != null && viewport.SceneObject.GetComponent<RectMask>() == null)
            viewport.SceneObject.AddComponent<RectMask>();
    }
}
