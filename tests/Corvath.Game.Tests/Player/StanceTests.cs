/*
 * Presses the stance keys of the player in the training scene and checks the capsule height and
 * the crouched, prone and jumping flags that result. Each test builds its own TrainingWorld, whose
 * constructor runs one second first, so the start-up delays on stance changes are over before the
 * first key. Time moves on only when the test steps the world, and Tap alone costs two frames, so
 * each wait is chosen against the height change or the delay between presses.
 */
using System.Numerics;
using Corvath.Game.Content.Training;

namespace Corvath.Game.Tests.Player;

public sealed class StanceTests
{
    [Theory]
    [InlineData("C", 1.25f, true, false)]
    [InlineData("Z", 1.25f / 1.15f, false, true)]
    public void A_stance_press_sets_the_capsule_height(string key, float height, bool crouched, bool prone)
    {
        var w = new TrainingWorld();
        w.Tap(key);
        w.RunFor(1f);
        Assert.Equal(height, w.Walker.capsule.Height, 3);
        Assert.Equal(crouched, w.Walker.crouched);
        Assert.Equal(prone, w.Walker.prone);
        // The feet stay on the ground whatever the height.
        Assert.InRange(w.FeetY, -0.05f, 0.05f);

        // The same key must also undo its stance: the second press returns the capsule to its full
        // 2 m.
        w.Tap(key);
        w.RunFor(1f);
        Assert.Equal(2f, w.Walker.capsule.Height, 3);
        Assert.False(w.Walker.crouched || w.Walker.prone);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_at_its_rate_and_two_quick_presses_change_the_stance_once()
    {
        var w = new TrainingWorld();
        w.Tap("C");
        w.RunFor(0.1f);
        // 2 m toward 1.25 m at 4 × (1 − 0.24 / 2.24) ≈ 3.571 m/s.
        Assert.InRange(w.Walker.capsule.Height, 2f - 3.571f * 0.14f, 2f - 3.571f * 0.08f);
        // With Tap's two frames this press comes about 0.13 s after the first, inside the delay
        // between stance changes, so it must be dropped and not stand the player up.
        w.Tap("C");
        w.RunFor(0.2f);
        Assert.True(w.Walker.crouched);
        // A press held on past the delay is acted on once the delay is over.
        w.Hold("C");
        // The hold starts about 0.37 s after the first press. The player must still be crouched
        // near 0.45 s and standing by 0.75 s, so the delay has to end between those two checks.
        w.RunFor(0.1f);
        Assert.True(w.Walker.crouched);
        w.RunFor(0.3f);
        Assert.False(w.Walker.crouched);
    }

    [Fact]
    public void Under_the_low_ceiling_the_player_stays_crouched()
    {
        var w = new TrainingWorld();
        var entrance = TrainingLayout.TunnelEntrance;
        w.PlaceAt(entrance + new Vector3(0f, 0f, -2f));
        w.Tap("C");
        // The capsule must be low before the walk begins, or the player would be stopped at the
        // entrance as a standing one is.
        w.RunFor(0.8f);
        w.Hold("W");
        Assert.True(w.RunUntil(() => w.Position.Z > entrance.Z + 2f, 4f));
        w.Release("W");
        w.RunFor(0.3f);

        w.Tap("C");
        w.RunFor(1f);
        Assert.True(w.Walker.crouched, "stood up under the ceiling");
        Assert.Equal(1.25f, w.Walker.capsule.Height, 3);

        w.Hold("W", "LeftShift");
        w.RunFor(0.5f);
        Assert.True(w.Walker.crouched, "sprinting stood the player up under the ceiling");
        Assert.True(w.FeetY < 0.1f);
    }

    [Fact]
    public void A_standing_player_cannot_walk_under_the_low_ceiling()
    {
        var w = new TrainingWorld();
        var entrance = TrainingLayout.TunnelEntrance;
        w.PlaceAt(entrance + new Vector3(0f, 0f, -2f));
        w.Hold("W");
        w.RunFor(2f);
        Assert.True(w.Position.Z < entrance.Z, $"walked in standing to z {w.Position.Z}");
    }

    [Fact]
    public void Jump_stands_a_crouched_player_up_without_jumping()
    {
        var w = new TrainingWorld();
        w.Tap("C");
        w.RunFor(1f);
        w.Tap("Space");
        Assert.False(w.Walker.crouched);
        Assert.False(w.Walker.jumping);
        // A jump that started late would slip past the flag check above, so the feet are checked
        // again half a second on.
        w.RunFor(0.5f);
        Assert.True(w.FeetY < 0.05f, "jumped");
    }
}
