using System.Text;
using Corvath.Game.Tests.Ads;

namespace Corvath.Desktop.Tests.Determinism;

/// <summary>
/// A headless run is a function of its command line, its script or demo, its data folder and the files it reads:
/// each scenario runs twice, in separate processes (each with its own hash seeds, thread timing and wall clock),
/// from the same fresh data folder, and the two reports match byte for byte once the host section (machine and
/// wall time) is set aside.
/// </summary>
[LongRunning(13)]
public class RepeatableRunTests
{
    public sealed record Scenario(string Name, string Args, string? Script);

    // The level-1 run of the README: Play with the gamepad, then a shot at each bottle.
    private const string LevelScript = """
        0.5s spread 0
        0.5s kick 0
        1s pad A down
        1.05s pad A up
        5s aim bottle1
        5.1s pad RightTrigger 1
        5.2s pad RightTrigger 0
        5.6s aim bottle2
        5.7s pad RightTrigger 1
        5.8s pad RightTrigger 0
        6.2s aim bottle3
        6.3s pad RightTrigger 1
        6.4s pad RightTrigger 0
        """;

    // A walk into the loose crates (the stacked one falls), then shots at two of them.
    private const string TrainingScript = """
        0.5s spread 0
        0.5s kick 0
        0.6s aim "Crate 1"
        1s key W down
        4.5s key W up
        5s aim "Crate 4"
        5.1s mouse button left down
        5.2s mouse button left up
        5.6s aim "Crate 2"
        5.7s mouse button left down
        5.8s mouse button left up
        """;

    // The walk and strafe on the shooting range whose end position used to differ between processes.
    private const string StrafeScript = """
        0.7s click PlayButton
        0.8s key W down
        3.5s key W up
        5s send Objective_Handler_Krt EnemyKilled
        7s key A down
        8s key A up
        """;

    // The scenarios are shared with RepeatableFieldRunTests so the two halves run side by side.
    public static TheoryData<string> Scenarios => new() { "level", "training", "preview" };

    internal const string Strafe = StrafeScript;

    internal static Scenario Get(string name) => name switch
    {
        "level" => new(name, "--scene Game_Scene --level 1 --frames 900 --watch Player", LevelScript),
        "training" => new(name, "--scene Training --frames 480 --watch Player --watch Crate|1 --watch Crate|4", TrainingScript),
        "strafe" => new(name, "--scene Game_Scene --level 4 --watch Player", StrafeScript),
        // The free battle: spawners place creatures at random points.
        "arena" => new(name, "--scene GamePlay --frames 600", null),
        // The level preview logs its frame times every 60 frames.
        "preview" => new(name, "--scene LevelPreview --level 2 --frames 200", null),
        _ => throw new ArgumentException(name),
    };

    /// <summary>The report without its host section (the last one), as bytes.</summary>
    internal static byte[] Comparable(string reportPath)
    {
        string text = File.ReadAllText(reportPath);
        int host = text.LastIndexOf(",\n  \"host\":", StringComparison.Ordinal);
        Assert.True(host > 0, "the report has no host section");
        return Encoding.UTF8.GetBytes(text[..host]);
    }

    internal static string RunTwice(string args, string? script, IReadOnlyDictionary<string, string?>? environment, out byte[] first, out byte[] second, string? seedArgs = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "corvath-repeat-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        try
        {
            string data = Path.Combine(root, "data"), scriptFile = Path.Combine(root, "run.txt");
            if (script is not null) File.WriteAllText(scriptFile, script.Replace("\r\n", "\n") + "\n");
            var reports = new byte[2][];
            string text = "";
            for (int i = 0; i < 2; i++)
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                string report = Path.Combine(root, $"report{i}.json");
                var line = new List<string> { "--headless" };
                // '|' stands for a space inside one argument (object names such as "Crate 1").
                foreach (var a in $"{args} {seedArgs}".Split(' ', StringSplitOptions.RemoveEmptyEntries)) line.Add(a.Replace('|', ' '));
                line.AddRange(["--data-dir", data, "--report", report]);
                if (script is not null) line.AddRange(["--script", scriptFile]);
                var (code, output) = Run(line, environment);
                Assert.True(code == 0, output);
                reports[i] = Comparable(report);
                text = File.ReadAllText(report);
            }
            first = reports[0];
            second = reports[1];
            return text;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    internal static (int Code, string Output) Run(List<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var psi = new System.Diagnostics.ProcessStartInfo
        {
            FileName = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(GameProcess.ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        GameProcess.UseTestRuntimeSettings(psi);
        foreach (var name in (string[])["CORVATH_AD_CONFIG_URL", "CORVATH_AD_NETWORK", "CORVATH_AD_ICON_SERVER", "CORVATH_DATA_DIR"]) psi.Environment.Remove(name);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        using var proc = System.Diagnostics.Process.Start(psi)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(180_000))
        {
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within 180 s.");
        }
        return (proc.ExitCode, stdout.Result + stderr.Result);
    }

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void ARunRepeatsItsReportByteForByte(string name) => RepeatsByteForByte(name);

    internal static void RepeatsByteForByte(string name)
    {
        var s = Get(name);
        string report = RunTwice(s.Args, s.Script, null, out var first, out var second);
        Assert.Equal(Encoding.UTF8.GetString(first), Encoding.UTF8.GetString(second));
        Assert.Contains("\"errors\": []", report);
        if (name == "level") Assert.Contains("\"hits\": 3", report);
    }

    /// <summary>A whole configuration document, every attribute in its place, the identifiers marked by <paramref name="tag"/>.</summary>
    internal static string ConfigDocument(string tag)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?><AdConfig><IDs");
        void Add(string k, string v) => sb.Append(' ').Append(k).Append("=\"").Append(System.Security.SecurityElement.Escape(v)).Append('"');
        foreach (var (attr, plain) in (ReadOnlySpan<(string, string)>)[("AdmobBanner", "banner-plain-01"), ("AdmobInter", "inter-plain-002"),
            ("LeadboltAppTrackerID", "leadbolt-77"), ("HeyZapPublisherKey", "heyzap-key-xyz"), ("GoogleAnalyticsID", "GA-1234-5"),
            ("UnityAdID", "unity-ad-9"), ("StartApp", "startapp-303")])
            Add(attr, QovAdSdk.KorvaneAds.decryptID(plain + tag));
        Add("BackFillEnabled", "true");
        foreach (char p in "ABCDE") Add("Package" + p, "com.example.game" + p);
        Add("FlurryID", "FLURRY" + tag);
        Add("ShowNewVersionDialog", "0");
        Add("ShowMiniAdIconOnGameStart", "1");
        Add("LoadingWaitTimeOnGameStart", "2.5");
        Add("ForceDownloadNewGameOnCancelButtonClick", "0");
        Add("EnableDelayForbuttonsOnDialogs", "1");
        Add("EnableDelayForLevelSelectionLoadingPanel", "0");
        Add("ShowBigBannerOnGameStart", "1");
        Add("ShowBigBannerOnMainMenu", "1");
        Add("AdMobAppID", "admob-app" + tag);
        foreach (string id in (string[])["_bannerAdUnitId", "_bannerAdUnit2Id", "_BigBannerAdUnitId", "_interstitialOnSelectionId",
            "_interstitialOnGpEndId", "_interstitialOnExit", "_VideoOnRewardId", "_NativeAdID"])
            Add(id, id.TrimStart('_') + tag);
        return sb.Append(" /></AdConfig>").ToString();
    }
}

/// <summary>The field scenarios of <see cref="RepeatableRunTests"/> and the start-up with a served configuration, beside the others.</summary>
[LongRunning(11)]
public class RepeatableFieldRunTests
{
    public static TheoryData<string> Scenarios => new() { "strafe", "arena" };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void ARunRepeatsItsReportByteForByte(string name) => RepeatableRunTests.RepeatsByteForByte(name);

