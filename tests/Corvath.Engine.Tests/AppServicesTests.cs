/*
 * Exercises the services an engine offers to an app: opening links, whole files in the data
 * folder, text resources, and the static Application facade over them. Make builds an engine with
 * services registered on it, a temporary data folder and an opener that records addresses, so
 * tests can see what would have been opened. Refusals come back as false or null plus a log line,
 * and many tests check both. One test leaves the services unregistered to see the defaults.
 */
using Corvath.Engine.Services;

namespace Corvath.Engine.Tests;

public class AppServicesTests
{
    /// <summary>
    /// The caller owns the returned folder and disposes it at the end of the test. SetService has
    /// to run before a test uses Application, which finds the services through the engine.
    /// </summary>
    private static (TestEngine t, AppServices app, RecordingUrlOpener opener, TempFolder dir) Make()
    {
        var t = new TestEngine();
        var dir = new TempFolder();
        var opener = new RecordingUrlOpener();
        var app = new AppServices(t.Engine, new AppSettings
        {
            Identifier = "com.test.app", DisplayName = "Test", DataFolder = dir.Path, UrlOpener = opener,
            NetworkProbe = new FixedNetworkProbe(NetworkReachability.NotReachable),
        });
        t.Engine.SetService(app);
        return (t, app, opener, dir);
    }

    /// <summary>
    /// Web addresses open whatever the case of their scheme, and store links become a notice. The
    /// rest are refused, including an https address with no host and one with a line break inside.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", UrlAction.Open)]
    [InlineData("HTTP://example.com", UrlAction.Open)]
    [InlineData("market://details?id=com.test.app", UrlAction.Notice)]
    [InlineData("itms-apps://itunes.apple.com/app/id1", UrlAction.Notice)]
    [InlineData("file:///etc/passwd", UrlAction.Refuse)]
    [InlineData("javascript:alert(1)", UrlAction.Refuse)]
    [InlineData("ftp://example.com/x", UrlAction.Refuse)]
    [InlineData("/usr/bin/xterm", UrlAction.Refuse)]
    [InlineData("--help", UrlAction.Refuse)]
    [InlineData("https://", UrlAction.Refuse)]
    [InlineData("https://example.com/\nrm -rf", UrlAction.Refuse)]
    [InlineData("", UrlAction.Refuse)]
    public void AddressesAreSortedByTheAllowList(string url, UrlAction expected)
    {
        Assert.Equal(expected, UrlPolicy.Classify(url, out _));
    }

    [Fact]
    public void OpenedAddressesReachTheOpenerAsOneEscapedArgument()
    {
        var (t, app, opener, dir) = Make();
        // Here the underscore is a real variable, not a discard, so the folder is disposed when
        // the test ends.
        using var _ = dir;
        Assert.True(app.OpenLink("https://example.com/a b;$(x)"));
        // Only the space is escaped, to %20; the semicolon, dollar sign and brackets pass
        // unchanged, and the list holds a single string.
        Assert.Equal(["https://example.com/a%20b;$(x)"], opener.Opened);
        Assert.Null(app.LatestNotice);
    }

    [Fact]
    public void StoreLinksBecomeANoticeAndRefusedOnesOnlyALogLine()
    {
        var (t, app, opener, dir) = Make();
        using var _ = dir;
        string? raised = null;
        app.NoticeRaised += s => raised = s;

        // A notice still counts as not opened, so the result is false and the opener's list stays
        // empty.
        Assert.False(app.OpenLink("market://details?id=com.test.app"));
        Assert.Empty(opener.Opened);
        Assert.NotNull(app.LatestNotice);
        Assert.Contains("market://details?id=com.test.app", app.LatestNotice);
        Assert.Equal(raised, app.LatestNotice);
        Assert.Equal(1, app.NoticeCount);

        // The notice from the store link would otherwise still be there, and the null check below
        // could not show that a refused address raises none.
        app.ClearNotice();
        Assert.False(app.OpenLink("javascript:alert(1)"));
        Assert.Null(app.LatestNotice);
        Assert.Empty(opener.Opened);
        Assert.Contains(t.Engine.Log.Lines, l => l.Text.StartsWith("Refused to open URL 'javascript:alert(1)'"));
    }

