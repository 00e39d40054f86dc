using System.Collections;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Scheduling;
using Corvath.Engine.Tests.Physics;

namespace Corvath.Engine.Tests;

/// <summary>A time scale of 0.001 (the game's target camera): a 1/60 s frame moves game time by 1.7e-5 s.</summary>
public class SlowMotionTests
{
    private const float Slow = 0.001f;

    private sealed class StepCounter : Logic, IPhysicsStepHook
    {
        public int Steps;
        public void OnPhysicsStep() => Steps++;
    }

    private sealed class Sleeper : Logic
    {
        public double WentToSleep, Resumed = -1;
        public int PhysicsSteps;

        public IEnumerator Sleep(float seconds)
        {
            WentToSleep = Time.NowDouble;
            yield return Wait.Seconds(seconds);
            Resumed = Time.NowDouble;
            yield return Wait.NextPhysicsStep;
            PhysicsSteps++;
        }
    }

    private static (TestEngine, RigidBody, StepCounter) Falling(float scale, float fixedStep)
    {
        StepCounter? counter = null;
        RigidBody? body = null;
        var t = new TestEngine(_ =>
        {
            counter = new SceneObject("counter").AddComponent<StepCounter>();
            // Near the origin, where a float keeps the tiny moves of tiny steps.
            body = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Ball", Vector3.Zero, 0.5f));
        });
        PhysicsWorld.Of(t.Engine).Gravity = new Vector3(0, -9.81f, 0);
        t.Engine.Time.TimeScale = scale;
        t.Engine.Time.FixedDeltaTime = fixedStep;
        return (t, body!, counter!);
    }

    /// <summary>
    /// One frame so the 1/60 s the load frame left over is spent: cut into a shorter step it is more steps than a
    /// frame runs, and what is over the cap is dropped.
    /// </summary>
    private static void Settle(TestEngine t, StepCounter counter)
    {
        int before = counter.Steps;
        t.Step();
        Assert.True(counter.Steps - before <= t.Engine.Time.MaxStepsPerFrame);
    }

    /// <summary>Frames until game time has moved on by <paramref name="seconds"/>; the most steps any frame ran.</summary>
    private static int RunGameTime(TestEngine t, StepCounter counter, double seconds)
    {
        double end = t.Engine.Time.FrameTime + seconds;
        int most = 0;
        for (int frame = 0; t.Engine.Time.FrameTime < end; frame++)
        {
            Assert.True(frame < 2_000_000, "game time does not advance");
            int before = counter.Steps;
            t.Step();
            most = Math.Max(most, counter.Steps - before);
        }
        return most;
    }

    [Fact]
    public void WithTheStepFollowingTheScaleABodyFallsByGameTime()
    {
        var (t, ball, counter) = Falling(Slow, 0.02f * Slow);
        Assert.InRange(t.Engine.Time.FixedDeltaTime, 1.99e-5f, 2.01e-5f); // not held up by a floor
        Settle(t, counter);
        double start = t.Engine.Time.FixedTime;
        float y0 = ball.Position.Y;

        int most = RunGameTime(t, counter, 0.1);

        Assert.InRange(most, 1, 1); // about one step every 1.2 frames, never a burst
        double fell = t.Engine.Time.FixedTime - start;
        Assert.InRange(fell, 0.1 - 2e-5, 0.1 + 2e-5);
        double expected = 0.5 * 9.81 * fell * fell;
        Assert.InRange(y0 - ball.Position.Y, expected * 0.99, expected * 1.01);
        Assert.InRange(-ball.Velocity.Y, 9.81 * fell * 0.99, 9.81 * fell * 1.01);
    }

    [Fact]
    public void WithTheUsualStepSlowMotionRunsTheSameStepsAsNormalSpeed()
    {
        var (slow, slowBall, slowCounter) = Falling(Slow, 0.02f);
        var (normal, normalBall, normalCounter) = Falling(1f, 0.02f);

        // 0.21 s of game time after the load frame's 1/60 s: 12,600 frames in slow motion, 13 at normal speed;
        // eleven 0.02 s steps either way (0.227 s and 0.233 s are due).
        RunGameTime(slow, slowCounter, 0.21);
        RunGameTime(normal, normalCounter, 0.21);

        Assert.Equal(11, slowCounter.Steps);
        Assert.Equal(11, normalCounter.Steps);
        Assert.Equal(normalBall.Position, slowBall.Position);
        Assert.Equal(normalBall.Velocity, slowBall.Velocity);
    }

    [Fact]
    public void ARoutineWaitingSecondsResumesAtTheGameTimeItWaitedFor()
    {
        Sleeper? sleeper = null;
        var t = new TestEngine(_ => sleeper = new SceneObject("s").AddComponent<Sleeper>());
        t.Engine.Time.TimeScale = Slow;
        t.Engine.Time.FixedDeltaTime = 0.02f * Slow;
        sleeper!.StartRoutine(sleeper.Sleep(0.05f));

        t.Step(2990); // 49.8 s of real time: 0.0498 s of game time
        Assert.Equal(-1, sleeper.Resumed);
        t.Step(20);
        double frame = 1.0 / 60 * Slow;
        Assert.InRange(sleeper.Resumed - sleeper.WentToSleep, 0.05, 0.05 + frame + 1e-9);
        t.Step(3); // the next physics step comes within two frames
        Assert.Equal(1, sleeper.PhysicsSteps);
    }

    [Fact]
    public void AtTheShortestStepAFrameRunsBoundedStepsAndTheClocksAgree()
    {
        var (t, _, counter) = Falling(Slow, 0f);
        Assert.Equal(TimeState.MinFixedDeltaTime, t.Engine.Time.FixedDeltaTime);
        Settle(t, counter);
        int most = RunGameTime(t, counter, 0.001);
        // 1.7e-5 s of game time a frame in 1e-6 s steps: 16 or 17 steps, within the cap.
        Assert.InRange(most, 16, 17);
        Assert.InRange(t.Engine.Time.FrameTime - t.Engine.Time.FixedTime, 0, 1e-6 + 1e-9);
        Assert.InRange(t.Engine.Time.FixedAlpha, 0f, 1f);
    }
}
