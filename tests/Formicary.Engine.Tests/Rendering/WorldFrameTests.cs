/*
 * Runs a small scene through the engine host and then through WorldFrame's three steps, and checks
 * the resulting frame as data, with no drawing. Each test puts boxes or a rod under one shared
 * root, calls Run, and then reads the solid and transparent builders, the chunk lists and the
 * counters in Stats. xUnit makes a new instance of the class for each test, so engine, frame,
 * camera and root start fresh, and Dispose takes the engine down again.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Rendering.Batching;
using Formicary.Engine.Tests.Core;

namespace Formicary.Engine.Tests.Rendering;

/// <summary>What a frame of the world is made of before a backend draws it: culled, solid and see-through parts.</summary>
public sealed class WorldFrameTests : IDisposable
{
    static readonly Vector2 Screen = new(540, 960);

    /// <summary>
    /// Field initializers run from top to bottom, so the engine is set up before the root object
    /// below and the camera in the constructor are made.
    /// </summary>
    readonly EngineFixture fx = new();
    /// <summary>
    /// Sixteen is the number of boxes the merging test puts together. The other tests make four or
    /// fewer, so theirs stay loose and land in the Solid and Transparent builders.
    /// </summary>
    readonly WorldFrame frame = new(new RenderSettings { MinBatchGroup = 16 });
    readonly Camera camera;
    readonly Transform root = new SceneObject("Root").Transform;

    // At the origin, looking along +Z.
    public WorldFrameTests() => camera = new SceneObject("Camera").AddComponent<Camera>();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The order matters: the host frame brings the scene up to date, Cull picks what is in view,
    /// and the two builds fill their builders from that pick.
    /// </summary>
    void Run()
    {
        fx.Host.RunFrame();
        frame.Cull(camera, Screen);
        frame.BuildSolid();
        frame.BuildTransparent();
    }

    MeshRenderer Box(float z, float size, Color color, float x = 0f, int order = 0)
    {
        var r = DemoStage.Box(root, "Box", new Vector3(x, 0f, z), new Vector3(size), color);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Gives one entry per vertex, part after part. Vertex numbers start again at zero in each
    /// part, hence the nested loop.
    /// </summary>
    static List<uint> Colors(MeshBuilder builder)
    {
        var colors = new List<uint>();
        for (var p = 0; p < builder.PartCount; p++)
        {
            var part = builder.Part(p);
            for (var i = 0; i < part.VertexCount; i++) colors.Add(part.Vertices[i].Color);
        }
        return colors;
    }

    [Fact]
    public void culling_keeps_what_the_camera_sees_and_leaves_out_what_is_behind_it_or_a_speck()
    {
        var red = new Color(1f, 0f, 0f);
        // Only this box should survive. The green one is behind the camera, and the blue one is 40
        // to the side at a depth of 10, about 76 degrees off the view axis.
        Box(10f, 1f, red);
        Box(-10f, 1f, new Color(0f, 1f, 0f));
        Box(10f, 1f, new Color(0f, 0f, 1f), x: 40f);
        // A tenth of a millimetre, a hundred metres away: far under a pixel.
        Box(100f, 0.0001f, Color.White);
        Run();

        Assert.Equal(1, frame.Stats.LooseRenderers);
        Assert.Equal(1, frame.Stats.TinyRenderers);
        // A box has six faces of four corners each, 24 vertices, and two triangles per face, 12 in
        // all.
        Assert.Equal(24, frame.Solid.VertexCount);
        Assert.All(Colors(frame.Solid), c => Assert.Equal(Vertex.Pack(red), c));
        Assert.Equal(0, frame.Transparent.VertexCount);
        Assert.Equal(24, frame.Stats.Vertices);
        Assert.Equal(12, frame.Stats.Triangles);
    }

    [Fact]
    public void see_through_things_are_filled_far_to_near_within_their_sorting_order_after_the_solid_ones()
    {
        var near = new Color(1f, 0f, 0f, 0.5f);
        var far = new Color(0f, 1f, 0f, 0.5f);
        var onTop = new Color(0f, 0f, 1f, 0.5f);
        // Made first and at the same depth as the near box, so only its sorting order of 1 can put
        // it last.
        Box(5f, 1f, onTop, order: 1);
        Box(5f, 1f, near);
        Box(20f, 1f, far);
        // Opaque, so it goes to the solid builder and must not show up among the transparent
        // colours.
        Box(8f, 1f, Color.White);
        Run();

        Assert.Equal(24, frame.Solid.VertexCount);
        // Distinct yields colours as they are first met, which leaves one entry per box in fill
        // order.
        var colors = Colors(frame.Transparent).Distinct().ToList();
        Assert.Equal(new[] { Vertex.Pack(far), Vertex.Pack(near), Vertex.Pack(onTop) }, colors);
    }

    [Fact]
    public void a_rod_thinner_than_a_pixel_is_one_strip_facing_the_camera()
    {
        DemoStage.Shape(root, "Leg", MeshShape.Capsule, new Vector3(0f, 0f, 20f), new Vector3(0.01f, 1f, 0.01f), Color.White);
        Run();

        Assert.Equal(1, frame.Stats.ThinRenderers);
        Assert.Equal(4, frame.Solid.VertexCount);
        var part = frame.Solid.Part(0);
        // The strip runs along the rod, and its normal looks back at the camera.
        Assert.InRange(part.Vertices[2].Position.Y - part.Vertices[0].Position.Y, 1.9f, 2.1f);
        Assert.True(Vector3.Dot(part.Vertices[0].Normal, -Vector3.UnitZ) > 0f);
    }

    [Fact]
    public void a_merged_chunk_is_handed_over_only_while_the_camera_sees_it_and_once_emptied_to_be_freed()
    {
        var pieces = new List<MeshRenderer>();
        // Sixteen pieces in one cell of space.
        for (var i = 0; i < 16; i++) pieces.Add(Box(10f, 0.2f, Color.White, x: i * 0.1f));
        // The <= makes this SettleFrames + 1 frames, so the pieces have stood still long enough to
        // be merged.
        for (var i = 0; i <= SceneBatches.SettleFrames; i++) Run();
        Assert.Single(frame.VisibleChunks);
        // Merged pieces leave the loose geometry, otherwise they would be drawn twice.
        Assert.Equal(0, frame.Solid.VertexCount);
        Assert.Equal(1, frame.Stats.Chunks);

        camera.Transform.LookAt(new Vector3(0f, 0f, -10f));
        Run();
        Assert.Empty(frame.VisibleChunks);
        Assert.Equal(0, frame.Stats.Chunks);
        // Out of view is not gone: the chunk stays in Chunks, ready for when the camera turns
        // back.
        Assert.Single(frame.Chunks);

        foreach (var p in pieces) SceneObject.Destroy(p.SceneObject);
        Run();
        var removed = Assert.Single(frame.RemovedChunks);
        Assert.Empty(frame.Chunks);
        Assert.Empty(removed.Members);
        // Handed over once.
        Run();
        Assert.Empty(frame.RemovedChunks);
    }
}
