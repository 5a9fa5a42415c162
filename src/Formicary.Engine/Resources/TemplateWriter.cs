using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Core;
using Formicary.Engine.UI;

namespace Formicary.Engine.Resources;

/// <summary>
/// Writes a hierarchy as a template:
/// {"template": 1, "root": object}, where an object is {"name", "active" (only when hidden), "position",
/// "rotation" (x, y, z, w), "scale", "rect" (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta,
/// for UI objects), "components": [{"type": full class name, "enabled" (only when off), "fields": {...}}],
/// "children": [...]}. Pose entries and fields that hold their default value are left out. Paths name
/// objects from the root by their names joined with "/"; "#n" stands for the n-th child where a name
/// does not say which. Values: see <see cref="TemplateValues"/>.
/// </summary>
public static class TemplateWriter
{
    public const int FormatVersion = 1;

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Known, JsonNode? Json)[]> defaultsCache = new();

    /// <summary>
    /// The template text of <paramref name="root"/>. <paramref name="assetNames"/> gives the
    /// "bundle:asset" name of an asset a field holds; assets loaded from bundles are known without it.
    /// A value that has no stored form (a reference out of the hierarchy, an asset with no name) throws.
    /// </summary>
    public static string Write(SceneObject root, Func<object, string?>? assetNames = null)
    {
        var ctx = new Context(root, assetNames);
        var doc = new JsonObject { ["template"] = FormatVersion, ["root"] = WriteObject(root, ctx) };
        return doc.ToJsonString(Indented);
    }

    static JsonObject WriteObject(SceneObject obj, Context ctx)
    {
        var node = new JsonObject { ["name"] = obj.Name };
        if (!obj.ActiveSelf) node["active"] = false;
        var t = obj.Transform;
        if (t is RectTransform rect)
        {
            node["rect"] = new JsonObject
            {
                ["anchorMin"] = Vec(rect.AnchorMin),
                ["anchorMax"] = Vec(rect.AnchorMax),
                ["pivot"] = Vec(rect.Pivot),
                ["anchoredPosition"] = Vec(rect.AnchoredPosition),
                ["sizeDelta"] = Vec(rect.SizeDelta),
            };
            if (t.LocalPosition.Z != 0) node["z"] = t.LocalPosition.Z;
        }
        else if (t.LocalPosition != Vector3.Zero)
        {
            node["position"] = Vec(t.LocalPosition);
        }
        if (t.LocalRotation != Quaternion.Identity) node["rotation"] = new JsonArray(t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        if (t.LocalScale != Vector3.One) node["scale"] = Vec(t.LocalScale);

        var components = new JsonArray();
        foreach (var c in obj.Components)
            if (c is not Transform && !c.IsDestroyed) components.Add(WriteComponent(c, ctx));
        if (components.Count > 0) node["components"] = components;

        var children = new JsonArray();
        foreach (var child in t.Children)
            if (!child.SceneObject.IsDestroyed) children.Add(WriteObject(child.SceneObject, ctx));
        if (children.Count > 0) node["children"] = children;
        return node;
    }

    static JsonObject WriteComponent(Component c, Context ctx)
    {
        var type = c.GetType();
        var node = new JsonObject { ["type"] = type.FullName };
        if (c is Behaviour { Enabled: false }) node["enabled"] = false;
        var defaults = Defaults(type, ctx.Root);
        var fields = new JsonObject();
        var copied = TemplateCopier.CopiedFields(type);
        c.BeforeFieldsRead();
        for (var i = 0; i < copied.Length; i++)
        {
            var f = copied[i];
            JsonNode? value;
            try
            {
                value = TemplateValues.ToJson(f.GetValue(c), f.FieldType, ctx);
            }
            catch (TemplateValues.Problem p)
            {
                throw new InvalidOperationException($"Template {ctx.Root.Name}: field {type.Name}.{f.Name} of {PathOrRoot(ctx, c.SceneObject)}: {p.Message}");
            }
            // A value that introduces a shared object is always written: later values may refer to it.
            if (defaults[i].Known && !TemplateValues.HoldsSharedObject(value) && JsonNode.DeepEquals(defaults[i].Json, value)) continue;
            fields[f.Name] = value;
        }
        if (fields.Count > 0) node["fields"] = fields;
        return node;
    }

    /// <summary>The stored form of each field of a new component of the type; not known where a default has no stored form.</summary>
    static (bool Known, JsonNode? Json)[] Defaults(Type type, SceneObject root) => defaultsCache.GetOrAdd(type, t =>
    {
        var fresh = Activator.CreateInstance(t, nonPublic: true);
        var fields = TemplateCopier.CopiedFields(t);
        var result = new (bool, JsonNode?)[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            try
            {
                var json = TemplateValues.ToJson(fields[i].GetValue(fresh), fields[i].FieldType, new Context(root, null));
                result[i] = (!TemplateValues.HoldsSharedObject(json), json);
            }
            catch (TemplateValues.Problem)
            {
                result[i] = (false, null);
            }
        }
        return result;
    });

    static string PathOrRoot(Context ctx, SceneObject o) => o == ctx.Root ? "the root" : "\"" + ctx.PathOf(o) + "\"";

    static JsonArray Vec(Vector2 v) => new(v.X, v.Y);

    static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);

    sealed class Context(SceneObject root, Func<object, string?>? assetNames) : TemplateValues.IWriteContext
    {
        public SceneObject Root { get; } = root;

        public string PathOf(SceneObject obj)
        {
            var parts = new List<string>();
            var t = obj.Transform;
            while (t != Root.Transform)
            {
                var parent = t.Parent ?? throw new TemplateValues.Problem($"\"{obj.Name}\" is not inside the template");
                parts.Add(Segment(t, parent));
                t = parent;
            }
            parts.Reverse();
            return string.Join('/', parts);
        }

        public string? AssetName(object asset) => assetNames?.Invoke(asset) ?? AssetBundle.ReferenceOf(asset);

        readonly Dictionary<object, int> shared = new(ReferenceEqualityComparer.Instance);

        public int Share(object value, out bool seen)
        {
            seen = shared.TryGetValue(value, out var id);
            if (!seen)
            {
                id = shared.Count;
                shared[value] = id;
            }
            return id;
        }

        static string Segment(Transform t, Transform parent)
        {
            var name = t.SceneObject.Name;
            var plain = name.Length > 0 && !name.Contains('/') && !name.StartsWith('#');
            if (plain)
            {
                foreach (var sibling in parent.Children)
                {
                    if (sibling == t) break;
                    if (sibling.SceneObject.Name == name)
                    {
                        plain = false;
                        break;
                    }
                }
            }
            return plain ? name : "#" + t.GetSiblingIndex();
        }
    }
}
