/*
 * Checks how the data folder is chosen and what happens when it cannot be made. Variables reach
 * Resolve through a lookup function, so the choice is tested without changing the environment of
 * the test process.
 */
using Corvath.Engine.Storage;

namespace Corvath.Engine.Tests;

public class DataPathsTests
{
    [Theory]
    // --data-dir, CORVATH_DATA_DIR, XDG_DATA_HOME, expected (HOME is /home/p)
    [InlineData("/srv/cli", "/srv/env", "/xdg", "/srv/cli")]
    [InlineData(null, "/srv/env", "/xdg", "/srv/env")]
    [InlineData(null, null, "/xdg", "/xdg/corvath")]
    [InlineData(null, "", "", "/home/p/.local/share/corvath")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/corvath")] // a relative XDG_DATA_HOME is ignored
    public void TheDataFolderFollowsTheCommandLineThenTheEnvironmentThenXdg(string? cli, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the platform defaults differ elsewhere
        var vars = new Dictionary<string, string?> { ["CORVATH_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };
        Assert.Equal(expected, DataPaths.Resolve(cli, n => vars.GetValueOrDefault(n)));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedIsLoggedNotThrown()
    {
        using var dir = new TempFolder();
        // A plain file stands where the parent folder would have to be, so creating "sub" beneath
        // it must fail whatever rights the test runs with.
        File.WriteAllText(dir.File("f"), "");
        var log = new Diagnostics.EngineLog();
        Assert.False(DataPaths.TryCreate(Path.Combine(dir.File("f"), "sub"), log));
        Assert.Contains("could not be created", Assert.Single(log.Lines).Text);
    }
}
