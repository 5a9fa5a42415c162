using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Formicary.Engine;

namespace Formicary.Content;

/// <summary>
/// One object of a template as it is stored: pose, shown flag, components with their fields, children.
/// Game components are named by their class name only, as content never links the game. Field values
/// are already in stored form (see the helpers).
/// </summary>
public sealed class TemplateNode
{
    readonly List<TemplateNode> children = new();
    readonly List<(string Type, JsonObject Fields)> components = new();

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

    /// <summary>Adds a component; <paramref name="type"/> is a full class name.</summary>
    public JsonObject Add(string type, JsonObject? fields = null)
    {
        fields ??= new JsonObject();
        components.Add((type, fields));
        return fields;
    }

    public JsonObject Renderer(MeshShape shape, Color color, int sortingOrder = 0)
    {
        var fields = Add(EngineType("MeshRenderer"));
        if (shape != MeshShape.Box) fields["Shape"] = shape.ToString();
        fields["Color"] = Of(color);
        if (sortingOrder != 0) fields["SortingOrder"] = sortingOrder;
        return fields;
    }

    /// <summary>The path of names from <paramref name="root"/>, as templates refer to objects.</summary>
    public string PathFrom(TemplateNode root)
    {
        var names = new List<string>();
        for (var n = this; n != null && n != root; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public JsonObject ToJson()
    {
        var node = new JsonObject { ["name"] = Name };
        if (!Active) node["active"] = false;
        if (Ui)
        {
            node["rect"] = new JsonObject { ["anchoredPosition"] = new JsonArray(F(Position.X), F(Position.Y)), ["sizeDelta"] = new JsonArray(F(Scale.X), F(Scale.Y)) };
        }
        else
        {
            if (Position != Vector3.Zero) node["position"] = Of(Position);
            if (Scale != Vector3.One) node["scale"] = Of(Scale);
        }
        if (Rotation != Quaternion.Identity) node["rotation"] = new JsonArray(F(Rotation.X), F(Rotation.Y), F(Rotation.Z), F(Rotation.W));
        if (components.Count > 0)
        {
            var list = new JsonArray();
            foreach (var (type, fields) in components)
            {
                var c = new JsonObject { ["type"] = type };
                if (fields.Count > 0) c["fields"] = fields.DeepClone();
                list.Add(c);
            }
            node["components"] = list;
        }
        if (children.Count > 0)
        {
            var list = new JsonArray();
            foreach (var child in children) list.Add(child.ToJson());
            node["children"] = list;
        }
        return node;
    }

    /// <summary>The whole template text with this node as its root.</summary>
    public string ToTemplate() => new JsonObject { ["template"] = TemplateWriter.FormatVersion, ["root"] = ToJson() }.ToJsonString();

    public static string EngineType(string name) => "Formicary.Engine." + name;

    public static string GameType(string name) => "Formicary.Game." + name;

    public static JsonObject ObjectRef(TemplateNode root, TemplateNode target) => new() { ["$object"] = target.PathFrom(root) };

    public static JsonObject ComponentRef(TemplateNode root, TemplateNode target, string type) =>
        new() { ["$component"] = target.PathFrom(root), ["type"] = type };

    public static JsonObject TransformRef(TemplateNode root, TemplateNode target) => ComponentRef(root, target, EngineType("Transform"));

    public static JsonArray Of(Vector3 v) => new(F(v.X), F(v.Y), F(v.Z));

    public static JsonArray Of(Color c) => new(F(c.R), F(c.G), F(c.B), F(c.A));

    /// <summary>Rounded to six digits, so the text stays short and the same on every machine.</summary>
    public static JsonNode F(float v) => JsonValue.Create(MathF.Round(v, 5))!;

    public static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
