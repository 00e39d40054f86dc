/*
 * Checks text scripts that drive the engine, from parsing to the effect in a given frame.
 * Script.Parse and Script.Load throw a ScriptException for bad input; otherwise ScriptRunner fires
 * the due events when BeforeFrame is called. FakeSinks takes the place of the input and UI systems
 * and records calls with their frame, while the send tests read state from Door components. The
 * Run helper ties these together, calling BeforeFrame ahead of Step because a script's frame
 * number means the frame about to run.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Tests;

/// <summary>Records what scripts feed to the input and UI systems.</summary>
internal sealed class FakeSinks : IScriptInputSink, IScriptUiSink
{
    public readonly List<string> Calls = new();
    private readonly EngineContext _engine;

    public FakeSinks(EngineContext engine)
    {
        _engine = engine;
        engine.SetService<IScriptInputSink>(this);
        engine.SetService<IScriptUiSink>(this);
    }

    /// <summary>
    /// Calls arrive during BeforeFrame, when FrameCount still holds the last frame run, so one is
    /// added to name the coming frame: right after the load the count is 1 and the entry reads f2.
    /// </summary>
    private void Add(string s) => Calls.Add($"f{_engine.Time.FrameCount + 1} {s}");

    /// <summary>
    /// False tells the runner that the key is unknown, which it reports as an error; "Nope" is the
    /// one name refused, in any letter case.
    /// </summary>
    public bool SetKey(string keyName, bool down)
    {
        if (keyName.Equals("Nope", StringComparison.OrdinalIgnoreCase)) return false;
        Add($"key {keyName} {(down ? "down" : "up")}");
        return true;
    }

    public void MoveMouse(float dx, float dy) => Add($"mouse {dx} {dy}");
    public void SetMouseButton(int button, bool down) => Add($"button {button} {down}");
    public bool Touch(int fingerId, string phase, float x, float y) { Add($"touch {fingerId} {phase} {x} {y}"); return true; }
    public void SetAxis(string axisName, float value) => Add($"axis {axisName} {value}");
    /// <summary>
    /// Null means the click worked; a string is the problem text that ends up in the engine's
    /// errors.
    /// </summary>
    public string? Click(string objectName) => objectName == "Play" ? null : $"no clickable element named '{objectName}'";
}

public class ScriptTests
{
    [Theory]
    // script text, line of the problem, part of the message
    [InlineData("1.5 key W down", 1, "not a time")]
    [InlineData("# fine\n\nf10 key W sideways", 3, "must be down or up")]
    [InlineData("f1 jump", 1, "unknown command 'jump'")]
    [InlineData("f1", 1, "a command must follow")]
    [InlineData("f-1 key W down", 1, "not a time")]
    [InlineData("fx key W down", 1, "not a time")]
    [InlineData("1s mouse move 3", 1, "usage: mouse move")]
    [InlineData("1s mouse button left", 1, "mouse needs")]
    [InlineData("1s mouse button thumb down", 1, "not a mouse button")]
    [InlineData("1s touch 0 tapped 1 2", 1, "not a touch phase")]
    [InlineData("1s touch -1 began 1 2", 1, "not a finger id")]
    [InlineData("1s axis Horizontal fast", 1, "'fast' is not a number")]
    [InlineData("1s timescale -1", 1, "cannot be negative")]
    [InlineData("1s timescale NaN", 1, "not a number")]
    [InlineData("1s click", 1, "one object name")]
    [InlineData("1s click \"Play", 1, "not closed")]
    [InlineData("1s send Player", 1, "send needs")]
    [InlineData("f1 key W down\nf2 key W up\n2s send a b c d", 3, "at most one argument")]
    public void AMalformedLineIsReportedWithFileLineAndProblem(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text, "test.script"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"test.script:{line}: ", e.Message);
    }

    [Theory]
    [InlineData("/nonexistent/folder/x.script", "there is no such script file (the folder '/nonexistent/folder' does not exist)")]
    [InlineData("missing.script", "there is no such script file")]
    [InlineData("", "this is a folder, not a script file")] // the temporary folder itself, not "access denied"
    public void AnUnreadableFileIsAScriptErrorThatSaysWhy(string name, string expected)
    {
        using var dir = new TempFolder();
        string path = name.StartsWith('/') ? name : dir.File(name);
        if (name.Length == 0) path = dir.Path;
        var e = Assert.Throws<ScriptException>(() => Script.Load(path));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("denied", e.Message);
    }

    [Fact]
    public void CommentsBlankLinesQuotesAndCaseAreHandled()
    {
        var s = Script.Parse("# header\r\n\r\n  f3 KEY space DOWN   # trailing comment\n0.25s click \"Play Button\"\n1S send Door#2 Open\n", "s");
        Assert.Equal(3, s.Events.Count);
        Assert.Equal(3, s.Events[0].Frame);
        Assert.Equal(3, s.Events[0].Line);
        Assert.Equal("KEY space DOWN", s.Events[0].Text);
        Assert.Null(s.Events[1].Frame);
        Assert.Equal(0.25, s.Events[1].Seconds);
        Assert.Equal("click Play Button", s.Events[1].Text);
        Assert.Equal("send Door#2 Open", s.Events[2].Text); // '#' inside a word is not a comment
    }

    /// <summary>
    /// Plays a script for a number of frames and hands back the pieces to inspect. The constructor
    /// has used frame 1, so the loop covers frames 2 to frames + 1. Rethrow is off so that failures
    /// can be read from Engine.Errors.
    /// </summary>
    private static (TestEngine t, FakeSinks sinks, ScriptRunner runner) Run(string text, int frames, Action<Scene>? build = null)
    {
        var t = new TestEngine(build, rethrow: false);
        var sinks = new FakeSinks(t.Engine);
        var runner = new ScriptRunner(t.Engine, Script.Parse(text, "s"));
        for (int i = 0; i < frames; i++)
        {
            runner.BeforeFrame(t.Host.FrameDelta);
            t.Step();
        }
        return (t, sinks, runner);
    }

    [Fact]
    public void EventsFireBeforeTheirFrameInFileOrderWithSecondsAndFramesAgreeing()
    {
        // The test engine already ran frame 1 (the load); 1/60 s frames make 0.05s frame 3 and 1.5s frame 90.
        var (_, sinks, runner) = Run("f90 key A down\n1.5s key B down\n0.05s mouse move 1 -2\nf3 mouse button right up\n" +
                                     "f4 touch 1 moved 10 20\nf4 axis Vertical -1\n", 100);
        Assert.Equal(
        [
            "f3 mouse 1 -2", "f3 button 1 False", "f4 touch 1 moved 10 20", "f4 axis Vertical -1",
            "f90 key A down", "f90 key B down",
        ], sinks.Calls);
        Assert.True(runner.Finished);
        Assert.Equal(90, runner.LastFiredFrame);
    }

    [Fact]
    public void ALongShuffledScriptFiresEachEventInItsFrameAndInFileOrderWithinIt()
    {
        // 3,000 events in no particular order, half by frame and half by seconds, many sharing a frame.
        var rng = new Random(7);
        var lines = new List<string>();
        var expected = new List<(int frame, int line)>();
        for (int i = 0; i < 3000; i++)
        {
            int frame = rng.Next(2, 400);
            // Six decimals push some times off the exact frame boundary, down for frame 200
            // (3.333333) and up for frame 100 (1.666667); both must still fire in their own frame.
            lines.Add(i % 2 == 0 ? $"f{frame} key K{i} down" : $"{frame / 60.0:0.######}s key K{i} down");
            expected.Add((frame, i));
        }
        var (_, sinks, runner) = Run(string.Join('\n', lines), 400);
        var want = expected.OrderBy(e => e.frame).ThenBy(e => e.line).Select(e => $"f{e.frame} key K{e.line} down");
        Assert.Equal(want, sinks.Calls);
        Assert.True(runner.Finished);
    }

    private sealed class Door : Logic
    {
        public float Opened;
        public bool Locked;
        public void Open(float amount) => Opened += amount;
        public void Lock() => Locked = true;
    }

    [Fact]
    public void SendReachesAnObjectByNameOrTheFirstLiveCarrierOfAComponentType()
    {
        Door? backDoor = null, frontDoor = null;
        // No object is called Door, so that name is taken as the component type, and BackDoor,
        // created before FrontDoor, is the one that gets Lock and Open 2.
        var (t, _, _) = Run("f3 send FrontDoor Open 0.5\nf3 send Door Lock\nf3 send Door Open 2\nf4 timescale 0.25", 4, _ =>
        {
            var hidden = new SceneObject("Hidden");
            hidden.AddComponent<Door>();
            hidden.SetActive(false); // not live: skipped
            backDoor = new SceneObject("BackDoor").AddComponent<Door>();
            frontDoor = new SceneObject("FrontDoor").AddComponent<Door>();
        });
        Assert.Equal(0.5f, frontDoor!.Opened);
        Assert.False(frontDoor.Locked);
        Assert.True(backDoor!.Locked);
        Assert.Equal(2f, backDoor.Opened); // "2" converted to the float parameter
        Assert.Equal(0.25f, t.Engine.Time.TimeScale);
        Assert.Equal(TimeScaleRequests.Script, t.Engine.Time.ScaleRequests.Winner);
        Assert.Empty(t.Engine.Errors);
    }

    [Theory]
    [InlineData("f2 send Nobody Open 1", "no active object or component type named 'Nobody'")]
    [InlineData("f2 send FrontDoor Close", "has no operation 'Close'")]
    [InlineData("f2 send FrontDoor Open wide", "has no operation 'Open' taking 'wide'")]
    [InlineData("f2 click Quit", "no clickable element named 'Quit'")]
    [InlineData("f2 key Nope down", "unknown key 'Nope'")]
    public void ALineThatCannotBeCarriedOutIsAnErrorAndTheRunGoesOn(string line, string problem)
    {
        // The second line is due one frame after the failing one, so its key call in the sinks
        // proves the runner went on, and Finished shows that a failed line is not left waiting.
        var (t, sinks, runner) = Run(line + "\nf3 key W down", 3, _ => new SceneObject("FrontDoor").AddComponent<Door>());
        var e = Assert.Single(t.Engine.Errors);
        Assert.Equal("script s:1", e.Where);
        Assert.Contains(problem, e.Message);
        Assert.Contains("f3 key W down", sinks.Calls);
        Assert.True(runner.Finished);
    }

    [Fact]
    public void WithoutInputOrUiSystemsTheLinesAreSkippedWithALogLine()
    {
        // No FakeSinks is made, so neither service is set. One BeforeFrame is enough, as f2 is the
        // first frame after the load; a skipped line is logged and adds no error.
        var t = new TestEngine(rethrow: false);
        var runner = new ScriptRunner(t.Engine, Script.Parse("f2 key W down\nf2 click Play", "s"));
        runner.BeforeFrame(t.Host.FrameDelta);
        t.Step();
        Assert.Contains(t.Engine.Log.Lines, l => l.Text == "script s:1: 'key W down' skipped: no input system is registered (IScriptInputSink).");
        Assert.Contains(t.Engine.Log.Lines, l => l.Text == "script s:2: 'click Play' skipped: no UI system is registered (IScriptUiSink).");
        Assert.Empty(t.Engine.Errors);
    }

    [Fact]
    public void LaterSubsystemsCanAddCommands()
    {
        int fired = 0;
        // The factory runs while the script is parsed: null with a problem rejects the line, while
        // a returned command holds its work back until its frame. Names match without regard to
        // case, as "TestBeep" below shows.
        ScriptCommands.Register("testbeep", "testbeep <times>", (string[] a, out string? problem) =>
        {
            problem = a.Length == 1 ? null : "testbeep needs a count";
            return problem is null ? new ScriptCommand(_ => fired += int.Parse(a[0])) : null;
        });
        Run("f2 TestBeep 3", 2);
        Assert.Equal(3, fired);
        Assert.Contains("testbeep <times>", ScriptCommands.Usages);
        // The factory's own problem text does not contain the usage, so the parser has to add it
        // from the registration.
        var e = Assert.Throws<ScriptException>(() => Script.Parse("f2 testbeep", "s"));
        Assert.Contains("usage: testbeep <times>", e.Problem);
    }
}
