/*
 * Checks that weapon pick-ups, the "weapon" script command and the report's "weapon" section act
 * on the same inventory. Each test builds a fresh WeaponRange, lets it settle with weapon 1 in
 * hand, and then acts through the pick-up, the keys or a ScriptRunner. Selection is not instant,
 * so the tests run frames before they read currentWeapon. Report and command tests call
 * WeaponReport.Register before settling.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Physics;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The weapon pick-up, the "weapon" script command and the report's "weapon" section.</summary>
public sealed class PickupAndScriptTests
{
    /// <summary>
    /// Without a trigger the pick-up sits on the body and is used by direct call or message. With
    /// one it stands 2.5 along +Z with a box 2 deep, so the near face is 1.5 away and the player
    /// has to walk to it.
    /// </summary>
    private static WeaponPickup Pickup(WeaponRange w, int number, bool removeOnUse = true, bool trigger = false)
    {
        var obj = new SceneObject("Sniper pick-up");
        obj.Transform.Position = w.Body.Transform.Position + (trigger ? new Vector3(0f, 0f, 2.5f) : Vector3.Zero);
        if (trigger)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 3f, 2f);
            box.IsTrigger = true;
        }
        var p = obj.AddComponent<WeaponPickup>();
        p.weaponNumber = number;
        p.removeOnUse = removeOnUse;
        return p;
    }

    /// <summary>
    /// Weapons 2 and 3 already count towards the total. With a limit of 10 the sniper makes three;
    /// with a limit of 2 the held weapon 2 goes first, so the total stays at two and a "Dropped"
    /// object appears.
    /// </summary>
    [Theory]
    [InlineData(10, false)]   // room left: nothing is dropped
    [InlineData(2, true)]     // full: the rifle in hand is thrown away for the sniper
    public void A_pickup_gives_the_weapon_and_raises_it(int maxWeapons, bool swaps)
    {
        var w = new WeaponRange((_, inv) => inv.maxWeapons = maxWeapons);
        w.Settle();
        w.Hold(2);
        var pickup = Pickup(w, 4);
        Assert.True(pickup.Use(w.Player));
        w.RunFor(0.5f);
        Assert.True(w.Weapon(4).haveWeapon);
        Assert.Equal(4, w.Inventory.currentWeapon);
        Assert.Equal(!swaps, w.Weapon(2).haveWeapon);
        Assert.Equal(swaps, w.ActiveScene.Find("Dropped") is not null);
        Assert.Equal(swaps ? 2 : 3, w.Inventory.totalWeapons);
        Assert.False(pickup.SceneObject.Alive());
    }

    /// <summary>
    /// Each of the two counted weapons is barred from being dropped in a different way, one by
    /// droppable and the other by dropWillDupe, so no slot can be freed.
    /// </summary>
    [Fact]
    public void A_full_inventory_with_nothing_droppable_refuses_the_pickup()
    {
        var w = new WeaponRange((_, inv) => inv.maxWeapons = 2);
        w.Settle();
        w.Weapon(2).droppable = false;
        w.Weapon(3).dropWillDupe = true;
        var pickup = Pickup(w, 4);
        Assert.False(pickup.Use(w.Player));
        Assert.False(w.Weapon(4).haveWeapon);
        // One frame passes before the check, so a removal put off to the end of the frame would
        // show up too.
        w.Step();
        Assert.True(pickup.SceneObject.Alive());
    }

    [Fact]
    public void An_owned_weapon_is_not_taken_again_from_a_pickup_that_stays()
    {
        var w = new WeaponRange();
        w.Settle();
        var pickup = Pickup(w, 3, removeOnUse: false);
        Assert.False(pickup.Use(w.Player));
        w.RunFor(0.5f);
        Assert.Equal(1, w.Inventory.currentWeapon);
    }

    /// <summary>
    /// The text picks the route: a row starting with "use" gets the trigger box and the key
    /// presses, the other sends the message straight to the object.
    /// </summary>
    [Theory]
    [InlineData("use key in the trigger")]
    [InlineData("PickUpItem message")]
    public void The_player_reaches_a_pickup(string how)
    {
        var w = new WeaponRange();
        w.Settle();
        var pickup = Pickup(w, 4, trigger: how.StartsWith("use"));
        if (how.StartsWith("use"))
        {
            w.Tap("F");   // out of reach
            w.RunFor(0.3f);
            Assert.Equal(1, w.Inventory.currentWeapon);
            w.Keys.SetKey("W", true);   // walk into it
            w.RunFor(1f);
            w.Keys.SetKey("W", false);
            w.Tap("F");
        }
        else pickup.SceneObject.Send("PickUpItem");
        w.RunFor(0.5f);
        Assert.Equal(4, w.Inventory.currentWeapon);
    }

    [Fact]
    public void The_weapon_command_selects_by_number_and_the_report_shows_the_weapon_in_hand()
    {
        var w = new WeaponRange();
        WeaponReport.Register(w.Engine);
        w.Settle();
        w.Weapon(3).bulletsLeft = 6;
        w.Weapon(3).burstFire = true;
        // The command is stamped with the frame after the current count, since settling has
        // already used up frames. The loop then calls BeforeFrame ahead of each step, and its 30
        // frames leave time for the switch to finish.
        var runner = new ScriptRunner(w.Engine, Script.Parse($"f{w.Engine.Time.FrameCount + 1} weapon 3", "s"));
        for (int i = 0; i < 30; i++)
        {
            runner.BeforeFrame(w.Host.FrameDelta);
            w.Step();
        }
        Assert.Equal(3, w.Inventory.currentWeapon);

        // Contributors write into one shared dictionary, keyed by section. The magazine of 6 and
        // the burst mode were set above on weapon 3, so they prove that the section reads the
        // weapon in hand.
        var report = new Dictionary<string, object?>();
        foreach (var c in w.Engine.ReportContributors) c.Contribute(report);
        var section = Assert.IsType<Dictionary<string, object?>>(report["weapon"]);
        Assert.Equal("Shotgun", section["name"]);
        Assert.Equal(6, section["magazine"]);
        Assert.Equal(90, section["reserve"]);
        Assert.Equal("burst", section["fireMode"]);
        Assert.Equal(false, section["reloading"]);
    }

    [Theory]
    [InlineData("weapon", false)]
    [InlineData("weapon -1", false)]
    [InlineData("weapon two", false)]
    [InlineData("weapon 4", true)]   // read fine, refused when it runs: the sniper is not owned
    [InlineData("weapon 9", true)]   // no such slot
    public void The_weapon_command_refuses_what_it_cannot_select(string line, bool parses)
    {
        var w = new WeaponRange();
        WeaponReport.Register(w.Engine);
        w.Settle();
        // A missing, negative or non-numeric argument must already fail in Parse. Numbers 4 and 9
        // are well formed, so they fail only when BeforeFrame runs the command, and weapon 1 must
        // still be in hand afterwards.
        if (!parses)
        {
            Assert.ThrowsAny<Exception>(() => Script.Parse("f1 " + line, "s"));
            return;
        }
        var runner = new ScriptRunner(w.Engine, Script.Parse($"f{w.Engine.Time.FrameCount + 1} {line}", "s"));
        Assert.ThrowsAny<Exception>(() => runner.BeforeFrame(w.Host.FrameDelta));
        w.RunFor(0.5f);
        Assert.Equal(1, w.Inventory.currentWeapon);
    }
}
