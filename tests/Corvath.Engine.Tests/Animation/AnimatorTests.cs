/*
 * Drives the animator frame by frame in a headless engine and checks its parameters, transitions,
 * layers and timing. Each test builds a graph, attaches it through AnimationFixture, sets
 * parameters and steps; the results are read from the state info or from the hand's x position.
 * Most clips hold the hand at a fixed x, so that number tells which state, or which blend of
 * states, is showing. Steps last 1/60 s, from which the frame counts and expected values are
 * worked out.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using static Corvath.Engine.Animation.AnimationGraph;

namespace Corvath.Engine.Tests.Animation;

public class AnimatorTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void A_damped_float_follows_its_target_without_overshoot(float damp)
    {
        var f = new AnimationFixture();
        var a = f.AddAnimator(new AnimationGraph().Float("MoveX"));
        f.Step();
        float last = 0f;
        float atDamp = 0f;
        for (int frame = 1; frame <= 240; frame++)
        {
            // The step length is passed in by the caller, so each call advances the smoothing by
            // 1/60 s; 240 calls make 4 s.
            a.SetFloat("MoveX", 1f, damp, 1f / 60f);
            float v = a.GetFloat("MoveX");
            Assert.True(v >= last && v <= 1f);
            // Picks the frame where one smoothing time has passed: 0.3 s is frame 18, 0.6 s is
            // frame 36.
            if (frame == (int)Math.Round(damp * 60)) atDamp = v;
            last = v;
            f.Step();
        }
        Assert.InRange(atDamp, 0.4f, 0.8f); // part way after one smoothing time
        Assert.True(last > 0.995f);
        // No engine step is needed here, since the calls alone move the value back down.
        for (int frame = 0; frame < 240; frame++) a.SetFloat("MoveX", 0f, damp, 1f / 60f);
        Assert.True(a.GetFloat("MoveX") < 0.005f);
    }

    /// <summary>
    /// Builds Idle to Fire to Recoil, both transitions instant and waiting on the same trigger, so
    /// a trigger that was not consumed would run through both. The first also needs Ready, which
    /// starts out true. The held x positions 0, 1 and 2 identify the states.
    /// </summary>
    private static (AnimationGraph c, AnimatorState idle, AnimatorState fire, AnimatorState recoil) FireChain()
    {
        var c = new AnimationGraph().Trigger("Fire").Bool("Ready", true);
        var idle = c.BaseLayer.AddState("Idle", AnimationFixture.Hold("idle", 0f));
        var fire = c.BaseLayer.AddState("Fire", AnimationFixture.Hold("fire", 1f));
        var recoil = c.BaseLayer.AddState("Recoil", AnimationFixture.Hold("recoil", 2f));
        idle.To(fire, 0f, If("Fire"), If("Ready"));
        fire.To(recoil, 0f, If("Fire"));
        return (c, idle, fire, recoil);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_takes_it()
    {
        var f = new AnimationFixture();
        var a = f.AddAnimator(FireChain().c);
        f.Step();
        a.SetTrigger("Fire");
        // Five frames leave ample time for a trigger still set to carry on into Recoil; staying in
        // Fire proves that the first transition used it up.
        f.Step(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Fire"));
        Assert.False(a.GetBool("Fire"));
        a.SetTrigger("Fire");
        f.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Recoil"));
        Assert.Equal(2f, f.Hand.LocalPosition.X);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_take_it_and_reset_clears_it()
    {
        var f = new AnimationFixture();
        var a = f.AddAnimator(FireChain().c);
        a.SetBool("Ready", false);
        a.SetTrigger("Fire");
        // With Ready false the transition cannot be taken, and the trigger must stay set through
        // all ten frames.
        f.Step(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(a.GetBool("Fire"));
        // The reset has to come before Ready turns true, or the waiting trigger would start the
        // transition on the next step.
        a.ResetTrigger("Fire");
        a.SetBool("Ready", true);
        f.Step(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        a.SetTrigger("Fire");
        f.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Fire"));
    }

    [Fact]
    public void A_transition_cross_fades_the_pose_over_its_duration()
    {
        var c = new AnimationGraph().Bool("Run");
        var idle = c.BaseLayer.AddState("Idle", AnimationFixture.Hold("idle", 0f));
        var run = c.BaseLayer.AddState("Run", AnimationFixture.Hold("run", 10f));
        idle.To(run, 0.2f, If("Run"));
        var f = new AnimationFixture();
        var a = f.AddAnimator(c);
        f.Step();
        a.SetBool("Run", true);
        f.Step();            // transition starts
        // The fade lasts 0.2 s, or 12 frames, so six frames bring it halfway from 0 to 10, which
        // is 5. The check rounds to whole numbers, which leaves room for a small offset in the
        // start frame.
        f.Step(6);           // 0.1 s into it
        Assert.True(a.IsInTransition(0));
        Assert.Equal(5f, f.Hand.LocalPosition.X, 0);
        // Together with the six before, this makes 13 frames, one more than the fade needs.
        f.Step(7);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        Assert.Equal(10f, f.Hand.LocalPosition.X, 3);
    }

    [Fact]
    public void Normalised_time_follows_speed_and_play_by_name_restarts_a_state()
    {
        var c = new AnimationGraph();
        c.BaseLayer.AddState("Idle", AnimationFixture.Hold("idle", 0f));
        var shot = c.BaseLayer.AddState("Fire 0", AnimationFixture.Slide("fire", 1f, 1f));
        shot.Speed = 2f;
        var f = new AnimationFixture();
        var a = f.AddAnimator(c);
        f.Step();
        // Idle was added first and is the state the animator starts in, so the shot has to be
        // played by name.
        a.Play("Fire 0", 0, 0f);
        f.Step(15); // 0.25 s at speed 2
        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Fire 0"));
        Assert.Equal(0.5f, info.NormalizedTime, 2);
        // The animator's own speed scales on top of the state's speed of 2, so zero freezes the
        // time at 0.5.
        a.Speed = 0f;
        f.Step(10);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 2);
        a.Speed = 1f;
        a.Play("Fire 0", 0, 0f);
        f.Step();
        // One frame at speed 2 gives 2/60, about 0.033; had the replay not restarted the state,
        // the time would have gone on from 0.5.
        Assert.Equal(2f / 60f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_transition_without_conditions_waits_for_its_exit_time()
    {
        var c = new AnimationGraph();
        var fire = c.BaseLayer.AddState("Fire", AnimationFixture.Slide("fire", 0.5f, 1f));
        var idle = c.BaseLayer.AddState("Idle", AnimationFixture.Hold("idle", 0f));
        fire.To(idle, 0f);
        var f = new AnimationFixture();
        var a = f.AddAnimator(c);
        // 0.45 s is 0.9 of the half-second clip, too early to leave; the next 0.1 s passes the
        // clip's end, and the instant transition goes to Idle.
        f.RunFor(0.45f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Fire"));
        f.RunFor(0.1f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    public void An_upper_layer_lays_its_pose_over_the_base_by_its_weight(float weight, float x)
    {
        var c = new AnimationGraph();
        c.BaseLayer.AddState("Base", AnimationFixture.Hold("base", 0f));
        var upper = c.AddLayer("Torso");
        upper.AddState("Aim", AnimationFixture.Hold("aim", 10f));
        var f = new AnimationFixture();
        var a = f.AddAnimator(c);
        a.SetLayerWeight(0, 0f); // the base layer cannot be turned down
        a.SetLayerWeight(1, weight);
        f.Step();
        Assert.Equal(weight, a.GetLayerWeight(1));
        Assert.Equal(1f, a.GetLayerWeight(0));
        // The upper pose replaces the base in proportion to its weight: from 0 towards 10 at
        // weight 0.5 gives 5.
        Assert.Equal(x, f.Hand.LocalPosition.X, 3);
    }

    [Fact]
    public void Initialised_only_with_a_controller_while_enabled()
    {
        var f = new AnimationFixture();
        var a = f.Model.AddComponent<Animator>();
        // The property is read without stepping the engine, so it has to follow the controller and
        // the enabled flag at once.
        Assert.False(a.IsInitialized);
        a.Controller = FireChain().c;
        Assert.True(a.IsInitialized);
        a.Enabled = false;
        Assert.False(a.IsInitialized);
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        var f = new AnimationFixture();
        var a = f.AddAnimator(FireChain().c);
        a.SetFloat("Nope", 1f);
        a.SetFloat("Nope", 2f);
        a.SetInteger("Fire", 3); // a trigger is not an int
        a.Play("Nowhere");
        f.Step();
        // Two calls with the same wrong name must leave a single log entry, so a mistake repeated
        // in every frame does not flood the log.
        Assert.Equal(1, f.Test.Engine.Log.Count("Animator on 'Model' has no float parameter 'Nope'."));
        Assert.Equal(1, f.Test.Engine.Log.Count("Animator on 'Model' has no int parameter 'Fire'."));
        Assert.Equal(1, f.Test.Engine.Log.Count("Animator on 'Model' has no state 'Nowhere'."));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Animation_is_posed_after_the_frame_updates_and_before_the_after_update_hooks()
    {
        var c = new AnimationGraph();
        // Sixty units in one second is one unit per frame, so a pose that is one frame old reads
        // exactly 1 less.
        c.BaseLayer.AddState("Slide", AnimationFixture.Slide("slide", 1f, 60f));
        var f = new AnimationFixture();
        var watcher = f.Model.AddComponent<PoseWatcher>();
        watcher.Watched = f.Hand;
        f.AddAnimator(c);
        f.Step(10);
        Assert.Equal(f.Hand.LocalPosition.X, watcher.InLateUpdate, 3);
        Assert.Equal(watcher.InLateUpdate - 1f, watcher.InUpdate, 3); // the frame update saw last frame's pose
    }
}
