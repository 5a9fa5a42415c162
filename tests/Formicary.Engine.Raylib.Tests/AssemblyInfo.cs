// The engine and the window are process-wide: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
