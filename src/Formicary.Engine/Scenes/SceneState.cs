/*
 * Switches scenes through registered builder functions and carries out queued destruction.
 * Requests gather in the pending lists until EndOfFrame drains them in a fixed order: components,
 * then objects, then scene loads. Both EndOfFrame and Load destroy objects through DestroyNow,
 * which works from the leaves up.
 */
using Formicary.Engine.Core;

namespace Formicary.Engine.Scenes;

/// <summary>One host's scenes: the registered builders, the loaded scenes and what waits for the frame's end.</summary>
internal sealed class SceneState
{
    public readonly Dictionary<string, Action<Scene>> Builders = new();
    public Scene? Active;
    public Scene? Persistent;
    public readonly List<SceneLoad> PendingLoads = new();
    public readonly List<SceneObject> PendingDestroy = new();
    public readonly List<Component> PendingComponentDestroy = new();
    public Action<Scene>? SceneLoaded;
    public Action? ObjectsDestroyed;

    public Scene ActiveScene => Active ??= new Scene("Untitled");

    public Scene PersistentScene => Persistent ??= new Scene("DontDestroyOnLoad");

    public IEnumerable<Scene> LoadedScenes()
    {
        if (Active != null) yield return Active;
        if (Persistent != null) yield return Persistent;
    }

    public Scene Load(string name)
    {
        if (!Builders.TryGetValue(name, out var build))
            throw new ArgumentException($"No scene named \"{name}\" is registered.");
        var old = Active;
        if (old != null)
        {
            old.IsLoaded = false;
            // Iterates a copy because DestroyNow removes each root from this list. Roots of the
            // persistent scene are not touched, which is how they survive.
            foreach (var root in old.Roots.ToArray()) DestroyNow(root);
            ObjectsDestroyed?.Invoke();
        }
        var scene = new Scene(name);
        // Set before the builder runs, so a builder that asks for the active scene gets the new
        // one.
        Active = scene;
        build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>End of frame: destruction, then pending scene loads.</summary>
    public void EndOfFrame(Behaviours behaviours)
    {
        var destroyed = false;
        if (PendingComponentDestroy.Count > 0)
        {
            var comps = PendingComponentDestroy.ToArray();
            PendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                // A component queued twice is destroyed once.
                if (c.IsDestroyed) continue;
                if (c is Behaviour b) b.RunDestroy();
                c.IsDestroyed = true;
                c.SceneObject.RemoveComponentInstance(c);
                destroyed = true;
            }
        }
        // Repeats because destroying one batch may queue more objects; components queued meanwhile
        // wait for the next call.
        while (PendingDestroy.Count > 0)
        {
            var batch = PendingDestroy.ToArray();
            PendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
            destroyed = true;
        }
        behaviours.Compact();
        if (destroyed) ObjectsDestroyed?.Invoke();
        if (PendingLoads.Count > 0)
        {
            // Copied and cleared first, so a load requested by a builder or a Completed handler
            // waits for the next call. With "A" and "B" queued, both are built in turn and "B"
            // stays active.
            var loads = PendingLoads.ToArray();
            PendingLoads.Clear();
            foreach (var op in loads)
            {
                Load(op.SceneName);
                op.Complete();
            }
        }
    }

    public static void DestroyNow(SceneObject o)
    {
        // Covers an object queued twice, or one already destroyed along with its parent.
        if (o.IsDestroyed) return;
        // Depth first so that children see their OnDestroy before the parent goes.
        foreach (var child in o.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in o.Components)
            if (c is Behaviour b && !b.IsDestroyed) b.RunDestroy();
        var parent = o.Transform.Parent;
        // A child leaves its parent's list and a root its scene's, hence the copies iterated
        // above.
        if (parent != null) parent.RemoveChild(o.Transform);
        else o.Scene?.RemoveRoot(o);
        o.MarkDestroyed();
        o.DestroyPending = false;
    }
}
