/*
 * Describes each ant kind as a recipe run on a fresh AntBuilder. A recipe sets the builder's
 * choices, calls Start for the root part, lets Ant lay out the body, hangs the kind's own parts on
 * it, adds the point for carried food and calls Build. That order matters, because parents must be
 * listed before children and the body and head names exist only after Ant. ForRole picks a recipe
 * by id and All runs every one, so each call builds new models rather than sharing stored ones.
 */
using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Content.Models;

/// <summary>The seven ant kinds by role id: the ordinary ant (101) and the six specials (102 to 107).</summary>
public static class AntModels
{
    public const int OrdinaryId = 101;
    public const int LightningId = 102;
    public const int MechanicalId = 103;
    public const int GreenGiantId = 104;
    public const int GoldenId = 105;
    public const int QueenId = 106;
    public const int StarManId = 107;

    /// <summary>
    /// Sets the order of All. An id added here also needs a case in ForRole: All trusts ForRole to
    /// know every id in this list, and would otherwise hold a null.
    /// </summary>
    public static IReadOnlyList<int> RoleIds { get; } = new[] { OrdinaryId, LightningId, MechanicalId, GreenGiantId, GoldenId, QueenId, StarManId };

    /// <summary>The ant of a role id, or null for an id no kind has.</summary>
    public static AntModel? ForRole(int roleId) => roleId switch
    {
        OrdinaryId => Ordinary(),
        LightningId => Lightning(),
        MechanicalId => Mechanical(),
        GreenGiantId => GreenGiant(),
        GoldenId => Golden(),
        QueenId => Queen(),
        StarManId => StarMan(),
        _ => null,
    };

    public static IReadOnlyList<AntModel> All() => RoleIds.Select(id => ForRole(id)!).ToArray();

    /// <summary>A dark brown worker ant.</summary>
    public static AntModel Ordinary()
    {
        var b = new AntBuilder();
        Start(b);
        b.Ant(AntModel.ModelPart, Vector3.Zero);
        // The factor matches the builder's Scale, which is 1 here; the larger kinds pass their own
        // so the carry point moves out with the head.
        Carry(b, 1f);
        return b.Build(OrdinaryId, "Ant");
    }

    /// <summary>An electric-blue ant with yellow stripes and zig-zag sparks crackling over it.</summary>
    public static AntModel Lightning()
    {
        var yellow = Rgb(0xffe033);
        var b = new AntBuilder
        {
            BodyColor = Rgb(0x1e6fd9), HeadColor = Rgb(0x2a8cf0), LegColor = Rgb(0x0d3b7a), EyeColor = yellow, EyesGlow = true,
        };
        Start(b);
        b.Ant(AntModel.ModelPart, Vector3.Zero);
        // Tilted by the same -12 degrees as the abdomen so it lies square across it, and 0.077
        // wide against the abdomen's 0.075 so it shows at the sides. The numbers need no factor
        // because this kind keeps a Scale of 1.
        b.Add("Stripe1", AntPrimitive.Sphere, b.Body, new(0, 0.06f, -0.06f), new(-12, 0, 0), new(0.077f, 0.05f, 0.02f), yellow, true);
        b.Add("Stripe2", AntPrimitive.Sphere, b.Body, new(0, 0.058f, -0.09f), new(-12, 0, 0), new(0.07f, 0.05f, 0.018f), yellow, true);
        // Bolts: three-stroke zig-zags standing over the back and off the sides.
        Bolt(b, "SparkA", b.Body, new(0, 0.1f, -0.07f), 0f, 0.045f, yellow);
        // A negative tilt leans the bolt towards +X, the side it stands on; the next one mirrors
        // this with a positive tilt, so both lean away from the body.
        Bolt(b, "SparkB", b.Body, new(0.05f, 0.07f, 0.01f), -40f, 0.035f, yellow);
        Bolt(b, "SparkC", b.Body, new(-0.05f, 0.08f, -0.04f), 40f, 0.035f, yellow);
        Carry(b, 1f);
        return b.Build(LightningId, "LightningAnt");
    }

