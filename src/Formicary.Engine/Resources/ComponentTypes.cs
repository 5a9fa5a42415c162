using System.Reflection;
using Formicary.Engine.Core;

namespace Formicary.Engine.Resources;

/// <summary>Finds component types by full or simple class name across the program's assemblies.</summary>
internal static class ComponentTypes
{
    static readonly Dictionary<string, Type> cache = new(StringComparer.Ordinal);
    static bool siblingsLoaded;

    /// <summary>The component type of that name; null with a reason when there is none or more than one.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        lock (cache)
        {
            if (cache.TryGetValue(name, out var known)) return known;
            var found = Search(name, out problem);
            if (found == null && problem == null && !siblingsLoaded)
            {
                // The game's assembly may not be loaded yet when its first template is read.
                LoadSiblingAssemblies();
                found = Search(name, out problem);
            }
            if (found != null) cache[name] = found;
            else problem ??= "no component type of that name";
            return found;
        }
    }

    static Type? Search(string name, out string? problem)
    {
        problem = null;
        var matches = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (t.FullName == name) return t;
                if (t.Name == name) matches.Add(t);
            }
        }
        if (matches.Count > 1)
        {
            problem = "the name is ambiguous: " + string.Join(", ", matches.Select(m => m.FullName));
            return null;
        }
        return matches.Count == 1 ? matches[0] : null;
    }

    static void LoadSiblingAssemblies()
    {
        siblingsLoaded = true;
        var loadedNames = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).ToHashSet();
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Formicary*.dll").Order(StringComparer.Ordinal))
        {
            var asmName = Path.GetFileNameWithoutExtension(file);
            if (loadedNames.Contains(asmName)) continue;
            try { Assembly.Load(new AssemblyName(asmName)); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
    }
}
