using System.Text;

namespace Corvath.Desktop.Tests.Determinism;

/// <summary>
/// What the demo tests share: a fresh folder with the strafe script, and headless runs from a fresh data folder. The
/// tests are spread over several classes so their game processes run side by side.
/// </summary>
public abstract class DemoRuns : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "corvath-demo-" + Guid.NewGuid().ToString("N")[..8]);

    protected DemoRuns()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Script, RepeatableRunTests.Strafe.Replace("\r\n", "\n") + "\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The window the demo runs open on the 1280×720 screen. Software GL spends a window run's processor time mostly
    /// on pixels (500 frames of level 4 took 69 s of processor time at 1280×720, 21 s at 640×360, and 320×180 halves
    /// that again), and a demo records and replays the same at any window size.
    /// </summary>
    protected const string Window = "--size 320x180";

    protected string Script => Path.Combine(_root, "strafe.txt");
    protected string Data => Path.Combine(_root, "data");
    protected string F(string name) => Path.Combine(_root, name);

    protected (int Code, string Output) Headless(params string[] args)
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        return RepeatableRunTests.Run(["--headless", "--data-dir", Data, .. args], null);
    }

    /// <summary>The report's sections from the scene to the errors and after the log (the log may order its start-up lines differently).</summary>
    protected static string WithoutLogAndHost(string path)
    {
        var text = Encoding.UTF8.GetString(RepeatableRunTests.Comparable(path));
        int log = text.IndexOf("\n  \"log\": [", StringComparison.Ordinal), errors = text.IndexOf("\n  \"errors\":", StringComparison.Ordinal);
        return text[..log] + text[errors..];
    }
}

/// <summary>Demos end to end: recorded by one process (headless or in a window), played by another; here headless both.</summary>
[LongRunning(7)]
public sealed class DemoRunTests : DemoRuns
{
    [Fact]
    public void AHeadlessRecordingPlaysBackToTheSameReport_WithoutItsScript()
    {
        var rec = Headless("--scene", "Game_Scene", "--level", "4", "--seed", "5", "--script", Script, "--record", F("run.demo"), "--report", F("rec.json"), "--watch", "Player");
        Assert.True(rec.Code == 0, rec.Output);
        File.Delete(Script); // the demo carries the script it ran
        var play = Headless("--play", F("run.demo"), "--report", F("play.json"), "--watch", "Player");
        Assert.True(play.Code == 0, play.Output);
        Assert.Equal(Encoding.UTF8.GetString(RepeatableRunTests.Comparable(F("rec.json"))), Encoding.UTF8.GetString(RepeatableRunTests.Comparable(F("play.json"))));
        Assert.Contains("\"seed\": 5,", File.ReadAllText(F("play.json")));
    }

    [Theory]
    [InlineData("other build", "was recorded by build 0.1; this is build")]
    [InlineData("with record", "--record and --play cannot be given together")]
    [InlineData("missing", "cannot be read")]
    [InlineData("not a demo", "not a demo file")]
    public void ADemoThatCannotBePlayedStopsTheRunWithAClearMessage(string kind, string message)
    {
        string demo = F("d.demo");
        var rec = Headless("--scene", "Main_Menu", "--frames", "3", "--record", demo);
        Assert.True(rec.Code == 0, rec.Output);
        string[] extra = [];
        switch (kind)
        {
            case "other build":
                var lines = File.ReadAllLines(demo);
                lines[1] = "build 0.1";
                File.WriteAllLines(demo, lines);
                break;
            case "with record": extra = ["--record", F("again.demo")]; break;
            case "missing": demo = F("nowhere.demo"); break;
            case "not a demo": File.WriteAllText(demo, "0.5s key W down\n"); break;
        }
        var play = Headless(["--play", demo, .. extra]);
        Assert.Equal(2, play.Code);
        Assert.Contains(message, play.Output);
    }

    [Fact]
    public void ADemoThatCannotBeWrittenEndsTheRunWithUsageAndSaysWhy()
    {
        File.WriteAllText(F("a-file"), "in the way");
        var rec = Headless("--scene", "Main_Menu", "--frames", "3", "--record", Path.Combine(F("a-file"), "x.demo"), "--report", F("r.json"));
        Assert.Equal(2, rec.Code);
        Assert.Contains("The demo could not be written to", rec.Output);
        // The report is still written, and says so too.
        Assert.Contains("The demo could not be written to", File.ReadAllText(F("r.json")));
    }
}

/// <summary>A demo recorded in the window, played headless.</summary>
[LongRunning(17)]
public sealed class WindowDemoRecordingTests : DemoRuns
{
    [WindowFact]
    public void AWindowRecordingPlaysBackHeadlessToTheSamePlace()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        var rec = GameProcess.Run($"--data-dir {Data} {Window} --scene Game_Scene --level 4 --frames 500 --script {Script} --record {F("window.demo")} --report {F("rec.json")} --watch Player", "1280x720");
        Assert.True(rec.ExitCode == 0, rec.Output);
        var text = File.ReadAllText(F("window.demo"));
        Assert.Contains("\nwindow\n", text);
        // The window's clocks are recorded frame by frame.
        Assert.Matches(@"\n[0-9.E-]+ A[0-9.E-]+ R[0-9.E-]+", text);
        var play = Headless("--play", F("window.demo"), "--report", F("play.json"), "--watch", "Player");
        Assert.True(play.Code == 0, play.Output);
        Assert.Equal(WithoutLogAndHost(F("rec.json")), WithoutLogAndHost(F("play.json")));
    }
}

