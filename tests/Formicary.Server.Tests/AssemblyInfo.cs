// Each test starts servers of its own on free ports; they share nothing, so tests run side by side.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
