namespace Formicary.Testing;

/// <summary>
/// The name of the collection for tests that measure the process rather than their own objects (bytes
/// allocated per frame): they run one at a time after the others, since other tests' threads set off
/// collections and runtime pauses that move a thread's allocation counter. Each test project with such
/// tests defines it with <c>[CollectionDefinition(AloneCollection.Name, DisableParallelization = true)]</c>.
/// </summary>
public static class AloneCollection
{
    public const string Name = "Alone";
}
