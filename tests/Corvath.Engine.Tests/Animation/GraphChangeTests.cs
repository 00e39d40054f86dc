using System.Numerics;
using Corvath.Engine.Animation;
using static Corvath.Engine.Animation.AnimationGraph;

namespace Corvath.Engine.Tests.Animation;

/// <summary>
/// Animators keep what they work out from a graph and its clips between frames (where each condition's parameter
/// is, which child each curve moves); a graph or clip that changes after that must still be read as it is now.
/// </summary>
public class GraphChangeTests
{
    private static (AnimationGraph graph, AnimatorState idle, AnimatorState go) WaitsFor(string parameter)
    {
        var g = new AnimationGraph().Float("Speed", 1f);
        var idle = g.BaseLayer.AddState("Idle", AnimationFixture.Hold("idle", 0f));
        var go = g.BaseLayer.AddState("Go", AnimationFixture.Hold("go", 1f));
        idle.To(go, 0f, If(parameter));
        return (g, idle, go);
    }

    [Fact]
    public void A_parameter_added_to_a_graph_in_use_is_unknown_to_animators_built_before_and_known_to_later_ones()
    {
        var (graph, _, _) = WaitsFor("Late");
        var early = new AnimationFixture();
        var a = early.AddAnimator(graph);
        early.Step(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle")); // no such parameter yet: it reads as false

        graph.Bool("Late", true);
        early.Step(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle")); // built before the parameter existed

        var later = new AnimationFixture();
        var b = later.AddAnimator(graph);
        later.Step();
        Assert.True(b.GetCurrentStateInfo(0).IsName("Go"));

        early.Test.Engine.MakeCurrent();
        a.Enabled = false;
        a.Enabled = true; // enabling builds it again, with the parameter
        early.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Go"));
    }

    [Fact]
    public void A_speed_parameter_changed_at_run_time_is_the_one_that_counts()
    {
        var g = new AnimationGraph().Float("Fast", 2f).Float("Slow", 0.5f);
        var run = g.BaseLayer.AddState("Run", AnimationFixture.Slide("run", 10f, 10f, loop: true));
        run.SpeedParameter = "Fast";
        var f = new AnimationFixture(frameDelta: 0.1f);
        var a = f.AddAnimator(g);
        f.Step(10); // one second at twice the speed
        Assert.Equal(0.2f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        run.SpeedParameter = "Slow";
        f.Step(10); // one more at half the speed
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
        run.SpeedParameter = "Missing";
        f.Step(10); // an unknown parameter reads 0: the state stands still
        Assert.Equal(0.25f, a.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void A_curve_added_to_a_clip_already_playing_moves_its_child_from_the_next_frame()
    {
        var clip = AnimationFixture.Hold("hold", 3f);
        var g = new AnimationGraph();
        g.BaseLayer.AddState("Hold", clip);
        var f = new AnimationFixture();
        f.AddAnimator(g);
        f.Step(2);
        Assert.Equal(3f, f.Hand.LocalPosition.X);
        Assert.Equal(0f, f.Arm.LocalPosition.Y);
        clip.Position("Arm", (0f, new Vector3(0, 4, 0)));
        f.Step();
        Assert.Equal(4f, f.Arm.LocalPosition.Y);
        Assert.Equal(3f, f.Hand.LocalPosition.X);
    }

    [Fact]
    public void An_upper_layer_turned_down_to_nothing_and_up_again_poses_again()
    {
        var g = new AnimationGraph();
        g.BaseLayer.AddState("Base", AnimationFixture.Hold("base", 0f));
        g.AddLayer("Torso", 1f).AddState("Aim", AnimationFixture.Hold("aim", 10f));
        var f = new AnimationFixture();
        var a = f.AddAnimator(g);
        f.Step();
        Assert.Equal(10f, f.Hand.LocalPosition.X, 3);
        a.SetLayerWeight(1, 0f);
        f.Step();
        Assert.Equal(0f, f.Hand.LocalPosition.X, 3);
        a.SetLayerWeight(1, 1f);
        f.Step();
        Assert.Equal(10f, f.Hand.LocalPosition.X, 3);
    }
}
