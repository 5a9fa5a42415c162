/*
 * Converts single field values to JSON and back for TemplateWriter and TemplateReader. ToJson
 * chooses a form by the value's runtime type, while FromJson has only the declared type to go by,
 * so the two must change together. Both recurse through arrays, lists and nested fields, and both
 * find nested fields through NestedFields. Whatever depends on the surrounding tree, such as
 * paths, asset names and shared ids, is asked of the context the caller passes in. A value that
 * does not convert throws Problem, and the callers add the field and object to its message.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Core;

namespace Formicary.Engine.Resources;

/// <summary>
/// The JSON form of template field values. Numbers, booleans and texts are JSON values; enums are their
/// names; vectors and quaternions are arrays; objects inside the template are {"$object": path},
/// components {"$component": path, "type": name, "index": n}; assets in bundles {"$asset":
/// "bundle:asset"}; lists and arrays are arrays; colours are [r, g, b, a]; other structs and plain
/// classes are objects of their public fields, [SceneField] fields and public auto-properties. A plain
/// class object carries "$id": n where it is first written, and {"$shared": n} stands for it wherever
/// it occurs again, so objects shared inside a template (a mesh, a clip) stay shared in its copies.
/// </summary>
internal static class TemplateValues
{
    /// <summary>
    /// The field's own value is depth 0, so depth 32 passes and 33 throws, even for a null, since
    /// the check comes first.
    /// </summary>
    const int MaxDepth = 32;
    /// <summary>
    /// Reflection runs once per type and the result is reused; concurrent because the cache is
    /// static. Two threads may both compute an entry, but they get the same content.
    /// </summary>
    static readonly ConcurrentDictionary<Type, (string Name, FieldInfo Field)[]> nestedFields = new();

    /// <summary>
    /// Marks a value that does not convert. The reader turns it into an error line, the writer into
    /// an InvalidOperationException, and the writer's defaults pass into "not known".
    /// </summary>
    public sealed class Problem(string message) : Exception(message);

    public interface IWriteContext
    {
        string PathOf(SceneObject obj);
        string? AssetName(object asset);

        /// <summary>The id of an object written before, or a new id (<paramref name="seen"/> false).</summary>
        int Share(object value, out bool seen);
    }

    /// <summary>
    /// A null from a lookup means not found; FromJson turns it into a Problem.
    /// </summary>
    public interface IReadContext
    {
        SceneObject? ObjectAt(string path);
        object? Asset(string bundle, string asset);
        void Share(int id, object value);
        object? Shared(int id);
    }

    // ---- writing ----

    public static JsonNode? ToJson(object? value, Type type, IWriteContext ctx, int depth = 0)
    {
        if (depth > MaxDepth) throw new Problem("values nest too deeply (a cycle?)");
        if (value == null) return null;
        var t = value.GetType();
        // Scalars, vectors and scene references are settled first, so they are never looked up as
        // assets or taken apart as nested objects.
        switch (value)
        {
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case char c: return JsonValue.Create(c.ToString());
            case Enum e: return JsonValue.Create(e.ToString());
            // JSON has no number for NaN or the infinities, so they go out as text, which Real
            // accepts back.
            case float f: return float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));
            // Decimal holds the full range of these integer types exactly, including the largest
            // ulong.
            case int or long or short or sbyte or byte or ushort or uint or ulong or decimal:
                return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
            case Vector2 v: return Floats(v.X, v.Y);
            case Vector3 v: return Floats(v.X, v.Y, v.Z);
            case Vector4 v: return Floats(v.X, v.Y, v.Z, v.W);
            case Quaternion q: return Floats(q.X, q.Y, q.Z, q.W);
            case Color c: return Floats(c.R, c.G, c.B, c.A);
            case SceneObject o: return new JsonObject { ["$object"] = ctx.PathOf(o) };
            case Component c: return ComponentRef(c, ctx);
        }
        // Asked before the value is looked into, so an asset with a name is stored as a reference
        // and not by its contents.
        var asset = ctx.AssetName(value);
        if (asset != null) return new JsonObject { ["$asset"] = asset };
        // Arrays and lists get no "$id": one held by two fields is written twice and comes back as
        // two.
        if (value is Array array)
        {
            var list = new JsonArray();
            foreach (var item in array) list.Add(ToJson(item, t.GetElementType()!, ctx, depth + 1));
            return list;
        }
        if (IsList(t))
        {
            var list = new JsonArray();
            var element = t.GetGenericArguments()[0];
            foreach (var item in (IList)value) list.Add(ToJson(item, element, ctx, depth + 1));
            return list;
        }
        // FromJson creates an instance of the declared type, so a subclass in a base-typed field
        // would come back as the wrong class. A struct in a nullable field passes, as Nullable is
        // itself a value type.
        if (t != type && !type.IsValueType && Nullable.GetUnderlyingType(type) != t)
            throw new Problem($"a {t.Name} held in a field of type {type.Name} cannot be stored");
        if (!IsNested(t)) throw new Problem($"a {t.Name} cannot be stored (not an asset of a bundle, nor a plain class)");
        var obj = new JsonObject();
        if (!t.IsValueType)
        {
            // The id is taken before the fields are walked, so a cycle ends in "$shared". An
            // object with id 0 whose field Next holds itself gives {"$id": 0, "Next": {"$shared":
            // 0}}. Structs have no identity and get no id.
            var id = ctx.Share(value, out var seen);
            if (seen) return new JsonObject { ["$shared"] = id };
            // Must be the first entry: FromJson goes through entries in order and has to register
            // the object before a field refers back to it.
            obj["$id"] = id;
        }
        foreach (var (name, field) in NestedFields(t))
            obj[name] = ToJson(field.GetValue(value), field.FieldType, ctx, depth + 1);
        return obj;
    }

    /// <summary>
    /// The index counts earlier components of exactly the same type, as ComponentFrom does when
    /// given the full name. The third of its type gets 2; for the first, 0 is left out.
    /// </summary>
    static JsonObject ComponentRef(Component c, IWriteContext ctx)
    {
        var owner = c.SceneObject;
        var node = new JsonObject { ["$component"] = ctx.PathOf(owner), ["type"] = c.GetType().FullName };
        var index = 0;
        foreach (var other in owner.Components)
        {
            if (other == c) break;
            if (other.GetType() == c.GetType()) index++;
        }
        if (index > 0) node["index"] = index;
        return node;
    }

    static JsonArray Floats(params float[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(JsonValue.Create(v));
        return a;
    }

    // ---- reading ----

    public static object? FromJson(JsonNode? node, Type type, IReadContext ctx, int depth = 0)
    {
        if (depth > MaxDepth) throw new Problem("values nest too deeply");
        var underlying = Nullable.GetUnderlyingType(type);
        // Null fits reference types and nullables; for any other value type it is a fault.
        if (node == null)
        {
            if (type.IsValueType && underlying == null) throw new Problem($"null does not fit a {type.Name}");
            return null;
        }
        type = underlying ?? type;
        // Comes before the type tests because a field of many types may hold an asset; AssetFrom
        // checks the fit.
        if (node is JsonObject o && o.ContainsKey("$asset")) return AssetFrom(o, type, ctx);
        if (type == typeof(string)) return Text(node);
        if (type == typeof(bool)) return Kind(node) is JsonValueKind.True or JsonValueKind.False ? node.GetValue<bool>() : throw Mismatch(node, type);
        if (type == typeof(char)) return Text(node) is { Length: 1 } c ? c[0] : throw Mismatch(node, type);
        if (type.IsEnum) return EnumFrom(node, type);
        if (type == typeof(float)) return (float)Real(node, type);
        if (type == typeof(double)) return Real(node, type);
        // bool, char, float and double are primitives too, so they must be handled above this line
        // or they would be read as whole numbers.
        if (type.IsPrimitive || type == typeof(decimal)) return Integer(node, type);
        if (type == typeof(Vector2)) { var f = Floats(node, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(node, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(node, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = Floats(node, 4); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Color)) { var f = Floats(node, 4); return new Color(f[0], f[1], f[2], f[3]); }
        if (type == typeof(SceneObject)) return ObjectFrom(node, ctx);
        if (typeof(Component).IsAssignableFrom(type)) return ComponentFrom(node, type, ctx);
        if (type.IsArray)
        {
            var items = Items(node, type);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(FromJson(items[i], type.GetElementType()!, ctx, depth + 1), i);
            return array;
        }
        if (IsList(type))
        {
            var items = Items(node, type);
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (var item in items) list.Add(FromJson(item, type.GetGenericArguments()[0], ctx, depth + 1));
            return list;
        }
        if (!IsNested(type)) throw new Problem($"no stored form for a {type.Name}");
        if (node is not JsonObject fields) throw Mismatch(node, type);
        // Gives back the very instance registered under that id, which restores the sharing. The
        // type check matters because the id alone says nothing about the class.
        if (fields["$shared"] is { } sharedId)
        {
            var shared = ctx.Shared((int)Integer(sharedId, typeof(int))) ?? throw new Problem($"shared object {sharedId.ToJsonString()} is not written before its use");
            return type.IsInstanceOfType(shared) ? shared : throw new Problem($"shared object {sharedId.ToJsonString()} is a {shared.GetType().Name}, not a {type.Name}");
        }
        // Kept as object until it is complete: a struct is boxed here, and SetValue changes that
        // box, while on an unboxed copy the changes would be lost. Fields not in the JSON keep
        // their initial values.
        var value = Activator.CreateInstance(type)!;
        var known = NestedFields(type);
        foreach (var (name, child) in fields)
        {
            if (name == "$id")
            {
                // Registered while its fields are still unread, so that a nested "$shared" can
                // find it.
                if (!type.IsValueType) ctx.Share((int)Integer(child!, typeof(int)), value);
                continue;
            }
            // Find returns a default tuple when nothing matches, so a null Field means an unknown
            // name.
            var field = Array.Find(known, k => k.Name == name).Field
                ?? throw new Problem($"{type.Name} has no field {name}");
            field.SetValue(value, FromJson(child, field.FieldType, ctx, depth + 1));
        }
        return value;
    }

    static object? AssetFrom(JsonObject o, Type type, IReadContext ctx)
    {
        var reference = Text(o["$asset"]!);
        var colon = reference.IndexOf(':');
        // Refuses both a missing colon (-1) and an empty bundle name (0). Only the first colon
        // splits: "ui:icons:ant" is asset "icons:ant" in bundle "ui".
        if (colon <= 0) throw new Problem($"asset reference \"{reference}\" is not of the form bundle:asset");
        var asset = ctx.Asset(reference[..colon], reference[(colon + 1)..])
            ?? throw new Problem($"asset {reference} is not in an open bundle");
        return type.IsInstanceOfType(asset) ? asset : throw new Problem($"asset {reference} is a {asset.GetType().Name}, not a {type.Name}");
    }

    static SceneObject ObjectFrom(JsonNode node, IReadContext ctx)
    {
        if (node is not JsonObject o || o["$object"] is not { } p) throw Mismatch(node, typeof(SceneObject));
        var path = Text(p);
        return ctx.ObjectAt(path) ?? throw new Problem($"no object at path \"{path}\" in the template");
    }

    /// <summary>
    /// Finds the component by owner path, type name and position among the matches. Without a type
    /// name, anything assignable to the field's type counts, subclasses included.
    /// </summary>
    static Component ComponentFrom(JsonNode node, Type type, IReadContext ctx)
    {
        if (node is not JsonObject o || o["$component"] is not { } p) throw Mismatch(node, type);
        var path = Text(p);
        var owner = ctx.ObjectAt(path) ?? throw new Problem($"no object at path \"{path}\" in the template");
        var typeName = o["type"] is { } tn ? Text(tn) : null;
        var index = o["index"] is { } ix ? (int)Integer(ix, typeof(int)) : 0;
        var seen = 0;
        foreach (var c in owner.Components)
        {
            var named = typeName == null ? type.IsInstanceOfType(c) : c.GetType().FullName == typeName || c.GetType().Name == typeName;
            // The counter moves only on a match, since || stops early for the others. With index
            // 1, the first match compares 0 and is passed over, the second compares 1 and is
            // taken.
            if (!named || seen++ != index) continue;
            return type.IsInstanceOfType(c) ? c : throw new Problem($"the {c.GetType().Name} at \"{path}\" is not a {type.Name}");
        }
        throw new Problem($"no {typeName ?? type.Name} (number {index}) on the object at \"{path}\"");
    }

    static object EnumFrom(JsonNode node, Type type)
    {
        // A JSON number is converted without asking whether a member has that value, but it must
        // fit the enum's underlying type.
        if (Kind(node) == JsonValueKind.Number) return Enum.ToObject(type, Integer(node, Enum.GetUnderlyingType(type)));
        var text = Text(node);
        // TryParse also accepts digits, so text such as "7" is refused unless a member has that
        // value. Combined flags such as "A, B" start with no digit and pass. Empty text fails
        // TryParse, so the [0] is not reached for it.
        if (!Enum.TryParse(type, text, ignoreCase: false, out var value) || char.IsDigit(text.TrimStart('-')[0]) && !Enum.IsDefined(type, value!))
            throw new Problem($"{type.Name} has no value \"{text}\"");
        return value!;
    }

    /// <summary>
    /// Takes a JSON number or one of the three special texts; other text, even "1.5", is a
    /// mismatch.
    /// </summary>
    static double Real(JsonNode node, Type type)
    {
        if (Kind(node) == JsonValueKind.Number) return node.GetValue<double>();
        return Kind(node) == JsonValueKind.String && Text(node) is "NaN" or "Infinity" or "-Infinity" && double.TryParse(Text(node), CultureInfo.InvariantCulture, out var special)
            ? special
            : throw Mismatch(node, type);
    }

    /// <summary>
    /// Works from the raw JSON text through decimal and not double, so large long values keep their
    /// last digits. 3.0 and 1e2 count as whole and 2.5 does not; 300 for a byte overflows and
    /// becomes a Problem. The result is boxed as exactly the requested type, which the (int) casts
    /// of callers need.
    /// </summary>
    static object Integer(JsonNode node, Type type)
    {
        if (Kind(node) != JsonValueKind.Number) throw Mismatch(node, type);
        var raw = node.ToJsonString();
        if (!decimal.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d != decimal.Truncate(d))
            throw new Problem($"{raw} is not a whole number for a {type.Name}");
        try { return Convert.ChangeType(d, type, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new Problem($"{raw} does not fit a {type.Name}"); }
    }

    /// <summary>
    /// The length must match exactly, so the callers can index the result without checks.
    /// </summary>
    static float[] Floats(JsonNode node, int count)
    {
        if (node is not JsonArray a || a.Count != count) throw new Problem($"{Short(node)} is not a list of {count} numbers");
        var f = new float[count];
        for (var i = 0; i < count; i++) f[i] = (float)Real(a[i] ?? throw new Problem("a null in a vector"), typeof(float));
        return f;
    }

    static JsonArray Items(JsonNode node, Type type) => node as JsonArray ?? throw Mismatch(node, type);

    static string Text(JsonNode node) => Kind(node) == JsonValueKind.String ? node.GetValue<string>() : throw Mismatch(node, typeof(string));

    static JsonValueKind Kind(JsonNode node) => node.GetValueKind();

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions.
    /// </summary>
    static Problem Mismatch(JsonNode node, Type type) => new($"{Short(node)} does not fit a {type.Name}");

    static string Short(JsonNode? node)
    {
        var s = node?.ToJsonString() ?? "null";
        // Keeps error lines short: 57 characters and three dots make at most 60.
        return s.Length > 60 ? s[..57] + "..." : s;
    }

    // ---- shapes ----

    /// <summary>Whether a written value holds a plain class object (whose "$id" later values may refer to).</summary>
    public static bool HoldsSharedObject(JsonNode? node) => node switch
    {
        JsonObject o => o.ContainsKey("$id") || o.Any(kv => HoldsSharedObject(kv.Value)),
        JsonArray a => a.Any(HoldsSharedObject),
        _ => false,
    };

    /// <summary>
    /// Exactly List&lt;T&gt;, not a subclass or interface, because FromJson creates it with a
    /// capacity and both sides take the element type from its one type argument.
    /// </summary>
    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// Admits only what FromJson can create with no arguments: a struct, or a concrete class with a
    /// public parameterless constructor.
    /// </summary>
    static bool IsNested(Type t) =>
        !typeof(Delegate).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.IsPointer && !t.IsByRef && t != typeof(object)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>The stored members of a struct or plain class: public and [SceneField] fields, and public auto-properties by their names.</summary>
    static (string Name, FieldInfo Field)[] NestedFields(Type type) => nestedFields.GetOrAdd(type, static t =>
    {
        var list = new List<(string, FieldInfo)>();
        // Climbs the base classes one at a time with DeclaredOnly, because GetFields on a derived
        // type does not return the private fields of its bases.
        for (var k = t; k != null && k != typeof(object) && k != typeof(ValueType); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute)))
                {
                    list.Add((f.Name, f));
                    continue;
                }
                // Auto-properties keep their values in "<Name>k__BackingField".
                if (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                {
                    // Cuts the property name out: in "<Speed>k__BackingField" the '>' is at 6, so
                    // [1..6] gives "Speed".
                    var name = f.Name[1..f.Name.IndexOf('>')];
                    // The property must be public and declared in the same class. One with a
                    // private setter counts too, since values go through the backing field.
                    if (k.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly) != null) list.Add((name, f));
                }
            }
        }
        return list.ToArray();
    });
}
