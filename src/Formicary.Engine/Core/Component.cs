namespace Formicary.Engine.Core;

/// <summary>A part of a scene object. A destroyed component tests as false.</summary>
public abstract class Component
{
    SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>True once the component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called before a template copy or a template writer reads the stored fields.</summary>
    protected internal virtual void BeforeFieldsRead() { }

    /// <summary>Called on the copy after a template copy has taken over its field values.</summary>
    protected internal virtual void OnCopied(Component source) { }

    public static implicit operator bool(Component? c) => c is not null && !c.IsDestroyed && c.sceneObject is { IsDestroyed: false };

    public override string ToString() => $"{(sceneObject == null ? "?" : sceneObject.Name)} ({GetType().Name})";
}
