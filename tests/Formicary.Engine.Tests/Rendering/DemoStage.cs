/*
 * Builds a whole scene out of primitive shapes for rendering tests. Build creates the camera,
 * light and floor, then the cake, then the ants, and returns the parts a test needs in one Built
 * object. The scene is put together by three helpers: Child parents a new object, Shape gives such
 * an object a renderer, and Box is Shape with the form fixed. The cake's renderers go into one
 * list that the ants also hold, so a change to it is seen on both sides. Positions, shades and
 * phases come from loop indices and Hash, not from a random source, so equal arguments give the
 * same layout.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;

namespace Formicary.Engine.Tests.Rendering;

/// <summary>
/// A stage like the game's, built from primitives: a warm floor, a nest mound with its entrance, a
/// layered voxel cake and ants that walk out, bite the cake and carry a piece home.
/// </summary>
public static class DemoStage
{
    /// <summary>
    /// Serves as both the edge of a piece and the spacing of the cake's grid, so neighbouring
    /// pieces touch without a gap.
    /// </summary>
    public const float PieceSize = 0.2f;
    public static readonly Vector3 NestPoint = new(0f, 0f, -5f);
    /// <summary>
    /// The point on the floor beneath the cake, not its middle: BuildCake stacks upwards from here,
    /// to 14 * 0.2 = 2.8 units with the default layers.
    /// </summary>
    public static readonly Vector3 CakeCentre = new(0f, 0f, 1.6f);

    public static readonly Color FloorColor = Color.FromBytes(214, 170, 118);
    public static readonly Color NestColor = Color.FromBytes(112, 74, 46);
    public static readonly Color HoleColor = Color.FromBytes(28, 18, 12);
    public static readonly Color SpongeColor = Color.FromBytes(236, 196, 118);
    public static readonly Color CreamColor = Color.FromBytes(255, 244, 226);
    public static readonly Color JamColor = Color.FromBytes(196, 46, 52);
    public static readonly Color FrostingColor = Color.FromBytes(246, 160, 180);
    public static readonly Color AntColor = Color.FromBytes(58, 30, 22);

    /// <summary>
    /// Root and Camera are null until Build assigns them, so take instances from Build rather than
    /// constructing one.
    /// </summary>
    public sealed class Built
    {
        public SceneObject Root = null!;
        public Camera Camera = null!;
        public readonly List<MeshRenderer> Pieces = new();
        public readonly List<DemoAnt> Ants = new();
    }

    /// <summary>A cake of about pi * radius^2 * layers pieces and <paramref name="ants"/> ants.</summary>
    public static Built Build(int cakeRadius = 11, int layers = 14, int ants = 24)
    {
        var b = new Built();
        b.Root = new SceneObject("Stage");
        var root = b.Root.Transform;

        // The camera and the light are not parented to Root, so hiding or moving Root does not
        // carry them along.
        var cam = new SceneObject("Main Camera");
        b.Camera = cam.AddComponent<Camera>();
        b.Camera.FieldOfView = 48f;
        b.Camera.FarClip = 60f;
        b.Camera.ClearColor = Color.FromBytes(58, 44, 36);
        cam.Transform.Position = new Vector3(0f, 10.5f, -11.5f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0.6f));

        var sun = new SceneObject("Light");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -1f, 0.55f), Vector3.UnitY);

        var floor = Child(root, "Floor");
        // Centred at -0.2 with a height of 0.4, the ground has its top at exactly y = 0, the level
        // on which the nest, cake and ants are placed.
        Box(floor, "Ground", new Vector3(0f, -0.2f, 0f), new Vector3(11f, 0.4f, 18f), FloorColor);
        // Worn planks give the floor a grain the eye can read depth from.
        for (var i = -5; i <= 5; i++)
            Box(floor, "Plank", new Vector3(i * 1.0f, 0.005f, 0f), new Vector3(0.03f, 0.01f, 18f), FloorColor * 0.88f);
        BuildNest(floor);

        var food = Child(root, "FoodParent");
        var model = Child(food, "Cake");
        model.Position = CakeCentre;
        BuildCake(model, cakeRadius, layers, b.Pieces);

        var antRoot = Child(root, "RoleRoot");
        // With zero ants the loop never runs, so BuildAnt can divide by the count without a check.
        for (var i = 0; i < ants; i++) b.Ants.Add(BuildAnt(antRoot, i, ants, b.Pieces));
        return b;
    }

    static void BuildNest(Transform floor)
    {
        var nest = Child(floor, "Nest");
        nest.Position = NestPoint;
        // A cylinder is 2 units tall before scaling, so a Y scale of 0.08 centred at 0.08 spans 0
        // to 0.16. The rim reaches 0.3 and the hole 0.31; that last 0.01 keeps the dark disc
        // visible above the rim.
        Shape(nest, "Mound", MeshShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(2.6f, 0.08f, 2.6f), NestColor);
        Shape(nest, "Rim", MeshShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(1.7f, 0.1f, 1.7f), NestColor * 0.85f);
        Shape(nest, "Hole", MeshShape.Cylinder, new Vector3(0f, 0.26f, 0f), new Vector3(0.9f, 0.05f, 0.9f), HoleColor);
        for (var i = 0; i < 14; i++)
        {
            // Spaces 14 clods evenly round the circle. The sines of the index vary the distance
            // (1.23 to 1.47) and size (0.11 to 0.21), so the ring looks uneven yet repeats from
            // run to run.
            var a = i / 14f * MathF.Tau;
            var r = 1.35f + 0.12f * MathF.Sin(i * 2.3f);
            var s = 0.16f + 0.05f * MathF.Cos(i * 1.7f);
            Shape(nest, "Clod", MeshShape.Sphere, new Vector3(MathF.Cos(a) * r, 0.2f, MathF.Sin(a) * r), new Vector3(s * 1.4f, s, s * 1.2f), NestColor * 0.95f);
        }
    }

    static void BuildCake(Transform model, int radius, int layers, List<MeshRenderer> pieces)
    {
        for (var y = 0; y < layers; y++)
        {
            // The first match wins, so the order matters. With 14 layers, 13 is frosting, 4 and 9
            // are cream, 7 is jam and the rest sponge. With 8 layers the middle one is 4, which
            // cream takes first, leaving no jam layer.
            var layerColor = y == layers - 1 ? FrostingColor
                : y % 5 == 4 ? CreamColor
                : y == layers / 2 ? JamColor
                : SpongeColor;
            for (var x = -radius; x <= radius; x++)
                for (var z = -radius; z <= radius; z++)
                {
                    // Keeps the grid cells whose centre lies within the radius. A radius of 11
                    // keeps 377 cells a layer, so 14 layers give 5278 pieces before the
                    // strawberries.
                    if (x * x + z * z > radius * radius) continue;
                    // Shades run from 0.94 to 1.02 of the layer colour, fixed by the cell's
                    // position, so single pieces can be told apart.
                    var jitter = 0.94f + 0.08f * Hash(x, y, z);
                    var color = layerColor * jitter;
                    color.A = 1f;
                    // The half step in Y rests the bottom layer on the model's origin: layer 0 is
                    // centred at 0.1 and spans 0 to 0.2.
                    var pos = new Vector3(x * PieceSize, (y + 0.5f) * PieceSize, z * PieceSize);
                    pieces.Add(Box(model, "Piece", pos, new Vector3(PieceSize), color));
                }
        }
        // Strawberries on top.
        for (var i = 0; i < 10; i++)
        {
            var a = i / 10f * MathF.Tau;
            // Two cells in from the edge: (11 - 2) * 0.2 = 1.8. These pieces sit on a ring, not on
            // the grid, one layer above the frosting, and are the last ten entries added to the
            // list.
            var r = (radius - 2) * PieceSize;
            var pos = new Vector3(MathF.Cos(a) * r, (layers + 0.5f) * PieceSize, MathF.Sin(a) * r);
            pieces.Add(Box(model, "Piece", pos, new Vector3(PieceSize), JamColor));
        }
    }

    static DemoAnt BuildAnt(Transform parent, int index, int count, List<MeshRenderer> pieces)
    {
        var antObj = new SceneObject("Ant" + index);
        antObj.Transform.SetParent(parent, false);
        var model = Child(antObj.Transform, "Model");
        // The parts of a real ant: body, petiole, abdomen, head with eyes, mandibles, jointed antennae and legs.
        Shape(model, "Abdomen", MeshShape.Sphere, new Vector3(0f, 0.14f, -0.17f), new Vector3(0.17f, 0.15f, 0.24f), AntColor);
        Shape(model, "Petiole", MeshShape.Sphere, new Vector3(0f, 0.12f, -0.06f), new Vector3(0.05f, 0.05f, 0.06f), AntColor);
        Shape(model, "Thorax", MeshShape.Capsule, new Vector3(0f, 0.13f, 0.01f), new Vector3(0.08f, 0.07f, 0.08f), AntColor);
        Shape(model, "Head", MeshShape.Sphere, new Vector3(0f, 0.15f, 0.13f), new Vector3(0.12f, 0.11f, 0.12f), AntColor);
        for (var side = -1; side <= 1; side += 2)
        {
            Shape(model, "Eye", MeshShape.Sphere, new Vector3(side * 0.05f, 0.17f, 0.16f), new Vector3(0.03f), Color.FromBytes(20, 12, 10));
            Box(model, "Mandible", new Vector3(side * 0.025f, 0.12f, 0.2f), new Vector3(0.015f, 0.012f, 0.05f), AntColor * 0.8f);
        }
        // The clip is filled by the leg loop below and only then handed to the animator's Move
        // state.
        var clip = new AnimationClip { Name = "Walk", Length = 0.4f, Loop = true };
        for (var i = 0; i < 6; i++)
        {
            var side = i < 3 ? -1f : 1f;
            var z = ((i % 3) - 1) * 0.06f;
            // The walk tracks find a leg by the path "Model/Leg" plus its number, counted from the
            // ant's own object, so these two names must change together with the path.
            var leg = Child(model, "Leg" + i);
            leg.LocalPosition = new Vector3(side * 0.04f, 0.12f, z);
            // The same angles pose the leg here and are passed to its Swing track. Legs 0 to 2 are
            // on the negative X side, and the signs mirror the pose: leg 0 gets (0, -25, -28) and
            // leg 3 gets (0, 25, 28).
            var rest = new Vector3(0f, ((i % 3) - 1) * -25f * side, side * 28f);
            leg.LocalEulerAngles = rest;
            Shape(leg, "Upper", MeshShape.Capsule, new Vector3(side * 0.06f, 0.02f, 0f), new Vector3(0.018f, 0.06f, 0.018f), AntColor * 0.8f)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f - side * 20f);
            Shape(leg, "Lower", MeshShape.Capsule, new Vector3(side * 0.15f, -0.03f, 0f), new Vector3(0.014f, 0.06f, 0.014f), AntColor * 0.8f)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f + side * 40f);
            // Legs step in two tripods.
            clip.Tracks.Add(Animator.Swing("Model/Leg" + i, rest, Vector3.UnitY, 22f, clip.Length, (i % 2 == 0) == (side < 0) ? 0f : 0.5f));
        }
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var feeler = Child(model, "Antenna" + i);
            feeler.LocalPosition = new Vector3(side * 0.03f, 0.19f, 0.17f);
            feeler.LocalEulerAngles = new Vector3(-35f, side * 25f, 0f);
            Shape(feeler, "Base", MeshShape.Capsule, new Vector3(0f, 0f, 0.05f), new Vector3(0.012f, 0.05f, 0.012f), AntColor * 0.8f)
                .Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            Shape(feeler, "Tip", MeshShape.Capsule, new Vector3(side * 0.02f, 0.03f, 0.11f), new Vector3(0.01f, 0.04f, 0.01f), AntColor * 0.8f)
                .Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
        }
        var carry = Child(model, "PieceParent");
        carry.LocalPosition = new Vector3(0f, 0.2f, 0.2f);

        var animator = antObj.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "Move", Clip = clip });
        // The Eat clip has no tracks, so it moves no part of the ant.
        animator.States.Add(new AnimatorState { Name = "Eat", Clip = new AnimationClip { Name = "Eat", Length = 0.3f } });
        animator.DefaultState = "Move";

        // The trail hangs on the ant rather than on Model, just behind the abdomen, since the head
        // points along +Z.
        var trailObj = Child(antObj.Transform, "Trail");
        trailObj.LocalPosition = new Vector3(0f, 0.02f, -0.3f);
        var trail = trailObj.SceneObject.AddComponent<Trail>();
        // Start and end share one brown and differ only in alpha, so the trail fades out without
        // changing hue.
        trail.StartColor = new Color(0.45f, 0.3f, 0.2f, 0.35f);
        trail.EndColor = new Color(0.45f, 0.3f, 0.2f, 0f);
        trail.StartWidth = 0.08f;

        var ant = antObj.AddComponent<DemoAnt>();
        ant.Model = model;
        ant.Carry = carry;
        ant.Pieces = pieces;
        // Spreads the ants over the half circle from -pi to 0, half a step in from both ends: with
        // 24 ants the first gets about -3.08 and the last about -0.07.
        ant.Angle = (index + 0.5f) / count * MathF.PI - MathF.PI;
        // Keeps the fraction of index * 0.37, so neighbours are out of step: ants 1, 2 and 3 get
        // 0.37, 0.74 and 0.11.
        ant.Phase = index * 0.37f % 1f;
        ant.Animator = animator;
        return ant;
    }

    static Transform Child(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    public static MeshRenderer Box(Transform parent, string name, Vector3 pos, Vector3 scale, Color color) =>
        Shape(parent, name, MeshShape.Box, pos, scale, color);

    /// <summary>
    /// Position and scale are set after parenting and are therefore in the parent's space. The
    /// renderer is returned so that callers can go on to rotate the part or collect it in a list.
    /// </summary>
    public static MeshRenderer Shape(Transform parent, string name, MeshShape shape, Vector3 pos, Vector3 scale, Color color)
    {
        var t = Child(parent, name);
        t.LocalPosition = pos;
        t.LocalScale = scale;
        var r = t.SceneObject.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return r;
    }

    /// <summary>
    /// Maps a cell to a repeatable value from 0 to 1, both ends included, by mixing the coordinates
    /// and keeping the low 16 bits. Cell (0, 0, 0) gives 0, hence a shade of 0.94. Negative
    /// coordinates are fine, as the casts wrap them to uint.
    /// </summary>
    static float Hash(int x, int y, int z)
    {
        var h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}
