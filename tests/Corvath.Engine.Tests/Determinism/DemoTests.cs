/*
 * Tests recording a run's input and frame deltas as a text demo and playing it back with the same
 * result. Device states are turned into event text by diffing neighbouring polls; a recorder or
 * player sits in the input system as its backend, and its BeginFrame has to come before the
 * engine's frame. Work outside the engine, such as a web request, is numbered and released at
 * frame boundaries, so a replay can release it at the same point. The session tests drive all this
 * through RunSession, from the recording toggle to the saved file.
 */
using Corvath.Engine.Core;
using System.Numerics;
using System.Text;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Services;

namespace Corvath.Engine.Tests.Determinism;

public class DemoTests
{
    /// <summary>
    /// The three frames cover a first delta with events, the same delta again without events, and a
    /// new delta with mouse and touch events. The script holds a comment and an empty line, which
    /// must survive because the script is stored as text inside a line-based format.
    /// </summary>
    private static Demo Sample()
    {
        var d = new Demo { Build = "1.0 Corvath/abc", Seed = -42, Scene = "Game_Scene", Level = 3, ScriptName = "walk.txt", ScriptText = "0.5s key W down\n# a comment\n\n1s key W up" };
        d.Frames.Add(new DemoFrame(1f / 60f, "s1280x720 k3+"));
        d.Frames.Add(new DemoFrame(1f / 60f, null));
        d.Frames.Add(new DemoFrame(0.0171234f, "m1.5,-2.25 b0+ t0:100.5,200"));
        return d;
    }

    /// <summary>
    /// The newline is fixed so that the text, and the search for "\n=\n" in it, come out the same
    /// on every platform.
    /// </summary>
    private static string Text(Demo d)
    {
        var w = new StringWriter { NewLine = "\n" };
        d.Write(w);
        return w.ToString();
    }

    [Fact]
    public void ADemoReadsBackAsWritten_DeltasToTheBit()
    {
        var d = Sample();
        var back = Demo.Read(new StringReader(Text(d)));
        Assert.Equal((d.Build, d.Seed, d.Scene, d.Level, d.ScriptName, d.ScriptText), (back.Build, back.Seed, back.Scene, back.Level, back.ScriptName, back.ScriptText));
        Assert.Equal(d.Frames, back.Frames);
        // Writing the copy again also covers anything in the text that the tuple above leaves out.
        Assert.Equal(Text(d), Text(back));
        // A repeated delta is written as '='.
        Assert.Contains("\n=\n", Text(d));
    }

