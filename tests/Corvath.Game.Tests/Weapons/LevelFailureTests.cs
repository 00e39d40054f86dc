/*
 * Drives the gameplay scene to an empty magazine with enemies left and counts the failure panel,
 * events and ads that follow. Playing prepares the shared starting state, and each test then sets
 * bulletsLeft itself and advances the host. The tests cover the delay, a pause, weapons that don't
 * use a magazine, and a second emptying.
 */
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The level fails when the magazine is empty while enemies remain: once, in game time, never under a pause.</summary>
public sealed class LevelFailureTests
{
    private const string FailureAd = "showAd:" + FlowFixture.GpEnd;

    /// <summary>The gameplay scene in play with the player's weapon and two enemies left.</summary>
    private static (FlowFixture f, WeaponBehavior_Krt weapon) Playing()
    {
        var f = new FlowFixture().Playing();
        f.Host.RunFor(2f); // past the level's first 2 s
        var weapon = f.ActiveScene.FindTagged(GameTags.MainCamera)!.GetComponentDownwards<WeaponBehavior_Krt>()!;
        // Enemies must remain for an empty magazine to count as a failure, and a zero reserve
        // leaves nothing to reload from.
        Objective_Handler_Krt.instance!.Enemies = 2;
        weapon.ammo = 0;
        return (f, weapon);
    }

    [Fact]
    public void An_empty_magazine_fails_the_level_a_tenth_of_a_second_later_once_however_long_it_stays_empty()
    {
        var (f, weapon) = Playing();
        weapon.bulletsLeft = 0;
        double emptied = f.Engine.Time.Now;
        // At 60 frames a second four steps are about 0.067 s, still short of the 0.1 s delay.
        f.Host.Step(4);
        Assert.False(f.IsActive("failedPanel"));
        Assert.True(f.Host.RunUntil(() => f.IsActive("failedPanel"), 30));
        Assert.InRange(f.Engine.Time.Now - emptied, 0.1, 0.1 + 1.5 / 60);

        f.Host.RunFor(10f);
        Assert.Equal(1, f.CountEvents("Level-0-Failed"));
        Assert.Equal(1, f.Ads.Count(a => a == FailureAd));
        // Zero here means the failure was not even requested again, since a repeat that was merely
        // ignored would leave this line in the log.
        Assert.Equal(0, f.Engine.Log.Count("Dia_Failed is called on every frame after the result; the repeats are ignored."));
    }

    [Fact]
    public void Under_a_pause_the_failure_waits_and_comes_once_after_it()
    {
        var (f, weapon) = Playing();
        f.Controller.OnTapPause();
        Assert.Equal(0f, f.TimeScale);
        weapon.bulletsLeft = 0;
        // The time scale is 0, so these 3 s add no game time and the delay cannot run out.
        f.Host.RunFor(3f);
        Assert.False(f.IsActive("failedPanel"));
        Assert.Equal(0, f.CountEvents("Level-0-Failed"));

        f.Controller.OnTapResume();
        f.Host.RunFor(3f);
        Assert.True(f.IsActive("failedPanel"));
        Assert.Equal(1, f.CountEvents("Level-0-Failed"));
    }

    [Theory]
    [InlineData("unarmed")]
    [InlineData("melee")]
    [InlineData("bow")]
    public void A_weapon_without_magazine_never_fails_the_level(string kind)
    {
        var (f, weapon) = Playing();
        switch (kind)
        {
            case "unarmed": weapon.unarmed = true; break;
            case "melee": weapon.meleeSwingDelay = 0.3f; break;
            default: weapon.doReload = false; break;
        }
        weapon.bulletsLeft = 0;
        f.Host.RunFor(2f);
        Assert.False(f.IsActive("failedPanel"));
        Assert.Equal(0, f.CountEvents("Level-0-Failed"));
    }

    [Fact]
    public void Each_time_the_magazine_runs_empty_is_one_failure_report()
    {
        var (f, weapon) = Playing();
        weapon.bulletsLeft = 0;
        f.Host.RunFor(1f);
        weapon.bulletsLeft = 5; // reloaded (a cheat, a pick-up)
        // The weapon needs a frame with rounds in the magazine to see it as refilled; without this
        // step both emptyings would look like one.
        f.Host.Step();
        weapon.bulletsLeft = 0;
        f.Host.RunFor(1f);
        Assert.Equal(2, f.CountEvents("Level-0-Failed"));
    }
}
