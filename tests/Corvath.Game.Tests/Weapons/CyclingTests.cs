using Corvath.Engine.Core;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Next and previous weapon with their wrap rules, number keys and holstering.</summary>
public sealed class CyclingTests
{
    [Theory]
    [InlineData(2, "RightBracket", 3)]
    [InlineData(3, "RightBracket", 1)]    // past the unowned sniper and the grenades, round to the pistol (slot 0 is given up)
    [InlineData(2, "LeftBracket", 1)]
    [InlineData(1, "LeftBracket", 3)]     // below the pistol, round from the top
    [InlineData(2, "Pad.DpadRight", 3)]
    [InlineData(2, "Pad.DpadLeft", 1)]
    [InlineData(2, "H", 0)]
    [InlineData(1, "3", 3)]
    public void Presses_select_by_the_search_and_wrap_rules(int from, string key, int expected)
    {
        var w = new WeaponRange();
        w.Settle();
        if (from != 1) w.Hold(from);
        w.Tap(key);
        w.RunFor(0.5f);
        Assert.Equal(expected, w.Inventory.currentWeapon);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(-1f, 1)]
    public void The_mouse_wheel_cycles(float notches, int expected)
    {
        var w = new WeaponRange();
        w.Settle();
        w.Hold(2);
        w.Wheel(notches);
        w.RunFor(0.5f);
        Assert.Equal(expected, w.Inventory.currentWeapon);
    }

    [Fact]
    public void Slot_0_is_reached_by_cycling_only_once_it_is_owned_again()
    {
        var w = new WeaponRange();
        w.Settle();
        w.Inventory.GiveAllWeaponsAndAmmo();
        Assert.Equal(w.Weapon(2).maxAmmo, w.Weapon(2).ammo);
        Assert.Equal(3, w.Inventory.totalWeapons);   // rifle, shotgun and now the sniper; neither backup nor grenades count
        w.Tap("LeftBracket");
        w.RunFor(0.5f);
        Assert.Equal(0, w.Inventory.currentWeapon);
    }

    [Theory]
    [InlineData("one owned weapon", "RightBracket")]
    [InlineData("one owned weapon", "LeftBracket")]
    [InlineData("weapon in hand", "1")]
    [InlineData("holster on empty hands", "H")]
    [InlineData("slot that does not exist", "8")]
    [InlineData("weapon not owned", "4")]
    public void Presses_that_change_nothing(string situation, string key)
    {
        var w = new WeaponRange(situation == "one owned weapon"
            ? (_, inv) => { foreach (int i in new[] { 2, 3 }) inv.weaponOrder[i].GetComponent<Corvath.Game.Weapons.WeaponBehavior_Krt>()!.haveWeapon = false; }
            : null);
        w.Settle();
        if (situation == "holster on empty hands") w.Hold(0);
        int held = w.Inventory.currentWeapon;
        float lastSwitch = w.Inventory.switchTime;
        w.ClearTriggers();
        w.Tap(key);
        w.RunFor(0.5f);
        Assert.Equal(held, w.Inventory.currentWeapon);
        // No selection got past its checks: the switch was not stamped and nothing was lowered.
        Assert.Equal(lastSwitch, w.Inventory.switchTime);
        Assert.Empty(w.TriggersOn(held));
    }
}
