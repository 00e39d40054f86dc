/*
 * Covers edge cases in damage, footsteps, ladder climbing and early stance presses. Each test
 * builds the world suited to its subject, brings it to the state where the rule matters, and then
 * makes one call or key press and checks the outcome. Several cases sit just either side of a
 * limit, so that a changed comparison shows up.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Game.Content.Training;
using Corvath.Game.Tests.Footsteps;
using Corvath.Game.Tests.Vitals;

namespace Corvath.Game.Tests.Player;

/// <summary>Faults found while playing the walker: each case here failed before its mend.</summary>
public sealed class WalkerFaultTests
{
    /// <summary>
    /// Subtracted as it stands, -500 would turn 100 hit points into 600. Negative damage must leave
    /// both the hit points and the screen flash untouched, while 30 still leaves 70.
    /// </summary>
    [Theory]
    [InlineData(-500f, 100f)]
    [InlineData(-0.5f, 100f)]
    [InlineData(0f, 100f)]
    [InlineData(30f, 70f)]
    public void Damage_below_zero_never_heals(float damage, float expected)
    {
        var w = new VitalsWorld();
        w.Player.ApplyDamage(damage);
        w.Host.Step();
        Assert.Equal(expected, w.Player.hitPoints, 3);
        Assert.True(w.Player.hitPoints <= w.Player.maximumHitPoints);
        if (damage < 0f) Assert.Equal(0f, w.FlashAlpha);
    }

    /// <summary>
    /// The limit is one hit point, not zero: at 0.999 the player counts as dead and makes no sound,
    /// at exactly 1 a step is heard.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.999f, false)]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    public void Footsteps_follow_the_one_rule_for_dead(float hitPoints, bool heard)
    {
        var f = new FootstepWorld();
        f.StandOn("Wood");
        f.W.Hold("W");
        f.W.RunFor(0.5f);
        f.W.Player.hitPoints = hitPoints;
        // The walk has made steps of its own. Clearing them, with no frame run before the direct
        // call, leaves only that call's sound to count.
        f.Steps.Clear();
        f.Feet.FootstepSfx();
        Assert.Equal(heard, f.Steps.Count == 1);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void The_ladder_climbs_at_its_own_speed(float pitch)
    {
        var w = new TrainingWorld();
        var ladder = (TrainingLayout.LadderMin + TrainingLayout.LadderMax) * 0.5f;
        w.PlaceAt(new Vector3(ladder.X, 0f, TrainingLayout.LadderMin.Z - 1f), 0f, pitch);
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.Walker.climbing && w.FeetY > 0.5f, 4f), "never got onto the ladder");
        // The start height is taken once the player is climbing and half a metre up, so the
        // approach does not enter the measured second.
        float y0 = w.Position.Y;
        w.RunFor(1f);
        // climbSpeed × 0.25 × pitch / 48 + 0.2 metres a second, once (not set and then added again).
        float expected = w.Walker.climbSpeed * 0.25f * (pitch / 48f) + 0.2f;
        Assert.True(w.Walker.climbing);
        Assert.InRange(w.Position.Y - y0, expected * 0.9f, expected * 1.1f);
    }

    [Theory]
    [InlineData("Z", 0.1f)]
    [InlineData("Z", 0.5f)]
    [InlineData("C", 0.1f)]
    [InlineData("C", 0.4f)]
    public void A_stance_press_in_the_first_moments_of_a_level_is_kept(string key, float pressAt)
    {
        var w = new TrainingWorld(pastStartDelays: false);
        bool prone = key == "Z";
        bool Changed() => prone ? w.Walker.prone : w.Walker.crouched;
        // The constructor has already run a few frames, so only the rest of the time up to pressAt
        // is added, and never a negative amount.
        w.RunFor(MathF.Max(0f, pressAt - (float)w.Engine.Time.SceneTime));
        // Makes sure the press really falls inside the start-up delay; otherwise the test would
        // pass without proving anything.
        Assert.True((float)w.Engine.Time.SceneTime < (prone ? w.Walker.proneDelay : w.Walker.crouchDelay));
        w.Tap(key);
        w.RunFor(1f);
        Assert.True(Changed(), "the press was lost");
        // Kept once only: the press does not toggle again later.
        w.RunFor(1f);
        Assert.True(Changed());
    }
}
