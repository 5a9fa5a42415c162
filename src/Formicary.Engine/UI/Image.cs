using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;

namespace Formicary.Engine.UI;

/// <summary>
/// A picture or a plain colour filling its rectangle, optionally with rounded corners, and optionally
/// showing only a part of itself (a fill that drains or grows horizontally, vertically or around).
/// </summary>
public sealed class Image : Graphic
{
    [SceneField] Sprite? sprite;
    [SceneField] float cornerRadius;
    [SceneField] FillMethod fillMethod;
    [SceneField] FillOrigin fillOrigin;
    [SceneField] float fillAmount = 1f;
    [SceneField] bool fillClockwise = true;

    /// <summary>The picture, stretched over the rectangle and tinted by the colour; none draws the colour alone.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Corner radius in canvas units, at most half the shorter side.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>Left or Right for a horizontal fill, Bottom or Top for a vertical one, the starting edge of a radial one.</summary>
    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>The shown part, from 0 (nothing) to 1 (all); only used with a fill method.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise
    {
        get => fillClockwise;
        set => fillClockwise = value;
    }

    /// <summary>
    /// Writes the shown part of the rectangle as triangles in local space, and the rounded rectangle the
    /// drawer cuts them to: two triangles for a whole image or a bar fill, a few wedges for a radial one.
    /// </summary>
    public void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var (min, size) = Rect.LocalRect;
        if (size.X <= 0f || size.Y <= 0f) return;
        var amount = fillMethod == FillMethod.None ? 1f : fillAmount;
        if (amount <= 0f) return;
        mesh.RectMin = min;
        mesh.RectSize = size;
        mesh.CornerRadius = MathF.Min(cornerRadius, MathF.Min(size.X, size.Y) / 2f);

        Span<Vector2> outline = stackalloc Vector2[ShapeGeometry.MaxPoints];
        Span<Vector2> piece = stackalloc Vector2[ShapeGeometry.MaxPoints];
        Span<Vector2> scratch = stackalloc Vector2[ShapeGeometry.MaxPoints];
        var n = ShapeGeometry.Rectangle(min, size, outline);

        if (fillMethod == FillMethod.Radial && amount < 1f)
        {
            AddRadial(mesh, outline[..n], piece, scratch, min, size, amount);
            return;
        }
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f)
            n = ClipLinear(outline, n, scratch, min, size, amount);
        ShapeGeometry.Fan(mesh, outline[..n], min, size);
    }

    int ClipLinear(Span<Vector2> points, int n, Span<Vector2> scratch, Vector2 min, Vector2 size, float amount)
    {
        var max = min + size;
        if (fillMethod == FillMethod.Horizontal)
        {
            return fillOrigin == FillOrigin.Right
                ? ShapeGeometry.Clip(points, n, new Vector2(-1f, 0f), -(max.X - size.X * amount), scratch)
                : ShapeGeometry.Clip(points, n, new Vector2(1f, 0f), min.X + size.X * amount, scratch);
        }
        return fillOrigin == FillOrigin.Top
            ? ShapeGeometry.Clip(points, n, new Vector2(0f, -1f), -(max.Y - size.Y * amount), scratch)
            : ShapeGeometry.Clip(points, n, new Vector2(0f, 1f), min.Y + size.Y * amount, scratch);
    }

    /// <summary>
    /// The sweep is cut into wedges of at most a quarter turn, each convex, so each clips the
    /// rectangle into one convex piece. Angles are measured on the rectangle stretched to a square, so a
    /// quarter of the fill is a quarter of the rectangle.
    /// </summary>
    void AddRadial(UiMesh mesh, ReadOnlySpan<Vector2> outline, Span<Vector2> piece, Span<Vector2> scratch, Vector2 min, Vector2 size, float amount)
    {
        var centre = min + size / 2f;
        var half = size / 2f;
        var start = fillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = amount * MathF.Tau * (fillClockwise ? -1f : 1f);
        var wedges = (int)MathF.Ceiling(amount * 4f - 1e-4f);
        if (wedges < 1) wedges = 1;
        for (var w = 0; w < wedges; w++)
        {
            var a0 = start + sweep * w / wedges;
            var a1 = start + sweep * (w + 1) / wedges;
            if (a1 < a0) (a0, a1) = (a1, a0);
            var d0 = new Vector2(MathF.Cos(a0) * half.X, MathF.Sin(a0) * half.Y);
            var d1 = new Vector2(MathF.Cos(a1) * half.X, MathF.Sin(a1) * half.Y);
            outline.CopyTo(piece);
            var n = outline.Length;
            // Left of the first ray and right of the second: counter-clockwise from d0 to d1.
            var n0 = new Vector2(d0.Y, -d0.X);
            n = ShapeGeometry.Clip(piece, n, n0, Vector2.Dot(n0, centre), scratch);
            var n1 = new Vector2(-d1.Y, d1.X);
            n = ShapeGeometry.Clip(piece, n, n1, Vector2.Dot(n1, centre), scratch);
            ShapeGeometry.Fan(mesh, piece[..n], min, size);
        }
    }
}
