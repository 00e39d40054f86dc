using Corvath.Engine.Core;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The start-up gate, the switch windows and the sprint-pose window.</summary>
public sealed class SwitchingTests
{
    [Fact]
    public void In_the_first_two_seconds_no_input_is_read_and_the_first_weapon_rises_at_once()
    {
        var w = new WeaponRange();
        Assert.Equal(1, w.Inventory.currentWeapon);
        Assert.Contains("IdleForward", w.TriggersOn(1));
        Assert.False(w.Weapon(0).haveWeapon);   // raising the pistol gave up the empty hands
        Assert.True(w.Inventory.weaponOrder[1].ActiveSelf);
        Assert.False(w.Inventory.weaponOrder[2].ActiveSelf);
        Assert.False(w.CameraAnimator.GetBool("CamSwitch"));
        Assert.False(w.Inventory.aSource!.IsPlaying);

        w.RunUntilSceneTime(1.2f);
        w.Tap("3");
        w.RunFor(0.5f);
        Assert.Equal(1, w.Inventory.currentWeapon);

        w.Settle();
        w.ClearTriggers();
        w.Tap("3");
        Assert.Contains("Switch", w.TriggersOn(1));
        Assert.Equal(1, w.Inventory.currentWeapon);   // lowered, not yet raised
        Assert.True(w.CameraAnimator.GetBool("CamSwitch"));
        Assert.True(w.Inventory.aSource!.IsPlaying);
        w.RunFor(0.25f);
        Assert.Equal(3, w.Inventory.currentWeapon);
        Assert.Contains("SwitchReverse", w.TriggersOn(3));
        Assert.Same(w.Weapon(3), w.Player.WeaponBehaviorComponent);
        Assert.Same(w.Weapon(3), w.Player.IronsightsComponent is Corvath.Game.Weapons.Ironsights_Krt s ? s.WeaponBehaviorComponent : null);
        Assert.False(w.Inventory.weaponOrder[1].ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, false, false)]   // before 1 s: silent, at once
    [InlineData(1.5f, true, false)]    // before 2 s: sound and camera switch, still at once
    [InlineData(2.5f, true, true)]     // later: sound, and the 0.2 s lowering first
    public void A_selection_sounds_after_one_second_and_waits_after_two(float at, bool sounds, bool waits)
    {
        var w = new WeaponRange();
        w.RunUntilSceneTime(at);
        w.ClearTriggers();
        w.Inventory.StartRoutine(w.Inventory.SelectWeapon(2));
        Assert.Equal(sounds, w.Inventory.aSource!.IsPlaying);
        Assert.Equal(sounds, w.CameraAnimator.GetBool("CamSwitch"));
        Assert.Equal(waits ? 1 : 2, w.Inventory.currentWeapon);
        w.RunFor(0.25f);
        Assert.Equal(2, w.Inventory.currentWeapon);
        Assert.Contains(waits ? "SwitchReverse" : "IdleForward", w.TriggersOn(2));
    }

    [Theory]
    [InlineData(false, 0.87f)]   // measured from the start of the selection
    [InlineData(true, 0.37f)]    // the return after a grenade, measured from the raise
    public void The_switch_window_holds_input_back(bool grenadeReturn, float window)
    {
        var w = new WeaponRange();
        w.Settle();
        float start = w.Now;
        w.Inventory.StartRoutine(w.Inventory.SelectWeapon(2, false, grenadeReturn));
        float raised = -1f, ended = -1f;
        for (int i = 0; i < 120 && ended < 0f; i++)
        {
            w.Step();
            if (raised < 0f && w.Inventory.currentWeapon == 2) raised = w.Now;
            if (!w.Inventory.switching) ended = w.Now;
        }
        Assert.Equal(window, ended - (grenadeReturn ? raised : start), 1f / 30f);
        // An off-hand return is raised with the shortened raise time (the weapon clears the flag as it takes it).
        var raisedWeapon = w.Weapon(2);
        float expected = raisedWeapon.readyTime * (grenadeReturn ? raisedWeapon.offhandThrowReadyMod : 1f);
        Assert.Equal(expected, raisedWeapon.readyTimeAmt, 1e-5f);
    }

    [Fact]
    public void A_number_key_inside_the_switch_window_is_ignored()
    {
        var w = new WeaponRange();
        w.Settle();
        w.Tap("2");
        w.RunFor(0.3f);
        Assert.True(w.Inventory.switching);
        w.Tap("3");
        w.RunFor(1f);
        Assert.Equal(2, w.Inventory.currentWeapon);
    }

    [Theory]
    [InlineData("3")]   // a number key
    [InlineData("]")]   // next weapon
    [InlineData("X")]   // drop
    public void The_sprint_pose_window_blocks_selection_and_drop_for_0_44_s(string key)
    {
        var w = new WeaponRange();
        w.Settle();
        w.Hold(2);
        w.Inventory.sprintSwitchTime = w.Now;
        w.Step();
        w.Tap(key == "]" ? "RightBracket" : key);
        w.RunFor(0.5f);
        Assert.Equal(2, w.Inventory.currentWeapon);
        Assert.True(w.Weapon(2).haveWeapon);

        w.Tap(key == "]" ? "RightBracket" : key);
        w.RunFor(0.5f);
        Assert.NotEqual(2, w.Inventory.currentWeapon);
    }
}
