namespace Formicary.Engine.Tests;

// Tests that count the bytes a frame allocates run one at a time, after the others.
[CollectionDefinition(AloneCollection.Name, DisableParallelization = true)]
public sealed class AloneTestsCollection;
