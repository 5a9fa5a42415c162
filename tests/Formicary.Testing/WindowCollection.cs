namespace Formicary.Testing;

/// <summary>
/// The name of the collection that tests opening a window belong to, one at a time: a process has one
/// window. Each test project that has such tests defines the collection with
/// <c>[CollectionDefinition(WindowCollection.Name, DisableParallelization = true)]</c>.
/// </summary>
public static class WindowCollection
{
    public const string Name = "Window";
}
