using System.Collections;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;
using Corvath.Engine;

namespace Corvath.Engine.Tests;

public class TimeAndSchedulingTests
{
    private sealed class Counter : Logic, IPhysicsStepHook
    {
        public int Fired;
        public int Steps;
        public List<string> Trace = new();
        public void Fire() => Fired++;
        public void OnPhysicsStep() => Steps++;

        public IEnumerator Pause(float seconds = 0.5f)
        {
            Trace.Add($"wait {seconds}");
            yield return Wait.Seconds(seconds);
            Trace.Add("waited");
        }

        public IEnumerator Routine()
        {
            Trace.Add("first");
            yield return Wait.Seconds(1f);
            Trace.Add("after 1s");
            yield return null;
            Trace.Add("next frame");
        }
    }

    private static (TestEngine, Counter) Make(float frameDelta = 1f / 60f)
    {
        Counter? c = null;
        var t = new TestEngine(_ => c = new SceneObject("c").AddComponent<Counter>(), frameDelta);
        return (t, c!);
    }

    [Fact]
    public void InvokeStallsAtTimeScaleZeroAndStretchesInSlowMotion()
    {
        var (t, c) = Make(0.1f);
        t.Engine.Time.TimeScale = 0f;
        c.Schedule(nameof(Counter.Fire), 0.5f);
        t.Step(100); // 10 s of real time
        Assert.Equal(0, c.Fired);
        Assert.Equal(0, c.Steps); // no physics step at time scale 0

        t.Engine.Time.TimeScale = 0.001f;
        t.Step(4900); // 490 s real = 0.49 s scaled
        Assert.Equal(0, c.Fired);
        t.Step(120); // past 500 s real
        Assert.Equal(1, c.Fired);
    }

