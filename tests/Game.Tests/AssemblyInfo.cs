// Engine state is process-wide: test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
