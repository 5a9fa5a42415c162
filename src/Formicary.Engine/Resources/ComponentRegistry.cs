using Formicary.Engine.Core;

namespace Formicary.Engine.Resources;

/// <summary>
/// The component types templates may name, by full class name. The engine registers its own; a game
/// registers its types before it reads its first template.
/// </summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    public void Register(IEnumerable<Type> types)
    {
        foreach (var t in types) Register(t);
    }

    public void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new ArgumentException($"{type.FullName} is not a component type a template can hold.");
        byName[type.FullName!] = type;
    }

    public bool IsRegistered(Type type) => byName.TryGetValue(type.FullName!, out var t) && t == type;

    /// <summary>The registered component type of that full name, or none.</summary>
    public Type? Find(string fullName) => byName.TryGetValue(fullName, out var t) ? t : null;
}
