using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Dropping: the throw, the refusals, what is held next, and the drop at death.</summary>
public sealed class DropTests
{
    private static SceneObject? Dropped(WeaponRange w) => w.ActiveScene.Find("Dropped");

    [Theory]
    [InlineData(1f, false, 8f)]    // walking forward
    [InlineData(-1f, false, 2f)]   // walking backward
    [InlineData(0f, false, 4f)]    // standing
    [InlineData(1f, true, 4f)]     // dying while walking forward
    [InlineData(0f, true, 2f)]
    [InlineData(-1f, true, 2f)]
    public void A_dropped_weapon_is_thrown_forward_by_the_walk_input(float inputY, bool atDeath, float push)
    {
        var w = new WeaponRange();
        w.Settle();
        w.Hold(2);
        w.Walker.inputY = inputY;
        if (atDeath)
        {
            w.Player.hitPoints = 0f;
            w.Inventory.deadDropped = true;
        }
        w.Inventory.DropWeapon(2);

        var copy = Dropped(w);
        Assert.NotNull(copy);
        var rb = copy!.GetComponent<RigidBody>()!;
        Vector3 forward = w.Body.Transform.Forward;
        Assert.Equal(push, Vector3.Dot(rb.Velocity, forward), 3);
        Assert.Equal(0f, Vector3.Cross(rb.Velocity, forward).Length(), 3);
        Assert.True(rb.AngularVelocity.Length() > 0f);   // spun about its up and right axes
        var cam = w.Inventory.mainCamTransform!;
        Assert.Equal(cam.Position + forward * 0.25f - Vector3.UnitY * 0.25f, copy.Transform.Position);
        Assert.False(w.Weapon(2).haveWeapon);
    }

    [Fact]
    public void The_drop_key_throws_the_weapon_and_the_next_counted_weapon_is_taken_past_the_backup()
    {
        var w = new WeaponRange();
        w.Settle();
        w.Hold(3);
        Assert.Equal(2, w.Inventory.totalWeapons);
        w.Tap("X");
        Assert.NotNull(Dropped(w));
        Assert.Equal(1, w.Inventory.totalWeapons);
        w.RunFor(0.5f);
        // From the shotgun upward nothing is left; from 0 the backup pistol would come first, but is passed over.
        Assert.Equal(2, w.Inventory.currentWeapon);
        Assert.False(w.Inventory.dropWeapon);
    }

    [Theory]
    [InlineData("backup")]
    [InlineData("dropWillDupe")]
    [InlineData("not droppable")]
    [InlineData("empty hands")]
    [InlineData("sprinting")]
    public void Some_weapons_and_moments_refuse_a_drop(string why)
    {
        var w = new WeaponRange();
        w.Settle();
        int held = why switch { "backup" => 1, "empty hands" => 0, _ => 2 };
        if (held != 1) w.Hold(held);
        if (why == "dropWillDupe") w.Weapon(2).dropWillDupe = true;
        if (why == "not droppable") w.Weapon(2).droppable = false;
        if (why == "sprinting")
        {
            w.Keys.SetKey("W", true);
            w.Keys.SetKey("LeftShift", true);
            w.Host.RunUntil(() => w.Walker.sprintActive, 120);
            Assert.True(w.Walker.sprintActive);
            w.Inventory.sprintSwitchTime = -10f;   // past the pose change the weapon would stamp
        }
        w.Tap("X");
        w.RunFor(0.5f);
        Assert.Null(Dropped(w));
        Assert.Equal(held, w.Inventory.currentWeapon);
        if (held != 0) Assert.True(w.Weapon(held).haveWeapon);
    }

    [Theory]
    [InlineData(true, 100f, 1)]   // the backup weapon, owned, for a healthy player
    [InlineData(false, 100f, 0)]  // not owned: empty hands
    [InlineData(true, 0.5f, 0)]   // dead (below 1 hit point): empty hands
    [InlineData(true, 1f, 1)]     // at exactly 1 hit point the player is alive
    public void After_the_last_counted_weapon_the_backup_or_the_empty_hands_are_taken(bool ownsBackup, float hitPoints, int next)
    {
        var w = new WeaponRange((_, inv) => inv.weaponOrder[3].GetComponent<Corvath.Game.Weapons.WeaponBehavior_Krt>()!.haveWeapon = false);
        w.Settle();
        w.Hold(2);
        Assert.Equal(1, w.Inventory.totalWeapons);
        w.Weapon(1).haveWeapon = ownsBackup;
        w.Player.hitPoints = hitPoints;
        w.Tap("X");
        w.RunFor(0.5f);
        Assert.Equal(0, w.Inventory.totalWeapons);
        Assert.Equal(next, w.Inventory.currentWeapon);
    }

    [Fact]
    public void Death_drops_the_weapon_in_hand_once_and_leaves_empty_hands()
    {
        var w = new WeaponRange();
        w.Settle();
        w.Hold(2);
        w.Player.hitPoints = 0f;
        w.Step();
        Assert.True(w.Inventory.deadDropped);
        Assert.False(w.Weapon(2).haveWeapon);
        w.RunFor(0.5f);
        Assert.Equal(0, w.Inventory.currentWeapon);
        Assert.Single(w.ActiveScene.FindComponents<RigidBody>(), rb => rb.Name == "Dropped");

        // Once a life: the pistol handed back is not thrown after it.
        w.Weapon(1).haveWeapon = true;
        w.Hold(1);
        w.RunFor(0.5f);
        Assert.True(w.Weapon(1).haveWeapon);
    }
}
