using Corvath.Game.Levels.Data;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of reading and checking all level content (35 JSON files: 24 levels, 5 environments, props,
/// materials, skies, target types, tables), which the gameplay scene needs once per process, and of
/// expanding one level's scenery into world-space pieces, which a scene build does once per load.
/// Goal: a few tens of milliseconds at start-up, nothing per frame.
/// </summary>
public static class ContentBenchmark
{
    public static int Run(string[] args)
    {
        var source = new MemoryContent(EmbeddedContent.Instance);
        var first = LevelCatalog.Load(source);
        if (!first.Ok)
        {
            foreach (var e in first.Errors) Console.Error.WriteLine(e);
            return 1;
        }
        var catalog = first.Catalog!;
        Console.WriteLine($"content: {source.Names.Count} files, {catalog.Props.Count} prop groups, Release={IsRelease()}");
        Measure.Print("load and check all content", Measure.Run(() => LevelCatalog.Load(source), 5, 20, 7));
        var level = catalog.GetLevel(18)!;
        Measure.Print("scenery of level 18 in world space", Measure.Run(() => catalog.SceneryOf(level), 50, 500, 7));
        return 0;
    }

    private static bool IsRelease()
    {
#if DEBUG
        return false;
#else
        return true;
#endif
    }
}