/// <summary>A demo recorded headless, played in the window.</summary>
[LongRunning(12)]
public sealed class WindowDemoPlaybackTests : DemoRuns
{
    [WindowFact]
    public void AHeadlessRecordingPlaysInTheWindowToTheSamePlace()
    {
        var rec = Headless("--scene", "Game_Scene", "--level", "4", "--script", Script, "--record", F("run.demo"), "--report", F("rec.json"), "--watch", "Player");
        Assert.True(rec.Code == 0, rec.Output);
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        // The window's own frame times and clocks give way to the recorded ones.
        var play = GameProcess.Run($"--data-dir {Data} {Window} --play {F("run.demo")} --report {F("play.json")} --watch Player", "1280x720");
        Assert.True(play.ExitCode == 0, play.Output);
        Assert.Equal(WithoutLogAndHost(F("rec.json")), WithoutLogAndHost(F("play.json")));
    }
}

/// <summary>The start-up's downloads in a window recording and its headless replay.</summary>
[LongRunning(9)]
[Collection(WallClockRuns.Name)]
public sealed class WindowDemoStartUpTests : DemoRuns
{
    [WindowFact]
    public void AWindowRecordingOfTheStartUpReplaysItsDownloadsAtTheFramesTheyLanded()
    {
        // In the window the configuration and the pictures arrive on the wall clock; the demo notes the frame each
        // reached the game, and the replay hands them over at those frames (the server answers both runs alike).
        using var server = new Corvath.Game.Tests.Ads.LoopbackServer().Serve("/config.xml", Corvath.Game.Tests.Ads.Reply.Text(RepeatableRunTests.ConfigDocument("-W")));
        foreach (var n in (string[])["A", "B", "C", "D", "E"])
            for (int p = 0; p < 3; p++)
                server.Serve($"/com.example.game{n}{(p == 0 ? "" : p.ToString())}.png", Corvath.Game.Tests.Ads.Reply.Bytes(Corvath.Game.Tests.Ads.TinyPng.Solid(8, 8)));
        var env = new Dictionary<string, string?>
        {
            ["CORVATH_AD_CONFIG_URL"] = server.Url("/config.xml"),
            ["CORVATH_AD_NETWORK"] = "on",
            ["CORVATH_AD_ICON_SERVER"] = server.Url("/"),
        };
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        var rec = GameProcess.Run($"--data-dir {Data} {Window} --frames 400 --fps 60 --record {F("startup.demo")} --report {F("rec.json")}", "1280x720", environment: env);
        Assert.True(rec.ExitCode == 0, rec.Output);
        Assert.Matches(@" o1\b", File.ReadAllText(F("startup.demo")));
        Directory.Delete(Data, recursive: true); // the replay starts from the same fresh folder
        var play = RepeatableRunTests.Run(["--headless", "--data-dir", Data, "--play", F("startup.demo"), "--report", F("play.json")], env);
        Assert.True(play.Code == 0, play.Output);
        Assert.Contains("bannerAdUnitId-W", File.ReadAllText(F("rec.json")));
        Assert.Equal(WithoutLogAndHost(F("rec.json")), WithoutLogAndHost(F("play.json")));
    }
}

/// <summary>F9 in the window starts and stops a recording.</summary>
[LongRunning(4)]
public sealed class WindowDemoHotkeyTests : DemoRuns
{
    [WindowFact]
    public void F9StartsAndStopsARecordingInTheDataFolder()
    {
        if (Directory.Exists(Data)) Directory.Delete(Data, recursive: true);
        File.WriteAllText(Script, "f20 key F9 down\nf21 key F9 up\nf30 key W down\nf60 key W up\nf80 key F9 down\nf81 key F9 up\n");
        var run = GameProcess.Run($"--data-dir {Data} {Window} --scene Training --frames 100 --script {Script}", "1280x720");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Recording a demo of 'Training'", run.Output);
        Assert.Contains("Demo recorded to", run.Output);
        var demos = Directory.GetFiles(Path.Combine(Data, "demos"));
        var demo = Assert.Single(demos);
        var text = File.ReadAllText(demo);
        Assert.Contains("scene Training\n", text);
        Assert.Matches(@"frames (5[0-9]|6[0-9])\n", text);
        // The demo plays back headless (the data folder goes, so the demo is kept beside it).
        File.Copy(demo, F("f9.demo"));
        var play = Headless("--play", F("f9.demo"), "--report", F("play.json"), "--watch", "Player");
        Assert.True(play.Code == 0, play.Output);
    }
}
