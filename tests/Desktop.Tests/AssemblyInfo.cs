// Tests drive runtimes, and the current runtime is process-wide: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
