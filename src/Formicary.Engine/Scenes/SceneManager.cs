using System.Reflection;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Services;

namespace Formicary.Engine.Scenes;

/// <summary>
/// The scenes of the host current on this thread: scenes built by registered builder functions; one
/// active scene plus a scene for objects that survive a load. Also the searches across all loaded
/// scenes and messages by object name.
/// </summary>
public static class SceneManager
{
    static SceneState State => EngineContext.Current.Scenes;

    public static Scene ActiveScene => State.ActiveScene;

    /// <summary>The scene that holds objects marked to survive scene changes.</summary>
    public static Scene PersistentScene => State.PersistentScene;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => State.SceneLoaded += value;
        remove => State.SceneLoaded -= value;
    }

    /// <summary>
    /// Raised after objects were destroyed, at a frame's end or by a scene load: services drop what the
    /// destroyed objects owned (bus listeners, scheduled work).
    /// </summary>
    public static event Action? ObjectsDestroyed
    {
        add => State.ObjectsDestroyed += value;
        remove => State.ObjectsDestroyed -= value;
    }

    public static void Register(string name, Action<Scene> builder) => State.Builders[name] = builder;

    public static bool IsRegistered(string name) => State.Builders.ContainsKey(name);

    /// <summary>Unloads the active scene (at once) and builds the named one.</summary>
    public static Scene Load(string name) => State.Load(name);

    /// <summary>Starts a load that takes place at the end of the next frame.</summary>
    public static SceneLoad LoadAsync(string name)
    {
        var state = State;
        if (!state.Builders.ContainsKey(name))
            throw new ArgumentException($"No scene named \"{name}\" is registered.");
        var op = new SceneLoad(name) { Progress = 0.1f };
        state.PendingLoads.Add(op);
        return op;
    }

    /// <summary>Every component of type T in the loaded scenes, roots in order, depth first.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in State.LoadedScenes())
            foreach (var root in scene.Roots)
                if (!root.DestroyPending) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// An object by name anywhere in the loaded scenes, a shown one unless <paramref name="includeInactive"/>;
    /// a path "a/b" starts at a root named a.
    /// </summary>
    public static SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        var slash = nameOrPath.IndexOf('/');
        foreach (var scene in State.LoadedScenes())
            foreach (var root in scene.Roots)
            {
                if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchy)) continue;
                if (slash < 0)
                {
                    var found = FindByName(root, nameOrPath, includeInactive);
                    if (found != null) return found;
                }
                else if (root.Name == nameOrPath[..slash])
                {
                    var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && (includeInactive || t.SceneObject.ActiveInHierarchy)) return t.SceneObject;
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

    static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    internal static void AddPendingDestroy(SceneObject o) => State.PendingDestroy.Add(o);

    internal static void AddPendingDestroy(Component c) => State.PendingComponentDestroy.Add(c);
}
