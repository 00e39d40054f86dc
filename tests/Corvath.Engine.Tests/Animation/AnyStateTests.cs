/*
 * Checks which transition from any state an animator takes, by running two animators side by side
 * on graphs that mean the same but are written differently. RandomGraphs builds the pair from one
 * seed; the theory then gives both animators the same parameters and compares state and time after
 * every frame, so the frame at which they part is the one reported. A separate test adds a
 * transition to a graph already in use. The two fixtures have an engine apiece, which must be made
 * current before its own step.
 */
using Corvath.Engine.Animation;
using static Corvath.Engine.Animation.AnimationGraph;

namespace Corvath.Engine.Tests.Animation;

/// <summary>
/// Transitions from any state are looked up by the value of the integer parameter most of them test for equality;
/// whatever the graph, the transition taken must be the one a plain walk through the list in order takes.
/// </summary>
public class AnyStateTests
{
    // A graph of random transitions from any state, and its twin in which every equality test on an integer is
    // written as a pair of comparisons (so the twin has no equality tests to sort by and is walked in order).
    private static (AnimationGraph sorted, AnimationGraph plain) RandomGraphs(int seed)
    {
        var rng = new Random(seed);
        AnimationGraph Make() => new AnimationGraph().Int("Move").Int("Weapon").Bool("Down").Float("Speed");
        var (a, b) = (Make(), Make());
        string[] states = ["S0", "S1", "S2", "S3", "S4", "S5"];
        foreach (var name in states)
        {
            a.BaseLayer.AddState(name, AnimationFixture.Hold(name, states.Length));
            b.BaseLayer.AddState(name, AnimationFixture.Hold(name, states.Length));
        }
        // Between 5 and 39 transitions share six targets and a few parameter values, so several
        // can often be taken in the same frame and their order decides the result.
        int transitions = rng.Next(5, 40);
        for (int i = 0; i < transitions; i++)
        {
            var ca = new List<Condition>();
            var cb = new List<Condition>();
            int conditions = rng.Next(0, 4);
            for (int c = 0; c < conditions; c++)
            {
                string p = rng.Next(3) == 0 ? "Weapon" : "Move";
                int v = rng.Next(0, 4);
                switch (rng.Next(6))
                {
                    // Half of the rolls land here. For v = 2 the twin asks for more than 1.5 and
                    // less than 2.5, which 2 alone among the integers meets.
                    case 0 or 1 or 2:
                        ca.Add(EqualTo(p, v));
                        cb.Add(Greater(p, v - 0.5f));
                        cb.Add(Less(p, v + 0.5f));
                        break;
                    case 3:
                        ca.Add(NotEqualTo(p, v));
                        cb.Add(NotEqualTo(p, v));
                        break;
                    case 4:
                        // Rolled once and put into both lists; a roll for each list would let the
                        // twins ask for opposite values of Down.
                        var d = rng.Next(2) == 0 ? If("Down") : IfNot("Down");
                        ca.Add(d);
                        cb.Add(d);
                        break;
                    default:
                        ca.Add(Greater("Speed", 0.5f));
                        cb.Add(Greater("Speed", 0.5f));
                        break;
                }
            }
            var target = states[rng.Next(states.Length)];
            // Drawn once per transition and set on both twins below. About a quarter may lead back
            // to the state they start in, and about a fifth carry an exit time of 0.5.
            bool self = rng.Next(4) == 0;
            float? exit = rng.Next(5) == 0 ? 0.5f : null;
            var ta = a.BaseLayer.FromAnyState(a.BaseLayer.FindState(target)!, 0f, ca.ToArray());
            var tb = b.BaseLayer.FromAnyState(b.BaseLayer.FindState(target)!, 0f, cb.ToArray());
            ta.CanTransitionToSelf = tb.CanTransitionToSelf = self;
            ta.ExitTime = tb.ExitTime = exit;
        }
        return (a, b);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_transition_taken_is_the_first_in_order_that_can_be_taken(int seed)
    {
        var (sorted, plain) = RandomGraphs(seed);
        var fa = new AnimationFixture(frameDelta: 0.25f);
        var a = fa.AddAnimator(sorted);
        var fb = new AnimationFixture(frameDelta: 0.25f);
        var b = fb.AddAnimator(plain);
        var rng = new Random(seed * 31);
        for (int frame = 0; frame < 200; frame++)
        {
            // Move runs from -1 to 4 while the conditions name only 0 to 3, so -1 and 4 match no
            // equality test on Move and leave the choice to the other transitions.
            int move = rng.Next(-1, 5), weapon = rng.Next(0, 4);
            bool down = rng.Next(2) == 0;
            float speed = (float)rng.NextDouble();
            foreach (var x in (Animator[])[a, b])
            {
                x.SetInteger("Move", move);
                x.SetInteger("Weapon", weapon);
                x.SetBool("Down", down);
                x.SetFloat("Speed", speed);
            }
            fa.Test.Engine.MakeCurrent();
            fa.Step();
            fb.Test.Engine.MakeCurrent();
            fb.Step();
            Assert.True(a.GetCurrentStateInfo(0).Name == b.GetCurrentStateInfo(0).Name,
                $"frame {frame}: {a.GetCurrentStateInfo(0).Name} against {b.GetCurrentStateInfo(0).Name}");
            // A transition from a state to itself leaves the name unchanged but restarts the time,
            // so comparing names alone would miss a difference there.
            Assert.Equal(a.GetCurrentStateInfo(0).NormalizedTime, b.GetCurrentStateInfo(0).NormalizedTime);
        }
    }

    [Fact]
    public void A_transition_from_any_state_added_while_animators_run_is_tested_from_the_next_frame()
    {
        var g = new AnimationGraph().Int("Move");
        g.BaseLayer.AddState("Idle", AnimationFixture.Hold("idle", 0f));
        var walk = g.BaseLayer.AddState("Walk", AnimationFixture.Hold("walk", 1f));
        var run = g.BaseLayer.AddState("Run", AnimationFixture.Hold("run", 2f));
        g.BaseLayer.FromAnyState(walk, 0f, EqualTo("Move", 1));
        var f = new AnimationFixture();
        var a = f.AddAnimator(g);
        // No transition tests for 2 yet, so the animator stays in Idle for two frames, having
        // already looked for that value without finding anything.
        a.SetInteger("Move", 2);
        f.Step(2);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        g.BaseLayer.FromAnyState(run, 0f, EqualTo("Move", 2));
        f.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Run"));
        // The transition that was there from the start must still be found after the later one was
        // added.
        a.SetInteger("Move", 1);
        f.Step();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
    }
}
