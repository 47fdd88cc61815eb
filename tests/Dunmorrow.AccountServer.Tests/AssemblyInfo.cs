// The game client keeps static state (its instance, the store facade, the server address) and the
// engine log is process-wide, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
