using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Levels;

public class ShippedContentTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    [Fact]
    public void AllContentLoadsWithoutErrors()
    {
        Assert.True(content.Result.Errors.Count == 0, string.Join("\n", content.Result.Errors));
        for (int n = 1; n <= LevelCatalog.LevelCount; n++) Assert.NotNull(content.Catalog.GetLevel(n));
    }
}