    [Fact]
    public void StartUpWithAServedConfigurationRepeats_AndReachesTheMenuWithIt()
    {
        // The served document comes from a loopback server on the wall clock; the headless frames wait for it, so it
        // lands in the same frame of both runs.
        string doc = RepeatableRunTests.ConfigDocument("-REPEAT");
        using var server = new LoopbackServer().Serve("/config.xml", Reply.Text(doc));
        foreach (var n in (string[])["A", "B"])
            for (int p = 0; p < 3; p++)
                server.Serve($"/com.example.game{n}{(p == 0 ? "" : p.ToString())}.png", Reply.Bytes(TinyPng.Solid(8, 8)));
        var env = new Dictionary<string, string?>
        {
            ["CORVATH_AD_CONFIG_URL"] = server.Url("/config.xml"),
            ["CORVATH_AD_NETWORK"] = "on",
            ["CORVATH_AD_ICON_SERVER"] = server.Url("/"),
        };
        string report = RepeatableRunTests.RunTwice("--frames 2400", null, env, out var first, out var second);
        Assert.Equal(Encoding.UTF8.GetString(first), Encoding.UTF8.GetString(second));
        Assert.Contains("\"scene\": \"Main_Menu\"", report);
        Assert.Contains("/config.xml", string.Join(" ", server.Requests));
        // The served identifiers reached the placements, in both runs at the same frame.
        Assert.Contains("bannerAdUnitId-REPEAT", report);
    }
}

/// <summary>The run's seed: reported, repeated, and another seed makes another run.</summary>
[LongRunning(5)]
public class RepeatableSeedTests
{
    /// <summary>The report's sections without the seed's own line and the log (which names the run's data folder).</summary>
    private static string WithoutSeedAndLog(byte[] report)
    {
        var text = Encoding.UTF8.GetString(report);
        int log = text.IndexOf("\n  \"log\": [", StringComparison.Ordinal), errors = text.IndexOf("\n  \"errors\":", StringComparison.Ordinal);
        Assert.True(log > 0 && errors > log, "the report has no log section");
        return System.Text.RegularExpressions.Regex.Replace(text[..log] + text[errors..], "\n  \"seed\": [0-9]+,", "");
    }

    [Fact]
    public void TheSeedIsInTheReport_AndAnotherSeedIsAnotherRun()
    {
        var s = RepeatableRunTests.Get("arena");
        // The two seeds' pairs of runs go side by side, each pair in its own folders.
        byte[] first = [], again = [], other = [];
        string a = "", b = "";
        Parallel.Invoke(
            () => a = RepeatableRunTests.RunTwice(s.Args, s.Script, null, out first, out again, seedArgs: "--seed 99"),
            () => b = RepeatableRunTests.RunTwice(s.Args, s.Script, null, out other, out _, seedArgs: "--seed 100"));
        Assert.Contains("\"seed\": 99,", a);
        Assert.Equal(Encoding.UTF8.GetString(first), Encoding.UTF8.GetString(again));
        Assert.Contains("\"seed\": 100,", b);
        // Another run, not only another seed line and another data folder in the log.
        Assert.NotEqual(WithoutSeedAndLog(first), WithoutSeedAndLog(other));
    }
}
