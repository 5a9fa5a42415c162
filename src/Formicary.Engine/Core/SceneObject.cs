using System.Buffers;
using Formicary.Engine.Scenes;
using Formicary.Engine.UI;

namespace Formicary.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a shown flag, a transform and components.
/// A destroyed object tests as false.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    string name;

    /// <summary>Makes a shown root object in the active scene.</summary>
    public SceneObject(string name = "SceneObject", bool ui = false)
        : this(name, ui, SceneManager.ActiveScene)
    {
    }

    internal SceneObject(string name, bool ui, Scene? scene, bool dormant = false)
    {
        this.name = name;
        Dormant = dormant;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
        activeInHierarchy = !dormant;
    }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene? Scene { get; private set; }

    /// <summary>Templates and objects being copied: they hold components that have not woken yet.</summary>
    internal bool Dormant { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Shown: its own flag and that of every ancestor are set.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("A scene object has exactly one transform.");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b && activeInHierarchy && !Dormant) b.WakeIfNeeded();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        SceneManager.AddPendingDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null) return;
        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }
        SceneManager.AddPendingDestroy(component);
    }

    /// <summary>Keeps a root object alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == SceneManager.PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        SceneManager.PersistentScene.AddRoot(root);
        root.SetSceneRecursive(SceneManager.PersistentScene);
    }

    /// <summary>Finds a shown object by name in every loaded scene; a path "a/b" finds b under root a.</summary>
    public static SceneObject? Find(string nameOrPath) => SceneManager.Find(nameOrPath);

    /// <summary>Copies a template or live hierarchy; see <see cref="TemplateCopier"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        TemplateCopier.Copy(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = TemplateCopier.Copy(original.SceneObject, parent, worldPositionStays);
        var index = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent != null && !parent.SceneObject.Dormant) Dormant = false;
        RefreshActive();
    }

    /// <summary>Wakes a dormant hierarchy: a finished template copy becomes live.</summary>
    internal void Activate()
    {
        ClearDormant(this);
        activeInHierarchy = false;
        RefreshActive();

        static void ClearDormant(SceneObject o)
        {
            o.Dormant = false;
            foreach (var c in o.Transform.children) ClearDormant(c.SceneObject);
        }
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        var shouldBe = activeSelf && !Dormant && !IsDestroyed && (parent == null ? Scene != null : parent.SceneObject.activeInHierarchy);
        if (shouldBe == activeInHierarchy)
        {
            // A child may still differ when this object was dormant.
            if (shouldBe) foreach (var c in Transform.children) c.SceneObject.RefreshActive();
            return;
        }
        activeInHierarchy = shouldBe;
        if (shouldBe)
        {
            // Wake and enable top-down, as the object becomes shown.
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) b.OnObjectShown();
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) b.OnObjectHidden();
        }
        RefreshChildren();
    }

    // Over a copy, since a child's enable or disable may change the list; the copy is a pooled array,
    // so showing and hiding objects every frame (a scrolling list) makes nothing.
    void RefreshChildren()
    {
        var children = Transform.children;
        var count = children.Count;
        if (count == 0) return;
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            children.CopyTo(copy);
            for (var i = 0; i < count; i++) copy[i].SceneObject.RefreshActive();
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Transform>.Shared.Return(copy);
        }
    }

    internal void RemoveComponentInstance(Component c) => components.Remove(c);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in components) c.IsDestroyed = true;
    }

    public static implicit operator bool(SceneObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => name;
}
