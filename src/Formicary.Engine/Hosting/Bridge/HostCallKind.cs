namespace Formicary.Engine.Hosting.Bridge;

/// <summary>How a host call reaches its method.</summary>
public enum HostCallKind
{
    /// <summary>A static method of the named class.</summary>
    Static,

    /// <summary>A method of a new object of the named class, made without arguments for this call.</summary>
    NewObject,

    /// <summary>A method of the host's player activity; no class is named.</summary>
    Activity,
}