    /// <summary>
    /// Each text is sound up to one fault, so the expected message shows which check refused it.
    /// "=" stands for the delta before it, for example, and as the first frame it has none to
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData("", "not a demo file")]
    [InlineData("corvath-demo 2\n", "is not format 1")]
    [InlineData("corvath-demo 1\nbuild x\nframes 2\n0.1\n", "ends after 1 of its 2 frames")]
    [InlineData("corvath-demo 1\nbuild x\nframes 1\n=\nend\n", "repeats no delta")]
    [InlineData("corvath-demo 1\nbuild x\nframes 1\n-1\nend\n", "is not a frame delta")]
    [InlineData("corvath-demo 1\nbuild x\nframes 1\n0.1 q5\nend\n", "unknown input event")]
    [InlineData("corvath-demo 1\nbuild x\nframes 1\n0.1 k99999+\nend\n", "malformed input events")]
    [InlineData("corvath-demo 1\nbuild x\nframes 1\n0.1\n", "'end' expected")]
    [InlineData("corvath-demo 1\nframes 0\nend\n", "names no build")]
    [InlineData("corvath-demo 1\nbuild x\nscript 3 s\nonly one line\n", "script is cut short")]
    public void ABrokenDemoIsRefusedWithItsLine(string text, string problem)
    {
        var e = Assert.Throws<DemoException>(() => Demo.Read(new StringReader(text), "d.txt"));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("d.txt:", e.Message);
    }

    [Fact]
    public void ADemoOfAnotherBuildIsRefused()
    {
        using var dir = new TempFolder();
        var path = dir.File("old.txt");
        var d = Sample();
        d.Save(path);
        // The matching build is loaded first, which shows that the refusal below comes from the
        // build name and not from a bad file.
        Assert.Equal(d.Frames, Demo.Load(path, d.Build).Frames);
        var e = Assert.Throws<DemoException>(() => Demo.Load(path, "2.0"));
        Assert.Contains("recorded by build 1.0 Corvath/abc; this is build 2.0", e.Message);
    }

    /// <summary>
    /// Each state is diffed against the one before, and the text is applied to a single state
    /// carried through the loop, so a lost event also spoils later frames. W stays down from state
    /// 1 to 2, while the mouse delta (3.25, -1) must fall back to zero there. In state 4 the pad is
    /// gone, with its button and axis back at rest.
    /// </summary>
    [Fact]
    public void DeviceChangesReplayIntoTheSameStates()
    {
        // Frame by frame: keys held across frames, a per-poll mouse move and wheel, a finger, a pad that connects.
        var states = new List<DeviceState>();
        // State 0 stays untouched as the baseline and equals the fresh state that playback starts
        // from, which is why the loop begins at 1.
        for (int i = 0; i < 5; i++) states.Add(new DeviceState());
        states[1].Keys[(int)Key.W] = true; states[1].MouseDelta = new Vector2(3.25f, -1f); states[1].MousePosition = new Vector2(10, 20);
        states[2].Keys[(int)Key.W] = true; states[2].MouseButtons[1] = true; states[2].MouseWheel = -1; states[2].MousePosition = new Vector2(10, 20);
        states[2].Touches.Add(new RawTouch(2, new Vector2(5.5f, 6), Lifted: true));
        states[3].GamepadConnected = true; states[3].PadButtons[(int)GamepadButton.A] = true; states[3].PadAxes[(int)GamepadAxis.LeftX] = -0.333f;
        states[3].ScreenWidth = 800; states[3].ScreenHeight = 600; states[3].MousePosition = new Vector2(10, 20);
        states[4].ScreenWidth = 800; states[4].ScreenHeight = 600; states[4].MousePosition = new Vector2(10, 20);

        var played = new DeviceState();
        for (int i = 1; i < states.Count; i++)
        {
            var sb = new StringBuilder();
            DemoInput.Diff(states[i - 1], states[i], sb);
            // The recorded text must also pass the check for malformed events; the problem it
            // reports becomes the failure message.
            Assert.True(DemoInput.Check(sb.ToString(), out var problem), problem);
            DemoInput.Apply(sb.ToString(), played, out _, out _);
            Assert.Equal(states[i].Keys, played.Keys);
            Assert.Equal(states[i].MouseButtons, played.MouseButtons);
            Assert.Equal(states[i].PadButtons, played.PadButtons);
            Assert.Equal(states[i].PadAxes, played.PadAxes);
            Assert.Equal((states[i].MouseDelta, states[i].MouseWheel, states[i].MousePosition, states[i].GamepadConnected, states[i].ScreenWidth, states[i].ScreenHeight),
                (played.MouseDelta, played.MouseWheel, played.MousePosition, played.GamepadConnected, played.ScreenWidth, played.ScreenHeight));
            Assert.Equal(states[i].Touches, played.Touches);
        }
    }
}

public class OutsideWaitTests
{
    /// <summary>
    /// Outside work around a task the test supplies. Through is kept apart from the task's
    /// completion because finished work can still be held back until the engine releases it.
    /// </summary>
    private sealed class Job(Task task) : IOutsideWork
    {
        public bool Through;
        public Task Work { get; } = task;
        public void LetThrough() => Through = true;
    }

    [Fact]
    public void AHeadlessFrameWaitsForWorkBegunInAnEarlierFrame()
    {
        var t = new TestEngine();
        var waits = OutsideWaits.Install(t.Engine);
        // 300 ms is much longer than an empty frame takes, so the task can be complete after one
        // step only if the step waited for it.
        var slow = new Job(Task.Delay(300));
        waits.Track(slow, timeoutSeconds: 5, "slow work");
        Assert.Equal(1, waits.Pending);
        t.Step();
        // The frame did not start before the work was done, however long it took in wall time.
        Assert.True(slow.Work.IsCompleted);
        Assert.True(slow.Through);
        Assert.Equal(0, waits.Pending);
        Assert.Equal(1, waits.Waits);
    }

    [Fact]
    public void WorkThatOutlivesItsTimeOutIsLeftBehindWithAWarning()
    {
        var t = new TestEngine();
        var waits = OutsideWaits.Install(t.Engine);
        // Nothing ever completes this task, so the time limit alone can end the wait.
        var never = new Job(new TaskCompletionSource().Task);
        // The negative time-out cancels the grace period and leaves 0.05 s, so the test need not
        // sit through the whole grace.
        waits.Track(never, timeoutSeconds: -OutsideWaits.GraceSeconds + 0.05, "http://127.0.0.1:9/hangs");
        Assert.Equal(1, waits.Settle(t.Engine.Log));
        Assert.Contains(t.Engine.Log.Lines, l => l.Text.Contains("'http://127.0.0.1:9/hangs' still runs"));
        Assert.Equal(0, waits.Pending);
    }

