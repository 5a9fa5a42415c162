/*
 * Checks how MeshBuilder turns meshes and world matrices into vertex and index parts: splitting at
 * the vertex limit, tinting, transforming positions and normals, leaving out broken meshes, and
 * keeping only triangles that face the eye. The tests append to a fresh builder and read the
 * result through Part. Only the broken-mesh test needs an EngineFixture, because it looks at the
 * reported errors.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Rendering.Batching;
using Formicary.Engine.Services;

namespace Formicary.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    [Fact]
    public void more_vertices_than_16_bit_indices_reach_spill_into_another_part()
    {
        var builder = new MeshBuilder();
        // A box has 24 vertices, four for each of its six faces. Ten boxes more than one part can
        // hold should open a second part and no third.
        var boxes = MeshBuilder.MaxVertices / 24 + 10;
        for (var i = 0; i < boxes; i++) builder.AppendMesh(Primitives.Box, Matrix4x4.CreateTranslation(i, 0, 0), Color.White);

        Assert.Equal(2, builder.PartCount);
        Assert.Equal(boxes * 24, builder.VertexCount);
        Assert.Equal(boxes * 12, builder.TriangleCount);
        for (var p = 0; p < builder.PartCount; p++)
        {
            var part = builder.Part(p);
            Assert.True(part.VertexCount <= MeshBuilder.MaxVertices);
            // Indices count from the start of their own part, so they must stay below that part's
            // vertex count, not the builder's total.
            for (var i = 0; i < part.IndexCount; i++) Assert.True(part.Indices[i] < part.VertexCount);
        }
        // The first part is filled as far as whole boxes go before the next one starts.
        Assert.Equal(MeshBuilder.MaxVertices / 24 * 24, builder.Part(0).VertexCount);

        builder.Clear();
        Assert.Equal(0, builder.PartCount);
        Assert.Equal(0, builder.VertexCount);
    }

    [Fact]
    public void content_meshes_keep_their_vertex_colours_tinted_and_are_placed_in_the_world()
    {
        var mesh = new Mesh { Name = "Crumb" };
        var a = mesh.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, new Color(1f, 0.5f, 0f));
        var b = mesh.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY, new Color(0f, 1f, 1f));
        var c = mesh.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY, Color.White);
        mesh.AddTriangle(a, b, c);

        var builder = new MeshBuilder();
        // The left matrix applies first, so scaling precedes the move: (0, 0, 1) becomes (0, 0, 2)
        // and then (5, 1, 2). The other order would scale the offset too.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5, 1, 0);
        builder.AppendMesh(mesh, world, new Color(0.5f, 1f, 1f));
        var part = builder.Part(0);
        Assert.Equal(3, part.VertexCount);
        Assert.Equal(new Vector3(5, 1, 2), part.Vertices[1].Position);
        // The tint multiplies channel by channel: (1, 0.5, 0) times (0.5, 1, 1) is (0.5, 0.5, 0).
        // The second vertex has no red to halve, so it keeps its colour.
        Assert.Equal(Vertex.Pack(new Color(0.5f, 0.5f, 0f)), part.Vertices[0].Color);
        Assert.Equal(Vertex.Pack(new Color(0f, 1f, 1f)), part.Vertices[1].Color);
        // Normalised first, so the test fixes the direction of a stored normal and not its length.
        Assert.True(Vector3.Normalize(part.Vertices[0].Normal) == Vector3.UnitY);
    }

    [Fact]
    public void normals_stay_square_to_surfaces_of_a_stretched_box()
    {
        var builder = new MeshBuilder();
        // Squashed along Y and turned 30 degrees about Z: the top face's normal must turn with it, not squash.
        var world = Matrix4x4.CreateScale(4f, 0.25f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 6f);
        builder.AppendMesh(Primitives.Box, world, Color.White);
        var part = builder.Part(0);
        for (var f = 0; f < 6; f++)
        {
            // Each face owns four vertices in a row, so f * 4 is its first corner. The top face's
            // normal should come out as (-0.5, 0.87, 0).
            var v = part.Vertices[f * 4];
            var n = Vector3.Normalize(v.Normal);
            // Every edge of the face lies square to its normal.
            for (var k = 1; k < 4; k++)
                Assert.True(MathF.Abs(Vector3.Dot(part.Vertices[f * 4 + k].Position - v.Position, n)) < 1e-4f, $"face {f}");
        }
    }

    [Fact]
    public void a_broken_content_mesh_is_reported_once_and_left_out()
    {
        using var e = new EngineFixture();
        e.ExpectError("Torn");
        var mesh = new Mesh { Name = "Torn" };
        mesh.AddVertex(Vector3.Zero, Vector3.UnitY, Color.White);
        // The mesh has a single vertex, so indices 1 and 7 point at nothing.
        mesh.AddTriangle(0, 1, 7);
        var builder = new MeshBuilder();
        builder.AppendMesh(mesh, Matrix4x4.Identity, Color.White);
        // The second append must be skipped as well, but without a second error, so a mesh drawn
        // on every frame does not flood the log.
        builder.AppendMesh(mesh, Matrix4x4.Identity, Color.White);
        builder.AppendMesh(Primitives.Box, Matrix4x4.Identity, Color.White);
        // Only the box's 24 vertices are present: the broken mesh added none, and the builder
        // still accepts good ones after it.
        Assert.Equal(24, builder.VertexCount);
        Assert.Single(e.Errors);
        Assert.Contains("Torn", e.Errors[0]);
    }

    /// <summary>
    /// Looks from above, from below and from a slant, so the side that is kept has to follow the
    /// eye.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, -10f, 0f)]
    [InlineData(3f, 8f, -6f)]
    public void a_flat_shape_seen_through_keeps_only_the_side_facing_the_eye(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var sphere = Primitives.For(MeshShape.Sphere, 1)!;
        // Flattened to a hundredth of its height, the sphere becomes a thin disc whose two sides
        // nearly coincide; see-through, both would show at once.
        var world = Matrix4x4.CreateScale(1f, 0.01f, 0.6f) * Matrix4x4.CreateTranslation(0.2f, 0f, 0.1f);
        var builder = new MeshBuilder();
        builder.AppendMeshFacing(sphere, world, Color.White, eye);

        var part = builder.Part(0);
        var kept = part.IndexCount / 3;
        // About the half towards the eye: the rim triangles can go either way.
        Assert.InRange(kept, sphere.Indices.Count / 3 * 0.4, sphere.Indices.Count / 3 * 0.6);
        for (var t = 0; t < part.IndexCount; t += 3)
        {
            var v = part.Vertices[part.Indices[t]];
            // The sum of the three corner normals stands for the triangle's direction. Only the
            // sign of the dot products is used, so it needs no normalising.
            var n = part.Vertices[part.Indices[t]].Normal + part.Vertices[part.Indices[t + 1]].Normal + part.Vertices[part.Indices[t + 2]].Normal;
            Assert.True(Vector3.Dot(n, eye - v.Position) > 0f);
            Assert.True(Vector3.Dot(n, eye) > 0f, "a triangle of the far side was kept");
        }
    }
}
