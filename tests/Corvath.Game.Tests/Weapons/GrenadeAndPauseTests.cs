using Corvath.Engine.Core;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The grenade quick-select, the off-hand throw and the pause of the effects source.</summary>
public sealed class GrenadeAndPauseTests
{
    [Theory]
    [InlineData(false, 0, 5)]   // no other type owned: the frag is kept and shown again
    [InlineData(true, 1, 6)]    // the smoke grenade is owned with ammunition: it becomes the type
    public void Grenade_select_shows_the_type_for_two_seconds_and_returns_after_one(bool ownSmoke, int grenade, int shown)
    {
        var w = new WeaponRange((_, inv) => inv.weaponOrder[6].GetComponent<Corvath.Game.Weapons.WeaponBehavior_Krt>()!.haveWeapon = ownSmoke);
        w.Settle();
        w.Hold(2);
        w.Inventory.aSource!.Stop();
        float start = w.Now;
        w.Tap("T");
        Assert.Equal(grenade, w.Inventory.currentGrenade);
        Assert.Equal(shown, w.Inventory.grenadeWeapon);
        Assert.True(w.Inventory.displayingGrenade);
        w.RunFor(0.4f);
        Assert.Equal(shown, w.Inventory.currentWeapon);   // raised though grenades are not cycled to
        Assert.False(w.Inventory.aSource!.IsPlaying);     // no change sound while a grenade is shown

        w.Host.RunUntil(() => w.Inventory.currentWeapon == 2, 120);
        Assert.Equal(1f + 0.2f, w.Now - start, 0.05f);
        // The return is raised as an off-hand return: the weapon takes it up with the shortened raise time.
        var back = w.Weapon(2);
        Assert.False(back.isOffhandThrow);
        Assert.Equal(back.readyTime * back.offhandThrowReadyMod, back.readyTimeAmt, 1e-5f);
        Assert.True(w.Inventory.displayingGrenade);
        w.Host.RunUntil(() => !w.Inventory.displayingGrenade, 120);
        Assert.Equal(2f, w.Now - start, 0.05f);
    }

    [Fact]
    public void A_scene_left_in_the_middle_of_a_reload_does_not_start_the_next_one_reloading()
    {
        Corvath.Game.Weapons.Ironsights_Krt.reloading = true; // the process-wide flag as an earlier scene left it
        var w = new WeaponRange();
        Assert.False(Corvath.Game.Weapons.Ironsights_Krt.reloading);
        w.Settle();
        w.Hold(2);
        w.Keys.SetKey("G", true);
        w.Step();
        Assert.True(w.Inventory.offhandThrowActive);
    }

    [Fact]
    public void An_offhand_throw_raises_the_grenade_and_the_weapon_comes_back_once_it_is_thrown()
    {
        var w = new WeaponRange();
        w.Settle();
        w.Hold(2);
        w.Keys.SetKey("G", true);
        w.Step();
        Assert.True(w.Inventory.offhandThrowActive);
        Assert.True(w.Inventory.pullGrenadeState);
        Assert.Equal(2, w.Inventory.prevWepToGrenIndex);
        w.RunFor(0.3f);
        Assert.Equal(5, w.Inventory.currentWeapon);

        // What the grenade does when it leaves the hand; the pull is still marked, as when the camera hand-off ends it.
        w.Inventory.grenadeThrownState = true;
        w.Keys.SetKey("G", false);
        w.Step();
        Assert.False(w.Inventory.offhandThrowActive || w.Inventory.pullGrenadeState || w.Inventory.grenadeThrownState);
        w.RunFor(0.3f);
        Assert.Equal(2, w.Inventory.currentWeapon);
    }

    [Fact]
    public void A_pause_holds_input_back_and_pauses_the_effects_source_until_play_resumes()
    {
        var w = new WeaponRange();
        w.Settle();
        var effects = w.Inventory.aSources[1];
        effects.Clip = w.Click;
        effects.Play();
        w.Engine.Time.ScaleRequests.Set(TimeScaleRequests.Script, 0f);
        w.Step();
        Assert.True(w.Inventory.audioPaused);
        Assert.True(effects.IsPaused);
        w.Tap("3");
        w.Step(30);
        Assert.Equal(1, w.Inventory.currentWeapon);

        w.Engine.Time.ScaleRequests.Clear(TimeScaleRequests.Script);
        w.Step();
        Assert.False(w.Inventory.audioPaused);
        Assert.True(effects.IsPlaying);
    }

    [Fact]
    public void The_holder_follows_the_main_camera()
    {
        var w = new WeaponRange();
        w.Settle();
        w.Keys.SetKey("W", true);
        w.RunFor(0.5f);
        Assert.Equal(w.Inventory.mainCamTransform!.Position, w.Inventory.Transform.Position);
    }
}
