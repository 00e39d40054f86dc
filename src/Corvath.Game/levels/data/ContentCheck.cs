namespace Corvath.Game.Levels.Data;

/// <summary>
/// Loads all level content without a window and prints every problem as "file: field: message",
/// for a command line switch such as <c>--check-content</c> and for CI. Returns the process exit code.
/// </summary>
public static class ContentCheck
{
    public static int Run(TextWriter output, IContentSource? source = null)
    {
        var result = source is null ? LevelCatalog.Load() : LevelCatalog.Load(source);
        foreach (var error in result.Errors) output.WriteLine(error);
        if (result.Catalog is LevelCatalog c)
        {
            int levels = c.Levels.Count(l => l is not null);
            int targets = c.Levels.Sum(l => l?.Targets.Count ?? 0);
            output.WriteLine($"content: {levels} levels, {c.Environments.Count(e => e is not null)} environments, " +
                $"{c.Skies.Count} skies, {c.Props.Count} prop groups, {targets} targets");
        }
        output.WriteLine(result.Ok ? "content: ok" : $"content: {result.Errors.Count} error(s)");
        return result.Ok ? 0 : 1;
    }
}
