// The classes that start game processes run side by side (one collection each, the default); the long ones start
// first, so none of them begins when the rest are nearly done.
[assembly: TestCollectionOrderer("Corvath.Testing.LongestFirst", "Corvath.Desktop.Tests")]
