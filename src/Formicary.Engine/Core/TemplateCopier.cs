/*
 * Builds the copy in passes that share one map from each source object, transform and component to
 * its counterpart. CopyObject first creates the whole dormant hierarchy and fills the map, then
 * CopyFields writes component fields through Remap, and then OnCopied runs on each pair. Only
 * after that does Copy attach the root to a parent or scene and activate it. A pass moved earlier
 * would meet counterparts that don't exist yet or fields not yet set.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;

namespace Formicary.Engine.Core;

/// <summary>
/// Deep copy of a hierarchy: every object, its shown flag, pose and components, with the components'
/// public and <see cref="SceneFieldAttribute"/> fields. References to objects or components inside the
/// copied hierarchy point into the copy; references outside it (assets, scene objects) are shared.
/// Components wake only once the whole copy is in place.
/// </summary>
public static class TemplateCopier
{
    /// <summary>
    /// Reflection results per component type. Callers receive the cached array itself, so it must
    /// not be modified.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        // Keyed by reference, so a type that overrides Equals cannot merge two distinct sources
        // into one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyObject(original, map);
        // Fields wait until the map is complete, because a component may refer to one that
        // CopyObject reaches later.
        foreach (var (from, to) in map.ToArray())
            if (from is Component src && to is Component dst) CopyFields(src, dst, map);
        // A separate loop, so OnCopied can follow references to other copies and find their fields
        // already filled.
        foreach (var (from, to) in map.ToArray())
            if (from is Component src && to is Component dst) dst.OnCopied(src);

        var scene = parent?.SceneObject.Scene ?? SceneManager.ActiveScene;
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }
        else
        {
            scene.AddRoot(root);
            root.SetSceneRecursive(scene);
            if (worldPositionStays)
            {
                // The new root has no parent, so its local pose is its world pose: a source at
                // local 1 under a parent at 5, unrotated and unscaled, gives 6.
                var t = original.Transform;
                root.Transform.LocalPosition = t.Position;
                root.Transform.LocalRotation = t.Rotation;
                root.Transform.LocalScale = t.LossyScale;
            }
        }
        root.Activate();
        return root;
    }

    /// <summary>The fields a copy takes over, base class fields included.</summary>
    public static FieldInfo[] CopiedFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection doesn't return a base class's private fields for a derived type, so each
        // level is read separately with DeclaredOnly.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                // Even public delegates are left out, so the copy doesn't call the source's
                // subscribers.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    });

    static SceneObject CopyObject(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, src.Transform is RectTransform, scene: null, dormant: true);
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        dst.Transform.CopyPoseFrom(src.Transform);
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            // The new object already has its transform, mapped above. A destroyed component gets
            // no map entry.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour sb && copy is Behaviour db) db.Enabled = sb.Enabled;
            dst.AddComponentInstance(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyObject(child.SceneObject, map);
            childCopy.Transform.SetParentForCopy(dst.Transform);
        }
        return dst;
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        src.BeforeFieldsRead();
        foreach (var f in CopiedFields(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map));
    }

    /// <summary>Maps a field value into the copy: inner references are redirected, lists and arrays cloned.</summary>
    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                // With a and a' as source and copy, a field holding a becomes a', while an object
                // absent from the map is returned unchanged.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                    return copy;
                }
            // Only List<T> itself is cloned; a class derived from it falls to the default and
            // stays shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            default:
                return value;
        }
    }
}
