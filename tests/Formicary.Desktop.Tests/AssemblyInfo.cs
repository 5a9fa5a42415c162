// The engine keeps its scene graph in static state: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
