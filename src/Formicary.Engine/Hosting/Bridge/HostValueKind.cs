namespace Formicary.Engine.Hosting.Bridge;

/// <summary>The plain value types the host application accepts.</summary>
public enum HostValueKind
{
    Text,
    Int,
    Bool,
}