    [Theory]
    // frame delta, frames, expected steps; then the fixed step and step cap for those frames (the load frame ran
    // at 0.02 and 20), and one more frame of its own delta with its steps
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(1f, 1, 17)] // clamped to 1/3 s; 0.013 s carried from the first frame makes 17
    // the cap: 1/3 s + 0.013 s carried would be 34 steps of 0.01, a frame runs 20
    [InlineData(1f / 3f, 1, 20, 0.01f, 20)]
    [InlineData(0.05f, 4, 8, 0.02f, 2)]
    // the backlog beyond the cap is dropped: the next short frame runs its own one step, not 15 more
    [InlineData(1f / 3f, 1, 20, 0.01f, 20, 0.01f, 1)]
    [InlineData(0.05f, 4, 8, 0.02f, 2, 0.02f, 1)]
    // what is left of a step carries on: 0.03 s frames leave 0.01 s, so a 0.01 s frame completes a step
    [InlineData(0.03f, 2, 3, 0.02f, 20, 0.01f, 1)]
    // ... also past the cap: 0.0067 s of the dropped backlog's last part and 0.005 s make a 0.01 s step
    [InlineData(1f / 3f, 1, 20, 0.01f, 20, 0.005f, 1)]
    public void FixedStepAccumulatorRunsWholeSteps(float frameDelta, int frames, int expectedSteps,
        float fixedStep = 0.02f, int maxSteps = 20, float nextDelta = 0f, int nextSteps = 0)
    {
        var (t, c) = Make(frameDelta);
        t.Engine.Time.FixedDeltaTime = fixedStep;
        t.Engine.Time.MaxStepsPerFrame = maxSteps;
        int before = c.Steps;
        t.Step(frames);
        Assert.Equal(expectedSteps, c.Steps - before);
        if (nextDelta <= 0f) return;
        before = c.Steps;
        t.Engine.Frame(nextDelta);
        Assert.Equal(nextSteps, c.Steps - before);
    }

    [Fact]
    public void StepsDroppedOverTheCapDoNotLeaveThePhysicsClockBehind()
    {
        var (t, c) = Make(1f / 3f);
        var time = t.Engine.Time;
        time.FixedDeltaTime = 0.01f;
        time.MaxStepsPerFrame = 5;
        t.Step(3);
        // Each frame runs 5 of its 33 steps; the physics clock skips the rest and stays within a step of game time.
        Assert.InRange(time.FrameTime - time.FixedTime, 0, 0.01 + 1e-6);
        double before = time.FixedTime;
        t.Engine.Frame(0.02f);
        Assert.Equal(before + 0.02, time.FixedTime, 6);
    }

    [Theory]
    // written → kept
    [InlineData(2e-5f, 2e-5f)] // the 0.02 s step at a time scale of 0.001
    [InlineData(0.02f, 0.02f)]
    [InlineData(0f, TimeState.MinFixedDeltaTime)]
    [InlineData(-1f, TimeState.MinFixedDeltaTime)]
    [InlineData(5f, 1f)]
    public void TheFixedStepStaysAboveZeroAndAtMostOneSecond(float written, float kept)
    {
        var t = new TestEngine();
        t.Engine.Time.FixedDeltaTime = written;
        Assert.Equal(kept, t.Engine.Time.FixedDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Engine.Time.FixedDeltaTime = float.NaN);
    }

    [Fact]
    public void RoutineFirstStepRunsInsideTheStartCall()
    {
        var (t, c) = Make();
        c.StartRoutine(c.Routine());
        Assert.Equal(["first"], c.Trace);
        t.Step(59); // 1/60 s frames: the wait ends on the 60th
        Assert.Equal(["first"], c.Trace);
        t.Step();
        Assert.Equal(["first", "after 1s"], c.Trace);
        t.Step();
        Assert.Equal(["first", "after 1s", "next frame"], c.Trace);
    }

    [Fact]
    public void RoutinesStopByNameAndEndWhenTheObjectIsDeactivatedOrDestroyed()
    {
        var (t, c) = Make();
        c.StartRoutine(nameof(Counter.Routine));
        c.StopRoutine(nameof(Counter.Routine));
        t.Host.RunFor(2f);
        Assert.Equal(["first"], c.Trace);

        c.Trace.Clear();
        c.StartRoutine(c.Routine());
        c.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);
        t.Host.RunFor(2f);
        Assert.Equal(["first"], c.Trace);

        c.Schedule(nameof(Counter.Fire), 0.1f);
        SceneObject.Destroy(c.SceneObject);
        t.Host.RunFor(1f);
        Assert.Equal(0, c.Fired);
    }

    private static IEnumerator Nest(List<string> trace, int depth, List<IEnumerator>? bodies = null)
    {
        trace.Add($"in {depth}");
        yield return null;
        if (depth > 0)
        {
            var inner = Nest(trace, depth - 1, bodies);
            bodies?.Add(inner);
            yield return inner;
        }
        trace.Add($"out {depth}");
    }

    [Fact]
    public void Nested_bodies_run_inside_the_same_step_and_stopping_an_inner_one_ends_the_routine()
    {
        var (t, c) = Make();
        var trace = new List<string>();
        var r = c.StartRoutine(Nest(trace, 2));
        t.Step(); // the outer body goes into the middle one in the same step, which then waits
        Assert.Equal(["in 2", "in 1"], trace);
        t.Step(3);
        Assert.Equal(["in 2", "in 1", "in 0", "out 0", "out 1", "out 2"], trace);
        Assert.True(r.IsDone);

        trace.Clear();
        var bodies = new List<IEnumerator>();
        var stopped = c.StartRoutine(Nest(trace, 2, bodies));
        t.Step(2);
        Assert.Equal(2, bodies.Count);
        c.StopRoutine(bodies[1]); // the innermost body, two levels down
        Assert.True(stopped.IsDone);
        t.Step(3);
        Assert.Equal(["in 2", "in 1", "in 0"], trace);
    }

    /// <summary>A routine body used again and again: counts its steps, ends after <see cref="Length"/> of them.</summary>
    private sealed class Ticks : IEnumerator
    {
        public int Length = 3, Steps, Ends;
        public Action? OnStep;
        public void Begin() => Steps = 0;
        public object? Current => null;
        public bool MoveNext()
        {
            OnStep?.Invoke();
            if (Steps == Length) { Ends++; return false; }
            Steps++;
            return true;
        }
        public void Reset() => Steps = 0;
    }

    [Fact]
    public void A_restarted_routine_stops_its_earlier_run_and_a_finished_one_is_taken_up_again_without_allocating()
    {
        var (t, c) = Make();
        var body = new Ticks();
        var first = c.RestartRoutine(null, body);
        Assert.Equal(1, body.Steps); // the first step runs inside the call, as for a start
        t.Step();
        Assert.Equal(2, body.Steps);

        // Still running: the same routine starts over; the earlier run does not go on beside it.
        body.Begin();
        Assert.Same(first, c.RestartRoutine(first, body));
        Assert.Equal(1, body.Steps);
        Assert.Equal(1, t.Engine.Scheduler.RoutineCount(c));
        t.Step(5);
        Assert.True(first.IsDone);
        Assert.Equal((3, 1), (body.Steps, body.Ends));
        Assert.Equal(0, t.Engine.Scheduler.RoutineCount(c));

        // Finished: taken up again, and once warm neither the restart nor its frames allocate.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body.Begin();
            Assert.Same(first, c.RestartRoutine(first, body));
            Assert.False(first.IsDone);
            t.Step(5);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(first.IsDone);
            if (round > 0) Assert.Equal(0, bytes);
        }
        Assert.Equal(4, body.Ends);

        // A routine made by a restart can carry a name, and stops by it like one started by name.
        body.Begin();
        var named = c.RestartRoutine(null, body, "Swing");
        c.StopRoutine("Swing");
        Assert.True(named.IsDone);
        body.Begin();
        Assert.Same(named, c.RestartRoutine(named, body));
        c.StopRoutine("Swing");
        Assert.True(named.IsDone);

        // One restarted on an inactive object is not run.
        c.SceneObject.SetActive(false);
        body.Begin();
        var idle = c.RestartRoutine(first, body);
        Assert.True(idle.IsDone);
        Assert.Equal(0, body.Steps);
    }

    [Fact]
    public void A_routine_restarted_from_inside_its_own_step_ends_and_a_new_one_runs_the_body()
    {
        var (t, c) = Make();
        var body = new Ticks { Length = 2 };
        Routine? running = null;
        bool restarted = false;
        body.OnStep = () =>
        {
            if (restarted || body.Steps != 1) return;
            restarted = true;
            body.Begin();
            running = c.RestartRoutine(running, body);
        };
        var first = running = c.RestartRoutine(null, body);
        t.Step(); // the second step restarts it
        Assert.NotSame(first, running);
        Assert.True(first.IsDone);
        t.Step(5);
        Assert.True(running!.IsDone);
        Assert.Equal(0, t.Engine.Scheduler.RoutineCount(c));
        Assert.Equal(1, body.Ends);
    }

    [Fact]
    public void RepeatingInvokeAndCancel()
    {
        var (t, c) = Make(0.05f);
        c.ScheduleRepeating(nameof(Counter.Fire), 0.1f, 0.1f);
        Assert.True(c.IsScheduled(nameof(Counter.Fire)));
        t.Host.RunFor(0.52f);
        Assert.Equal(5, c.Fired);
        c.CancelScheduled(nameof(Counter.Fire));
        t.Host.RunFor(1f);
        Assert.Equal(5, c.Fired);
        Assert.False(c.IsScheduled());
    }

    [Theory]
    // argument, what the first step records, frames until it is done (1/60 s frames)
    [InlineData(null, "wait 0.5", 30)]  // the parameter's default
    [InlineData(2f, "wait 2", 120)]
    [InlineData("1", "wait 1", 60)]     // converted from text
    public void RoutinesStartedByNameTakeTheirArgumentOrItsDefault(object? argument, string first, int frames)
    {
        var (t, c) = Make();
        Assert.NotNull(c.StartRoutine(nameof(Counter.Pause), argument));
        Assert.Equal([first], c.Trace);
        t.Step(frames - 1);
        Assert.Equal([first], c.Trace);
        t.Step();
        Assert.Equal([first, "waited"], c.Trace);
    }

    [Fact]
    public void DisablingKeepsRoutinesAndInvokesGoingAndDeactivationEndsOnlyRoutines()
    {
        var (t, c) = Make(0.1f);
        c.StartRoutine(c.Routine());
        c.Schedule(nameof(Counter.Fire), 0.5f);
        c.Enabled = false;
        t.Host.RunFor(1.2f);
        Assert.Equal(["first", "after 1s", "next frame"], c.Trace);
        Assert.Equal(1, c.Fired);

        c.Enabled = true;
        c.Trace.Clear();
        c.StartRoutine(c.Routine());
        c.Schedule(nameof(Counter.Fire), 0.5f);
        c.SceneObject.SetActive(false);
        t.Host.RunFor(1.2f);
        Assert.Equal(["first"], c.Trace);
        Assert.Equal(2, c.Fired); // the schedule outlives deactivation
    }

    [Fact]
    public void LevelClockRestartsOnLoadAndTheFixedStepCanChangeWhileRunning()
    {
        var (t, c) = Make(0.02f);
        t.Step(50);
        Assert.Equal(51 * 0.02, t.Engine.Time.Now, 3);
        Assert.True(t.Engine.Time.AudioClock >= t.Engine.Time.Now - 1e-6);
        t.Engine.Time.FixedDeltaTime = 0.01f;
        int before = c.Steps;
        t.Step(10);
        Assert.Equal(20, c.Steps - before);

        t.Engine.Scenes.Load("Other");
        t.Step();
        Assert.Equal(0.02, t.Engine.Time.SceneTime, 4); // the loading frame's own delta already counts
        t.Step(5);
        Assert.Equal(0.12, t.Engine.Time.SceneTime, 4);
        Assert.Equal(1, t.Engine.Scenes.ActiveScene.BuildIndex);
    }
}
