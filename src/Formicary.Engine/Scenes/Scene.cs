/*
 * Holds a scene's root objects in insertion order; a repeated add is ignored.
 */
using Formicary.Engine.Core;

namespace Formicary.Engine.Scenes;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>
    /// True from construction, even while the builder still runs; SceneState.Load clears it before
    /// destroying the old roots.
    /// </summary>
    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);

    public override string ToString() => Name;
}