    [Fact]
    public void FinishedWorkIsLetThroughInOrderAndNoted_AndAReplayLetsThroughExactlyTheNotedWork()
    {
        var waits = new OutsideWaits();
        var a = new Job(Task.CompletedTask);
        var b = new Job(new TaskCompletionSource().Task);
        var c = new Job(Task.CompletedTask);
        // Numbers are handed out from 1 in the order of tracking. The notes in a demo refer to
        // work by these numbers, so a replay must track its work in the same order.
        Assert.Equal((1, 2, 3), (waits.Track(a, 5, "a"), waits.Track(b, 5, "b"), waits.Track(c, 5, "c")));
        var note = new StringBuilder("k3+");
        waits.LetThroughFinished(note);
        // Work 2 is unfinished and gets no note. The others are appended to the events already
        // there, each after a space.
        Assert.Equal("k3+ o1 o3", note.ToString());
        Assert.Equal((true, false, true), (a.Through, b.Through, c.Through));

        // The replay: finished work stays held until its number comes; a listed one is waited for.
        var replay = new OutsideWaits();
        var early = new Job(Task.CompletedTask);
        var late = new Job(Task.Delay(200));
        replay.Track(early, 5, "early");
        replay.Track(late, 5, "late");
        // Number 2 needs about 200 ms more, and the call blocks until it is done. Number 1
        // finished long ago but was not listed, so it stays held.
        Assert.True(replay.LetThroughListed(2));
        Assert.True(late.Work.IsCompleted && late.Through);
        Assert.False(early.Through);
        // No work was tracked under 7, which is reported by the return value and not by an
        // exception.
        Assert.False(replay.LetThroughListed(7));
        // A restart releases what is still held and begins the numbering again at 1.
        replay.Restart();
        Assert.True(early.Through);
        Assert.Equal(1, replay.Track(new Job(Task.CompletedTask), 5, "again"));
    }

    [Fact]
    public void ARequestThatEndsMidFrameIsSeenOnlyFromTheNextFrame()
    {
        var t = new TestEngine();
        var app = AppServices.For(t.Engine);
        Directory.CreateDirectory(app.PersistentDataPath);
        File.WriteAllText(Path.Combine(app.PersistentDataPath, "note.txt"), "hello");
        OutsideWaits.Install(t.Engine);
        t.Engine.MakeCurrent();
        // A file address lets the request read the note just written, with no network involved.
        var request = WebRequest.Get(new Uri(Path.Combine(app.PersistentDataPath, "note.txt")).AbsoluteUri).Send();
        Thread.Sleep(200); // the read is long over, but this frame has not ended
        Assert.False(request.IsDone);
        t.Step();
        Assert.True(request.IsDone);
        Assert.Equal("hello", request.Text);
    }
}

public class DemoAllocationTests
{
    /// <summary>A device that moves the mouse every poll and taps a key every other one.</summary>
    private sealed class BusyDevice : IInputBackend
    {
        private int _polls;

        public void Poll(DeviceState state)
        {
            _polls++;
            // The x value runs from -3.5 to 2.5 in steps of 1 and is never zero, and W flips at
            // each poll. Poll 1 gives -2.5 with W up, poll 2 gives -1.5 with W down, so there is
            // always something to record.
            state.MouseDelta = new Vector2(_polls % 7 - 3.5f, 0.25f);
            state.Keys[(int)Key.W] = _polls % 2 == 0;
        }

        public void ApplyCursor(bool locked, bool visible) { }
    }

    [Fact]
    public void RecordingAndPlayingAFrameAllocateNothing()
    {
        var t = new TestEngine();
        var input = InputSystem.Install(t.Engine);
        var recorder = new DemoRecorder(t.Engine, new Demo { Build = "b" }, new BusyDevice());
        input.Backend = recorder;
        // The smallest figure over many calls is compared, so a frame list that has to grow now
        // and then does not fail the test.
        Assert.Equal(0, Allocations.FewestBytes(() => { recorder.BeginFrame(1f / 60f); t.Step(); }));

        var demo = recorder.Finish();
        // Guards against measuring empty frames: key and mouse events must really have been
        // written.
        Assert.Contains(demo.Frames, f => f.Events is { } e && e.Contains("k") && e.Contains("m"));
        var player = new DemoPlayer(t.Engine, demo);
        input.Backend = player;
        Assert.Equal(0, Allocations.FewestBytes(() => { player.BeginFrame(); t.Step(); }));
        // Shows that the measured calls advanced through recorded frames, which also needs the
        // recording above to be that long.
        Assert.True(player.Frame > 1000);
    }