    /// <summary>A grey metal ant of boxes with rivets, piston legs and one glowing eye.</summary>
    public static AntModel Mechanical()
    {
        var steel = Rgb(0x9aa7b4);
        var b = new AntBuilder
        {
            BodyColor = steel, HeadColor = Rgb(0xb4c0cc), LegColor = Rgb(0x4f5b66), EyeColor = Rgb(0x37424d),
            Segment = AntPrimitive.Box,
        };
        Start(b);
        b.Ant(AntModel.ModelPart, Vector3.Zero);
        var rivet = Rgb(0x56626e);
        // Positions in the body's space, just outside the box faces so that each rivet is about
        // half sunk. The thorax is 0.0225 wide from its middle and its rivets sit at 0.024; the
        // abdomen reaches 0.0375 and its side rivets sit at 0.039. Changing the body's proportions
        // means moving these too.
        var rivets = new Vector3[]
        {
            new(0.024f, 0.055f, 0.03f), new(-0.024f, 0.055f, 0.03f), new(0.024f, 0.055f, 0f), new(-0.024f, 0.055f, 0f),
            new(0.039f, 0.07f, -0.06f), new(-0.039f, 0.07f, -0.06f), new(0.039f, 0.07f, -0.1f), new(-0.039f, 0.07f, -0.1f),
            new(0, 0.092f, -0.07f), new(0, 0.092f, -0.1f),
        };
        for (int i = 0; i < rivets.Length; i++)
            b.Add($"Rivet{i + 1}", AntPrimitive.Sphere, b.Body, rivets[i], default, new Vector3(0.011f), rivet);
        // An extra part next to the EyeL and EyeR that Ant makes, which stay dark here. It sits at
        // the front face of the head box, at 0.028 + 0.0275 = 0.0555, so about half of it stands
        // out.
        b.Add("Eye", AntPrimitive.Sphere, b.Head, new(0, 0.012f, 0.056f), default, new(0.026f, 0.022f, 0.014f), Rgb(0xff2a3a), true);
        // A cylinder is 2 tall before scaling, so 0.018 gives a rod 0.036 tall, from 0.032 just
        // above the head to 0.068, where the light caps it.
        b.Add("Antenna", AntPrimitive.Cylinder, b.Head, new(0, 0.05f, 0.02f), default, new(0.005f, 0.018f, 0.005f), rivet);
        b.Add("AntennaLight", AntPrimitive.Sphere, b.Head, new(0, 0.07f, 0.02f), default, new Vector3(0.014f), Rgb(0x33e0ff), true);
        Carry(b, 1f);
        return b.Build(MechanicalId, "MechanicalAnt");
    }

    /// <summary>A big green ant with bulging shoulders, thick legs and a frowning brow.</summary>
    public static AntModel GreenGiant()
    {
        var b = new AntBuilder
        {
            Scale = 1.55f, BodyColor = Rgb(0x3fa34a), HeadColor = Rgb(0x4cb856), LegColor = Rgb(0x25692d), EyeColor = Rgb(0x14210f),
            LegThickness = 1.8f, AbdomenSize = 1.05f, HeadSize = 1.05f,
        };
        Start(b);
        b.Ant(AntModel.ModelPart, Vector3.Zero);
        // Ant applies Scale to its own parts only, so each extra part's position and size is
        // multiplied by hand.
        float s = b.Scale;
        b.Add("ShoulderL", AntPrimitive.Sphere, b.Body, new Vector3(0.03f, 0.062f, 0.025f) * s, default, new Vector3(0.04f) * s, Rgb(0x4cb856));
        b.Add("ShoulderR", AntPrimitive.Sphere, b.Body, new Vector3(-0.03f, 0.062f, 0.025f) * s, default, new Vector3(0.04f) * s, Rgb(0x4cb856));
        b.Add("Brow", AntPrimitive.Box, b.Head, new Vector3(0, 0.026f, 0.045f) * s, new(14, 0, 0), new Vector3(0.05f, 0.008f, 0.012f) * s, Rgb(0x1f4f23));
        Carry(b, s);
        return b.Build(GreenGiantId, "GreenGiant");
    }

