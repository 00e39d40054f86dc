// The game's static state (GlobalScripts, AdIDs, the handlers' instances ...) is held per engine, so test classes
// run side by side, each with its own engines on its own thread.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
