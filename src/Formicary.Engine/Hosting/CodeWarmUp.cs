using System.Reflection;
using System.Runtime.CompilerServices;

namespace Formicary.Engine.Hosting;

/// <summary>
/// Compiles the methods of chosen namespaces ahead of their first call, for a thread that would wait
/// anyway: a first frame otherwise stops for the compiler at every method it meets for the first time.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// Compiles every method with a body of the types of <paramref name="assembly"/> in one of
    /// <paramref name="namespaces"/> or below it; the count compiled. Generic methods and the members of
    /// generic types are left alone: which instances the game needs is known only where they are made.
    /// </summary>
    public static int Prepare(Assembly assembly, params string[] namespaces)
    {
        var count = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || !Within(type.Namespace, namespaces)) continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (!HasBody(method)) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                count++;
            }
        }
        return count;
    }

    static bool Within(string? name, string[] namespaces)
    {
        if (name == null) return false;
        foreach (var n in namespaces)
            if (name == n || name.StartsWith(n, StringComparison.Ordinal) && name.Length > n.Length && name[n.Length] == '.')
                return true;
        return false;
    }

    // A static constructor is left to its first use: it runs once anyway and compiling it early wins nothing.
    static bool HasBody(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && !(method.IsStatic && method.IsConstructor)
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
}
