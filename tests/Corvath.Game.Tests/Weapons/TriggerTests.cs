/*
 * Checks how fire input turns into shots, clicks and mode changes on one weapon, and how its
 * sounds track the time scale. Each test sets the weapon's fields in a callback given to
 * WeaponWorld, drives input and simulated time, then reads ammunition, state flags and the number
 * of times a sound played. A hold lasts until ReleaseFire, and a Step between release and the next
 * hold lets the weapon see the trigger up.
 */
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>What the trigger does: fire modes, bursts, the empty click.</summary>
public sealed class TriggerTests
{
    private static WeaponWorld Selectable() => new(weapon =>
    {
        weapon.bulletsLeft = 30;
        weapon.fireModeSelectable = true;
        weapon.burstAndAuto = true;
    });

    /// <summary>
    /// Automatic has no flag of its own: it is the absence of the other two, and semiAuto wins if
    /// both are set.
    /// </summary>
    private static string Mode(WeaponBehavior_Krt w) => w.semiAuto ? "semi" : w.burstFire ? "burst" : "auto";

    [Fact]
    public void The_fire_mode_input_cycles_automatic_semi_burst_and_clicks_once_per_change()
    {
        var w = Selectable();
        var seen = new List<(string mode, float fade)> { (Mode(w.Weapon), w.Weapon.muzzleFlashReduction) };
        for (int i = 0; i < 3; i++)
        {
            w.Tap("B");
            w.RunFor(0.2f);
            seen.Add((Mode(w.Weapon), w.Weapon.muzzleFlashReduction));
        }
        // The first entry is the state before any press. The fade value flips with each change and
        // does not belong to a mode: automatic starts at 6.5 and comes round again at 3.5.
        Assert.Equal([("auto", 6.5f), ("semi", 3.5f), ("burst", 6.5f), ("auto", 3.5f)], seen);
        Assert.Equal(3, w.Played("noammo"));
    }

    [Fact]
    public void A_fire_mode_press_before_the_pose_animation_is_65_percent_through_does_nothing()
    {
        var w = Selectable();
        w.Pose.Play("Idle", 0, 0f);
        w.RunFor(0.5f); // half way through the 1 s pose
        w.Tap("B");
        Assert.Equal(("auto", 0), (Mode(w.Weapon), w.Played("noammo")));
        // Now 0.8 of the pose has played, past the 0.65 limit. One click in total also shows that
        // the early press was dropped, not queued.
        w.RunFor(0.3f);
        w.Tap("B");
        Assert.Equal(("semi", 1), (Mode(w.Weapon), w.Played("noammo")));
    }

    [Fact]
    public void A_burst_fires_all_its_shots_after_the_trigger_is_let_go_and_holding_starts_no_second_one()
    {
        var w = new WeaponWorld(weapon => { weapon.bulletsLeft = 30; weapon.burstFire = true; weapon.burstShots = 3; });
        w.HoldFire();
        w.Step();
        w.ReleaseFire();
        w.RunFor(1f);
        Assert.Equal((27, 3), (w.Weapon.bulletsLeft, w.Played("fire")));

        // A 1.5 s hold would leave time for more bursts, yet only one may fire (27 to 24). The
        // next needs a release and a new press (24 to 21).
        w.HoldFire();
        w.RunFor(1.5f);
        Assert.Equal(24, w.Weapon.bulletsLeft);
        w.ReleaseFire();
        w.Step();
        w.HoldFire();
        w.RunFor(0.5f);
        w.ReleaseFire();
        Assert.Equal(21, w.Weapon.bulletsLeft);
        Assert.False(w.Weapon.burstState);
    }

    [Theory]
    [InlineData(false, 3)] // one shot per press
    [InlineData(true, 1)]
    public void Automatic_fire_keeps_the_rate_and_semi_automatic_fires_once_per_press(bool semi, int perPressAfterHold)
    {
        var w = new WeaponWorld(weapon => { weapon.bulletsLeft = 30; weapon.semiAuto = semi; weapon.fireRate = 0.1f; });
        w.HoldFire();
        // At 0.1 s per shot, 0.25 s of holding gives automatic fire shots at about 0, 0.1 and 0.2
        // s: three rounds.
        w.RunFor(0.25f);
        w.ReleaseFire();
        w.Step();
        Assert.Equal(30 - perPressAfterHold, w.Weapon.bulletsLeft);
        Assert.Equal(perPressAfterHold, w.Weapon.bulletsJustFired);
        // The flag outlives a shot by 0.2 s, so the expectation is computed: the semi-automatic
        // shot is already older than that here, the last automatic one is not.
        Assert.Equal(w.Now - w.Weapon.shootStartTime <= 0.2f, w.Weapon.shooting);
        w.RunFor(0.5f);
        Assert.False(w.Weapon.shooting);
        Assert.Equal(0, w.Weapon.bulletsJustFired);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)] // with meleeIfNoAmmo the press bashes instead
    public void An_empty_weapon_clicks_once_per_press(bool meleeIfNoAmmo, int clicks)
    {
        // The reserve is emptied too, so no reload can step in before the click.
        var w = new WeaponWorld(weapon => { weapon.bulletsLeft = 0; weapon.ammo = 0; weapon.meleeIfNoAmmo = meleeIfNoAmmo; });
        w.HoldFire();
        w.RunFor(1f);
        w.ReleaseFire();
        w.Step();
        w.HoldFire();
        w.RunFor(0.5f);
        w.ReleaseFire();
        Assert.Equal(clicks, w.Played("noammo"));
        Assert.Equal(0, w.Played("fire"));
    }

    [Fact]
    public void A_weapon_without_magazine_that_runs_dry_is_lowered_unless_it_never_reloads()
    {
        // Without reloading, shots are taken straight from ammo, so this is the last round.
        var dry = new WeaponWorld(weapon => { weapon.doReload = false; weapon.ammo = 1; });
        dry.HoldFire();
        dry.RunFor(0.2f);
        Assert.Equal(0, dry.Weapon.ammo);
        Assert.True(dry.Walker.hideWeapon);
        Assert.True(dry.Weapon.hideAnimState);

        var kept = new WeaponWorld(weapon => { weapon.doReload = false; weapon.ammo = 0; weapon.nonReloadWeapon = true; });
        Assert.False(kept.Walker.hideWeapon);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.35f)]
    [InlineData(0f)]
    public void Weapon_sounds_follow_the_time_scale_also_while_paused(float scale)
    {
        var w = new WeaponWorld(weapon => weapon.bulletsLeft = 30);
        w.Engine.Time.ScaleRequests.Set("test", scale);
        // One step must be enough even at scale 0, so the pitch update cannot depend on scaled
        // time passing.
        w.Step();
        Assert.Equal(scale, w.Weapon.otherfx!.Pitch, 4);
        Assert.Equal(w.Weapon.firePitch * scale, w.Weapon.firefx!.Pitch, 4);
        Assert.Equal(w.Weapon.firefx.Pitch, w.Weapon.autoFireAsource2!.Pitch, 4);
    }
}
