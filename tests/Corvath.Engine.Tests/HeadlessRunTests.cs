/*
 * Drives headless runs end to end, from parsing the command line to the JSON report and the exit
 * code. The run tests build an engine on a temporary folder with the scenes Menu and Level, write
 * a script file where they need one, call HeadlessRun.Run and then inspect the engine, the report
 * or the error text. Frames advance by a fixed 1/60 s, so frame counts and clock values can be
 * worked out exactly. The last class skips HeadlessRun and steps a RunSession by hand, to check
 * when the start scene gets built.
 */
using System.Numerics;
using System.Text.Json;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Mixes both spellings of a value, "--seconds=2.5" and "--frames 90". The repeated --watch
        // and --field options must add to their lists in the order given, and "Enemy 1" must stay
        // one value despite its space.
        var o = CommandLine.Parse(["--headless", "--scene", "Main_Menu", "--frames", "90", "--seconds=2.5", "--script", "a.txt",
            "--report", "r.json", "--watch", "Player", "--watch", "Enemy 1", "--field", "Weapon.bulletsLeft",
            "--field", "Game.Flow.Timer.left", "--data-dir", "/tmp/x", "--screenshot", "s.png", "--level", "4"], out var problem)!;
        Assert.Null(problem);
        Assert.True(o.Headless);
        Assert.Equal("Main_Menu", o.Scene);
        Assert.Equal(90, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("a.txt", o.ScriptPath);
        Assert.Equal("r.json", o.ReportPath);
        Assert.Equal(["Player", "Enemy 1"], o.Watch);
        Assert.Equal(["Weapon.bulletsLeft", "Game.Flow.Timer.left"], o.Fields);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(4, o.Level);
        Assert.False(o.Help);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("headless", "Unexpected argument 'headless'")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "not a whole number of at least 1")]
    [InlineData("--frames ten", "not a whole number")]
    [InlineData("--seconds -1", "not a number above 0")]
    [InlineData("--seconds Infinity", "not a number above 0")]
    [InlineData("--field bulletsLeft", "not of the form TYPE.MEMBER")]
    [InlineData("--field Weapon.", "not of the form TYPE.MEMBER")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--scene=", "needs a value (NAME), not an empty one")]
    [InlineData("--script= ", "needs a value (FILE), not an empty one")]
    [InlineData("--seed 1.5", "'1.5' is not a whole number")]
    [InlineData("--seed 99999999999", "is not a whole number")]
    [InlineData("--record", "needs a value (FILE)")]
    public void BadUsageGivesAClearMessage(string args, string expected)
    {
        // Each row is split at its spaces into separate arguments, so "--frames 0" arrives as
        // "--frames" and "0". Parse reports bad usage by returning null and filling in problem,
        // not by throwing.
        Assert.Null(CommandLine.Parse(args.Split(' '), out var problem));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void OtherSubsystemsRegisterOptionsThatShowInTheHelp()
    {
        // The option has to be registered before Parse runs, or "--test-vsync" would be rejected
        // as unknown. Its value comes back as plain text in Extra, under the name without dashes.
        CommandLine.Register("test-vsync", "on|off", "test option");
        var o = CommandLine.Parse(["--test-vsync", "off", "--help"], out _)!;
        Assert.Equal("off", o.Extra["test-vsync"]);
        Assert.True(o.Help);
        string help = CommandLine.HelpText("Corvath");
        Assert.Contains("--test-vsync on|off", help);
        Assert.Contains("--field TYPE.MEMBER", help);
        // A help text without "--help " gives index -1 and fails here as well, because the option
        // on the left was already found above.
        Assert.True(help.IndexOf("--test-vsync", StringComparison.Ordinal) < help.IndexOf("--help ", StringComparison.Ordinal)); // help stays last
    }
}

public class HeadlessRunTests
{
    /// <summary>
    /// The component that scripts send to and that --field reads. It offers public fields and a
    /// property of different types, so that the report has to write a number, a boolean, a string
    /// and a float.
    /// </summary>
    private sealed class Body : Logic, IVelocitySource, IFrameHook
    {
        public Vector3 Velocity { get; set; } = new(0, 0, 2);
        /// <summary>
        /// Starts at 3, so two Fire calls leave 1, the number the tests below look for.
        /// </summary>
        public int shots = 3;
        public bool Alive = true;
        public string Mode { get; set; } = "walk";
        public float speed = 1.5f;
        /// <summary>
        /// Moves by the scaled DeltaTime, so halving the time scale halves the distance covered per
        /// frame. The report test relies on this when it compares the position with the game time.
        /// </summary>
        public void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
        public void Fire() => shots--;
        /// <summary>
        /// Gives a script line a way to make game code fail in the middle of a run.
        /// </summary>
        public void Explode() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Adds a section of its own to the report. It is found because Engine registers it with
    /// AddSystem.
    /// </summary>
    private sealed class Section : IReportContributor
    {
        public void Contribute(IDictionary<string, object?> report) => report["texts"] = new Dictionary<string, string> { ["hud"] = "3 left" };
    }

    /// <summary>
    /// The order of the Add calls matters: Menu comes first and is the scene a run starts in when
    /// none is named, and Level gets build index 1. Scene objects join the scene being built just
    /// by being constructed, which is why the factories ignore their argument.
    /// </summary>
    private static EngineContext Engine(TempFolder dir)
    {
        var engine = EngineBootstrap.Create(new RunOptions { Headless = true, DataDir = dir.Path }, new AppIdentity("com.test", "Test"), console: false);
        engine.Scenes.Add("Menu", _ => new SceneObject("Title"));
        engine.Scenes.Add("Level", _ =>
        {
            new SceneObject("Player").AddComponent<Body>();
            new SceneObject("Wall");
            var hidden = new SceneObject("Hidden");
            // An inactive object, there to show that activeObjects leaves it out.
            hidden.SetActive(false);
        });
        engine.AddSystem(new Section());
        return engine;
    }

    [Fact]
    public void AScriptedRunEndsWithAReportOfTheFinalState()
    {
        using var dir = new TempFolder();
        // Events are timed by frame (f2) or by seconds (0.5s), and send accepts an object name
        // such as Player or a component type such as Body. Both Fire lines therefore reach the
        // same component and take shots from 3 to 1.
        File.WriteAllText(dir.File("run.script"), """
            # fire twice, then slow down
            f2 send Player Fire
            0.5s send Body Fire
            1s timescale 0.5
            f70 send Player Explode
            """);
        var engine = Engine(dir);
        // Set before the run so that the value must turn up both in the report and in prefs.json,
        // although nothing here saves it.
        engine.Preferences.SetInt("LevelOpen", 2);
        // The folder "out" does not exist yet, so writing the report has to create it.
        var options = new RunOptions
        {
            Headless = true, Scene = "Level", Frames = 120, ScriptPath = dir.File("run.script"), ReportPath = dir.File("out/report.json"),
        };
        // Nobody, Body.missing and Nothing.x match nothing on purpose. They must appear in the
        // report as null, neither left out nor ending the run.
        options.Watch.AddRange(["Player", "Nobody"]);
        options.Fields.AddRange(["Body.shots", "Body.Alive", "Body.Mode", "Body.speed", "Body.missing", "Nothing.x"]);

        // The exit code is 0 even though Explode throws at frame 70: an exception in game code is
        // recorded in the report and does not fail the run.
        Assert.Equal(0, HeadlessRun.Run(engine, options));

        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("out/report.json")));
        var r = doc.RootElement;
        // Compared as a sequence, so the order of the sections is checked too. A new report
        // section has to be added here in its place.
        string[] sections = ["scene", "buildIndex", "frame", "seed", "time", "unscaledTime", "timeScale", "activeObjects", "prefs",
            "log", "errors", "watched", "fields", "texts", "host"];
        Assert.Equal(sections, r.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("Level", r.GetProperty("scene").GetString());
        Assert.Equal(1, r.GetProperty("buildIndex").GetInt32());
        Assert.Equal(120, r.GetProperty("frame").GetInt32());
        // 120 frames of 1/60 s make 2.0 s, since the unscaled clock ignores the timescale line.
        Assert.Equal(2.0, r.GetProperty("unscaledTime").GetDouble(), 3);
        // "1s" fires before frame 60, the one whose clock reads 1 s: 59 frames at full speed, 61 at half.
        Assert.Equal(59 / 60.0 + 61 / 60.0 * 0.5, r.GetProperty("time").GetDouble(), 4);
        Assert.Equal(0.5, r.GetProperty("timeScale").GetDouble());
        Assert.Equal(["Player", "Wall"], r.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString()!).ToArray());
        Assert.Equal(2, r.GetProperty("prefs").GetProperty("LevelOpen").GetInt32());

        // Exactly one error: Explode is sent once, and the lookups that find nothing do not count
        // as errors.
        var error = Assert.Single(r.GetProperty("errors").EnumerateArray().ToArray());
        Assert.Equal("InvalidOperationException", error.GetProperty("type").GetString());
        Assert.Equal("boom", error.GetProperty("message").GetString());
        Assert.Contains(r.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("[ERROR] Exception in script"));

        var player = r.GetProperty("watched").GetProperty("Player");
        double z = player.GetProperty("position")[2].GetDouble();
        Assert.Equal(2 * r.GetProperty("time").GetDouble(), z, 3); // 2 m/s of game time from the loading frame on
        Assert.Equal([0.0, 0.0, 2.0], player.GetProperty("velocity").EnumerateArray().Select(e => e.GetDouble()).ToArray());
        Assert.Equal(3, player.GetProperty("rotation").GetArrayLength());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("watched").GetProperty("Nobody").ValueKind);

        var fields = r.GetProperty("fields");
        Assert.Equal(1, fields.GetProperty("Body.shots").GetInt32());
        Assert.True(fields.GetProperty("Body.Alive").GetBoolean());
        Assert.Equal("walk", fields.GetProperty("Body.Mode").GetString());
        Assert.Equal(1.5, fields.GetProperty("Body.speed").GetDouble());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("Body.missing").ValueKind);
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("Nothing.x").ValueKind);
        Assert.Equal("3 left", r.GetProperty("texts").GetProperty("hud").GetString());

        // The run flushed the store and wrote the log file in the data folder.
        Assert.Contains("LevelOpen", File.ReadAllText(dir.File("prefs.json")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "logs", "corvath.log")));
    }

    /// <summary>
    /// At 60 frames a second 30 s is 1800 frames, and 0.5 s is 30 frames, which comes before the
    /// limit of 45. With neither limit given and no script, the run stops at DefaultFrames.
    /// </summary>
    [Theory]
    [InlineData(null, 30.0, 1800)]  // seconds of unscaled time
    [InlineData(45, null, 45)]
    [InlineData(45, 0.5, 30)]       // whichever comes first
    [InlineData(null, null, RunSession.DefaultFrames)]
    public void RunsStopAtTheirLimit(int? frames, double? seconds, int expectedFrames)
    {
        using var dir = new TempFolder();
        var engine = Engine(dir);
        Assert.Equal(0, HeadlessRun.Run(engine, new RunOptions { Headless = true, Frames = frames, Seconds = seconds }));
        Assert.Equal(expectedFrames, engine.Time.FrameCount);
        Assert.Equal("Menu", engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheStartSceneExistsBeforeTheFirstScriptLine()
    {
        using var dir = new TempFolder();
        // These are the earliest times a script can easily name, a frame count of 1 and a clock of
        // 0. If the scene were loaded any later, the sends would find no target.
        File.WriteAllText(dir.File("s"), "f1 send Body Fire\n0s send Player Fire\n");
        var engine = Engine(dir);
        Assert.Equal(0, HeadlessRun.Run(engine, new RunOptions { Headless = true, Scene = "Level", ScriptPath = dir.File("s") }));
        Assert.Empty(engine.Errors);
        // 3 - 2 = 1 proves that both lines reached the component; an empty error list alone would
        // not show that.
        Assert.Equal(1, engine.Scenes.ActiveScene.FindComponent<Body>()!.shots);
    }

    [Fact]
    public void WithoutALimitAScriptedRunEndsOneFrameAfterItsLastEvent()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s"), "f10 send Title Nothing\n");
        var engine = Engine(dir);
        Assert.Equal(0, HeadlessRun.Run(engine, new RunOptions { Headless = true, ScriptPath = dir.File("s") }));
        // The last event is at frame 10, and one more frame follows it, which gives 11.
        Assert.Equal(11, engine.Time.FrameCount);
    }

    /// <summary>
    /// CannotStart is for a valid command line that names an unknown scene; Usage covers script and
    /// report paths that are unusable as given. The ":0:" stands where a line number would, as no
    /// line was read.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", null, null, ExitCodes.CannotStart, "Unknown scene 'Nowhere'. The scenes are: Menu, Level.")]
    [InlineData(null, "missing.script", null, ExitCodes.Usage, "missing.script:0: there is no such script file")]
    [InlineData(null, "gone/missing.script", null, ExitCodes.Usage, "there is no such script file (the folder '")]
    [InlineData(null, "folder.script", null, ExitCodes.Usage, "folder.script:0: this is a folder, not a script file")] // not "access denied"
    [InlineData(null, "bad.script", null, ExitCodes.Usage, "bad.script:2: unknown command 'dance'")]
    [InlineData(null, null, "", ExitCodes.Usage, "The report path is empty.")]
    public void ARunThatCannotStartSaysWhyAndGivesItsExitCode(string? scene, string? script, string? report, int code, string message)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("bad.script"), "f1 send Title Nothing\nf2 dance\n");
        Directory.CreateDirectory(dir.File("folder.script"));
        var engine = Engine(dir);
        var errors = new StringWriter();
        // A null script or report means the option was not given and must stay null. An empty
        // report path is a mistake and is passed on unchanged.
        var options = new RunOptions { Headless = true, Scene = scene, ScriptPath = script is null ? null : dir.File(script), ReportPath = report };
        // The message must reach both the writer passed in and the engine's log, hence the two
        // checks that follow.
        Assert.Equal(code, HeadlessRun.Run(engine, options, errors));
        Assert.Contains(message, errors.ToString());
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains(message));
        Assert.Equal(0, engine.Time.FrameCount); // not a single frame ran
    }

    [Fact]
    public void AnUnwritableReportIsBadUsageAfterTheRun()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "");
        var engine = Engine(dir);
        var errors = new StringWriter();
        // Uses a regular file as if it were a folder, so the report's folder cannot be created.
        var options = new RunOptions { Headless = true, Frames = 2, ReportPath = Path.Combine(dir.File("file"), "report.json") };
        Assert.Equal(ExitCodes.Usage, HeadlessRun.Run(engine, options, errors));
        Assert.Contains("The report could not be written", errors.ToString());
        // Both frames ran, so the failure came from writing the report at the end and not from a
        // check at the start.
        Assert.Equal(2, engine.Time.FrameCount);
    }

    [Fact]
    public void TheGameQuittingEndsTheRun()
    {
        using var dir = new TempFolder();
        var engine = Engine(dir);
        engine.Scenes.Add("Quitter", _ => new SceneObject("q").AddComponent<Quitter>());
        int quitting = 0;
        engine.Quitting += () => quitting++;
        // The limit of 100 only stops the test from running on if Quit is ignored; the component
        // quits in frame 3.
        Assert.Equal(0, HeadlessRun.Run(engine, new RunOptions { Headless = true, Scene = "Quitter", Frames = 100 }));
        Assert.Equal(3, engine.Time.FrameCount);
        Assert.Equal(1, quitting); // once, though both the game and the host shut the engine down
    }

    [Fact]
    public void A_headless_run_lays_out_and_clicks_widgets_without_painting_them()
    {
        using var dir = new TempFolder();
        // A script click, then a finger down and up on the button (the middle of the screen).
        File.WriteAllText(dir.File("s"), "f3 click Play\nf5 touch 0 began 640 360\nf6 touch 0 ended 640 360\n");
        var engine = Engine(dir);
        // Install also registers the input system as the engine's script input sink. With no
        // backend there is no device input, so the script is the only source of clicks and
        // touches.
        Corvath.Engine.Input.InputSystem.Install(engine, backend: null, settingsFolder: dir.Path);
        var ui = UiSystem.Install(engine);
        int clicks = 0;
        engine.Scenes.Add("Menu2", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var play = new SceneObject("Play");
            play.Transform.SetParent(canvas.Transform, false);
            play.AddComponent<Image>();
            play.AddComponent<Button>().AddListener(() => clicks++);
            var title = new SceneObject("Title");
            title.Transform.SetParent(canvas.Transform, false);
            var label = title.AddComponent<Text>();
            label.Value = "Play";
            label.RaycastTarget = false; // lies over the button
        });
        Assert.Equal(0, HeadlessRun.Run(engine, new RunOptions { Headless = true, Scene = "Menu2", Frames = 8, ScriptPath = dir.File("s") }));
        Assert.Equal(2, clicks);
        // One node each for Canvas, Play and Title.
        Assert.Equal(3, ui.Tree.Nodes.Count); // laid out as in a window
        Assert.Equal(0, ui.Draw.Count);       // but painted for nobody
        Assert.False(ui.PaintsOverlay);

        // The same scene outside a headless run paints its image and its text.
        ui.PaintsOverlay = true;
        // Changing PaintsOverlay draws nothing by itself; a further frame has to run before the
        // draw list holds the image and the text.
        engine.Frame(1f / 60f);
        Assert.Equal(2, ui.Draw.Count);
    }

    private sealed class Quitter : Logic, IFrameHook
    {
        public void OnFrame()
        {
            // Asks to quit during frame 3, and that frame still counts, so the run ends with a
            // frame count of 3.
            if (Time.FrameCount == 3) Services.Application.Quit();
        }
    }
}

