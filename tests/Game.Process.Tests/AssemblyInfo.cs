// The game keeps class-wide state (singletons, dispatchers, clocks) and the engine allows one
// runtime at a time, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
