// Game state is process-wide (class-level fields and the current engine), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
