// Scenes, singletons and saves are per host, but the engine's start-up hooks and the console are
// process-wide: run the game's tests one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