public class DeferredStartSceneTests
{
    // A window host builds the start scene on a worker while its window opens: the same scene, built once,
    // whichever thread builds it, and the first frame builds it when nothing did.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_scene_left_to_later_is_built_once_before_the_first_frame(bool onWorker)
    {
        // With rethrow on, an exception in the scene factory fails the test directly instead of
        // only being logged.
        var engine = new EngineContext(new EngineOptions { RethrowExceptions = true });
        int built = 0;
        engine.Scenes.Add("Start", s => { built++; _ = new SceneObject("Thing"); });
        // buildStartScene: false makes Prepare leave the scene unbuilt. A null session means it
        // could not start, and message then says why.
        var session = RunSession.Prepare(engine, new RunOptions { Headless = true, Frames = 2 }, false, out _, out string? message,
            buildStartScene: false);
        Assert.True(session is not null, message);
        Assert.Equal(0, built);
        if (onWorker)
        {
            // Join makes sure the build is over before built is read. MakeCurrent then claims the
            // engine for this thread, which runs the frames from here on.
            var worker = new Thread(session.BuildStartScene);
            worker.Start();
            worker.Join();
            engine.MakeCurrent();
            Assert.Equal(1, built);
        }
        // Each Frame is preceded by NextDelta, as in a host loop. The second round is there to
        // show that a scene already built, by the worker or by the first round, is not built
        // again.
        session.NextDelta(1f / 60f);
        engine.Frame(1f / 60f);
        session.NextDelta(1f / 60f);
        engine.Frame(1f / 60f);
        Assert.Equal(1, built);
        Assert.Equal("Start", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Scenes.ActiveScene.Find("Thing"));
    }
}
