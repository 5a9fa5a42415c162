/*
 * Checks the template format from both ends: TemplateWriter turns a dormant hierarchy into JSON,
 * and TemplateReader builds it again with its fields, poses and references. Ant builds the richest
 * sample, with the nested Carrier component holding many kinds of field, and the small component
 * types isolate single rules such as indexing and sharing. Tests call Fixture before reading,
 * because the reader accepts only registered component types. Other tests cover copies made with
 * Instantiate, templates stored in bundles, and the error line for text that does not bind.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Resources;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.Resources;

public class TemplateTests
{
    /// <summary>A fresh engine that knows this class's component types, as a game registers its own.</summary>
    static BundleFixture Fixture()
    {
        var f = new BundleFixture();
        // A component type added to these tests must be listed here too, or templates that name it
        // read as null.
        ComponentTypes.Register(typeof(Carrier), typeof(Marker), typeof(MarkerHolder), typeof(ShapeUser));
        return f;
    }

    /// <summary>
    /// Calm is the zero value, so a lost Mood would read back as Calm and not as the Hungry that
    /// Ant sets.
    /// </summary>
    public enum Mood { Calm, Busy, Hungry }

    /// <summary>
    /// A struct with open fields, against Range below, which exposes only read-only properties. The
    /// two need different ways of being filled.
    /// </summary>
    public struct Tint
    {
        public float R, G, B, A;
    }

    /// <summary>
    /// Inside this class the name hides System.Range.
    /// </summary>
    public readonly record struct Range(float Min, float Max);

    /// <summary>
    /// A plain class, neither component nor asset, so its contents are stored inside the field that
    /// holds it.
    /// </summary>
    public sealed class Leg
    {
        public string Name = "";
        public float Length;
        public List<int> Joints = new();
    }

    /// <summary>
    /// Holds one field for each kind of value a template has to carry, followed by fields that
    /// record what Awake saw. A new kind of field needs a member here, a value in Ant and an assert
    /// in the round-trip test.
    /// </summary>
    sealed class Carrier : Behaviour
    {
        /// <summary>
        /// Starts at 3 rather than 0, so a reader that filled omitted fields with zero would be
        /// noticed.
        /// </summary>
        public int Count = 3;
        public long Big;
        public ulong Coins;
        public float Speed;
        public double Precise;
        public bool Flying;
        public string? Label;
        public Mood Mood;
        public Vector2 Offset;
        public Vector3 Anchor;
        public Quaternion Turn = Quaternion.Identity;
        public Color Paint;
        public Tint Shade;
        public Range Reach;
        public Leg? FrontLeg;
        public List<Leg> Legs = new();
        public float[] Steps = Array.Empty<float>();
        public List<string> Tags = new();
        /// <summary>
        /// From here on the fields refer to objects, transforms and components of the same
        /// hierarchy, alone and in a list, and then to an asset outside it.
        /// </summary>
        public SceneObject? Mouth;
        public Transform? Carry;
        public Carrier? Partner;
        public List<Transform> Points = new();
        public Sprite? Icon;
        /// <summary>
        /// Private, yet stored because of the attribute. The Secret property only gives the tests a
        /// way to reach it.
        /// </summary>
        [SceneField] Transform? secret;
        /// <summary>
        /// Public, yet left out because of the attribute: Ant sets 99 and the template reads back
        /// 0.
        /// </summary>
        [NotCopied] public int RuntimeOnly;
        public int AwakeCount;
        public bool AwakeSawMouth;

        public Transform? Secret
        {
            get => secret;
            set => secret = value;
        }

        /// <summary>
        /// Counts its runs, to tell a sleeping template from a live copy, and notes whether
        /// references were already in place when it ran.
        /// </summary>
        protected override void Awake()
        {
            AwakeCount++;
            AwakeSawMouth = Mouth != null;
        }
    }

    /// <summary>
    /// Carries just a number, so that several on one object can be told apart.
    /// </summary>
    sealed class Marker : Component
    {
        public int Id;
    }

    /// <summary>
    /// Builds Ant with a child Body, which holds Mouth and two children named Leg. Carrier's stored
    /// fields get values unlike their defaults, so that one dropped on the way shows up in the
    /// asserts.
    /// </summary>
    static SceneObject Ant(Sprite icon)
    {
        var root = new SceneObject("Ant", ui: false, scene: null, dormant: true);
        var body = new SceneObject("Body", ui: false, scene: null, dormant: true);
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var mouth = new SceneObject("Mouth", ui: false, scene: null, dormant: true);
        mouth.Transform.SetParent(body.Transform, false);
        mouth.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        mouth.Transform.LocalScale = new Vector3(2, 2, 2);
        // Two siblings of one name: paths must still tell them apart.
        var legA = new SceneObject("Leg", ui: false, scene: null, dormant: true);
        legA.Transform.SetParent(body.Transform, false);
        var legB = new SceneObject("Leg", ui: false, scene: null, dormant: true);
        legB.Transform.SetParent(body.Transform, false);
        legB.SetActive(false);
        // Two components of one type on one object, whose order must be kept.
        legB.AddComponent<Marker>().Id = 1;
        legB.AddComponent<Marker>().Id = 2;

        var c = root.AddComponent<Carrier>();
        c.Count = 12;
        c.Big = long.MinValue;
        // Fits neither a long nor a double without loss, so numbers must not pass through either
        // on the way.
        c.Coins = ulong.MaxValue;
        c.Speed = 2.5f;
        c.Precise = Math.PI;
        c.Flying = true;
        // The quotes check escaping, and the characters check text outside ASCII.
        c.Label = "蚂蚁 \"101\"";
        c.Mood = Mood.Hungry;
        c.Offset = new Vector2(1, -2);
        c.Anchor = new Vector3(0.25f, 0.5f, 0.75f);
        c.Turn = MathUtil.Euler(10, 20, 30);
        c.Paint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        c.Shade = new Tint { R = 1, G = 0.5f, B = 0, A = 1 };
        c.Reach = new Range(-1, 4.5f);
        c.FrontLeg = new Leg { Name = "front", Length = 0.3f, Joints = { 1, 2 } };
        c.Legs.Add(new Leg { Name = "back", Length = 0.2f });
        // JSON has no number for infinity, so this value needs a form of its own.
        c.Steps = new[] { 0.1f, float.PositiveInfinity };
        c.Tags.Add("a|b");
        c.Mouth = mouth;
        c.Carry = legB.Transform;
        // Points at its own component, so the reader must be able to bind a reference to something
        // it is still filling.
        c.Partner = c;
        c.Points.Add(legA.Transform);
        c.Points.Add(mouth.Transform);
        c.Icon = icon;
        c.Secret = body.Transform;
        c.RuntimeOnly = 99;
        c.Enabled = false;
        return root;
    }

    [Fact]
    public void a_written_template_reads_back_with_every_field_pose_and_reference()
    {
        using var f = Fixture();
        var icon = Sprite.FromPng("icon", BundleFixture.Png)!;
        // The callback gives an asset its stored name, or null for an asset it does not know.
        var text = TemplateWriter.Write(Ant(icon), a => a == icon ? "sprites:AntIcon101" : null);

        // The stored name arrives split at the colon, as bundle and asset. Any other pair gives
        // null, which would fail the read.
        var t = TemplateReader.Read("role:Ant", text, (bundle, asset) => bundle == "sprites" && asset == "AntIcon101" ? icon : null)!;

        Assert.NotNull(t);
        Assert.Empty(f.Errors);
        var c = t.GetComponent<Carrier>()!;
        var body = t.Transform.Find("Body")!;
        // Kept in child order, so index 0 is the active Leg and index 1 the inactive one with the
        // markers.
        var legs = body.Children.Where(x => x.SceneObject.Name == "Leg").ToList();
        Assert.Equal(12, c.Count);
        Assert.Equal(long.MinValue, c.Big);
        Assert.Equal(ulong.MaxValue, c.Coins);
        Assert.Equal(2.5f, c.Speed);
        Assert.Equal(Math.PI, c.Precise);
        Assert.True(c.Flying);
        Assert.Equal("蚂蚁 \"101\"", c.Label);
        Assert.Equal(Mood.Hungry, c.Mood);
        Assert.Equal(new Vector2(1, -2), c.Offset);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.75f), c.Anchor);
        // Compared without a tolerance, so floats must be written with enough digits to read back
        // exactly.
        Assert.Equal(MathUtil.Euler(10, 20, 30), c.Turn);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c.Paint);
        Assert.Equal(0.5f, c.Shade.G);
        Assert.Equal(new Range(-1, 4.5f), c.Reach);
        Assert.Equal("front", c.FrontLeg!.Name);
        Assert.Equal(new[] { 1, 2 }, c.FrontLeg.Joints);
        Assert.Equal("back", Assert.Single(c.Legs).Name);
        Assert.Equal(new[] { 0.1f, float.PositiveInfinity }, c.Steps);
        Assert.Equal("a|b", Assert.Single(c.Tags));
        Assert.Same(body.Find("Mouth")!.SceneObject, c.Mouth);
        // Carry pointed at the second Leg. A path made of names alone would find the first one.
        Assert.Same(legs[1], c.Carry);
        Assert.Same(c, c.Partner);
        Assert.Equal(new[] { legs[0], body.Find("Mouth")! }, c.Points);
        Assert.Same(icon, c.Icon);
        Assert.Same(body, c.Secret);
        Assert.Equal(0, c.RuntimeOnly);
        Assert.False(c.Enabled);
        Assert.Equal(new Vector3(0, 0.5f, 0), body.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), c.Mouth!.Transform.LocalScale);
        Assert.False(legs[1].SceneObject.ActiveSelf);
        Assert.Equal(new[] { 1, 2 }, legs[1].SceneObject.GetComponents<Marker>().Select(m => m.Id));
        // Reading a template must not wake it; only copies of it come to life.
        Assert.Equal(0, c.AwakeCount);
    }

    [Fact]
    public void a_reference_to_the_second_of_two_components_of_one_type_keeps_its_index()
    {
        using var f = Fixture();
        var root = new SceneObject("R", ui: false, scene: null, dormant: true);
        root.AddComponent<Marker>().Id = 1;
        root.AddComponent<Marker>().Id = 2;
        var holder = root.AddComponent<MarkerHolder>();
        // Index 1 is the marker with Id 2. A reference stored by path and type alone would come
        // back as the one with Id 1.
        holder.Target = root.GetComponents<Marker>()[1];

        var back = TemplateReader.Read("t", TemplateWriter.Write(root))!;

        Assert.Equal(2, back.GetComponent<MarkerHolder>()!.Target!.Id);
    }

    /// <summary>
    /// Refers to a component rather than an object, so the stored form needs the type and its index
    /// besides the path.
    /// </summary>
    sealed class MarkerHolder : Component
    {
        public Marker? Target;
    }

    [Fact]
    public void copying_a_loaded_template_wakes_the_copy_and_not_the_template()
    {
        using var f = Fixture();
        var icon = Sprite.FromPng("icon", BundleFixture.Png)!;
        var t = TemplateReader.Read("role:Ant", TemplateWriter.Write(Ant(icon), a => a == icon ? "sprites:Icon" : null), (_, _) => icon)!;
        // Ant leaves the Carrier disabled, and it is switched on here so that the copy starts out
        // enabled.
        t.GetComponent<Carrier>()!.Enabled = true;

        var copy = SceneObject.Instantiate(t);

        var c = copy.GetComponent<Carrier>()!;
        Assert.Equal(1, c.AwakeCount);
        // References in the copy must be bound before its Awake runs, not after.
        Assert.True(c.AwakeSawMouth);
        // The copy must point at its own Mouth, not at the template's.
        Assert.Same(copy.Transform.Find("Body/Mouth")!.SceneObject, c.Mouth);
        Assert.Equal(0, t.GetComponent<Carrier>()!.AwakeCount);
        // Ant was built in no scene; Instantiate is what places the copy in the active one.
        Assert.Contains(copy, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void a_ui_template_keeps_its_rectangles()
    {
        using var f = Fixture();
        var root = new SceneObject("Panel", ui: true, scene: null, dormant: true);
        root.RectTransform!.SizeDelta = new Vector2(400, 300);
        var child = new SceneObject("Button", ui: true, scene: null, dormant: true);
        child.Transform.SetParent(root.Transform, false);
        var r = child.RectTransform!;
        // The anchors span the parent's width and meet at one height, so the width follows the
        // parent while the height is fixed.
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.SizeDelta = new Vector2(-20, 80);
        r.AnchoredPosition = new Vector2(0, 10);

        var back = TemplateReader.Read("ui:Panel", TemplateWriter.Write(root))!;

        var b = back.Transform.Find("Button") as RectTransform;
        Assert.NotNull(b);
        // Width is the parent's 400 plus the size delta of -20, and height is 0 of the parent's
        // 300 plus 80. The sum only works out if the parent's own size was restored too.
        Assert.Equal(new Vector2(380, 80), b.Size);
        Assert.Equal(new Vector2(0, 10), b.AnchoredPosition);
        Assert.Equal(r.LocalPosition, b.LocalPosition);
    }

    /// <summary>
    /// Pairs a faulty template with words its error line must contain. The faults run from unknown
    /// types and fields, through values of the wrong kind such as 2.5 for an int, to references
    /// that lead nowhere, an unknown enum name, a position of two numbers, text cut short and a
    /// missing format number.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { """{"template":1,"root":{"name":"A","components":[{"type":"NoSuchComponent"}]}}""", "unknown component type NoSuchComponent" },
        { """{"template":1,"root":{"name":"A","components":[{"type":"Formicary.Engine.Tests.Resources.TemplateTests+Marker","fields":{"Nope":1}}]}}""", "Marker.Nope" },
        { """{"template":1,"root":{"name":"A","components":[{"type":"Formicary.Engine.Tests.Resources.TemplateTests+Marker","fields":{"Id":"seven"}}]}}""", "Marker.Id" },
        { """{"template":1,"root":{"name":"A","components":[{"type":"Formicary.Engine.Tests.Resources.TemplateTests+Marker","fields":{"Id":2.5}}]}}""", "Marker.Id" },
        { """{"template":1,"root":{"name":"A","components":[{"type":"Formicary.Engine.Tests.Resources.TemplateTests+MarkerHolder","fields":{"Target":{"$component":"Missing","type":"Marker"}}}]}}""", "no object at path \"Missing\"" },
        { """{"template":1,"root":{"name":"A","components":[{"type":"Formicary.Engine.Tests.Resources.TemplateTests+Carrier","fields":{"Icon":{"$asset":"sprites:Nothing"}}}]}}""", "sprites:Nothing" },
        { """{"template":1,"root":{"name":"A","components":[{"type":"Formicary.Engine.Tests.Resources.TemplateTests+Carrier","fields":{"Mood":"Sleepy"}}]}}""", "Sleepy" },
        { """{"template":1,"root":{"name":"A","position":[1,2]}}""", "pose" },
        { """{"template":1,"root":{"name":"A",""", "" },
        { """{"root":{"name":"A"}}""", "format" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void a_template_that_does_not_bind_gives_none_and_an_error_line_naming_it(string json, string fault)
    {
        using var f = Fixture();
        f.ExpectError("Template stage:Broken: ");

        // The resolver knows no asset, which is what makes the case with sprites:Nothing fail.
        Assert.Null(TemplateReader.Read("stage:Broken", json, (_, _) => null));

        // One broken template gives one line, not a trail of follow-up errors.
        var line = Assert.Single(f.Errors);
        Assert.StartsWith("Template stage:Broken: ", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void a_broken_template_in_a_bundle_loads_as_none_and_the_bundle_stays_usable()
    {
        using var f = Fixture();
        f.ExpectError("Template stage:Bad: ");
        var w = new BundleWriter("stage");
        var good = new SceneObject("Good", ui: false, scene: null, dormant: true);
        good.AddComponent<Marker>().Id = 5;
        w.AddTemplate("Good", good);
        w.AddText("Notes", "x");
        var path = f.Write(w);
        // The faulty entry is added to the finished archive by hand, past BundleWriter. At the end
        // of the block the stream closes first and the archive after it, and both must be done
        // before the bundle is opened.
        using (var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Update))
        {
            using var s = new StreamWriter(zip.CreateEntry("Bad.template").Open());
            s.Write("""{"template":1,"root":{"name":"Bad","components":[{"type":"Vanished.Component"}]}}""");
        }
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Null(bundle.LoadAsset<SceneObject>("Bad"));
        Assert.Contains(f.Errors, e => e.StartsWith("Template stage:Bad: ") && e.Contains("Vanished.Component"));
        // Loaded after the failure, to show that one bad entry does not spoil the others.
        Assert.Equal(5, bundle.LoadAsset<SceneObject>("Good")!.GetComponent<Marker>()!.Id);
    }

    [Fact]
    public void an_asset_reference_resolves_through_the_open_bundles()
    {
        using var f = Fixture();
        var sprites = new BundleWriter("sprites");
        sprites.AddPng("AntIcon101", BundleFixture.Png);
        var spriteBundle = AssetBundle.LoadFromFile(f.Write(sprites))!;
        // Taken from an open bundle, so the sprite has a reference name, sprites:AntIcon101, that
        // the writer can look up.
        var icon = spriteBundle.LoadAsset<Sprite>("AntIcon101")!;
        var root = new SceneObject("Ant", ui: false, scene: null, dormant: true);
        root.AddComponent<Carrier>().Icon = icon;
        var role = new BundleWriter("role");
        // A sprite loaded from a bundle is written under its bundle name without help.
        role.AddTemplate("Ant", root);
        var roleBundle = AssetBundle.LoadFromFile(f.Write(role))!;

        // No resolver is passed anywhere: the name leads back to the open sprites bundle, which
        // returns the object it has already decoded.
        Assert.Same(icon, roleBundle.LoadAsset<SceneObject>("Ant")!.GetComponent<Carrier>()!.Icon);
    }

    [Fact]
    public void writing_a_reference_out_of_the_hierarchy_fails_loudly()
    {
        using var f = Fixture();
        // Not a descendant of the written root, so no path within the template can name it.
        var outside = new SceneObject("Outside", ui: false, scene: null, dormant: true);
        var root = new SceneObject("Ant", ui: false, scene: null, dormant: true);
        root.AddComponent<Carrier>().Mouth = outside;

        // Throwing stops the write at once; a null stored in its place would only be missed later,
        // in the game. The message names the component and field to look at.
        var e = Assert.Throws<InvalidOperationException>(() => TemplateWriter.Write(root));
        Assert.Contains("Carrier.Mouth", e.Message);
    }

    /// <summary>
    /// Can refer to another Shape or to itself, which is what makes sharing and cycles possible.
    /// </summary>
    public sealed class Shape
    {
        public List<Vector3> Points = new();
        public List<Color> Colors = new();
        public Shape? Next;
    }

    /// <summary>
    /// Reaches a Shape through a plain field and through a list, so sharing is checked across both.
    /// </summary>
    sealed class ShapeUser : Component
    {
        public Shape? Shape;
        public List<Shape> More = new();
    }

    [Fact]
    public void a_plain_object_shared_inside_a_template_stays_shared_and_cycles_survive()
    {
        using var f = Fixture();
        var shape = new Shape { Points = { Vector3.One }, Colors = { new Color(1, 0, 0, 1) } };
        // The shortest possible cycle. A writer that followed Next without remembering what it had
        // written would never finish.
        shape.Next = shape;
        var root = new SceneObject("R", ui: false, scene: null, dormant: true);
        root.AddComponent<ShapeUser>().Shape = shape;
        var child = new SceneObject("C", ui: false, scene: null, dormant: true);
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<ShapeUser>().More.Add(shape);

        var text = TemplateWriter.Write(root);
        var back = TemplateReader.Read("t", text)!;

        var a = back.GetComponent<ShapeUser>()!.Shape!;
        // The root's field and the child's list must lead to one object, even though they belong
        // to different components.
        Assert.Same(a, back.Transform.Find("C")!.SceneObject.GetComponent<ShapeUser>()!.More[0]);
        Assert.Same(a, a.Next);
        Assert.Equal(new Color(1, 0, 0, 1), a.Colors[0]);
        var stored = System.Text.Json.Nodes.JsonNode.Parse(text)!["root"]!["components"]![0]!["fields"]!["Shape"]!;
        // A colour is stored as a bare array of its four channels.
        Assert.Equal(4, stored["Colors"]![0]!.AsArray().Count);
        // The object is written in full once, under an $id, and later mentions hold only $shared
        // with that number. Here the cycle's Next is such a mention.
        Assert.Equal(stored["$id"]!.GetValue<int>(), stored["Next"]!["$shared"]!.GetValue<int>());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void fields_at_their_default_are_left_out()
    {
        var root = new SceneObject("Ant", ui: false, scene: null, dormant: true);
        // One field is moved off its default, as a control: it has to appear while the untouched
        // ones stay out.
        root.AddComponent<Carrier>().Speed = 1;

        var text = TemplateWriter.Write(root);

        Assert.Contains("\"Speed\"", text);
        // Count is 3 here, not zero, so a default means what a newly made Carrier holds. Changing
        // an initializer therefore also changes what templates that omit the field read back as.
        Assert.DoesNotContain("\"Count\"", text);
        Assert.DoesNotContain("\"position\"", text);
    }
}
