/*
 * Turns template text back into a tree of scene objects in two passes. ReadObject first walks the
 * JSON depth-first, making objects, poses and components, and queues the component fields.
 * BindFields then fills those fields through TemplateValues, once the tree is complete and Context
 * can find objects that come later in the text. Faults in a component, pose or field go to a
 * common error list and reading goes on, so one run can report several; broken structure throws
 * and ends the run. Read hands out the tree only if that list stays empty.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Engine.Resources;

/// <summary>
/// Reads a template (the form <see cref="TemplateWriter"/> writes) into a dormant hierarchy outside any
/// scene: its components do not wake until a copy is made with <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>.
/// A template that does not read (bad JSON, an unknown component type, a field that does not bind)
/// gives null and one error line per fault, each naming the template.
/// </summary>
public static class TemplateReader
{
    /// <param name="templateName">The name used in error lines, for example "role:Ant101".</param>
    /// <param name="assets">Resolves an asset reference (bundle, asset); by default the open bundles.</param>
    public static SceneObject? Read(string templateName, string json, Func<string, string, object?>? assets = null)
    {
        var errors = new List<string>();
        SceneObject? root = null;
        try
        {
            // A field twice in one object would throw when it is read: such a template does not read.
            var doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject ?? throw new FormatException("the text is not a JSON object");
            // The kind is tested before the value is read, so a missing entry or the text "1"
            // gives this message. A number such as 1.5 passes the kind test and makes GetValue
            // throw, which the catch below records.
            if (doc["template"]?.GetValueKind() != JsonValueKind.Number || doc["template"]!.GetValue<int>() != TemplateWriter.FormatVersion)
                throw new FormatException($"not a template of format {TemplateWriter.FormatVersion}");
            if (doc["root"] is not JsonObject rootNode) throw new FormatException("no root object");
            // Keeps field JSON until the tree stands. Entries queue parent before child and in
            // component order, the order TemplateWriter writes in, so a "$id" is bound before a
            // "$shared" that points to it.
            var pending = new List<(Component Component, JsonObject Fields, string Where)>();
            root = ReadObject(rootNode, null, "", pending, errors);
            var ctx = new Context(root, assets ?? AssetBundle.ResolveReference);
            foreach (var (component, fields, where) in pending) BindFields(component, fields, where, ctx, errors);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Structural faults end up here; errors gathered before the throw stay in the list and
            // are logged with it.
            errors.Add(e.Message);
        }
        if (errors.Count == 0) return root;
        foreach (var e in errors) Log.Error($"Template {templateName}: {e}");
        return null;
    }

    /// <summary>
    /// Builds one object, then its children by recursion. The path serves error texts only:
    /// references are resolved later from the tree itself.
    /// </summary>
    static SceneObject ReadObject(JsonObject node, SceneObject? parent, string path, List<(Component, JsonObject, string)> pending, List<string> errors)
    {
        // A missing name ends the whole read, unlike a bad component, which is noted and skipped.
        var name = node["name"] is { } n && n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : throw new FormatException($"an object at \"{path}\" has no name");
        var where = parent == null ? "the root" : $"\"{path}\"";
        var rect = node["rect"] as JsonObject;
        // The mere presence of "rect" makes this a UI object; TemplateWriter writes that entry for
        // a RectTransform only.
        var obj = new SceneObject(name, ui: rect != null, scene: null, dormant: true);
        if (parent != null) obj.Transform.SetParentForCopy(parent.Transform);
        // Only a literal false hides the object; a missing entry leaves it as created.
        if (node["active"] is { } active && active.GetValueKind() == JsonValueKind.False) obj.SetActive(false);

        Pose(obj.Transform, node, rect, where, errors);

        if (node["components"] is JsonArray components)
        {
            foreach (var item in components)
            {
                if (item is not JsonObject c || c["type"]?.GetValueKind() != JsonValueKind.String)
                {
                    errors.Add($"a component of {where} has no type");
                    continue;
                }
                var typeName = c["type"]!.GetValue<string>();
                var type = ComponentTypes.Find(typeName);
                if (type == null)
                {
                    errors.Add($"unknown component type {typeName} on {where}: no component type of that name is registered");
                    continue;
                }
                Component component;
                // A component that cannot be constructed costs one error line. Reflection wraps
                // what a constructor throws, so the inner message is preferred as the one that
                // tells the cause.
                try
                {
                    component = obj.AddComponent(type);
                }
                catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or ArgumentException)
                {
                    errors.Add($"component {typeName} on {where} cannot be made: {e.InnerException?.Message ?? e.Message}");
                    continue;
                }
                if (c["enabled"] is { } en && en.GetValueKind() == JsonValueKind.False && component is Behaviour b) b.Enabled = false;
                // Binding waits, because a field may name an object or component that is not built
                // yet.
                if (c["fields"] is JsonObject fields) pending.Add((component, fields, where));
            }
        }

        if (node["children"] is JsonArray children)
        {
            var i = 0;
            foreach (var child in children)
            {
                if (child is not JsonObject childNode) throw new FormatException($"child {i} of {where} is not an object");
                // A nameless child gets "#" and its position here, so the error thrown for it in
                // the nested call can say where it is, for example "Body/#2".
                var childName = childNode["name"]?.GetValueKind() == JsonValueKind.String ? childNode["name"]!.GetValue<string>() : "#" + i;
                ReadObject(childNode, obj, path.Length == 0 ? childName : path + "/" + childName, pending, errors);
                i++;
            }
        }
        return obj;
    }

    /// <summary>
    /// Sets only the entries present, so what the writer left out keeps the new object's value. The
    /// first bad entry ends the pose with one error; entries set before it stay set.
    /// </summary>
    static void Pose(Transform t, JsonObject node, JsonObject? rect, string where, List<string> errors)
    {
        // Pose values are plain numbers, so a context that resolves nothing is enough; an asset
        // reference put here becomes a Problem.
        var ctx = NoReferences.Instance;
        try
        {
            if (node["position"] is { } p) t.LocalPosition = (Vector3)TemplateValues.FromJson(p, typeof(Vector3), ctx)!;
            if (node["rotation"] is { } r) t.LocalRotation = (Quaternion)TemplateValues.FromJson(r, typeof(Quaternion), ctx)!;
            if (node["scale"] is { } s) t.LocalScale = (Vector3)TemplateValues.FromJson(s, typeof(Vector3), ctx)!;
            if (rect == null || t is not RectTransform rt) return;
            Vector2 V(string key, Vector2 fallback) => rect[key] is { } v ? (Vector2)TemplateValues.FromJson(v, typeof(Vector2), ctx)! : fallback;
            rt.AnchorMin = V("anchorMin", rt.AnchorMin);
            rt.AnchorMax = V("anchorMax", rt.AnchorMax);
            rt.Pivot = V("pivot", rt.Pivot);
            rt.SizeDelta = V("sizeDelta", rt.SizeDelta);
            // Depth is stored beside "rect", not in it, and is left out when zero, hence the
            // fallback to 0.
            var z = node["z"] is { } zn ? (float)TemplateValues.FromJson(zn, typeof(float), ctx)! : 0f;
            rt.AnchoredPosition3D = new Vector3(V("anchoredPosition", rt.AnchoredPosition), z);
        }
        catch (TemplateValues.Problem e)
        {
            errors.Add($"the pose of {where}: {e.Message}");
        }
    }

    /// <summary>
    /// Fields absent from the JSON keep what the constructor gave them, which is why the writer may
    /// omit defaults. Each failure is recorded by itself and the next field is still tried.
    /// </summary>
    static void BindFields(Component component, JsonObject fields, string where, Context ctx, List<string> errors)
    {
        var type = component.GetType();
        // The same list the writer goes through, so both sides agree on which fields are stored.
        var known = TemplateCopier.CopiedFields(type);
        foreach (var (name, value) in fields)
        {
            var field = Array.Find(known, f => f.Name == name);
            if (field == null)
            {
                errors.Add($"field {type.Name}.{name} on {where} does not bind: {type.Name} has no such field");
                continue;
            }
            try
            {
                field.SetValue(component, TemplateValues.FromJson(value, field.FieldType, ctx));
            }
            catch (TemplateValues.Problem e)
            {
                errors.Add($"field {type.Name}.{name} on {where} does not bind: {e.Message}");
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException)
            {
                errors.Add($"field {type.Name}.{name} on {where} does not bind: {e.Message}");
            }
        }
    }

    sealed class Context(SceneObject root, Func<string, string, object?> assets) : TemplateValues.IReadContext
    {
        public SceneObject? ObjectAt(string path)
        {
            // Walks down from the root, undoing TemplateWriter's PathOf. An empty path splits into
            // one empty part, which is skipped, so it means the root.
            var t = root.Transform;
            foreach (var part in path.Split('/'))
            {
                if (part.Length == 0) continue;
                Transform? next = null;
                // "#n" picks a child by position. With two children named "Leg", the writer calls
                // the first "Leg" and the second "#1".
                if (part[0] == '#' && int.TryParse(part.AsSpan(1), out var index))
                {
                    if (index >= 0 && index < t.ChildCount) next = t.GetChild(index);
                }
                else
                {
                    // The first child of that name wins; the writer relies on this when it uses a
                    // plain name.
                    foreach (var c in t.Children)
                    {
                        if (c.SceneObject.Name != part) continue;
                        next = c;
                        break;
                    }
                }
                if (next == null) return null;
                t = next;
            }
            return t.SceneObject;
        }

        public object? Asset(string bundle, string asset) => assets(bundle, asset);

        /// <summary>
        /// One table serves the whole template, so a field of one component can share an object
        /// first written under another.
        /// </summary>
        readonly Dictionary<int, object> shared = new();

        public void Share(int id, object value) => shared[id] = value;

        public object? Shared(int id) => shared.TryGetValue(id, out var v) ? v : null;
    }

    sealed class NoReferences : TemplateValues.IReadContext
    {
        public static readonly NoReferences Instance = new();

        public SceneObject? ObjectAt(string path) => null;

        public object? Asset(string bundle, string asset) => null;

        public void Share(int id, object value)
        {
        }

        public object? Shared(int id) => null;
    }
}
