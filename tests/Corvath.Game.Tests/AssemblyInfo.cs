// The game's static state (GlobalScripts, AdIDs, the handlers' instances ...) is held per engine, so test classes
// run side by side, each with its own engines on its own thread; the long ones start first.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
[assembly: TestCollectionOrderer("Corvath.Testing.LongestFirst", "Corvath.Game.Tests")]
