/*
 * Checks how transforms turn local poses into world poses, and how stored world poses keep up with
 * writes, moves between parents and destroyed objects. The long random test compares each pose
 * with one multiplied out afresh by FromScratch, while smaller tests use worked numbers and the
 * Near tolerance. Further tests cover child lookup, Euler angles and the layout of rects by
 * anchors. A test opens an EngineFixture before it creates scene objects, as these belong to the
 * current host.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Scenes;

namespace Formicary.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance of 0.0001, which suits the small coordinates used here
    /// but not large ones.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void world_pose_composes_through_parents()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // The parent's scale makes (0, 0, 1) into (0, 0, 2), its turn makes that (2, 0, 0), and
        // its position adds 1, giving x = 3.
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning 90 degrees about +Y takes +Z to +X.
        Near(new Vector3(3, 0, 0), child.Position);
        Near(new Vector3(2), child.LossyScale);

        // Writing the world position runs the same steps backwards: less the parent's (1, 0, 0) it
        // is (0, 4, 0), which the turn about Y leaves alone, and halving for the scale gives (0,
        // 2, 0).
        child.Position = new Vector3(1, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void a_change_above_reaches_every_pose_below_however_often_they_were_read()
    {
        using var e = new EngineFixture();
        var root = new SceneObject("root").Transform;
        var joint = new SceneObject("joint").Transform;
        joint.SetParent(root, false);
        var leg = new SceneObject("leg").Transform;
        leg.SetParent(joint, false);
        leg.LocalPosition = new Vector3(0, 0, 1);
        var foot = new SceneObject("foot").Transform;
        foot.SetParent(leg, false);
        foot.LocalPosition = new Vector3(0, -1, 0);
        // This read also prepares the version count below: it brings the foot up to date, so that
        // the first write to the joint has something to mark.
        Near(new Vector3(0, -1, 1), foot.Position);

        // A joint written every frame while nobody asks for what is below it: the first write marks the
        // subtree, the next ones stop at the joint, and the foot still changes version once.
        var footVersion = foot.Version;
        for (var i = 1; i <= 30; i++) joint.LocalRotation = MathUtil.Euler(0, i, 0);
        Assert.Equal(footVersion + 1, foot.Version);
        // Asked for again, it is where the last write put it: rotation, scale and position alike.
        var turned = MathUtil.Euler(0, 30, 0);
        Near(Vector3.Transform(new Vector3(0, -1, 1), turned), foot.Position);
        // The absolute value is taken because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, foot.Rotation)) > 0.9999f);

        // A change further up after the foot was read reaches it again, through a joint read meanwhile.
        root.LocalScale = new Vector3(2);
        root.Position = new Vector3(5, 0, 0);
        Near(new Vector3(2), foot.LossyScale);
        // The foot's offset (0, -1, 1) is doubled by the root, turned by the joint's 30 degrees
        // and then shifted by 5 along X. Going back through the joint undoes the root as well,
        // which is why the next line finds the plain offset again.
        Near(new Vector3(5, 0, 0) + Vector3.Transform(new Vector3(0, -2, 2), turned), foot.Position);
        Near(new Vector3(0, -1, 1), joint.InverseTransformPoint(foot.Position));
        Assert.True(foot.Version > footVersion + 1);
    }

    /// <summary>
    /// The rows pick out signed zeros, a tiny translation, right-angle turns, a negative scale and
    /// scales of zero, where a written-out formula most easily differs from the product in its last
    /// bit or sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(-0f, -0f, -0f, 0f, 180f, 0f, 1f, 1f, 1f)]
    [InlineData(1.5f, -2.25f, 1e-30f, 90f, 0f, -90f, -1f, 2f, 0.5f)]
    [InlineData(-3f, 0f, 7f, 33f, -121f, 250f, 0f, 1f, -0f)]
    public void a_pose_is_the_product_of_its_scale_rotation_and_translation_bit_for_bit(float x, float y, float z, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        // The matrix is written out rather than multiplied; poses drive which piece an ant takes, so
        // they must not move by a rounding, nor a zero change its sign.
        var random = new Random(7);
        // Draws from -4 to 4 with a fixed seed, so a failing case comes back on the next run.
        float F() => (float)(random.NextDouble() * 8 - 4);
        var cases = new List<(Vector3, Quaternion, Vector3)> { (new Vector3(x, y, z), MathUtil.Euler(ex, ey, ez), new Vector3(sx, sy, sz)) };
        // Even cases have a Y of negative zero and every third has a scale of one, so the two meet
        // alone and together: i = 2 has only the first, i = 3 only the second, i = 6 both.
        for (var i = 0; i < 2000; i++)
            cases.Add((new Vector3(F(), i % 2 == 0 ? -0f : F(), F()), Quaternion.Normalize(new Quaternion(F(), F(), F(), F())), i % 3 == 0 ? Vector3.One : new Vector3(F(), F(), F())));
        foreach (var (position, rotation, scale) in cases)
        {
            // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts
            // first: scale, then rotation, then translation.
            var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            var actual = Transform.LocalMatrix(position, rotation, scale);
            // Compared as integers because 0f and -0f are equal as floats, which would hide a
            // changed sign.
            for (var r = 0; r < 4; r++)
                for (var c = 0; c < 4; c++)
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected[r, c]), BitConverter.SingleToInt32Bits(actual[r, c]));
        }

        // A child's place through its parent is its world position to the bit (an ant turning reads it so).
        using var e = new EngineFixture();
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        foreach (var (position, rotation, scale) in cases)
        {
            parent.LocalPosition = new Vector3(F(), F(), F());
            parent.LocalRotation = rotation;
            parent.LocalScale = scale;
            child.LocalPosition = position;
            // Only the child's position is set; its own rotation and scale do not enter into where
            // it stands, so both ways must give the same point.
            var through = parent.TransformPoint(child.LocalPosition);
            var own = child.Position;
            Assert.Equal((BitConverter.SingleToInt32Bits(own.X), BitConverter.SingleToInt32Bits(own.Y), BitConverter.SingleToInt32Bits(own.Z)),
                (BitConverter.SingleToInt32Bits(through.X), BitConverter.SingleToInt32Bits(through.Y), BitConverter.SingleToInt32Bits(through.Z)));
        }
    }

    // The world matrix worked out afresh from the local poses up to the root.
    static Matrix4x4 FromScratch(Transform t)
    {
        var m = Matrix4x4.Identity;
        // Climbs from the transform to the root, putting each parent's matrix on the right, so a
        // child C under P under R gives C * P * R. It reads local values only and so cannot
        // inherit a stale world matrix.
        for (var p = t; p != null; p = p.Parent)
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return m;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void poses_stay_right_through_any_mix_of_writes_reads_moves_and_destroys(int seed)
    {
        // Writes stop at transforms already marked, so the marks a subtree owes are counted as poses
        // are read, children come and go, and objects are destroyed: a miscount leaves a stale pose.
        using var e = new EngineFixture();
        var random = new Random(seed);
        var all = new List<Transform> { new SceneObject("root").Transform };
        for (var i = 1; i < 16; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // The parent is drawn from those already made, so the starting tree of 16 cannot
            // contain a cycle.
            t.SetParent(all[random.Next(all.Count)], worldPositionStays: false);
            all.Add(t);
        }
        float F() => (float)(random.NextDouble() * 4 - 2);
        for (var step = 0; step < 3000; step++)
        {
            // Taken anew at each step, because the list of all transforms keeps the destroyed ones
            // too.
            var live = all.FindAll(t => !t.SceneObject.IsDestroyed);
            var t = live[random.Next(live.Count)];
            // Draws 6 and 7 reach the default branch, as do 4 and 5 when their conditions fail.
            // That branch reads a pose, which has to happen between the writes for marks to be
            // both set and cleared.
            switch (random.Next(8))
            {
                case 0: t.LocalPosition = new Vector3(F(), F(), F()); break;
                case 1: t.LocalRotation = MathUtil.Euler(F() * 90, F() * 90, F() * 90); break;
                // Each factor lies between 0.5 and 1.5, so no scale becomes zero or negative and a
                // parent's matrix can be inverted when a world pose is kept.
                case 2: t.LocalScale = new Vector3(1 + F() / 4, 1 + F() / 4, 1 + F() / 4); break;
                case 3:
                    // Under another transform (not one below itself), or a scene root.
                    var to = live[random.Next(live.Count)];
                    // The check keeps the tree free of cycles. Keeping the world pose under a
                    // turned, unevenly scaled parent may be impossible without shear, so the test
                    // compares with the local poses as they now are, not with the earlier world
                    // pose.
                    if (!to.IsChildOf(t)) t.SetParent(random.Next(4) == 0 ? null : to, worldPositionStays: random.Next(2) == 0);
                    break;
                // Only childless objects go, and only while more than eight live; with the limit
                // of 40 on creation below, the count stays from 8 to 40.
                case 4 when live.Count > 8 && t.ChildCount == 0:
                    SceneObject.Destroy(t.SceneObject);
                    e.Host.RunFrame();
                    // A destroyed transform written afterwards must not upset its old parent's count.
                    t.LocalPosition = new Vector3(F(), F(), F());
                    break;
                case 5 when live.Count < 40:
                    var o = new SceneObject("n" + step).Transform;
                    o.SetParent(t, worldPositionStays: random.Next(2) == 0);
                    all.Add(o);
                    break;
                default:
                    SameAsFromScratch(live[random.Next(live.Count)], step);
                    break;
            }
        }
        // A last sweep reaches live transforms that the random reads may have missed since their
        // last change; step -1 marks it in the message.
        foreach (var t in all)
            if (!t.SceneObject.IsDestroyed) SameAsFromScratch(t, -1);
    }

    // Within the rounding of the two orders of multiplying, measured against the matrix's size.
    static void SameAsFromScratch(Transform t, int step)
    {
        var expected = FromScratch(t);
        var actual = t.LocalToWorldMatrix;
        // Starting at 1 keeps the tolerance from shrinking below 0.0001 for small matrices. If the
        // largest entry is 50, a difference of 0.005 is allowed.
        var size = 1f;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                size = MathF.Max(size, MathF.Abs(expected[r, c]));
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= 1e-4f * size, $"step {step}: {t.SceneObject.Name} [{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    [Fact]
    public void set_parent_keeps_or_drops_the_world_pose()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var keep = new SceneObject("k").Transform;
        keep.Position = new Vector3(1, 2, 3);
        var drop = new SceneObject("d").Transform;
        drop.Position = new Vector3(1, 2, 3);

        keep.SetParent(parent, worldPositionStays: true);
        drop.SetParent(parent, worldPositionStays: false);

        // The first keeps its world place and so takes a local position of (-4, 2, 3). The second
        // keeps (1, 2, 3) as its local position, which the parent's 5 along X turns into (6, 2,
        // 3).
        Near(new Vector3(1, 2, 3), keep.Position);
        Near(new Vector3(6, 2, 3), drop.Position);
        Assert.Equal(new[] { keep, drop }, parent.Children);
        Assert.Equal(1, drop.GetSiblingIndex());
        Assert.DoesNotContain(keep.SceneObject, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void look_at_turns_forward_towards_the_point()
    {
        using var e = new EngineFixture();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        // From (1, 0, 1) the way to this point is (0, 0, -6), hence a forward of -Z; the next
        // target lies 3 along +X.
        t.LookAt(new Vector3(1, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);
        t.LookAt(new Vector3(4, 0, 1));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 348)]
    public void euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.ToEuler(q);
        var q2 = MathUtil.Euler(back);
        // Compares rotations and not angles, since different angles can describe one rotation: 348
        // degrees about Z is the same as -12.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void find_by_name_and_path_and_child_index()
    {
        using var e = new EngineFixture();
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(root);
        b.SetParent(a);

        Assert.Same(a, root.Find("a"));
        Assert.Same(b, root.Find("a/b"));
        // A bare name is looked up among direct children only, so the grandchild needs its path,
        // and a path with a missing step gives null.
        Assert.Null(root.Find("b"));
        Assert.Null(root.Find("a/x"));
        Assert.Same(a, root.GetChild(0));
        Assert.Equal("a/b", b.PathFrom(root));
    }

    [Fact]
    public void rect_is_placed_by_anchors_pivot_and_size()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("canvas", ui: true).RectTransform!;
        parent.SizeDelta = new Vector2(1080, 1920);
        var bar = new SceneObject("bar", ui: true).RectTransform!;
        bar.SetParent(parent, false);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(-40, 200);
        bar.AnchoredPosition = new Vector2(0, -20);

        // The anchors span the parent's full width and none of its height, so the size is 1080 -
        // 40 by 0 + 200. The top edge is 960 above the parent's centre, and the offset of -20 puts
        // the pivot at 940.
        Assert.Equal(new Vector2(1040, 200), bar.Size);
        Near(new Vector3(0, 940, 0), bar.LocalPosition);

        // The parent's size change moves the stretched child with it.
        parent.SizeDelta = new Vector2(1080, 1000);
        // Half of the new height is 500, less 20 gives 480; the anchored position is the stored
        // value and stays as it was.
        Near(new Vector3(0, 480, 0), bar.LocalPosition);
        Assert.Equal(new Vector2(0, -20), bar.AnchoredPosition);
    }
}
