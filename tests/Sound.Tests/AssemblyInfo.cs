// One sound device per process, and engine state is process-wide: test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
