// The engine is one per process: tests that drive it must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
