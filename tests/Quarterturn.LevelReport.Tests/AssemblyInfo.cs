// The engine keeps its world in statics (one game, one main thread), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