    /// <summary>A shining golden ant.</summary>
    public static AntModel Golden()
    {
        var b = new AntBuilder
        {
            BodyColor = Rgb(0xf2b705), HeadColor = Rgb(0xffcf33), LegColor = Rgb(0xc78c06), EyeColor = Rgb(0x5a3a00),
        };
        Start(b);
        b.Ant(AntModel.ModelPart, Vector3.Zero);
        var gleam = Rgb(0xfff8d6);
        // Placed on the abdomen's upper surface and off to one side, so it sticks out like a
        // highlight. The second one hangs on the head instead, so it follows the head's dip while
        // eating.
        b.Add("Gleam1", AntPrimitive.Sphere, b.Body, new(0.018f, 0.09f, -0.07f), default, new Vector3(0.016f), gleam, true);
        b.Add("Gleam2", AntPrimitive.Sphere, b.Head, new(0.012f, 0.028f, 0.03f), default, new Vector3(0.01f), gleam, true);
        Carry(b, 1f);
        return b.Build(GoldenId, "GoldenAnt");
    }

    /// <summary>The queen: a long heavy abdomen, a golden crown with a ruby, and glassy wings.</summary>
    public static AntModel Queen()
    {
        var b = new AntBuilder
        {
            Scale = 1.3f, BodyColor = Rgb(0x7a2e2e), HeadColor = Rgb(0x8e3838), LegColor = Rgb(0x3d1616), EyeColor = Rgb(0x140808),
            AbdomenSize = 1.7f,
        };
        Start(b);
        b.Ant(AntModel.ModelPart, Vector3.Zero);
        float s = b.Scale;
        var gold = Rgb(0xffc928);
        // The cylinder's height is twice its Y scale, so the band reaches from 0.028 to 0.044
        // before scaling, and the points centred at 0.05 stand on top of it.
        b.Add("Crown", AntPrimitive.Cylinder, b.Head, new Vector3(0, 0.036f, 0.026f) * s, default, new Vector3(0.04f, 0.008f, 0.04f) * s, gold);
        for (int i = 0; i < 5; i++)
        {
            // Five points 72 degrees apart. The first has a = 0 and lies straight ahead at z =
            // 0.026 + 0.017 = 0.043; the radius of 0.017 keeps their centres inside the crown's
            // 0.02.
            float a = i * 2f * MathF.PI / 5f;
            var at = new Vector3(MathF.Sin(a) * 0.017f, 0.05f, 0.026f + MathF.Cos(a) * 0.017f) * s;
            b.Add($"CrownPoint{i + 1}", AntPrimitive.Box, b.Head, at, new(45, a * MathUtil.Rad2Deg, 45), new Vector3(0.009f) * s, gold);
        }
        b.Add("CrownGem", AntPrimitive.Sphere, b.Head, new Vector3(0, 0.038f, 0.047f) * s, default, new Vector3(0.012f) * s, Rgb(0xe0203a), true);
        var wing = Color.FromBytes(225, 240, 255, 150);
        // The yaw of -30 swings the wing's rear end outwards and the roll of 12 lifts its outer
        // edge. The right wing flips the signs of x, yaw and roll to mirror it, so the two must be
        // changed together.
        b.Add("WingL", AntPrimitive.Sphere, b.Body, new Vector3(0.045f, 0.085f, -0.04f) * s, new(0, -30, 12), new Vector3(0.05f, 0.006f, 0.15f) * s, wing);
        b.Add("WingR", AntPrimitive.Sphere, b.Body, new Vector3(-0.045f, 0.085f, -0.04f) * s, new(0, 30, -12), new Vector3(0.05f, 0.006f, 0.15f) * s, wing);
        Carry(b, s);
        return b.Build(QueenId, "Queen");
    }

