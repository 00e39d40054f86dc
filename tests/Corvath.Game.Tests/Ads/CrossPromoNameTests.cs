/*
 * Checks the rules for names and addresses taken from the configuration. PackageFileName extracts
 * a package name from an icon address, CachePath and InsideFolder turn names into paths in the
 * data folder, and IsAllowed decides which addresses OpenUrl passes to the launcher. The first and
 * third of these refuse with null, IsAllowed with false. An AdTestEnv comes first in each test,
 * because it supplies the data folder and the log in which refusals are looked up.
 */
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

public class CrossPromoNameTests
{
    [Fact]
    public void APackageAddressGivesItsFileName_StoreAddressAndCacheFiles()
    {
        using var env = new AdTestEnv();
        string? name = AdFileNames.PackageFileName("https://icons.example.com/promo/com.example.game.png");
        Assert.Equal("com.example.game", name);
        Assert.Equal("market://details?id=com.example.game", CrossPromo.StorePrefix + name);
        string folder = env.Platform.PersistentDataPath;
        // Picture 0 has the bare package name; later pictures carry their number before the
        // extension, and the server address uses that same file name.
        Assert.Equal(Path.Combine(folder, "com.example.game.png"), CrossPromo.CachePath(name!, 0));
        Assert.Equal(Path.Combine(folder, "com.example.game.1.png"), CrossPromo.CachePath(name!, 1));
        Assert.Equal(Path.Combine(folder, "com.example.game.2.png"), CrossPromo.CachePath(name!, 2));
        Assert.Equal("http://127.0.0.1:8780/moreadicons/com.example.game.1.png", CrossPromo.ServerPictureAddress("com.example.game.1.png"));
    }

    /// <summary>
    /// Just the last extension is removed, so x.y.z.png gives x.y.z. What remains must be a real
    /// name: .png leaves nothing and ..png leaves a single dot, and both are refused.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/b/game_two-3.jpg", "game_two-3")]
    [InlineData("https://h/x.y.z.png", "x.y.z")]
    [InlineData("../../x.png", null)]
    [InlineData("/etc/passwd.png", null)]
    [InlineData("C:\\Windows\\x.png", null)]
    [InlineData("file:///etc/x.png", null)]
    [InlineData("ftp://h/x.png", null)]
    [InlineData("http://h/..%2F..%2Fx.png", null)]
    [InlineData("http://h/a\\..\\..\\x.png", null)]
    [InlineData("http://h/.png", null)]
    [InlineData("http://h/noextension", null)]
    [InlineData("http://h/..png", null)]
    [InlineData("", null)]
    public void OnlyAPlainNameFromAnHttpAddressIsTaken(string value, string? expected)
    {
        using var env = new AdTestEnv();
        Assert.Equal(expected, AdFileNames.PackageFileName(value));
        // An empty value also gives null, but no log line is demanded for it.
        if (expected is null && value.Length > 0) Assert.Contains(env.Engine.Log.Lines, l => l.Text.Contains("refused"));
    }

    /// <summary>
    /// The rooted row matters because Path.Combine drops the folder when its second part is
    /// absolute. The backslash row must be refused even on systems where that character is legal in
    /// a file name.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../x.png")]
    [InlineData("/abs/x.png")]
    [InlineData("sub/x.png")]
    [InlineData("x\\y.png")]
    [InlineData("")]
    public void NoFileOutsideTheDataFolderCanBeNamed(string name)
    {
        using var env = new AdTestEnv();
        Assert.Null(AdFileNames.InsideFolder(env.Platform.PersistentDataPath, name));
    }

    [Theory]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.game", true)]
    [InlineData(AdSettings.BuiltInDeveloperPage, true)]
    [InlineData("market://details?id=com.example.game&x=1", false)]
    [InlineData("market://details?id=nodots", false)]
    [InlineData("http://play.google.com/store/apps/details?id=com.example.game", false)]
    [InlineData("https://evil.example/store/apps/details?id=com.example.game", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void OnlyStorePagesAndTheDeveloperPageMayBeOpened(string address, bool allowed)
    {
        using var env = new AdTestEnv();
        Assert.Equal(allowed, AdUrlAllowList.IsAllowed(address));
        var desktop = new DesktopAdPlatform();
        var launched = new List<string>();
        // Replaces the real launcher, so no browser opens and the test can see the address that
        // would have been used.
        desktop.Launcher = a => { launched.Add(a); return true; };
        Assert.Equal(allowed, desktop.OpenUrl(address));
        Assert.Equal(allowed ? 1 : 0, launched.Count);
        // A market address is allowed but must be rewritten to an https page before the desktop
        // launches it.
        if (allowed) Assert.StartsWith("https://", launched[0]);
    }

    [Theory]
    [InlineData("ftp://x.example/\n[ERROR] forged")]
    [InlineData("ftp://x.example/\r\n[ERROR] forged\u2028[ERROR] again")]
    public void ARefusedValueIsLoggedOnOneLineItCannotForge(string value)
    {
        using var env = new AdTestEnv();
        Assert.Null(AdFileNames.PackageFileName(value));
        var line = Assert.Single(env.Engine.Log.Lines, l => l.Text.Contains("refused"));
        Assert.DoesNotContain('\n', line.Text);
        Assert.DoesNotContain('\r', line.Text);
        Assert.DoesNotContain('\u2028', line.Text);
        // The line break is written out as a backslash and an n, so the forged entry stays
        // readable inside the one real line.
        Assert.Contains("\\n[ERROR] forged", line.Text);
    }

    [Fact]
    public void ALongRefusedValueIsCut()
    {
        using var env = new AdTestEnv();
        Assert.Null(AdFileNames.PackageFileName("ftp://x.example/" + new string('a', 5000)));
        var line = Assert.Single(env.Engine.Log.Lines, l => l.Text.Contains("refused"));
        // The refused value has 5016 characters; the limit applies to the whole log line, message
        // included.
        Assert.True(line.Text.Length < 400, $"{line.Text.Length} characters");
    }
}
