// The log, the environment and the current directory are process-wide; tests that touch them
// must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
