/*
 * Checks the calls and state changes that pass from the walker to the weapon, the grenade
 * inventory and the weapon pivot. Most tests first let WeaponDoubles.Install replace the real
 * weapon and pivot with recording fakes, then set walker flags or press keys and compare the
 * recorded calls. The last test leaves the real parts in place and checks that the player and the
 * walker hold the same instances the scene was built with.
 */
using System.Numerics;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Player;

/// <summary>What the walker asks of the weapons: lowering the weapon, and the pivot's jump and landing swings.</summary>
public sealed class WeaponLinkTests
{
    public enum LowerReason { Climbing, HoldingBreath, HoldingObject }

    /// <summary>
    /// Sets the walker's state flag directly, so a test needs no ladder, water or object to carry.
    /// </summary>
    private static void SetReason(FPSRigidBodyWalker_Krt walker, LowerReason reason, bool on)
    {
        switch (reason)
        {
            case LowerReason.Climbing: walker.climbing = on; break;
            case LowerReason.HoldingBreath: walker.holdingBreath = on; break;
            default: walker.holdingObject = on; break;
        }
    }

    /// <summary>
    /// Sets the walker's option that decides whether the matching reason lowers the weapon at all.
    /// With it off, the reason must change nothing, which the false cases check.
    /// </summary>
    private static void SetSwitch(FPSRigidBodyWalker_Krt walker, LowerReason reason, bool lower)
    {
        switch (reason)
        {
            case LowerReason.Climbing: walker.lowerGunForClimb = lower; break;
            case LowerReason.HoldingBreath: walker.lowerGunForSwim = lower; break;
            default: walker.lowerGunForHold = lower; break;
        }
    }

    [Theory]
    [InlineData(LowerReason.Climbing, true)]
    [InlineData(LowerReason.HoldingBreath, true)]
    [InlineData(LowerReason.HoldingObject, true)]
    [InlineData(LowerReason.Climbing, false)]
    [InlineData(LowerReason.HoldingObject, false)]
    public void Lowering_the_weapon_drops_its_pull_and_the_grenade_throw_once_per_lowering(LowerReason reason, bool lowers)
    {
        var w = new TrainingWorld();
        // Install also disables the real inventory. Its grenade flags can still be set and read,
        // and the test uses them to see what the walker clears.
        var (weapon, _) = WeaponDoubles.Install(w.Player);
        var inventory = w.Player.PlayerWeaponsComponent!;
        SetSwitch(w.Walker, reason, lowers);
        // All three start as true, so a lowering that clears them can be told from one that leaves
        // them alone.
        inventory.pullGrenadeState = inventory.offhandThrowActive = inventory.grenadeThrownState = true;

        SetReason(w.Walker, reason, true);
        // Half a second is about 30 frames, so a cancel repeated each frame would leave some 30
        // entries in PullCancels, not one.
        w.RunFor(0.5f);
        Assert.Equal(lowers, w.Walker.hideWeapon);
        Assert.Equal(lowers ? [true] : [], weapon.PullCancels); // with the neutral pose, once however long it stays down
        Assert.Equal(!lowers, inventory.pullGrenadeState);
        Assert.Equal(!lowers, inventory.offhandThrowActive);
        Assert.Equal(!lowers, inventory.grenadeThrownState);

        SetReason(w.Walker, reason, false);
        // The weapon must come up again before the reason returns, because a cancel belongs to the
        // change from raised to lowered.
        w.RunFor(0.1f);
        Assert.False(w.Walker.hideWeapon);
        inventory.pullGrenadeState = true;
        SetReason(w.Walker, reason, true);
        w.RunFor(0.1f);
        Assert.Equal(lowers ? 2 : 0, weapon.PullCancels.Count); // a new lowering cancels anew
        Assert.Equal(!lowers, inventory.pullGrenadeState);
    }

    [Fact]
    public void A_jump_asks_the_pivot_for_its_jump_swing_and_the_landing_for_its_landing_swing()
    {
        var w = new TrainingWorld();
        var (_, pivot) = WeaponDoubles.Install(w.Player);
        w.Tap("Space");
        Assert.True(w.Walker.jumping);
        Assert.Equal((1, 0), (pivot.Jumps, pivot.Landings));
        Assert.True(w.RunUntil(() => !w.Walker.jumping, 3f), "never landed");
        // More time after the landing, so that a second swing while the player is already on the
        // ground would be counted.
        w.RunFor(0.5f);
        Assert.Equal((1, 1), (pivot.Jumps, pivot.Landings));
    }

    [Theory]
    [InlineData(-24.5f, 14.5f, 0f, 1)]    // off the tower onto the deck 5 m down
    [InlineData(-2f, 5f, 0f, 0)]          // a walk on the flat: no drop, no swing
    public void A_drop_of_more_than_two_metres_lands_with_the_landing_swing(float x, float z, float yaw, int landings)
    {
        var w = new TrainingWorld();
        var (_, pivot) = WeaponDoubles.Install(w.Player);
        // The expected count also picks the start: the tower's top for the case that drops, the
        // ground for the flat walk.
        float y = landings > 0 ? TrainingLayout.TowerMax.Y : 0f;
        // The fake pivot is already in place, so a landing swing set off by the placement itself
        // would be counted and fail the test.
        w.PlaceAt(new Vector3(x, y, z), yaw);
        w.Hold("W");
        // The walk carries the player over the edge, and the second wait, without keys, leaves
        // time for the fall to finish.
        w.RunFor(1.5f);
        w.Release("W");
        w.RunFor(1.5f);
        Assert.Equal(landings, pivot.Landings);
        // Walking off an edge is not a jump, so a long drop gives a landing swing without a jump
        // swing before it.
        Assert.Equal(0, pivot.Jumps);
    }

    [Fact]
    public void The_assembly_wires_the_stand_ins_the_player_finds_at_start()
    {
        // No doubles here: the checks compare by reference, since two separate components of the
        // right type would let the player and the walker act on different weapons.
        var w = new TrainingWorld();
        var weaponObj = w.Walker.weaponObj!;
        Assert.IsType<Ironsights_Krt>(w.Player.IronsightsComponent);
        Assert.Same(weaponObj.GetComponent<WeaponPivot_Krt>(), w.Player.WeaponPivotComponent);
        Assert.Same(w.Player.WeaponPivotComponent, w.Player.IronsightsComponent!.WeaponPivotComponent);
        Assert.Same(weaponObj.GetComponent<PlayerWeapons_Krt>(), w.Player.PlayerWeaponsComponent);
        // The weapon in hand is the one the inventory raised, an object under the holder.
        var inventory = weaponObj.GetComponent<PlayerWeapons_Krt>()!;
        var inHand = inventory.CurrentWeaponBehaviorComponent!;
        Assert.Same(weaponObj.Transform, inHand.Transform.Parent);
        Assert.Same(inHand, w.Player.WeaponBehaviorComponent);
        Assert.Same(w.Player.WeaponBehaviorComponent, w.Walker.WeaponBehaviorComponent);
    }
}
