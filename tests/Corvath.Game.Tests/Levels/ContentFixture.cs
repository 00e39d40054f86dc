/*
 * Loads the catalog once and throws with the joined load errors when there is none, so tests can
 * use Catalog without null checks.
 */
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Levels;

/// <summary>The shipped content, loaded once for all the content tests.</summary>
public sealed class ContentFixture
{
    public ContentFixture()
    {
        Result = LevelCatalog.Load();
        Catalog = Result.Catalog ?? throw new InvalidOperationException(
            "content did not load:\n" + string.Join("\n", Result.Errors));
    }

    public CatalogResult Result { get; }
    public LevelCatalog Catalog { get; }

    /// <summary>
    /// A catalog can exist although one of its levels failed, so a missing level throws here with
    /// the load errors.
    /// </summary>
    public LevelDef Level(int n) => Catalog.GetLevel(n) ?? throw new InvalidOperationException(
        $"level {n} did not load:\n" + string.Join("\n", Result.Errors));
}
