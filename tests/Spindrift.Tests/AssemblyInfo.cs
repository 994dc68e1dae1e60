// Each engine is current only on the thread that runs it, and it owns the game's cross-scene
// variables, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
