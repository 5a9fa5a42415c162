/*
 * Checks when WorldFrame replaces a small animated figure with a quad showing a captured picture,
 * and when it draws the figure's parts instead. Figure builds a four-part walker, and Run advances
 * the engine one frame, culls and builds the geometry; the tests then read the counts in
 * frame.Stats. Calling frame.Cull alone starts another drawn frame without moving time, so poses
 * stay as they were. The WorldFrame lives as long as the test, so its picture cache carries over
 * from one cull to the next.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Rendering.Batching;
using Formicary.Engine.Tests.Core;

namespace Formicary.Engine.Tests.Rendering;

/// <summary>Which small figures a frame draws as pictures, and when it takes a new picture.</summary>
public sealed class ImpostorPassTests : IDisposable
{
    static readonly Vector2 Screen = new(540, 960);
    static readonly Color Brown = Color.FromBytes(70, 42, 28);

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up when the camera
    /// object is created.
    /// </summary>
    readonly EngineFixture fx = new();
    readonly WorldFrame frame = new(new RenderSettings { MinBatchGroup = 16 });
    readonly Camera camera;

    public ImpostorPassTests()
    {
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 36f;
        camera.Transform.Position = new Vector3(0f, 7f, -5f);
        camera.Transform.LookAt(Vector3.Zero);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>A body, a head and two legs that swing in a half-second walk, under a picture.</summary>
    static Impostor Figure(Vector3 at, float yaw = 0f, Color? color = null)
    {
        // Only the body takes the given colour; that one difference is enough to need a separate
        // picture.
        var brown = color ?? Brown;
        var root = new SceneObject("Figure");
        root.Transform.Position = at;
        root.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        DemoStage.Shape(root.Transform, "Body", MeshShape.Sphere, new Vector3(0f, 0.05f, 0f), new Vector3(0.08f, 0.06f, 0.14f), brown);
        DemoStage.Shape(root.Transform, "Head", MeshShape.Sphere, new Vector3(0f, 0.06f, 0.1f), new Vector3(0.06f), Brown);
        for (var side = -1; side <= 1; side += 2)
            DemoStage.Shape(root.Transform, side < 0 ? "LegR" : "LegL", MeshShape.Capsule, new Vector3(side * 0.06f, 0.03f, 0f), new Vector3(0.01f, 0.05f, 0.01f), Brown);
        var animator = root.AddComponent<Animator>();
        var walk = new AnimationClip { Name = "Walk", Length = 0.5f };
        // The tracks find the legs by name under the root. The last argument sets LegR half a
        // cycle off LegL.
        walk.Tracks.Add(Animator.Swing("LegL", Vector3.Zero, Vector3.UnitX, 30f, 0.5f));
        walk.Tracks.Add(Animator.Swing("LegR", Vector3.Zero, Vector3.UnitX, 30f, 0.5f, 0.5f));
        animator.States.Add(new AnimatorState { Name = "Walk", Clip = walk });
        animator.Play("Walk");
        return root.AddComponent<Impostor>();
    }

    /// <summary>
    /// Order matters: the host frame updates the animation, Cull decides between picture and parts,
    /// and the two builds work from what Cull chose.
    /// </summary>
    void Run()
    {
        fx.Host.RunFrame();
        frame.Cull(camera, Screen);
        frame.BuildSolid();
        frame.BuildTransparent();
    }

    [Fact]
    public void a_small_figure_is_one_picture_and_none_of_its_parts_a_near_one_is_its_parts()
    {
        // About 9.9 units from the camera, far enough for the figure to be drawn as a picture.
        var far = Figure(new Vector3(0f, 0f, 2f));
        Run();
        Assert.Equal(1, frame.Stats.Impostors);
        Assert.Equal(1, frame.Impostors.CaptureCount);
        Assert.Equal(0, frame.Stats.LooseRenderers);
        // The figure's geometry must go into the capture and not also into the frame's own solid
        // mesh, or it would be drawn twice.
        Assert.Equal(0, frame.Solid.VertexCount);
        var capture = frame.Impostors.Capture(0);
        Assert.True(capture.Solid.VertexCount > 0, "the picture was taken of nothing");

        // The quad faces the camera, and its cell is no larger than what the picture covers.
        var q = frame.Impostors.Quads[0];
        var normal = Vector3.Normalize(Vector3.Cross(q.B - q.A, q.D - q.A));
        // A and C are opposite corners, so their mean is the quad's centre. The absolute value
        // below accepts either winding, and 0.99 allows a tilt of about 8 degrees.
        var toCamera = Vector3.Normalize(camera.Transform.Position - (q.A + q.C) / 2f);
        Assert.True(MathF.Abs(Vector3.Dot(normal, toCamera)) > 0.99f);
        var cellUv = (float)ImpostorCache.CellSize / ImpostorCache.AtlasSize;
        // The quad must use between a fifth and the whole of its cell's width in the atlas, so the
        // picture is neither a speck nor spilling into the next cell.
        Assert.InRange(q.UvMax.X - q.UvMin.X, 0.2f * cellUv, cellUv);

        // Right in front of the camera the same figure is too wide for a picture: its parts are drawn.
        far.Transform.Position = camera.Transform.Position + camera.Transform.Forward * 0.6f;
        Run();
        Assert.Equal(0, frame.Stats.Impostors);
        // Body, head and two legs: the four renderers that Figure makes.
        Assert.Equal(4, frame.Stats.LooseRenderers);
    }

    [Fact]
    public void copies_in_the_same_pose_seen_from_the_same_side_share_one_picture_and_a_new_pose_takes_another()
    {
        // The two stand 0.4 apart, so the camera sees them from slightly different angles, and
        // these must still count as the same side.
        Figure(new Vector3(-0.2f, 0f, 1f));
        Figure(new Vector3(0.2f, 0f, 1f));
        Run();
        Assert.Equal(2, frame.Stats.Impostors);
        Assert.Equal(1, frame.Stats.ImpostorCaptures);
        Assert.Equal(frame.Impostors.Quads[0].UvMin, frame.Impostors.Quads[1].UvMin);

        // The same frame again: nothing new to take.
        frame.Cull(camera, Screen);
        Assert.Equal(0, frame.Stats.ImpostorCaptures);

        // A step further through the walk is another picture, taken once for both.
        fx.Host.RunSeconds(0.5f / ImpostorPass.Phases);
        frame.Cull(camera, Screen);
        Assert.Equal(1, frame.Stats.ImpostorCaptures);
        // The picture of the earlier pose stays in the cache next to the new one.
        Assert.Equal(2, frame.Impostors.Cache.Count);
    }

    [Fact]
    public void a_figure_turned_or_with_a_part_hidden_gets_its_own_picture_and_one_with_none_shown_draws_nothing()
    {
        Figure(new Vector3(-0.3f, 0f, 1f));
        var turned = Figure(new Vector3(0f, 0f, 1f), yaw: 90f);
        var lacking = Figure(new Vector3(0.3f, 0f, 1f));
        lacking.Transform.Find("Head")!.SceneObject.SetActive(false);
        Run();
        Assert.Equal(3, frame.Stats.ImpostorCaptures);
        // Each picture has its own cell, so three different UvMin values mean three pictures.
        Assert.Equal(3, frame.Impostors.Quads.Select(q => q.UvMin).Distinct().Count());

        // Switches off the renderers but leaves the objects active. The figure must then give
        // neither a quad nor loose parts.
        foreach (var r in turned.SceneObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        Run();
        Assert.Equal(2, frame.Stats.Impostors);
        Assert.Equal(0, frame.Stats.LooseRenderers);
    }

    [Fact]
    public void a_frame_takes_a_limited_number_of_new_pictures_and_draws_the_rest_as_their_parts()
    {
        var count = ImpostorPass.MaxCapturesPerFrame + 5;
        // Each of its own colour, so none shares another's picture.
        for (var i = 0; i < count; i++) Figure(new Vector3(-1f + i * 0.05f, 0f, 1f), color: new Color(i / (float)count, 0.3f, 0.2f));
        Run();
        Assert.Equal(ImpostorPass.MaxCapturesPerFrame, frame.Stats.ImpostorCaptures);
        Assert.Equal(ImpostorPass.MaxCapturesPerFrame, frame.Stats.Impostors);
        // The five figures over the limit fall back to their four parts each, so nothing goes
        // missing while pictures are pending.
        Assert.Equal(5 * 4, frame.Stats.LooseRenderers);

        // The earlier pictures now come from the cache, which leaves this cull's allowance to the
        // remaining five.
        frame.Cull(camera, Screen);
        Assert.Equal(count, frame.Stats.Impostors);
        Assert.Equal(0, frame.Stats.LooseRenderers);
    }

    [Fact]
    public void the_pose_of_a_picture_is_set_back_after_it_is_taken()
    {
        var figure = Figure(new Vector3(0f, 0f, 1f));
        // Stops partway through the swing, so the leg is unlikely to sit at an angle that a
        // capture would leave behind by chance.
        fx.Host.RunSeconds(0.13f);
        var leg = figure.Transform.Find("LegL")!;
        var before = leg.LocalRotation;
        frame.Cull(camera, Screen);
        // Confirms that this cull really took a picture; without a capture the comparison below
        // would prove nothing.
        Assert.Equal((1, 1, 0), (frame.Stats.Impostors, frame.Stats.ImpostorCaptures, frame.Stats.LooseRenderers));
        Assert.Equal(before, leg.LocalRotation);
    }
}
