using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;

namespace Formicary.Content.Stages;

/// <summary>
/// One object of a template as it is stored: pose, shown flag, components with their fields, children.
/// Components are named by their types' full names. Field values are already in stored form (see the
/// helpers).
/// </summary>
public sealed class TemplateNode
{
    readonly List<TemplateNode> children = new();
    static readonly string MeshRendererType = TypeName(typeof(MeshRenderer));
    static readonly JsonObject RendererMarker = new();

    readonly List<(string Type, JsonObject Fields)> components = new();
    (MeshShape Shape, Color Color, int SortingOrder) renderer;

    public TemplateNode(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public bool Active = true;

    /// <summary>A UI object (a rect transform).</summary>
    public bool Ui;

    public TemplateNode? Parent { get; private set; }

    public IReadOnlyList<TemplateNode> Children => children;

    public TemplateNode Child(string name, Vector3 position = default)
    {
        var child = new TemplateNode(name) { Position = position, Parent = this };
        children.Add(child);
        return child;
    }

    /// <summary>Adds a component; <paramref name="type"/> is a full class name. Its fields are filled in place.</summary>
    public JsonObject Add(string type, JsonObject? fields = null)
    {
        fields ??= new JsonObject();
        components.Add((type, fields));
        return fields;
    }

    /// <summary>A mesh renderer, kept apart from the other components: stages hold thousands and write them in a hurry.</summary>
    public void Renderer(MeshShape shape, Color color, int sortingOrder = 0)
    {
        renderer = (shape, color, sortingOrder);
        components.Add((MeshRendererType, RendererMarker));
    }

    /// <summary>The path of names from <paramref name="root"/>, as templates refer to objects.</summary>
    public string PathFrom(TemplateNode root)
    {
        var names = new List<string>();
        for (var n = this; n != null && n != root; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Writes this object and its children in the stored form, streaming: stages hold thousands of pieces.</summary>
    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("name", Name);
        if (!Active) w.WriteBoolean("active", false);
        if (Ui)
        {
            w.WriteStartObject("rect");
            w.WritePropertyName("anchoredPosition");
            Floats(w, Position.X, Position.Y);
            w.WritePropertyName("sizeDelta");
            Floats(w, Scale.X, Scale.Y);
            w.WriteEndObject();
        }
        else
        {
            if (Position != Vector3.Zero)
            {
                w.WritePropertyName("position");
                Floats(w, Position.X, Position.Y, Position.Z);
            }
            if (Scale != Vector3.One)
            {
                w.WritePropertyName("scale");
                Floats(w, Scale.X, Scale.Y, Scale.Z);
            }
        }
        if (Rotation != Quaternion.Identity)
        {
            w.WritePropertyName("rotation");
            Floats(w, Rotation.X, Rotation.Y, Rotation.Z, Rotation.W);
        }
        if (components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var (type, fields) in components)
            {
                w.WriteStartObject();
                w.WriteString("type", type);
                if (ReferenceEquals(fields, RendererMarker)) WriteRenderer(w);
                else if (fields.Count > 0)
                {
                    w.WritePropertyName("fields");
                    fields.WriteTo(w);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in children) child.WriteTo(w);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>The whole template text with this node as its root.</summary>
    public string ToTemplate()
    {
        var buffer = new ArrayBufferWriter<byte>(1 << 16);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("template", TemplateWriter.FormatVersion);
            w.WritePropertyName("root");
            WriteTo(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    void WriteRenderer(Utf8JsonWriter w)
    {
        w.WriteStartObject("fields");
        if (renderer.Shape != MeshShape.Box) w.WriteString("Shape", renderer.Shape.ToString());
        w.WritePropertyName("Color");
        Floats(w, renderer.Color.R, renderer.Color.G, renderer.Color.B, renderer.Color.A);
        if (renderer.SortingOrder != 0) w.WriteNumber("SortingOrder", renderer.SortingOrder);
        w.WriteEndObject();
    }

    static void Floats(Utf8JsonWriter w, float a, float b)
    {
        w.WriteStartArray();
        w.WriteNumberValue(MathF.Round(a, 5));
        w.WriteNumberValue(MathF.Round(b, 5));
        w.WriteEndArray();
    }

    static void Floats(Utf8JsonWriter w, float a, float b, float c)
    {
        w.WriteStartArray();
        w.WriteNumberValue(MathF.Round(a, 5));
        w.WriteNumberValue(MathF.Round(b, 5));
        w.WriteNumberValue(MathF.Round(c, 5));
        w.WriteEndArray();
    }

    static void Floats(Utf8JsonWriter w, float a, float b, float c, float d)
    {
        w.WriteStartArray();
        w.WriteNumberValue(MathF.Round(a, 5));
        w.WriteNumberValue(MathF.Round(b, 5));
        w.WriteNumberValue(MathF.Round(c, 5));
        w.WriteNumberValue(MathF.Round(d, 5));
        w.WriteEndArray();
    }

    /// <summary>The name a template stores for a component type.</summary>
    public static string TypeName(Type type) => type.FullName!;

    public static JsonObject ObjectRef(TemplateNode root, TemplateNode target) => new() { ["$object"] = target.PathFrom(root) };

    public static JsonObject ComponentRef(TemplateNode root, TemplateNode target, string type) =>
        new() { ["$component"] = target.PathFrom(root), ["type"] = type };

    public static JsonObject TransformRef(TemplateNode root, TemplateNode target) => ComponentRef(root, target, TypeName(typeof(Transform)));

    public static JsonArray Of(Vector3 v) => new(F(v.X), F(v.Y), F(v.Z));

    public static JsonArray Of(Color c) => new(F(c.R), F(c.G), F(c.B), F(c.A));

    /// <summary>Rounded to six digits, so the text stays short and the same on every machine.</summary>
    public static JsonNode F(float v) => JsonValue.Create(MathF.Round(v, 5))!;

    public static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