    /// <summary>
    /// A small green alien ant riding a flying saucer with a glass dome and coloured lights. The saucer is the
    /// first child of the model part, so raising it lifts the rider too.
    /// </summary>
    public static AntModel StarMan()
    {
        var b = new AntBuilder
        {
            Scale = 0.85f, BodyColor = Rgb(0x8bd13a), HeadColor = Rgb(0x9fe04a), LegColor = Rgb(0x4f8a1c), EyeColor = Rgb(0x0a0a14),
            HeadSize = 1.35f,
        };
        Start(b);
        const string saucer = "Saucer";
        // Must be added before Ant, which hangs the body on it. The clip paths then start with the
        // saucer's name, since PathOf walks up through it.
        b.Pivot(saucer, AntModel.ModelPart, Vector3.Zero);
        b.Add("SaucerBottom", AntPrimitive.Sphere, saucer, new(0, 0.03f, 0), default, new(0.2f, 0.05f, 0.2f), Rgb(0x6d7b8c));
        b.Add("SaucerHull", AntPrimitive.Cylinder, saucer, new(0, 0.045f, 0), default, new(0.27f, 0.01f, 0.27f), Rgb(0xbcc7d4));
        b.Add("SaucerRim", AntPrimitive.Cylinder, saucer, new(0, 0.056f, 0), default, new(0.17f, 0.006f, 0.17f), Rgb(0x8c99a8));
        for (int i = 0; i < 8; i++)
        {
            // Eight lights 45 degrees apart, at 0.128 from the middle and so just inside the
            // hull's radius of 0.135. Colours alternate by even and odd, and with an even count no
            // two neighbours match where the ring closes.
            float a = i * MathF.PI / 4f;
            var c = i % 2 == 0 ? Rgb(0xffe14d) : Rgb(0xff4fd8);
            b.Add($"Light{i + 1}", AntPrimitive.Sphere, saucer, new(MathF.Sin(a) * 0.128f, 0.047f, MathF.Cos(a) * 0.128f), default, new Vector3(0.026f), c, true);
        }
        // The hull is centred at 0.045 and 0.02 tall, so 0.055 is its top, where the feet rest.
        // The saucer's own sizes ignore Scale, so changing Scale resizes the rider alone.
        b.Ant(saucer, new Vector3(0, 0.055f, 0.0f));
        // The offset repeats the end point of the antenna's tip segment in Ant, with the same head
        // factor: 1.35 × 0.85 = 1.1475. If the antenna's shape changes there, the balls have to
        // follow. The parent is the name Ant gives when no prefix is passed.
        b.Add("AntennaBallL", AntPrimitive.Sphere, "AntennaL", new Vector2(0.025f, 0.065f).ToV3() * b.HeadScale(), default, new Vector3(0.016f), Rgb(0xff5ab0), true);
        b.Add("AntennaBallR", AntPrimitive.Sphere, "AntennaR", new Vector2(-0.025f, 0.065f).ToV3() * b.HeadScale(), default, new Vector3(0.016f), Rgb(0xff5ab0), true);
        b.Add("Dome", AntPrimitive.Sphere, saucer, new(0, 0.07f, 0), default, new(0.24f, 0.19f, 0.24f), Color.FromBytes(150, 230, 255, 90));
        // Used in place of Carry, which would hang the point on the model part: under the saucer,
        // a carried share rises with it.
        b.Pivot(AntModel.CarryPart, saucer, new(0, 0.12f, 0.02f));
        return b.Build(StarManId, "StarMan");
    }

    // The model part every kind starts from: the part the game turns to face where the ant goes.
    static void Start(AntBuilder b) => b.Pivot(AntModel.ModelPart, null, Vector3.Zero);

    // Above the mandibles, so carried shares ride over the head.
    static void Carry(AntBuilder b, float s) => b.Pivot(AntModel.CarryPart, AntModel.ModelPart, new Vector3(0, 0.06f, 0.09f) * s);

    static void Bolt(AntBuilder b, string name, string parent, Vector3 at, float tilt, float size, Color color)
    {
        // The whole bolt hangs on this pivot at its foot, so one tilt turns all three strokes
        // together.
        b.Pivot(name, parent, at, new Vector3(0, 0, tilt));
        // Four corners make three strokes: out to the side, back past the middle, then out again
        // to the top. At size 0.045 the bolt ends at (0.0135, 0.045) from its foot, and the
        // strokes' thickness grows with the same size.
        var p = new[] { new Vector2(0, 0), new Vector2(size * 0.35f, size * 0.45f), new Vector2(-size * 0.05f, size * 0.55f), new Vector2(size * 0.3f, size) };
        for (int i = 0; i < 3; i++)
            b.Segment2D($"{name}{i + 1}", name, p[i], p[i + 1], size * 0.16f, color, AntPrimitive.Box, true);
    }

    static Color Rgb(uint hex) => VoxelColor.Hex(hex).ToColor();

    static Vector3 ToV3(this Vector2 v) => new(v.X, v.Y, 0);
}
