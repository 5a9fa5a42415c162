/*
 * Checks the geometry and colour an Image produces, without rendering it. The tests shape a 400 x
 * 100 image with Bar, have PopulateMesh write into a UiMesh, and then measure that mesh. Bounds
 * and Area measure the triangles, while CoveredArea and CoveredOutside sample Coverage, which is
 * where corner rounding shows. Expected values are worked out from the rectangle, whose full area
 * is 40000.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Timing;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Drives a fill from elapsed time. The value is not clamped here: after 5.5 seconds it assigns
    /// (5 - 5.5) / 5 = -0.1, and the test relies on the image reading back 0.
    /// </summary>
    sealed class Countdown : Behaviour
    {
        public Image Fill = null!;
        public float Elapsed;
        public const float MaxTime = 5f;

        protected override void Update()
        {
            Elapsed += Time.DeltaTime;
            Fill.FillAmount = (MaxTime - Elapsed) / MaxTime;
        }
    }

    /// <summary>
    /// Centred on the origin, the image spans x -200 to 200 and y -50 to 50; the expected corners
    /// and edges in the tests come from these numbers.
    /// </summary>
    static Image Bar(UiFixture ui, FillMethod method, FillOrigin origin, float radius = 0f)
    {
        var image = ui.Panel("bar", Vector2.Zero, new Vector2(400, 100));
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// Starts from reversed extremes so that the first vertex replaces both. A mesh without
    /// vertices returns them unchanged, so the result has meaning only when something was drawn.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(UiMesh mesh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    [Fact]
    public void a_draining_fill_shows_the_remaining_time_and_vanishes_at_the_end()
    {
        using var ui = new UiFixture();
        var fill = Bar(ui, FillMethod.Horizontal, FillOrigin.Left);
        var countdown = fill.SceneObject.AddComponent<Countdown>();
        countdown.Fill = fill;
        var mesh = new UiMesh();

        ui.Engine.Host.RunSeconds(2.5f);
        fill.PopulateMesh(mesh);
        // Compared to one decimal because time advances in whole frames; the checks below use the
        // fill's actual amount.
        Assert.Equal(0.5f, fill.FillAmount, 1);
        Assert.Equal(400 * 100 * fill.FillAmount, mesh.Area(), 0);
        // What remains is the left part.
        Assert.Equal(-200f, Bounds(mesh).Min.X, 3);
        Assert.Equal(-200f + 400 * fill.FillAmount, Bounds(mesh).Max.X, 3);

        ui.Engine.Host.RunSeconds(3f);
        // The same mesh is filled again, so a zero triangle count also shows that the earlier
        // triangles were cleared.
        fill.PopulateMesh(mesh);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Theory]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.75f, 0.75f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.2f, 0.2f)]
    [InlineData(FillMethod.Radial, FillOrigin.Top, 0.25f, 0.25f)]
    // Sweeps in eighths from an edge's middle end at corners, so they cover exact eighths.
    [InlineData(FillMethod.Radial, FillOrigin.Bottom, 0.625f, 0.625f)]
    [InlineData(FillMethod.Radial, FillOrigin.Right, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial, FillOrigin.Left, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f)]
    public void a_fill_covers_its_share_of_the_rectangle(FillMethod method, FillOrigin origin, float amount, float share)
    {
        using var ui = new UiFixture();
        var image = Bar(ui, method, origin);
        image.FillAmount = amount;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        // A share of 0.125 is 5000: the triangle from the centre to the right edge's middle and on
        // to a corner is 200 x 50 / 2. A sweep by true angle would pass that corner in a rectangle
        // this wide and cover more. FillMethod.None ignores the amount, so 0.3 still gives the
        // full 40000.
        Assert.Equal(400 * 100 * share, mesh.Area(), 0);
    }

    [Theory]
    [InlineData(FillOrigin.Right, true, 200f, -50f)]
    [InlineData(FillOrigin.Top, true, 200f, 50f)]
    [InlineData(FillOrigin.Top, false, -200f, 50f)]
    [InlineData(FillOrigin.Left, true, -200f, 50f)]
    public void a_quarter_radial_fill_sweeps_one_corner_from_its_origin(FillOrigin origin, bool clockwise, float cornerX, float cornerY)
    {
        using var ui = new UiFixture();
        var image = Bar(ui, FillMethod.Radial, origin);
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        // The sweep starts at the centre, so one quadrant's bounds run from 0 to the corner. From
        // the right edge clockwise that corner is (200, -50), giving x 0 to 200 and y -50 to 0.
        var (min, max) = Bounds(mesh);
        // The quarter is the rectangle's quadrant that holds the given corner.
        Assert.Equal(MathF.Min(0, cornerX), min.X, 2);
        Assert.Equal(MathF.Max(0, cornerX), max.X, 2);
        Assert.Equal(MathF.Min(0, cornerY), min.Y, 2);
        Assert.Equal(MathF.Max(0, cornerY), max.Y, 2);
    }

    /// <summary>The shape's area as the drawer shows it: the triangles' coverage summed on a fine grid.</summary>
    static float CoveredArea(UiMesh mesh, float step)
    {
        var sum = 0f;
        // Samples sit at cell centres, half a step in from the edge. The grid spans the whole
        // rectangle and not just the triangles, so a partly filled image needs CoveredOutside
        // subtracted.
        for (var y = mesh.RectMin.Y + step / 2; y < mesh.RectMin.Y + mesh.RectSize.Y; y += step)
            for (var x = mesh.RectMin.X + step / 2; x < mesh.RectMin.X + mesh.RectSize.X; x += step)
                sum += mesh.Coverage(new Vector2(x, y), step);
        return sum * step * step;
    }

    [Fact]
    public void rounded_corners_cut_the_corners_and_texture_coordinates_span_the_picture()
    {
        using var ui = new UiFixture();
        var image = Bar(ui, FillMethod.None, FillOrigin.Left, radius: 30f);
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        // Two triangles; the corners are cut pixel by pixel: a 400 x 100 rectangle loses (4 - pi) r^2.
        Assert.Equal(2, mesh.TriangleCount);
        // With radius 30 the corners lose about 773, leaving about 39227; the tolerance of 15
        // absorbs the sampling error.
        Assert.Equal(400 * 100 - (4 - MathF.PI) * 900, CoveredArea(mesh, 1f), 15f);
        Assert.Equal(0f, mesh.Coverage(new Vector2(-199.5f, 49.5f), 1f));
        // The corner's circle is centred at (-170, 20), so this point is 29.5 above it, half a
        // pixel inside the outline, and fully covered.
        Assert.Equal(1f, mesh.Coverage(new Vector2(-170f, 49.5f), 1f));
        // The edge fades over about a pixel: half covered on the rounded outline itself.
        var onArc = new Vector2(-170f, 20f) + Vector2.Normalize(new Vector2(-1f, 1f)) * 30f;
        Assert.Equal(0.5f, mesh.Coverage(onArc, 1f), 2);
        var (min, max) = Bounds(mesh);
        Assert.Equal(new Vector2(-200, -50), min);
        Assert.Equal(new Vector2(200, 50), max);
        for (var i = 0; i < mesh.Positions.Count; i++)
        {
            var p = mesh.Positions[i];
            var uv = mesh.Uvs[i];
            Assert.Equal((p.X + 200) / 400, uv.X, 4);
            // The vertical texture coordinate runs downwards: the top edge at y 50 maps to 0 and
            // the bottom edge to 1.
            Assert.Equal(1 - (p.Y + 50) / 100, uv.Y, 4);
        }

        // A radius beyond half the short side makes a pill, not a broken shape.
        image.CornerRadius = 500f;
        image.PopulateMesh(mesh);
        // The radius is limited to half the short side, 100 / 2. What remains is a 300 x 100
        // middle and two half circles of radius 50.
        Assert.Equal(50f, mesh.CornerRadius);
        Assert.Equal(300 * 100 + MathF.PI * 2500, CoveredArea(mesh, 1f), 15f);

        // A bar fill keeps the rounded ends of what it shows; square shapes keep hard edges.
        image.CornerRadius = 30f;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        image.PopulateMesh(mesh);
        // The left half keeps only its two outer rounded corners, so half of the full corner loss
        // is taken from 200 x 100; the cut edge stays straight.
        Assert.Equal(200 * 100 - (4 - MathF.PI) * 900 / 2, CoveredArea(mesh, 1f) - CoveredOutside(mesh, 1f), 15f);
        image.CornerRadius = 0f;
        image.PopulateMesh(mesh);
        Assert.Equal(1f, mesh.Coverage(new Vector2(-199.9f, 49.9f), 1f));
    }

    /// <summary>Coverage of the rectangle that lies outside the triangles (the part a fill hides).</summary>
    static float CoveredOutside(UiMesh mesh, float step)
    {
        var (min, max) = Bounds(mesh);
        var sum = 0f;
        for (var y = mesh.RectMin.Y + step / 2; y < mesh.RectMin.Y + mesh.RectSize.Y; y += step)
            for (var x = mesh.RectMin.X + step / 2; x < mesh.RectMin.X + mesh.RectSize.X; x += step)
                if (x < min.X || x > max.X || y < min.Y || y > max.Y) sum += mesh.Coverage(new Vector2(x, y), step);
        return sum * step * step;
    }

    [Fact]
    public void the_grey_look_keeps_brightness_and_alpha_and_goes_away_without_a_material()
    {
        using var ui = new UiFixture();
        var image = Bar(ui, FillMethod.None, FillOrigin.Left);
        image.Color = new Color(1f, 0.5f, 0f, 0.8f);
        image.Material = new UiMaterial("GreyImage", grey: true);
        var c = image.DrawColor;
        Assert.Equal(c.R, c.G);
        Assert.Equal(c.G, c.B);
        // The weighted sum is 0.299 x 1 + 0.587 x 0.5 = 0.5925; blue is 0 and adds nothing.
        Assert.Equal(0.299f + 0.587f * 0.5f, c.R, 4);
        Assert.Equal(0.8f, c.A);
        image.Material = null;
        // The grey look affects only the drawn colour, so Color still holds the original value to
        // return to.
        Assert.Equal(image.Color, image.DrawColor);
    }
}
