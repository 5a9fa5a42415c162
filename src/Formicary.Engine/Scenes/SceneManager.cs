using System.Reflection;
using Formicary.Engine.Core;
using Formicary.Engine.Services;

namespace Formicary.Engine.Scenes;

/// <summary>
/// Scenes built by registered builder functions; one active scene plus a scene for objects that
/// survive a load. Also the searches across all loaded scenes and messages by object name.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> builders = new();
    static Scene? active;
    static Scene? persistent;
    static readonly List<SceneLoad> pendingLoads = new();
    internal static readonly List<SceneObject> PendingDestroy = new();
    internal static readonly List<Component> PendingComponentDestroy = new();

    public static Scene ActiveScene => active ??= new Scene("Untitled");

    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public static Scene PersistentScene => persistent ??= new Scene("DontDestroyOnLoad");

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Unloads the active scene (at once) and builds the named one.</summary>
    public static Scene Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named \"{name}\" is registered.");
        var old = active;
        if (old != null)
        {
            old.IsLoaded = false;
            foreach (var root in old.Roots.ToArray()) DestroyNow(root);
        }
        var scene = new Scene(name);
        active = scene;
        build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Starts a load that takes place at the end of the next frame.</summary>
    public static SceneLoad LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"No scene named \"{name}\" is registered.");
        var op = new SceneLoad(name) { Progress = 0.1f };
        pendingLoads.Add(op);
        return op;
    }

    /// <summary>Every component of type T in the loaded scenes, roots in order, depth first.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.Roots)
                if (!root.DestroyPending) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>A shown object by name anywhere in the loaded scenes; a path "a/b" starts at a root named a.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.Roots)
            {
                if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
                if (slash < 0)
                {
                    var found = FindByName(root, nameOrPath);
                    if (found != null) return found;
                }
                else if (root.Name == nameOrPath[..slash])
                {
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            }
        return null;
    }

    /// <summary>
    /// Calls the method <paramref name="method"/> with one text argument (or none) on the components of
    /// the shown object named <paramref name="objectName"/>. False when no such object or method exists.
    /// </summary>
    public static bool SendMessage(string objectName, string method, string argument)
    {
        var target = Find(objectName);
        if (target == null)
        {
            Log.Error($"SendMessage: no object named {objectName}");
            return false;
        }
        var handled = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            // Only public methods of the receiver's own classes: a message from outside must not reach
            // the engine's lifecycle (OnDestroy, RunDestroy...) by name.
            var flags = BindingFlags.Instance | BindingFlags.Public;
            var withText = c.GetType().GetMethod(method, flags, null, new[] { typeof(string) }, null);
            var bare = withText == null ? c.GetType().GetMethod(method, flags, null, Type.EmptyTypes, null) : null;
            var m = withText ?? bare;
            if (m == null || !IsReceiverMethod(m)) continue;
            handled = true;
            // Unwrapped, so the error line names the receiver's own exception, not the reflection wrapper.
            b.Safe(() => m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, withText != null ? new object[] { argument } : null, null));
        }
        if (!handled) Log.Error($"SendMessage {method} has no receiver on {objectName}");
        return handled;
    }

    static bool IsReceiverMethod(MethodInfo m)
    {
        var declaring = m.DeclaringType;
        return declaring != null && declaring != typeof(Behaviour) && declaring != typeof(Component) && declaring != typeof(object)
            && declaring.Assembly != typeof(Behaviour).Assembly;
    }

    internal static IEnumerable<Scene> LoadedScenes()
    {
        if (active != null) yield return active;
        if (persistent != null) yield return persistent;
    }

    static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>End of frame: destruction, then pending scene loads.</summary>
    internal static void EndOfFrame()
    {
        if (PendingComponentDestroy.Count > 0)
        {
            var comps = PendingComponentDestroy.ToArray();
            PendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                if (c is Behaviour b) b.RunDestroy();
                c.IsDestroyed = true;
                c.SceneObject.RemoveComponentInstance(c);
            }
        }
        while (PendingDestroy.Count > 0)
        {
            var batch = PendingDestroy.ToArray();
            PendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        Behaviours.Compact();
        if (pendingLoads.Count > 0)
        {
            var loads = pendingLoads.ToArray();
            pendingLoads.Clear();
            foreach (var op in loads)
            {
                Load(op.SceneName);
                op.Complete();
            }
        }
    }

    internal static void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Depth first so that children see their OnDestroy before the parent goes.
        foreach (var child in o.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in o.Components)
            if (c is Behaviour b && !b.IsDestroyed) b.RunDestroy();
        var parent = o.Transform.Parent;
        if (parent != null) parent.children.Remove(o.Transform);
        else o.Scene?.RemoveRoot(o);
        o.MarkDestroyed();
        o.DestroyPending = false;
    }

    /// <summary>Drops every scene and object: a fresh engine for a new host or a test.</summary>
    internal static void Reset()
    {
        foreach (var scene in LoadedScenes().ToArray())
            foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        active = null;
        persistent = null;
        pendingLoads.Clear();
        PendingDestroy.Clear();
        PendingComponentDestroy.Clear();
        Behaviours.Clear();
        Routines.Clear();
    }
}
