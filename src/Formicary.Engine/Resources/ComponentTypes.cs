using Formicary.Engine.Hosting;

namespace Formicary.Engine.Resources;

/// <summary>The component types of the host current on this thread (see <see cref="ComponentRegistry"/>).</summary>
public static class ComponentTypes
{
    public static void Register(params Type[] types) => EngineContext.Current.Components.Register(types);

    public static void Register(IEnumerable<Type> types) => EngineContext.Current.Components.Register(types);

    public static bool IsRegistered(Type type) => EngineContext.Current.Components.IsRegistered(type);

    public static Type? Find(string fullName) => EngineContext.Current.Components.Find(fullName);
}
