// The targets share the engine's and the tables' static state: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
