/*
 * Checks how the engine deals with hooks that throw: it counts consecutive failing frames per
 * hook, logs a repeated exception once, and disables the component when the count reaches
 * EngineContext.HookFailureLimit. Make builds a one-object scene holding a Faulty component, set
 * up with the hook that throws, the calls it throws in and the message. Tests then step frames and
 * compare the component's call count and Enabled flag with the log lines and the engine's error
 * list. The load frame already calls OnFrame once, so expected counts for that hook are one higher
 * than the steps taken.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Tests;

/// <summary>A hook that keeps throwing is switched off; one that throws now and then keeps running.</summary>
public class HookFailureTests
{
    /// <summary>Throws from the chosen hook in the frames <see cref="ThrowIn"/> says (counted from its first call).</summary>
    private sealed class Faulty : Logic, IFrameHook, IAfterFrameHook, IPhysicsStepHook, IGuiPassHook
    {
        public string Hook = "OnFrame";
        public Func<int, bool> ThrowIn = _ => true;
        /// <summary>
        /// The default text is the same for each call, which makes later throws repeats of the same
        /// exception. A text that varies with the call number makes them different ones.
        /// </summary>
        public Func<int, string> Message = _ => "the wheel came off";
        public int Calls;

        private void Run(string hook)
        {
            if (hook != Hook) return;
            // Counted before the throw, so failing calls are included. The number handed to
            // ThrowIn and Message starts at 0.
            int call = Calls++;
            if (ThrowIn(call)) throw new InvalidOperationException(Message(call));
        }

        public void OnFrame() => Run("OnFrame");
        public void OnAfterFrame() => Run("OnAfterFrame");
        public void OnPhysicsStep() => Run("OnPhysicsStep");
        public void OnGuiPass() => Run("OnGuiPass");
    }

    // The engine made by the fixture has run one frame already: the scene loads and frame hooks start in it.
    private static (TestEngine t, Faulty f) Make(string hook, Func<int, bool>? throwIn = null, Func<int, string>? message = null)
    {
        // Filled in by the scene factory, which runs while TestEngine is being constructed, so it
        // is set by the time Make returns.
        Faulty? f = null;
        // 0.02 s frames: one physics step each.
        var t = new TestEngine(_ =>
        {
            f = new SceneObject("crate").AddComponent<Faulty>();
            f.Hook = hook;
            if (throwIn is not null) f.ThrowIn = throwIn;
            if (message is not null) f.Message = message;
        }, frameDelta: 0.02f, rethrow: false);
        return (t, f!);
    }

    private static List<string> Errors(TestEngine t) =>
        t.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Theory]
    [InlineData("OnFrame")]
    [InlineData("OnAfterFrame")]
    [InlineData("OnPhysicsStep")]
    [InlineData("OnGuiPass")]
    public void AHookThatThrowsEveryFrameIsDisabledAfterTheLimitWithOneLineNamingIt(string hook)
    {
        var (t, f) = Make(hook);
        // Steps well past the limit, so a hook that was not switched off would show up as too many
        // calls.
        t.Step(EngineContext.HookFailureLimit + 5);

        Assert.False(f.Enabled);
        Assert.Equal(EngineContext.HookFailureLimit, f.Calls);
        var errors = Errors(t);
        // The first throw gets a full line, the second and third are held back as repeats, and
        // disabling adds the second line with "2 repeats".
        Assert.Equal(2, errors.Count);
        Assert.StartsWith($"Exception in Faulty.{hook} on 'crate': InvalidOperationException: the wheel came off", errors[0]);
        Assert.Equal($"Faulty.{hook} on 'crate' threw in 3 consecutive frames: Faulty is disabled "
                     + "(2 repeats of the same exception not logged).", errors[1]);
        // Every exception is still on record, for the run report.
        Assert.Equal(EngineContext.HookFailureLimit, t.Engine.Errors.Count);
        Assert.All(t.Engine.Errors, e => Assert.Equal($"Faulty.{hook} on 'crate'", e.Where));
    }

    [Theory]
    // which calls throw; whether the component is still enabled after 10 frames; error lines in the log
    [InlineData("once", true, 1)]
    [InlineData("every other frame", true, 5)]
    [InlineData("twice, then twice again later", true, 2)]
    public void AHookThatRecoversKeepsRunning(string pattern, bool enabled, int logged)
    {
        // Call numbers start at 0. "Every other frame" throws in 0, 2, 4, 6 and 8, and each good
        // call in between ends the streak, so all 5 are logged. The last pattern throws 4 times in
        // two streaks of 2, and only the first of each streak is logged.
        Func<int, bool> throwIn = pattern switch
        {
            "once" => c => c == 2,
            "every other frame" => c => c % 2 == 0,
            _ => c => c is 1 or 2 or 6 or 7,
        };
        var (t, f) = Make("OnFrame", throwIn);
        t.Step(9); // the load took the first frame
        Assert.Equal(enabled, f.Enabled);
        Assert.Equal(10, f.Calls);
        Assert.Equal(logged, Errors(t).Count);
        Assert.Equal(Enumerable.Range(0, 10).Count(throwIn), t.Engine.Errors.Count);
    }

    [Fact]
    public void RepeatsDroppedBeforeARecoveryAreCounted()
    {
        // Calls 0 and 1 fail, which is one short of the limit. Call 2 succeeds, and that recovery
        // brings out the warning about the 1 repeat held back.
        var (t, _) = Make("OnFrame", c => c is 0 or 1);
        t.Step(4);
        Assert.Contains(t.Engine.Log.Lines, l => l.Level == LogLevel.Warning
            && l.Text == "Faulty.OnFrame on 'crate': 1 repeat of the same exception in 2 consecutive frames not logged.");
    }

    [Fact]
    public void DifferentExceptionsAreEachLoggedAndStillCountTowardsTheLimit()
    {
        var (t, f) = Make("OnFrame", message: c => $"bolt {c} missing");
        t.Step(5);
        Assert.False(f.Enabled);
        var errors = Errors(t);
        // Three different messages, bolt 0 to bolt 2, are each logged, and the line about
        // disabling is the fourth.
        Assert.Equal(4, errors.Count);
        Assert.Contains("bolt 2 missing", errors[2]);
        Assert.EndsWith("(0 repeats of the same exception not logged).", errors[3]);
    }

    [Fact]
    public void AComponentSwitchedOnAgainGetsAFreshCount()
    {
        var (t, f) = Make("OnFrame");
        t.Step(3);
        Assert.False(f.Enabled);
        // Enabling must clear the old streak. If it did not, the next throw would disable the
        // component at once, but it takes three more, which gives 3 + 3 = 6 calls.
        f.Enabled = true;
        t.Step(2);
        Assert.True(f.Enabled);
        t.Step(1);
        Assert.False(f.Enabled);
        Assert.Equal(6, f.Calls);
    }

    [Fact]
    public void SeveralPhysicsStepsInOneFrameCountAsOneFailingFrame()
    {
        var (t, f) = Make("OnPhysicsStep");
        // Three steps in each of two frames make 6 throws, twice the limit, yet only 2 failing
        // frames, so the component stays enabled until the third frame.
        t.Host.FrameDelta = 0.06f; // three steps a frame
        t.Step(2);
        Assert.True(f.Enabled);
        Assert.Equal(6, f.Calls);
        t.Step(1);
        Assert.False(f.Enabled);
        Assert.Equal(2, Errors(t).Count);
    }

    [Fact]
    public void WithRethrowTheExceptionReachesTheCaller()
    {
        var (t, f) = Make("OnFrame");
        // Turned on only after Make, because the hook already throws in the load frame and the
        // exception would otherwise escape from there.
        t.Engine.RethrowExceptions = true;
        Assert.Throws<InvalidOperationException>(() => t.Step());
        Assert.True(f.Enabled);
    }
}
