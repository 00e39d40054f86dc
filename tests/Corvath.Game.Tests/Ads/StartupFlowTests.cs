/*
 * Runs the start-up scene against a real local document and a loopback server. Each test writes
 * the local document and sets up the server first, then calls Build, which loads the scene and so
 * starts the sequence: read the local document, download from its address, fall back to the
 * built-in document if that fails, store the switches and show a panel. StepUntil runs frames
 * until the background download has had its effect. Results are read from static classes such as
 * AdIDs, ShowLoadingPanel and AnalyticsHook.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Storage;
using Corvath.Engine;
using Corvath.Game.Ads;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

/// <summary>The start-up scene end to end: local document, download from a loopback server, fallback, switches.</summary>
public class StartupFlowTests
{
    /// <summary>
    /// Handles to the scene objects that the tests check; Build fills them while the scene is
    /// created.
    /// </summary>
    private sealed class Startup
    {
        public SceneObject Dialog = null!, NativePanel = null!, Spinner = null!;
        public Healthbar_NativeAd Timer = null!;
        public ShowLoadingPanel Panel = null!;
    }

    /// <summary>
    /// The server, the local document and the settings must be ready before this call, because
    /// loading the scene starts the start-up sequence.
    /// </summary>
    private static Startup Build(AdTestEnv env)
    {
        var s = new Startup();
        env.LoadScenes(_ =>
        {
            var root = new SceneObject("Startup");
            root.AddComponent<GameStartScript>();
            s.Dialog = new SceneObject("DownloadNewGameDialog");
            s.Dialog.SetActive(false);
            s.NativePanel = new SceneObject("Loading_Panel_NativeAd");
            s.Timer = s.NativePanel.AddComponent<Healthbar_NativeAd>();
            // The timer and its panel start switched off, as does the dialog, so a test that finds
            // one on knows that the start-up did it.
            s.Timer.Enabled = false;
            s.NativePanel.SetActive(false);
            s.Spinner = new SceneObject("Spinner");
            s.Panel = root.AddComponent<ShowLoadingPanel>();
            s.Panel.DownloadNewGameDialog = s.Dialog;
            s.Panel.Loading_Panel_NativeAd = s.NativePanel;
            s.Panel.Spinner = s.Spinner;
        });
        return s;
    }

    /// <summary>
    /// The local document needs nothing but the address of the remote one; the identifiers come
    /// from the document downloaded from there.
    /// </summary>
    private static string LocalDoc(string url) => $"<AdConfig><IDs xmlURL=\"{url}\" /></AdConfig>";

    [Fact]
    public void AServedDocumentFillsTheIdentifiers_ThenTheSwitchesAreStoredAndAnalyticsStarts()
    {
        using var env = new AdTestEnv();
        // The suffix S ends up on the document's values, so "FLURRYS" can only have come from the
        // server.
        using var server = new LoopbackServer().Serve("/config.xml", Reply.Text(AdDocs.Full("S")));
        env.WriteLocalDocument(LocalDoc(server.Url("/config.xml")));
        string? analyticsKey = null;
        // Set before Build, since analytics starts during the sequence and the key would otherwise
        // be missed.
        AnalyticsHook.StartHandler = k => analyticsKey = k;

        var s = Build(env);
        // This flag marks the end of the sequence, so the checks below see its final state.
        Assert.True(env.StepUntil(() => ShowLoadingPanel.adsAlreadyShown));

        Assert.Equal(["/config.xml"], server.Requests);
        Assert.Equal("banner-plain-01S", AdIDs.AdmobBannerID);
        Assert.Equal("startapp-303S", AdIDs.StartAppID);
        Assert.Equal("interstitialOnSelectionIdS", AdIDs._interstitialOnSelectionId);
        Assert.Equal("FLURRYS", analyticsKey);
        Assert.Equal(1, Preferences.GetInt("EnableDelayForbuttonsOnDialogs"));
        // The key's presence shows that the switch was really written, which a value of 0 on its
        // own would not prove.
        Assert.True(Preferences.HasKey("EnableDelayForLevelSelectionLoadingPanel"));
        Assert.Equal(0, Preferences.GetInt("EnableDelayForLevelSelectionLoadingPanel"));
        Assert.Equal("com.corvath.shooter", Preferences.GetString("BundleIdentifier"));
        Assert.Equal(AdSettings.DeveloperPage, Preferences.GetString("MoreApps"));
        // The address is built from the downloaded document too, as the S at the end of the
        // package name shows.
        Assert.Equal("market://details?id=com.example.gameBS", ShowLoadingPanel.StoreAddress());
        Assert.True(s.NativePanel.ActiveSelf);
        Assert.True(s.Timer.Enabled);
        Assert.False(s.Dialog.ActiveSelf);
        Assert.False(s.Spinner.ActiveSelf);
        Assert.Equal(1, env.Platform.KeepScreenOnCalls);
        Assert.True(env.Logged("URL is: " + server.Url("/config.xml")));
        Assert.Contains(env.Engine.Log.Lines, l => l.Text.StartsWith("WWW Ok!: <?xml", StringComparison.Ordinal));
        // The log repeats addresses and documents, so this guards against the passphrase getting
        // into it.
        Assert.DoesNotContain(env.Engine.Log.Lines, l => l.Text.Contains(AdSettings.Passphrase));
    }

    /// <summary>
    /// The first case is answered with status 200 and a web page, so the status alone cannot tell
    /// success from failure. Its log text is just the address line, which a successful download
    /// writes as well.
    /// </summary>
    [Theory]
    [InlineData(200, "<html><body class=\"site-info\">Parked domain</body></html>", "URL is: ")]
    [InlineData(500, "server trouble", "WWW Error: HTTP/1.1 500")]
    [InlineData(404, "", "WWW Error: HTTP/1.1 404")]
    [InlineData(200, "this is no document", "WWW Ok!: ")] // downloaded, but does not parse
    [InlineData(200, "<AdConfig><IDs AdmobBanner=\"b", "WWW Ok!: ")]
    public void APlaceholderPageAnUnreadableDocumentOrAnHttpErrorFallsBackToTheBuiltInDocument(int status, string body, string logStart)
    {
        using var env = new AdTestEnv();
        using var server = new LoopbackServer().Serve("/config.xml", Reply.Text(body, status));
        env.WriteLocalDocument(LocalDoc(server.Url("/config.xml")));
        // The built-in document is found under the application identifier. Its suffix F tells its
        // values apart from anything the server sent.
        env.Platform.Resources["com.corvath.shooter"] = AdDocs.Full("F");

        Build(env);
        Assert.True(env.StepUntil(() => ShowLoadingPanel.adsAlreadyShown));

        Assert.Equal("FLURRYF", AnalyticsHook.StartedWithKey);
        Assert.Equal("banner-plain-01F", AdIDs.AdmobBannerID);
        Assert.True(env.Logged("Error reading file from network: REading Locally"));
        Assert.Contains(env.Engine.Log.Lines, l => l.Text.StartsWith(logStart, StringComparison.Ordinal));
    }

    // A named pipe (or a link to a device) whose name holds the identifier sits beside the document. Reading it as
    // a file would block start-up on the main thread until something writes to the pipe; it is passed over.
    [Theory]
    [InlineData("fifo")]
    [InlineData("device link")]
    public async Task AnEntryOfTheShippedFolderThatIsNoRegularFileIsPassedOver(string kind)
    {
        // The test needs mkfifo and /dev/null, which Windows does not have.
        if (OperatingSystem.IsWindows()) return;
        using var env = new AdTestEnv();
        // Nothing has to answer at this address: the test only reads the local document and never
        // starts a download.
        env.WriteLocalDocument(LocalDoc("http://127.0.0.1:9/config.xml"));
        // Sorted before the document, so it is met first.
        string odd = Path.Combine(env.Platform.ShippedFilesPath, env.Platform.AppIdentifier + ".pipe");
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", odd)!;
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else File.CreateSymbolicLink(odd, "/dev/null");
        // No scene is built here, so the test itself sets the identifier that the reader looks
        // for.
        GameStartScript.BundleIdentifier = env.Platform.AppIdentifier;

        // The reader runs on another thread with this test's engine, whose state it writes.
        var read = Task.Run(() =>
        {
            env.Engine.MakeCurrent();
            return GameStartScript.ReadLocalDocuments(env.Platform.ShippedFilesPath);
        });
        // If the reader blocks, the ten-second delay finishes first and the test can fail with a
        // message instead of hanging.
        bool finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))) == read;
        if (!finished)
        {
            using (File.OpenWrite(odd)) { } // lets the blocked reader go before the test fails
            await read;
        }

        Assert.True(finished, "reading the shipped folder blocked");
        Assert.True(await read);
        env.Engine.MakeCurrent(); // the await may have resumed on another thread
        // The address proves that the reader went on past the odd entry and read the document
        // behind it.
        Assert.Equal("http://127.0.0.1:9/config.xml", GameStartScript.xmlURL);
    }

    [Fact]
    public void ARemoteDocumentOverTheSizeCapFallsBackToo()
    {
        using var env = new AdTestEnv();
        AdSettings.MaxDocumentBytes = 8192;
        // The 9000 characters sit in an XML comment, so the document is well formed and complete.
        // Its size, above the 8192-byte cap, is the sole ground for the fallback.
        string big = AdDocs.Full("S").Replace("<AdConfig>", "<AdConfig><!--" + new string('x', 9000) + "-->");
        using var server = new LoopbackServer().Serve("/config.xml", Reply.Text(big));
        env.WriteLocalDocument(LocalDoc(server.Url("/config.xml")));
        env.Platform.Resources["com.corvath.shooter"] = AdDocs.Full("F");

        Build(env);
        Assert.True(env.StepUntil(() => ShowLoadingPanel.adsAlreadyShown));
        Assert.Equal("FLURRYF", AdIDs.FlurryID);
        Assert.Contains(env.Engine.Log.Lines, l => l.Text.StartsWith("WWW Error: Response too large", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRemoteAddressSettingReplacesTheOneOfTheLocalDocument()
    {
        using var env = new AdTestEnv();
        using var server = new LoopbackServer().Serve("/demo.xml", Reply.Text(AdDocs.Full("D")));
        // The local document points to another address, so a request for /demo.xml shows that the
        // setting took precedence.
        env.WriteLocalDocument(LocalDoc("http://127.0.0.1:9/unused.xml"));
        AdSettings.RemoteDocumentAddress = server.Url("/demo.xml");

        Build(env);
        Assert.True(env.StepUntil(() => AdIDs.FlurryID == "FLURRYD"));
        Assert.Equal(["/demo.xml"], server.Requests);
    }

    /// <summary>
    /// The force switch decides what cancelling does: with "0" it closes the dialog and moves on to
    /// the loading panel, with "1" it opens the store page.
    /// </summary>
    [Theory]
    [InlineData("1", "0", true)]
    [InlineData("0", "0", false)]
    public void TheNewVersionDialogOpensTheStorePage_CancelOnlyWhenForced(string show, string force, bool dialogShown)
    {
        using var env = new AdTestEnv();
        var doc = AdDocs.Attributes();
        doc["ShowNewVersionDialog"] = show;
        doc["ForceDownloadNewGameOnCancelButtonClick"] = force;
        using var server = new LoopbackServer().Serve("/c.xml", Reply.Text(AdDocs.Document(doc)));
        env.WriteLocalDocument(LocalDoc(server.Url("/c.xml")));

        var s = Build(env);
        Assert.True(env.StepUntil(() => ShowLoadingPanel.adsAlreadyShown));
        Assert.Equal(dialogShown, s.Dialog.ActiveSelf);
        // Dialog and loading panel are alternatives, so exactly one of them is active at this
        // point.
        Assert.Equal(!dialogShown, s.NativePanel.ActiveSelf);

        s.Panel.CanceledNewGameStoreLink();
        Assert.Empty(env.Platform.Opened);
        Assert.False(s.Dialog.ActiveSelf);
        Assert.True(s.NativePanel.ActiveSelf);

        // Changed directly after the start-up, which works because the switch is read when the
        // button is pressed.
        AdIDs.ForceDownloadNewGameOnCancelButtonClick = "1";
        s.Panel.CanceledNewGameStoreLink();
        s.Panel.OpenNewGameStoreLink();
        // One entry comes from the forced cancel and one from the download button; both lead to
        // the same page.
        Assert.Equal(["market://details?id=com.example.gameB", "market://details?id=com.example.gameB"], env.Platform.Opened);
    }

    [Fact]
    public void ARequestThatNeverAnswersLeavesTheStartupToItsTimeLimit()
    {
        using var env = new AdTestEnv();
        using var server = new LoopbackServer().Serve("/slow.xml", Reply.Never);
        env.WriteLocalDocument(LocalDoc(server.Url("/slow.xml")));
        Build(env);

        // Once the server holds the request, nothing on another thread is waited for: the 40 s of the time limit
        // run without pausing between frames.
        Assert.True(env.StepUntil(() => !server.Requests.IsEmpty));
        Assert.True(env.StepUntil(() => env.Engine.Time.SceneTime >= 40.5, realSeconds: 60, pauseMs: 0));
        // At 40.5 seconds of scene time the start-up scene must still be active. The change to
        // scene 1 then has to fall between 41.0 and 41.5 on the engine clock, so a limit that is
        // too short fails as well as one too long.
        Assert.Equal(0, env.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(env.StepUntil(() => env.Engine.Scenes.ActiveScene.BuildIndex == 1, realSeconds: 10));
        Assert.InRange(env.Engine.Time.Now, 41.0, 41.5);
        // Giving up is not a fallback: no document is accepted, so the identifiers stay empty and
        // analytics does not start.
        Assert.Equal("", AdIDs.FlurryID);
        Assert.Null(AnalyticsHook.StartedWithKey);
    }

    [Fact]
    public void WithoutNetworkTheStartupMovesOnAtItsFirstGuiPass()
    {
        using var env = new AdTestEnv();
        using var server = new LoopbackServer();
        env.WriteLocalDocument(LocalDoc(server.Url("/config.xml")));
        // Must be set before Build, because the sequence looks at the network as soon as the scene
        // loads.
        env.Platform.IsNetworkReachable = false;

        Build(env);
        // The load is already requested when Build returns, but the active scene changes with the
        // next step.
        Assert.True(env.Engine.Scenes.HasPendingLoad);
        env.Host.Step();
        Assert.Equal(1, env.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.True(env.Logged("QOV SDK::Internet not Available. Dont Expect any ads."));
        Assert.Empty(server.Requests);
        Assert.Equal("", AdIDs._interstitialOnSelectionId);
    }

    /// <summary>
    /// The three faults stop the reader at different stages: deciphering, parsing, and finding the
    /// address.
    /// </summary>
    [Theory]
    [InlineData("wrong-passphrase")]
    [InlineData("not-xml")]
    [InlineData("no-xmlURL")]
    public void ALocalDocumentThatCannotBeReadLeavesTheSdkUnconfigured(string fault)
    {
        using var env = new AdTestEnv();
        // The server holds a good document, so the empty request list below means that no address
        // was taken from the local one.
        using var server = new LoopbackServer().Serve("/config.xml", Reply.Text(AdDocs.Full()));
        string doc = fault switch
        {
            "not-xml" => "this is no document <<<",
            "no-xmlURL" => "<AdConfig><IDs other=\"x\" /></AdConfig>",
            _ => LocalDoc(server.Url("/config.xml")),
        };
        env.WriteLocalDocument(doc, passphrase: fault == "wrong-passphrase" ? "Qq06Tc71Hq05Mk30" : null);

        Build(env);
        // The condition is never true, so this simply runs frames for 0.3 seconds, long enough for
        // a stray request to arrive. The result is ignored on purpose.
        env.StepUntil(() => false, realSeconds: 0.3f);
        Assert.Empty(server.Requests);
        Assert.Equal("", KorvaneAds.packageName);
        Assert.False(ShowLoadingPanel.adsAlreadyShown);
        Assert.Equal(0, env.Engine.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// The static state outlives the scene, so a second visit finds the SDK initialised and must
    /// not download again.
    /// </summary>
    [Fact]
    public void EnteringTheStartupSceneAgainDoesNotReadAgain()
    {
        using var env = new AdTestEnv();
        using var server = new LoopbackServer().Serve("/config.xml", Reply.Text(AdDocs.Full()));
        env.WriteLocalDocument(LocalDoc(server.Url("/config.xml")));
        Build(env);
        Assert.True(env.StepUntil(() => KorvaneAds.IsInitialised));

        env.Engine.Scenes.Load(1);
        // A requested load takes effect on a step, so scene 1 has to become active before scene 0
        // is requested again.
        env.Host.Step();
        env.Engine.Scenes.Load(0);
        env.StepUntil(() => false, realSeconds: 0.3f);
        // The wait above gave a second request time to show up; a single entry means that none was
        // sent.
        Assert.Single(server.Requests);
        Assert.Equal("com.corvath.shooter", Preferences.GetString("BundleIdentifier"));
    }
}
