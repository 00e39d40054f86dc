/*
 * Runs the player at steps and at a 50° slope and follows the feet frame by frame, because an
 * overshoot or a brief climb would not show in the final position. Both tests start 8 m away so
 * that the player arrives already moving, and both look up the lane's x in TrainingLayout by its
 * exact height or angle.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Game.Content.Training;

namespace Corvath.Game.Tests.Player;

/// <summary>Running onto steps and up slopes too steep to walk: the limits hold at every gait.</summary>
public sealed class StepAndSlopeLimitTests
{
    /// <summary>
    /// The heights are compared with == against TrainingLayout.Steps, so they must be written just
    /// as they are there. The keys are split at '+', so "W+LeftShift" holds two.
    /// </summary>
    public static TheoryData<float, string> StepsAndGaits => new()
    {
        { 0.3f, "W" }, { 0.6f, "W" }, { 0.3f, "W+LeftShift" }, { 0.6f, "W+LeftShift" },
    };

    [Theory]
    [MemberData(nameof(StepsAndGaits))]
    public void Running_onto_a_step_carries_the_player_onto_it_not_over_it(float height, string keys)
    {
        var w = new TrainingWorld();
        float x = Array.Find(TrainingLayout.Steps, s => s.height == height).x;
        w.PlaceAt(new Vector3(x, 0f, TrainingLayout.StepFrontZ - 8f));
        w.Hold(keys.Split('+'));
        float highest = float.MinValue, fastestUp = 0f;
        bool onTop = false;
        // At 60 frames a second this allows 4 s, and it ends early once the body is 2 m past the
        // step's front.
        for (int i = 0; i < 240 && !onTop; i++)
        {
            w.Host.Step();
            if (w.Position.Z > TrainingLayout.StepFrontZ - 0.6f)
            {
                // Measured from the step's top: on a 0.6 m step, feet at 0.65 m give 0.05 and
                // pass, while 0.75 m gives 0.15 and fails.
                highest = MathF.Max(highest, w.FeetY - height);
                fastestUp = MathF.Max(fastestUp, w.Rb.Velocity.Y);
            }
            onTop = w.Position.Z > TrainingLayout.StepFrontZ + 2f;
        }
        Assert.True(onTop, $"never got onto the {height} m step");
        Assert.True(highest <= 0.1f, $"feet {highest:0.00} m above the step's top, {fastestUp:0.0} m/s upward");
    }

    [Theory]
    [InlineData("W", false, false)]
    [InlineData("W", false, true)]
    [InlineData("W+LeftShift", false, false)]
    [InlineData("W+LeftShift", true, false)]
    public void No_gait_makes_progress_up_a_slope_past_the_limit(string keys, bool jumpAtTheFoot, bool crouched)
    {
        var w = new TrainingWorld();
        float x = Array.Find(TrainingLayout.Slopes, s => s.degrees == 50f).x;
        w.PlaceAt(new Vector3(x, 0f, TrainingLayout.SlopeStartZ - 8f));
        if (crouched) { w.Tap("C"); w.RunFor(1f); Assert.True(w.Walker.crouched); }
        w.Hold(keys.Split('+'));
        // A jump from flat ground lifts the feet jumpSpeed / 2 (half the jump height under the walker's double gravity).
        float bound = jumpAtTheFoot ? w.Walker.jumpSpeed * 0.5f + 0.1f : 0.8f;
        float highest = 0f;
        bool jumped = false;
        for (int i = 0; i < 360; i++)
        {
            w.Host.Step();
            // Tap steps two frames itself, so the jumping case runs 362 frames, not 360, and the
            // first of those two is not sampled.
            if (jumpAtTheFoot && !jumped && w.Position.Z > TrainingLayout.SlopeStartZ - 1.5f) { w.Tap("Space"); jumped = true; }
            highest = MathF.Max(highest, w.FeetY);
        }
        Assert.True(highest <= bound, $"climbed to {highest:0.00} m up the 50° slope (bound {bound:0.00})");
        // The peak may reach the jump's bound, but the resting height has one limit for all cases,
        // so a jump must not win a lasting foothold on the slope.
        Assert.True(w.FeetY < 0.8f, $"rests {w.FeetY:0.00} m up the slope");
        Assert.True(w.Position.Z < TrainingLayout.SlopeStartZ + 1f);
    }
}
