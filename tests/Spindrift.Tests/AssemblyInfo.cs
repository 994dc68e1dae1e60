// The engine's static facades and the game's cross-scene variables are process-wide, so tests
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