    [Fact]
    public void APlayedDemoFeedsTheRecordedInputAndDeltas()
    {
        var t = new TestEngine();
        var input = InputSystem.Install(t.Engine);
        var recorder = new DemoRecorder(t.Engine, new Demo { Build = "b" }, new BusyDevice());
        input.Backend = recorder;
        var seen = new List<(bool W, Vector2 Mouse, float Delta)>();
        // The deltas vary, and 0.02 returns without following itself, so a replay at a fixed rate
        // would not match.
        float[] deltas = [0.01f, 0.02f, 1f / 60f, 0.05f, 0.033f, 0.02f];
        foreach (var d in deltas)
        {
            recorder.BeginFrame(d);
            t.Engine.Frame(d);
            seen.Add((input.IsHeld(Key.W), input.MouseDelta, t.Engine.Time.UnscaledDeltaTime));
        }
        // The demo goes through its text form, so the comparison below also catches any precision
        // lost in writing or reading.
        var demo = Demo.Read(new StringReader(Write(recorder.Finish())));

        var replay = new TestEngine();
        var replayInput = InputSystem.Install(replay.Engine);
        var player = new DemoPlayer(replay.Engine, demo);
        replayInput.Backend = player;
        var again = new List<(bool W, Vector2 Mouse, float Delta)>();
        while (!player.Finished)
        {
            float d = player.BeginFrame();
            replay.Engine.Frame(d);
            again.Add((replayInput.IsHeld(Key.W), replayInput.MouseDelta, replay.Engine.Time.UnscaledDeltaTime));
        }
        // Floats are compared exactly, and a frame too many or too few fails as well because the
        // lists would differ in length.
        Assert.Equal(seen, again);
    }

    private static string Write(Demo d)
    {
        var w = new StringWriter { NewLine = "\n" };
        d.Write(w);
        return w.ToString();
    }
}

public class DemoSessionTests
{
    /// <summary>
    /// Exceptions are rethrown so that a failure inside the engine fails the test. Arena is added
    /// second, so ending up there shows that the scene asked for was used.
    /// </summary>
    private static EngineContext Engine()
    {
        var engine = new EngineContext(new EngineOptions { RethrowExceptions = true });
        engine.Scenes.Add("Start", _ => { });
        engine.Scenes.Add("Arena", _ => new Corvath.Engine.Core.SceneObject("Floor"));
        return engine;
    }

    [Fact]
    public void TheRecordingKeyRestartsTheSceneWithItsSeedAndRecordsTheLevelTheGameIsOn()
    {
        using var dir = new TempFolder();
        var engine = Engine();
        engine.SetService(new DemoStart { Level = () => 7 });
        var session = RunSession.Prepare(engine, new RunOptions { Headless = true, Scene = "Arena", Seed = 31 }, false, out _, out _)!;
        // NextDelta goes before each frame, since the session records or replays through it. These
        // ten frames put 0.2 s on the scene clock before recording starts.
        for (int i = 0; i < 10; i++) { session.NextDelta(0.02f); engine.Frame(0.02f); }
        // Moves the random sequence on, so recording starts from a used generator, yet the demo
        // must still carry seed 31.
        engine.Random.Range(0, 100);
        Assert.NotNull(session.ToggleRecording(dir.Path));
        Assert.NotNull(session.Recorder);
        for (int i = 0; i < 5; i++) { session.NextDelta(0.025f); engine.Frame(0.025f); }
        // Started again: the scene clock counts from the restart.
        Assert.Equal(0.125, engine.Time.SceneTime, 3);
        // The same call now ends the recording, saves it under "demos" and returns a line for the
        // user.
        string? line = session.ToggleRecording(dir.Path);
        Assert.StartsWith("Demo recorded to", line);
        Assert.Null(session.Recorder);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "demos")));
        var demo = Demo.Load(file, Demo.BuildOf(engine));
        Assert.Equal(("Arena", 7, 31, true, 5), (demo.Scene, demo.Level, demo.Seed, demo.Window, demo.Frames.Count));
        Assert.All(demo.Frames, f => Assert.Equal(0.025f, f.Delta));
    }

    [Fact]
    public void TheRecordingKeyDoesNothingWhileADemoPlays()
    {
        using var dir = new TempFolder();
        // The build name is taken from an engine set up in the same way, because a demo of another
        // build would be refused.
        var demo = new Demo { Build = Demo.BuildOf(Engine()), Seed = 3, Scene = "Arena" };
        for (int i = 0; i < 4; i++) demo.Frames.Add(new DemoFrame(0.02f, null));
        demo.Save(dir.File("a.demo"));
        var engine = Engine();
        var options = new RunOptions { Headless = true, PlayPath = dir.File("a.demo") };
        var session = RunSession.Prepare(engine, options, true, out int code, out string? message)!;
        Assert.True(session is not null, message);
        // The options name no frame count, seed or scene, so 4, 3 and Arena can only have come
        // from the demo.
        Assert.Equal((4, 3, "Arena"), (options.Frames, engine.Random.Seed, engine.Scenes.ActiveScene.Name));
        // The offered delta of 1 s is ignored in favour of the recorded one.
        Assert.Equal(0.02f, session.NextDelta(1f));
        Assert.Null(session.ToggleRecording(dir.Path));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "demos")));
    }
}
