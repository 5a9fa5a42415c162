/*
 * Checks which renderers SceneBatches merges into chunks, when they leave and rejoin, and how much
 * geometry the chunks hold. Grid or DemoStage makes the pieces, Frames alternates an engine frame
 * with a batch update, and the tests then read Loose, BatchedRenderers, Chunks and ChunksRebuilt.
 * A piece has to stay unchanged for SettleFrames updates before it merges, so the tests run a
 * frame or two more than that before they count. Hidden faces are checked by comparing the built
 * faces with counts worked out from the grid's shape.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Rendering.Batching;

namespace Formicary.Engine.Tests.Rendering;

/// <summary>How still pieces are merged and which faces are left out, without a window.</summary>
[Collection(AloneCollection.Name)]
public sealed class BatchingTests : IDisposable
{
    // A food model merges, the few parts under one parent of a walking figure do not.
    const int MinGroup = 16;

    readonly EngineFixture engine = new();
    /// <summary>
    /// Not readonly, because some tests swap in other settings before they create any pieces.
    /// </summary>
    SceneBatches batches = new(new RenderSettings { MinBatchGroup = MinGroup });

    public void Dispose() => engine.Dispose();

    (Transform Parent, List<MeshRenderer> Pieces) Grid(int nx, int ny, int nz, float size = 0.2f)
    {
        // One parent for all pieces makes them one group, whose size nx * ny * nz is what counts
        // against MinBatchGroup.
        var parent = new SceneObject("FoodParent").Transform;
        var pieces = new List<MeshRenderer>();
        // The spacing equals the edge, so neighbours touch exactly. With z innermost, the piece at
        // (x, y, z) has the index (x * ny + y) * nz + z.
        for (var x = 0; x < nx; x++)
            for (var y = 0; y < ny; y++)
                for (var z = 0; z < nz; z++)
                    pieces.Add(DemoStage.Box(parent, "Piece", new Vector3(x, y, z) * size, new Vector3(size), Color.White));
        return (parent, pieces);
    }

    void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // The frame comes first, so the update sees the scene after that frame's changes and
            // destructions.
            engine.Host.RunFrame();
            batches.Update();
        }
    }

    /// <summary>
    /// A box face has four vertices of its own, so the division holds only for chunks made of
    /// boxes.
    /// </summary>
    int BuiltFaces()
    {
        var faces = 0;
        foreach (var c in batches.Chunks) faces += c.Builder.VertexCount / 4;
        return faces;
    }

    [Fact]
    public void still_pieces_join_a_chunk_once_settled_and_a_changed_one_leaves_until_it_settles_again()
    {
        var (_, pieces) = Grid(4, 4, 2);
        Frames(1);
        Assert.Equal(32, batches.Loose.Count);
        Frames(SceneBatches.SettleFrames);
        Assert.Empty(batches.Loose);
        Assert.Equal(32, batches.BatchedRenderers);

        pieces[5].Transform.LocalScale *= 2f / 3f;
        Frames(1);
        Assert.Equal(new[] { pieces[5] }, batches.Loose);
        Assert.Equal(1, batches.ChunksRebuilt);

        // Nothing changes: nothing is rebuilt.
        Frames(2);
        // ChunksRebuilt tells of the latest update alone: it was 1 when the piece left and is 0
        // now, not a running total.
        Assert.Equal(0, batches.ChunksRebuilt);
        Frames(SceneBatches.SettleFrames);
        Assert.Empty(batches.Loose);
        Assert.Equal(32, batches.BatchedRenderers);
    }

    [Fact]
    public void hidden_destroyed_and_recoloured_pieces_leave_their_chunk()
    {
        var (_, pieces) = Grid(4, 4, 2);
        Frames(SceneBatches.SettleFrames + 1);
        pieces[0].SceneObject.SetActive(false);
        SceneObject.Destroy(pieces[1].SceneObject);
        pieces[2].Color = new Color(1, 0, 0);
        Frames(1);
        // Three of the 32 have left. The hidden and the destroyed piece are not drawn at all, so
        // only the recoloured one turns up among the loose.
        Assert.Equal(29, batches.BatchedRenderers);
        Assert.Equal(new[] { pieces[2] }, batches.Loose);
    }

    /// <summary>
    /// The limit is inclusive: three parts merge at a limit of 3 and stay loose at 4.
    /// </summary>
    [Theory]
    [InlineData(MinGroup, 3, 3)]
    [InlineData(MinGroup, 16, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 3)]
    public void parents_with_fewer_still_parts_than_the_setting_keep_them_loose(int minGroup, int parts, int loose)
    {
        batches = new SceneBatches(new RenderSettings { MinBatchGroup = minGroup });
        Grid(parts, 1, 1);
        Frames(SceneBatches.SettleFrames + 2);
        Assert.Equal(loose, batches.Loose.Count);
        Assert.Equal(parts - loose, batches.BatchedRenderers);
    }

    [Fact]
    public void by_default_any_still_renderer_is_merged()
    {
        batches = new SceneBatches();
        DemoStage.Box(new SceneObject("Stone").Transform, "Stone", Vector3.Zero, Vector3.One, Color.White);
        Frames(SceneBatches.SettleFrames + 1);
        Assert.Empty(batches.Loose);
        Assert.Single(batches.Chunks);
    }

    [Fact]
    public void a_still_scene_of_food_and_small_part_groups_sorts_without_allocating()
    {
        // The 6 * 4 * 6 = 144 pieces form one group and merge, while the 20 groups of three stay
        // below the limit and make the 60 loose ones. Both paths are thus measured.
        Grid(6, 4, 6);
        for (var i = 0; i < 20; i++) Grid(3, 1, 1);
        Frames(SceneBatches.SettleFrames + 2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Update without engine frames, so that only the batching's own allocations are
        // counted.
        for (var i = 0; i < 20; i++) batches.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(60, batches.Loose.Count);
    }

    /// <summary>
    /// A solid block shows only its outside: 3 x 3 x 3 has 6 sides of 9 faces, 54 in all, out of
    /// the 27 * 6 = 162 its pieces have.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1, 4 * 4 * 2 + 4 * 4)]
    [InlineData(3, 3, 3, 54)]
    [InlineData(6, 1, 3, 2 * 18 + 2 * 6 + 2 * 3)]
    public void faces_between_touching_pieces_are_left_out(int nx, int ny, int nz, int expectedFaces)
    {
        Grid(nx, ny, nz);
        Frames(SceneBatches.SettleFrames + 1);
        Assert.Equal(expectedFaces, BuiltFaces());
    }

    [Fact]
    public void a_shrunk_or_turned_piece_shows_its_neighbours_faces_again()
    {
        var (_, pieces) = Grid(2, 1, 8);
        Frames(SceneBatches.SettleFrames + 1);
        var whole = BuiltFaces();
        // The outside of the 2 x 1 x 8 block: 32 tops and bottoms, 16 on the long sides and 4 at
        // the ends.
        Assert.Equal(2 * 16 + 2 * 8 + 2 * 2, whole);

        // A quarter turn keeps a cube touching; a shrunk one does not.
        pieces[3].Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        // Piece 4 lies at x = 0, z = 4 and touches three others: pieces 3 and 5 along z and piece
        // 12 across x.
        pieces[4].Transform.LocalScale *= 0.5f;
        Frames(SceneBatches.SettleFrames + 1);
        Assert.Empty(batches.Loose);
        // The shrunk piece shows all six faces instead of three, and its three neighbours one more each.
        Assert.Equal(whole + 3 + 3, BuiltFaces());
    }

    // A sphere 0.1 across is 5 pixels in radius at a depth of 10 when a unit covers 1,000 pixels at a depth of one.
    [Theory]
    [InlineData(0.1f, 0.1f, 10f, 1)]
    [InlineData(0.1f, 0.1f, 100f, 2)]
    [InlineData(1f, 1f, 10f, 0)]
    // A flat leaf: thin, but wide as seen from above.
    [InlineData(1f, 0.02f, 10f, 0)]
    public void merged_round_shapes_take_the_detail_of_their_size_on_screen(float width, float thickness, float depth, int detail)
    {
        var parent = new SceneObject("Decor").Transform;
        // Exactly as many as the limit asks for; one fewer and the shapes would stay loose, with
        // no chunk to count.
        for (var i = 0; i < MinGroup; i++)
            DemoStage.Shape(parent, "Pebble", MeshShape.Sphere, new Vector3(i * 0.01f, 0f, 0f), new Vector3(width, thickness, thickness), Color.White);
        // The eye stands at -depth looking along +Z, which puts the shapes near the origin at
        // about that depth. A radius of 0.05 at depth 100 covers 0.05 * 1000 / 100 = 0.5 pixels
        // and takes detail 2; a radius of 0.5 at depth 10 covers 50 and takes detail 0.
        batches.View = new ScreenScale(new Vector3(0f, 0f, -depth), Vector3.UnitZ, 1000f, 0.1f);
        Frames(SceneBatches.SettleFrames + 1);
        var vertices = 0;
        foreach (var c in batches.Chunks) vertices += c.Builder.VertexCount;
        Assert.Equal(MinGroup * Primitives.For(MeshShape.Sphere, detail)!.Vertices.Count, vertices);
    }

    /// <summary>
    /// The lowest bit stands for the first face, so an eye straight above sets only bit 2,
    /// 0b000100. An eye that lies between the planes of two opposite faces sees neither of them.
    /// </summary>
    [Theory]
    // Faces in the box's order: +X, -X, +Y, -Y, +Z, -Z.
    [InlineData(0f, 10f, 0f, 0f, 0b000100)]
    [InlineData(10f, 10f, 10f, 0f, 0b010101)]
    [InlineData(-10f, -10f, 0f, 0f, 0b001010)]
    // Turned a quarter about Y, its +X face looks towards -Z.
    [InlineData(0f, 0f, -10f, 90f, 0b000001)]
    public void a_box_shows_the_eye_only_the_faces_turned_towards_it(float x, float y, float z, float yaw, int faces)
    {
        // Row-vector order: scale, then turn, then move. The move is smaller than half the box in
        // X and Z, so an eye at 0 on those axes stays between the two faces.
        var world = Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0.3f, 0f, -0.2f);
        Assert.Equal(faces, StaticChunk.FacesToward(world, new Vector3(x, y, z)));
    }

    [Fact]
    public void faces_turned_away_from_a_still_camera_are_left_out_until_it_moves()
    {
        Grid(4, 1, 4);
        // The grid's centres run from 0 to 0.6, so 0.3 puts the eye above its middle, where each
        // outer side is turned away.
        batches.View = new ScreenScale(new Vector3(0.3f, 20f, 0.3f), -Vector3.UnitY, 1000f, 0.1f);
        Frames(SceneBatches.SettleFrames + 1);
        // A second settling period: the first merges the pieces, and the faces turned away are
        // dropped only once the camera has been still as well.
        Frames(SceneBatches.SettleFrames + 1);
        // Seen straight from above: the tops alone.
        Assert.Equal(16, BuiltFaces());

        batches.View = batches.View with { Position = new Vector3(0.3f, 20f, -5f) };
        Frames(1);
        // One frame after the move the block has its whole outside back, 32 tops and bottoms and
        // 16 sides, because faces left out for the old position may now be in view.
        Assert.Equal(4 * 4 * 2 + 4 * 4, BuiltFaces());
        Frames(SceneBatches.SettleFrames + 1);
        // The tops and the row of sides facing the camera.
        Assert.Equal(16 + 4, BuiltFaces());
    }
}
