// The classes that start game processes run side by side (one collection each, the default); the long ones start
// first, so none of them begins when the rest are nearly done.
[assembly: TestCollectionOrderer("Corvath.Testing.LongestFirst", "Corvath.Desktop.Tests")]

namespace Corvath.Desktop.Tests
{
    /// <summary>
    /// Runs whose checks hang on the wall clock (a signal sent after a pause, downloads from a server in this test
    /// process landing inside a window run of so many frames): they run on their own once the side-by-side classes
    /// are done, since a fully loaded machine (the autoplayed levels eight at a time, the window checks) starved
    /// them often enough to fail.
    /// </summary>
    [Xunit.CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class WallClockRuns
    {
        public const string Name = "runs on the wall clock";
    }
}
