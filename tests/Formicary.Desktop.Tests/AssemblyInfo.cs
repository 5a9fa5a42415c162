namespace Formicary.Desktop.Tests;

// A process has one window: the tests that open it run one at a time, apart from the rest.
[CollectionDefinition(WindowCollection.Name, DisableParallelization = true)]
public sealed class WindowTestsCollection;

[CollectionDefinition(AloneCollection.Name, DisableParallelization = true)]
public sealed class AloneTestsCollection;

// Tests that swap the process's console streams run one at a time, apart from the rest.
[CollectionDefinition(ConsoleTestsCollection.Name, DisableParallelization = true)]
public sealed class ConsoleTestsCollection
{
    public const string Name = "Console";
}
