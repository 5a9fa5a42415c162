namespace Formicary.Engine.Raylib.UiTests;

// A process has one window: the tests that open it run one at a time, apart from the rest.
[CollectionDefinition(WindowCollection.Name, DisableParallelization = true)]
public sealed class WindowTestsCollection;
