// The engine and the game's singletons keep static state: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
