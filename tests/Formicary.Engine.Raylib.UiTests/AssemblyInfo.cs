// One window and static engine state: these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
