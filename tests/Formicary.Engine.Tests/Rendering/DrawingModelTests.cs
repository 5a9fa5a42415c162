/*
 * Checks the data that drawing starts from: the built-in meshes, the set of visible renderers,
 * copies of a template, the points of a trail and colours read from hex. xUnit makes a new
 * instance of the class for each test case, so each gets its own EngineFixture, disposed
 * afterwards. Tests that depend on time change the scene first and then run frames through the
 * fixture's host. The trail test also swaps the host's renderer, because a trail keeps points only
 * while one is set.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tests.Core;

namespace Formicary.Engine.Tests.Rendering;

public sealed class DrawingModelTests : IDisposable
{
    readonly EngineFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Pairs the four built-in shapes with each detail level. MeshShape.Mesh is left out because
    /// its geometry comes from the renderer's own Mesh.
    /// </summary>
    public static TheoryData<MeshShape, int> Shapes()
    {
        var data = new TheoryData<MeshShape, int>();
        foreach (var shape in new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule })
            for (var d = 0; d < Primitives.DetailLevels; d++) data.Add(shape, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void built_in_shapes_are_closed_outward_facing_and_fit_their_size(MeshShape shape, int detail)
    {
        var mesh = Primitives.For(shape, detail)!;
        Assert.Null(mesh.Validate());
        Assert.True(mesh.TriangleCount >= 8);
        var (min, max) = mesh.Bounds();
        // Cylinders and capsules are 2 units tall at scale 1, the others 1. Code that scales them,
        // such as DemoStage, relies on this.
        var height = shape is MeshShape.Cylinder or MeshShape.Capsule ? 2f : 1f;
        Assert.Equal(height, max.Y - min.Y, 3);
        Assert.True(max.X - min.X <= 1.0001f);

        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // Clockwise seen from outside: (c - a) x (b - a) points away from the centre.
            var n = Vector3.Cross(c - a, b - a);
            // A zero cross product means a triangle without area, for example one with two corners
            // in the same place.
            Assert.True(n.LengthSquared() > 0f);
            // The shapes surround the origin, so a triangle's midpoint also serves as its outward
            // direction. For a = (0, 0.5, 0), b = (1, 0.5, 0), c = (0, 0.5, 1) the normal is (0,
            // 1, 0) and the dot product 0.5; swapping b and c would make it negative.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"{shape} {detail}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void only_enabled_renderers_on_shown_objects_are_visible()
    {
        var parent = new SceneObject("FoodParent");
        var piece = new SceneObject("Piece");
        piece.Transform.SetParent(parent.Transform, false);
        var r = piece.AddComponent<MeshRenderer>();
        Assert.Contains(r, MeshRenderer.Visible);

        // Hiding the parent alone must be enough: the piece's own active state and Enabled flag
        // stay untouched.
        parent.SetActive(false);
        Assert.DoesNotContain(r, MeshRenderer.Visible);
        parent.SetActive(true);
        r.Enabled = false;
        Assert.DoesNotContain(r, MeshRenderer.Visible);
        r.Enabled = true;
        Assert.Contains(r, MeshRenderer.Visible);

        SceneObject.Destroy(piece);
        // The renderer is only required to be gone once a frame has run after Destroy, not at
        // once.
        fx.Host.RunFrame();
        Assert.DoesNotContain(r, MeshRenderer.Visible);
    }

    [Fact]
    public void a_template_copy_keeps_shape_colour_order_and_shares_the_mesh()
    {
        var mesh = new Mesh { Name = "Crumb" };
        // One vertex and no triangles will do, since the mesh is compared by reference and never
        // drawn.
        mesh.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
        var template = new SceneObject("Piece");
        template.SetActive(false);
        var r = template.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Mesh;
        r.Mesh = mesh;
        // The alpha of 0.5 is what makes the copy count as transparent below.
        r.Color = new Color(0.9f, 0.4f, 0.2f, 0.5f);
        r.SortingOrder = 3;

        var copy = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshShape.Mesh, copy.Shape);
        Assert.Same(mesh, copy.Mesh);
        Assert.Same(mesh, copy.DrawnMesh);
        Assert.Equal(r.Color, copy.Color);
        Assert.Equal(3, copy.SortingOrder);
        Assert.True(copy.IsTransparent);
        Assert.Null(copy.BackendState);
    }

    /// <summary>
    /// Its presence is all that counts: with Host.Renderer set, the trail records points, although
    /// Render does nothing.
    /// </summary>
    sealed class NothingDrawn : Formicary.Engine.Hosting.IRenderer
    {
        public void Render() { }
    }

    [Fact]
    public void a_trail_drops_points_as_it_moves_and_starts_fresh_when_shown_and_keeps_none_where_nothing_draws()
    {
        var o = new SceneObject("Tail");
        var trail = o.AddComponent<Trail>();
        trail.MinDistance = 0.1f;
        trail.Lifetime = 10f;
        // Headless, nothing draws it: it keeps no points.
        o.Transform.Position = new Vector3(-1, 0, 0);
        fx.Host.RunFrames(3);
        Assert.Equal(0, trail.PointCount);

        fx.Host.Renderer = new NothingDrawn();
        // Steps of 0.25 exceed MinDistance, so each frame adds a point. The range of 10 to 11
        // leaves open whether a starting point is kept as well.
        for (var i = 1; i <= 10; i++)
        {
            o.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            fx.Host.RunFrame();
        }
        Assert.InRange(trail.PointCount, 10, 11);
        // Points are ordered from oldest to newest, so the last one is the final position, 10 *
        // 0.25 = 2.5.
        Assert.Equal(new Vector3(2.5f, 0, 0), trail.GetPoint(trail.PointCount - 1));

        o.SetActive(false);
        o.SetActive(true);
        // Placed after being shown, in the same frame: the trail starts there, not where it was.
        o.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(0, trail.PointCount);
        fx.Host.RunFrame();
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(-5, 0, 0), trail.GetPoint(0));

        // Nothing draws any more: the points go, and come back only with a renderer.
        fx.Host.Renderer = null;
        o.Transform.Position = new Vector3(-4, 0, 0);
        fx.Host.RunFrames(2);
        Assert.Equal(0, trail.PointCount);
        fx.Host.Renderer = new NothingDrawn();
        fx.Host.RunFrame();
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(-4, 0, 0), trail.GetPoint(0));
    }

    /// <summary>
    /// 0x80 is 128, and 128 / 255 = 0.50196. Six digits imply an alpha of 1, eight carry their own
    /// (cc is 204 / 255 = 0.8), and the leading # is optional.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("336699cc", 0.2f, 0.4f, 0.6f, 0.8f)]
    public void colours_parse_from_hex(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
        // Five digits fit neither form, so parsing must return false.
        Assert.False(Color.TryParseHex("#12345", out _));
        // Darkening a colour leaves its alpha alone.
        Assert.Equal(a, (c * 0.5f).A, 3);
    }
}
