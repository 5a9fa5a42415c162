/*
 * Collects an ant's parts in a flat list and then turns them into an AntModel with a walking and
 * an eating clip. The colour, size and shape fields are read when Ant runs, so they must be set
 * before it; Ant lays out the body and also notes the hips, mandibles, head and body names that
 * the clips will move. Callers may add their own parts before or after Ant, as long as a parent
 * comes before its children. Build comes last, because it finds each moving part by name to get
 * its path and resting place.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;

namespace Formicary.Content.Models;

/// <summary>Builds an ant's parts and clips from a few choices: size, colours, segment shape, proportions.</summary>
internal sealed class AntBuilder
{
    readonly List<AntPart> parts = new();
    readonly List<string> hips = new();
    /// <summary>
    /// Resting angles are kept beside each hip because the clip keys hold whole angles: the swing
    /// is added to them.
    /// </summary>
    readonly List<(string Hip, Vector3 RestAngles, int Side, int Tripod)> legs = new();
    readonly List<(string Name, Vector3 RestAngles, int Side)> mandibles = new();
    /// <summary>
    /// Both names are "" until Ant runs, and each call to Ant replaces them, so the clips move the
    /// head and body of the latest one.
    /// </summary>
    string head = "";
    string body = "";

    /// <summary>
    /// Multiplies the lengths laid out by Ant, and the body's rise and fall in the clips. Parts
    /// given to Add directly are stored as they are, so callers scale those themselves.
    /// </summary>
    public float Scale = 1f;
    public Color BodyColor = Color.FromBytes(70, 42, 28);
    public Color HeadColor = Color.FromBytes(84, 52, 34);
    public Color LegColor = Color.FromBytes(42, 27, 20);
    public Color EyeColor = Color.FromBytes(12, 10, 10);
    public bool EyesGlow;
    public AntPrimitive Segment = AntPrimitive.Sphere;
    public float AbdomenSize = 1f;
    /// <summary>
    /// Changes only how thick the legs are, not their reach, so the feet stay on the floor at any
    /// value.
    /// </summary>
    public float LegThickness = 1f;
    /// <summary>
    /// Multiplies on top of Scale for what hangs on the head pivot; the pivot itself is placed by
    /// Scale alone.
    /// </summary>
    public float HeadSize = 1f;

    public AntBuilder Add(string name, AntPrimitive primitive, string? parent, Vector3 position, Vector3 euler, Vector3 scale, Color color, bool glows = false)
    {
        // Names are not checked for duplicates here, but AntModel looks parts up by name and takes
        // the first match, so a repeated name would send children and clip tracks to the wrong
        // part.
        parts.Add(new AntPart(name, primitive, parent, position, euler, scale, color) { Glows = glows });
        return this;
    }

    public AntBuilder Pivot(string name, string? parent, Vector3 position, Vector3 euler = default) =>
        Add(name, AntPrimitive.Empty, parent, position, euler, Vector3.One, Color.White);

    /// <summary>A capsule from a to b in the parent's x-y plane (legs, antennae, sparks).</summary>
    public AntBuilder Segment2D(string name, string parent, Vector2 a, Vector2 b, float thickness, Color color, AntPrimitive shape = AntPrimitive.Capsule, bool glows = false, float z = 0f)
    {
        var d = b - a;
        // Turning the Y axis about Z by this angle lays it along d. A segment pointing along +X
        // gives Atan2(1, 0) = 90, so -90 degrees, which swings Y round to +X.
        float angle = -MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        var mid = (a + b) / 2f;
        float half = d.Length() / 2f;
        // The box is 1 tall and takes the whole length, while the capsule is 2 tall and takes
        // half. A segment 0.04 long gets a Y scale of 0.04 as a box and 0.02 as a capsule.
        var scale = shape == AntPrimitive.Box ? new Vector3(thickness, half * 2f, thickness) : new Vector3(thickness, half, thickness);
        return Add(name, shape, parent, new Vector3(mid.X, mid.Y, z), new Vector3(0, 0, angle), scale, color, glows);
    }

    /// <summary>
    /// The ant itself under <paramref name="parent"/>: thorax, petiole, abdomen, a head on a neck pivot with
    /// eyes, mandibles and antennae, and six legs on hip pivots. Names carry <paramref name="prefix"/>.
    /// </summary>
    public AntBuilder Ant(string parent, Vector3 at, string prefix = "")
    {
        float s = Scale;
        body = prefix + "Body";
        Pivot(body, parent, at);
        Add(prefix + "Thorax", Segment, body, V(0, 0.05f, 0.015f) * s, default, V(0.045f, 0.04f, 0.06f) * s, BodyColor);
        Add(prefix + "Petiole", AntPrimitive.Sphere, body, V(0, 0.05f, -0.025f) * s, default, V(0.026f, 0.026f, 0.03f) * s, BodyColor);
        float ab = AbdomenSize;
        // The abdomen moves back by half of what it gains in depth, so its front end stays by the
        // petiole. At size 1 that is -0.078 + 0.05 = -0.028, and at 1.7 it is -0.113 + 0.085 =
        // -0.028, before scaling and leaving the tilt aside.
        Add(prefix + "Abdomen", Segment, body, V(0, 0.058f + 0.012f * (ab - 1f), -0.078f - 0.05f * (ab - 1f)) * s, new Vector3(-12, 0, 0),
            V(0.075f, 0.065f, 0.1f) * s * ab, BodyColor);

        head = prefix + "Head";
        Pivot(head, body, V(0, 0.055f, 0.045f) * s);
        float hs = HeadSize * s;
        Add(prefix + "HeadShape", Segment, head, V(0, 0.006f, 0.028f) * hs, default, V(0.06f, 0.05f, 0.055f) * hs, HeadColor);
        for (int side = -1; side <= 1; side += 2)
        {
            string lr = side > 0 ? "L" : "R";
            Add(prefix + "Eye" + lr, AntPrimitive.Sphere, head, V(0.024f * side, 0.014f, 0.04f) * hs, default, new Vector3(0.02f * hs), EyeColor, EyesGlow);
            string m = prefix + "Mandible" + lr;
            // Each mandible points along +Z and is turned 22 degrees towards the middle, with the
            // sign flipped by side so that the pair mirrors.
            var rest = new Vector3(0, -22f * side, 0);
            Pivot(m, head, V(0.013f * side, -0.01f, 0.05f) * hs, rest);
            Add(m + "Shape", AntPrimitive.Box, m, V(0, 0, 0.012f) * hs, default, V(0.009f, 0.008f, 0.026f) * hs, LegColor);
            mandibles.Add((m, rest, side));
            string an = prefix + "Antenna" + lr;
            Pivot(an, head, V(0.012f * side, 0.026f, 0.042f) * hs, new Vector3(-35f, 0, -25f * side));
            Segment2D(an + "Base", an, Vector2.Zero, V2(0, 0.04f) * hs, 0.007f * hs, LegColor);
            Segment2D(an + "Tip", an, V2(0, 0.04f) * hs, V2(0.025f * side, 0.065f) * hs, 0.006f * hs, LegColor);
        }
        Pivot(prefix + MouthPartName, head, V(0, -0.01f, 0.078f) * hs);

        // Hips along the thorax; legs spread outwards and down to the floor.
        float[] hipZ = { 0.035f, 0.015f, -0.005f };
        // Turns the front pair towards the head and the back pair towards the abdomen; multiplying
        // by side mirrors it for the right legs.
        float[] yaw = { -38f, 0f, 36f };
        for (int pair = 0; pair < 3; pair++)
            for (int side = -1; side <= 1; side += 2)
            {
                string lr = side > 0 ? "L" : "R";
                string hip = $"{prefix}Hip{lr}{pair + 1}";
                var rest = new Vector3(0, yaw[pair] * side, 0);
                Pivot(hip, body, V(0.018f * side, 0.045f, hipZ[pair]) * s, rest);
                float t = 0.011f * LegThickness * s;
                var knee = V2(0.045f * side, 0.028f) * s;
                // The hip sits 0.045 above the body's origin and the foot 0.045 below the hip, so
                // feet rest at the height where the body was placed. The hip only turns about Y at
                // rest, which keeps that height.
                var foot = V2(0.085f * side, -0.045f) * s;
                Segment2D(hip + "Upper", hip, Vector2.Zero, knee, t, LegColor);
                Segment2D(hip + "Lower", hip, knee, foot, t * 0.8f, LegColor);
                hips.Add(hip);
                // Tripods: front-left, middle-right, back-left together, and the other three.
                int tripod = (pair % 2 == 0) == (side > 0) ? 0 : 1;
                legs.Add((hip, rest, side, tripod));
            }
        return this;
    }

    public const string MouthPartName = AntModel.MouthPart;

    public string Body => body;

    /// <summary>
    /// The same factor Ant uses for the head's shapes, so an extra part multiplied by it lands
    /// where it should on the head.
    /// </summary>
    public float HeadScale() => HeadSize * Scale;

    public string Head => head;

    public AntModel Build(int roleId, string name)
    {
        // A first model without clips exists only to answer PathOf and Part while the clips are
        // made, since a model takes its clips in the constructor. Ant must have run, or the body's
        // part would not be found.
        var model = new AntModel(roleId, name, parts.ToArray(), hips.ToArray(), Array.Empty<AnimationClip>());
        var clips = new[] { MoveClipFor(model), EatClipFor(model) };
        return new AntModel(roleId, name, parts.ToArray(), hips.ToArray(), clips);
    }

    /// <summary>
    /// Steps per loop. Keys run from 0 to Steps inclusive, nine in all, so the last key repeats the
    /// first pose and the loop closes without a jump.
    /// </summary>
    const int Steps = 8;

    AnimationClip MoveClipFor(AntModel model)
    {
        const float length = 0.4f;
        var clip = new AnimationClip { Name = AntModel.MoveClip, Length = length, Loop = true };
        foreach (var (hip, rest, side, tripod) in legs)
        {
            var track = new AnimationTrack { Path = model.PathOf(hip), Property = AnimatedProperty.LocalEulerAngles };
            for (int i = 0; i <= Steps; i++)
            {
                // The second tripod runs half a loop behind the first, so one set of three legs is
                // lifted while the other pushes back.
                float phase = (i / (float)Steps + tripod * 0.5f) * 2f * MathF.PI;
                // Swing forwards and back; lift the leg while it swings forwards.
                float swing = -side * 24f * MathF.Sin(phase);
                // The cosine is positive just while the sine is rising, which is the forward
                // swing; Max keeps the foot down for the way back. Multiplying by side makes the
                // same angle mean up on both sides.
                float lift = side * 14f * MathF.Max(0f, MathF.Cos(phase));
                track.Keys.Add(new Keyframe(length * i / Steps, rest + new Vector3(0, swing, lift)));
            }
            clip.Tracks.Add(track);
        }
        var bob = new AnimationTrack { Path = model.PathOf(body), Property = AnimatedProperty.LocalPosition };
        // The keys hold whole positions, so the resting one is added; otherwise an ant placed
        // above its parent's origin would drop to it. The absolute sine gives two rises a loop,
        // one for each tripod's step.
        var bodyRest = model.Part(body)!.LocalPosition;
        for (int i = 0; i <= Steps; i++)
            bob.Keys.Add(new Keyframe(length * i / Steps, bodyRest + new Vector3(0, 0.005f * Scale * MathF.Abs(MathF.Sin(i / (float)Steps * 2f * MathF.PI)), 0)));
        clip.Tracks.Add(bob);
        return clip;
    }

    AnimationClip EatClipFor(AntModel model)
    {
        const float length = 0.5f;
        var clip = new AnimationClip { Name = AntModel.EatClip, Length = length, Loop = true };
        // The head pivot rests at zero angles, so the dip needs no resting value added: it goes
        // from 0 to 26 degrees at the middle key and back.
        var dip = new AnimationTrack { Path = model.PathOf(head), Property = AnimatedProperty.LocalEulerAngles };
        for (int i = 0; i <= Steps; i++)
            dip.Keys.Add(new Keyframe(length * i / Steps, new Vector3(26f * MathF.Sin(i / (float)Steps * MathF.PI), 0, 0)));
        clip.Tracks.Add(dip);
        foreach (var (m, rest, side) in mandibles)
        {
            var bite = new AnimationTrack { Path = model.PathOf(m), Property = AnimatedProperty.LocalEulerAngles };
            for (int i = 0; i <= Steps; i++)
            {
                // Two bites a loop: open outwards, then snap shut past the resting angle.
                float open = MathF.Cos(i / (float)Steps * 4f * MathF.PI);
                // For the left mandible, resting at -22 degrees, this runs between -4 when open
                // and -40 when shut. With eight steps the extremes fall exactly on the even keys.
                bite.Keys.Add(new Keyframe(length * i / Steps, rest + new Vector3(0, 18f * side * open, 0)));
            }
            clip.Tracks.Add(bite);
        }
        // The body sinks by up to 0.004 times Scale in step with the head's dip, and returns by
        // the last key.
        var lean = new AnimationTrack { Path = model.PathOf(body), Property = AnimatedProperty.LocalPosition };
        var bodyRest = model.Part(body)!.LocalPosition;
        for (int i = 0; i <= Steps; i++)
            lean.Keys.Add(new Keyframe(length * i / Steps, bodyRest + new Vector3(0, -0.004f * Scale * MathF.Sin(i / (float)Steps * MathF.PI), 0)));
        clip.Tracks.Add(lean);
        return clip;
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    static Vector2 V2(float x, float y) => new(x, y);
}