    /// <summary>
    /// Not only names that climb out are refused: a//b and ./a would stay inside the folder but are
    /// not in plain form. The name sub/../../outside.txt goes down one level and up two, ending
    /// beside the folder.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("sub/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("a//b")]
    [InlineData("./a")]
    public void NamesOutsideTheDataFolderAreRefusedWithALogLine(string name)
    {
        var (t, app, _, dir) = Make();
        using var _d = dir;
        Assert.False(app.Data.WriteAllText(name, "x"));
        Assert.Null(app.Data.ReadAllText(name));
        Assert.Contains(t.Engine.Log.Lines, l => l.Text.StartsWith($"Refused file name '{name}'"));
        // The parent of the data folder is where ../outside.txt would have landed if the write had
        // gone through.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(dir.Path)!, "outside.txt")));
    }

    [Fact]
    public void WholeFilesRoundTripInsideTheDataFolderIncludingSubfolders()
    {
        var (t, app, _, dir) = Make();
        using var _d = dir;
        Assert.True(app.Data.WriteAllText("cache/icon.txt", "one"));
        // The first write had to create the cache folder; the second replaces the content, so
        // reading gives two and not onetwo.
        Assert.True(app.Data.WriteAllText("cache/icon.txt", "two"));
        Assert.Equal("two", app.Data.ReadAllText("cache/icon.txt"));
        Assert.Equal(Path.Combine(dir.Path, "cache", "icon.txt"), app.Data.Resolve("cache/icon.txt"));
        Assert.Null(app.Data.ReadAllBytes("missing.bin"));
        Assert.True(app.Data.Delete("cache/icon.txt"));
        Assert.False(app.Data.Exists("cache/icon.txt"));
        Assert.False(app.ShippedFiles.WriteAllText("x.txt", "read-only"));
    }

    [Fact]
    public void ServicesReachTheStaticFacadeAndQuitStopsTheEngine()
    {
        var (t, app, _, dir) = Make();
        using var _d = dir;
        Assert.Equal("com.test.app", Application.Identifier);
        Assert.Equal(PlatformKind.Desktop, Application.Platform);
        Assert.False(Application.IsMobilePlatform);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        // Swapped after the services were registered: the facade must ask the present probe and
        // not keep its earlier answer.
        app.NetworkProbe = new FixedNetworkProbe(NetworkReachability.ReachableViaLocalAreaNetwork);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        Application.TargetFrameRate = 30;
        Application.KeepScreenAwake = true;
        Assert.Equal(30, app.TargetFrameRate);
        Assert.True(app.KeepScreenAwake);
        Assert.EndsWith("StreamingAssets", Application.ShippedFilesPath);
        Application.Quit();
        Assert.True(t.Engine.QuitRequested);
    }

    [Fact]
    public void AnEngineWithoutServicesGetsSafeDefaultsThatNeverOpenABrowser()
    {
        // No services are set on this engine, so the facade has to fall back on defaults. The last
        // check shows that these are then registered, since both ways of asking give the same
        // object.
        var t = new TestEngine();
        Assert.False(Application.OpenLink("https://example.com"));
        Assert.Contains(t.Engine.Log.Lines, l => l.Text.Contains("no opener in this run"));
        Assert.Same(AppServices.For(t.Engine), t.Engine.GetService<AppServices>());
    }

    [Fact]
    public void TextResourcesAreFoundByFileNameOrPath()
    {
        var (t, app, _, dir) = Make();
        using var _d = dir;
        // The text is embedded in this test assembly, which must be added before it can be found
        // by bare file name or with its folder in front.
        app.Resources.AddAssembly(typeof(AppServicesTests).Assembly);
        Assert.Equal("built in\n", app.Resources.ReadText("sample.txt"));
        Assert.Equal("built in\n", app.Resources.ReadText("fixtures/sample.txt"));
        Assert.Null(app.Resources.ReadText("absent.txt"));
        Assert.Contains(t.Engine.Log.Lines, l => l.Text == "Built-in resource 'absent.txt' not found.");
    }
}
