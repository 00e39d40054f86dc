using System.Numerics;
using Corvath.Game.Player;
using Corvath.Game.Targets;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The off-hand bash of a firearm and the off-hand grenade throw from the inventory.</summary>
public sealed class OffhandAttackTests
{
    /// <summary>A rifle that bashes, with a small breakable box <paramref name="distance"/> m ahead of the camera.</summary>
    private static (ShotRange Range, BreakableObject_Krt Box) Basher(float distance = 1.2f, Action<WeaponBehavior_Krt>? configure = null)
    {
        var r = new ShotRange((w, _) =>
        {
            w.offhandMeleeAttack = true;
            w.fireRate = 0.3f;
            w.meleeSnd = WeaponWorld.Clip("bash");
            configure?.Invoke(w);
        });
        var box = ShotRange.Breakable(r.Target("Crate", distance, GameLayers.BreakableTargets, size: 0.2f));
        return (r, box);
    }

    private static float Hurt(BreakableObject_Krt box) => 1000f - box.hitPoints;

    [Theory]
    // box centre ahead (m; the box is 0.2 m deep), whether the bash reaches it
    [InlineData(0.8f, true)]
    [InlineData(1.5f, true)]   // its face at 1.4 m, inside the 1.5 m reach
    [InlineData(1.75f, false)] // its face at 1.65 m
    public void A_bash_lands_its_damage_within_its_reach_and_only_after_its_delay(float distance, bool reaches)
    {
        var (r, box) = Basher(distance);
        var w = r.World;
        w.Tap("V");
        Assert.True(w.Weapon.meleeActive);
        Assert.Equal(1, w.Played("bash"));
        w.RunFor(0.1f);
        Assert.Equal(0f, Hurt(box)); // the blow lands 0.15 s into the bash
        w.RunFor(0.1f);
        Assert.Equal(reaches ? 100f : 0f, Hurt(box));
        Assert.Equal(30, w.Weapon.bulletsLeft); // a bash spends no round
        w.RunFor(0.2f);
        Assert.False(w.Weapon.meleeActive);
    }

    public enum Refusal { AfterBash, AfterShot, Drawing, Burst, ProneAndMoving, SteepDownNotAllowed, SteepDownAllowed }

    [Theory]
    [InlineData(Refusal.AfterBash, false)]
    [InlineData(Refusal.AfterShot, false)]
    [InlineData(Refusal.Drawing, false)]
    [InlineData(Refusal.Burst, false)]
    [InlineData(Refusal.ProneAndMoving, false)]
    [InlineData(Refusal.SteepDownNotAllowed, false)]
    [InlineData(Refusal.SteepDownAllowed, true)]
    public void A_bash_is_refused_soon_after_a_bash_or_a_shot_while_drawing_in_a_burst_crawling_or_looking_down(Refusal when, bool bashes)
    {
        var (r, box) = Basher(1.2f);
        var w = r.World;
        var weapon = w.Weapon;
        switch (when)
        {
            case Refusal.AfterBash:
                w.Tap("V");
                w.RunFor(0.5f); // the first bash is over, its blow landed
                Assert.Equal(100f, Hurt(box));
                weapon.lastMeleeTime = w.Now - 0.2f; // ... but it began only 0.2 s ago
                break;
            case Refusal.AfterShot:
                r.Shoot();
                Assert.Equal(29, weapon.bulletsLeft);
                box.hitPoints = 1000f;
                break;
            case Refusal.Drawing: weapon.fireHoldMult = 0.3f; break;
            case Refusal.Burst: weapon.burstState = true; break;
            case Refusal.ProneAndMoving: break;
            case Refusal.SteepDownNotAllowed:
                weapon.allowDownwardMelee = false;
                w.Player.MouseLookComponent!.SetView(0f, -80f);
                break;
            case Refusal.SteepDownAllowed: w.Player.MouseLookComponent!.SetView(0f, -80f); break;
        }
        float before = weapon.lastMeleeTime;
        if (when == Refusal.ProneAndMoving)
        {
            // The walker's stance and motion as it crawls, and the press as the input state gives it, for one frame routine.
            w.Walker.prone = w.Walker.moving = true;
            weapon.InputComponent!.meleePress = true;
            weapon.OnFrame();
        }
        else w.Tap("V");
        Assert.Equal(bashes, weapon.lastMeleeTime != before);
        Assert.Equal(bashes, weapon.meleeActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_firearm_bashes_on_the_fire_input_only_with_melee_if_no_ammo(bool meleeIfNoAmmo)
    {
        var (r, box) = Basher(1.2f, w =>
        {
            w.meleeIfNoAmmo = meleeIfNoAmmo;
            w.ammo = 0;
        });
        var w = r.World;
        w.Weapon.bulletsLeft = 0;
        w.Sounds.Clear();
        r.Shoot();
        w.RunFor(0.3f);
        Assert.Equal(meleeIfNoAmmo ? 100f : 0f, Hurt(box));
        Assert.Equal(meleeIfNoAmmo ? 0 : 1, w.Played("noammo"));
        Assert.Equal(meleeIfNoAmmo ? 1 : 0, w.Played("bash"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)] // the last grenade: the empty grenade hand must not stay up
    public void An_offhand_grenade_is_thrown_when_the_key_is_let_go_and_the_weapon_held_before_comes_back_in_time(int carried)
    {
        var w = new ArmedRange();
        w.RunFor(2.2f);
        var inventory = w.Inventory;
        inventory.StartRoutine(inventory.SelectWeapon(5));
        w.RunFor(1.2f);
        Assert.Equal(5, inventory.currentWeapon);
        var frag = w.Weapon(inventory.grenadeWeapon)!;
        frag.ammo = carried;
        int grenades = frag.ammo;

        w.Keys.SetKey("G", true);
        w.Step();
        Assert.True(inventory.offhandThrowActive);
        w.RunFor(0.9f); // lowered, the grenade raised and drawn past its least pull and its raise
        Assert.Equal(inventory.grenadeWeapon, inventory.currentWeapon);
        Assert.True(frag.fireOnReleaseState);
        Assert.True(frag.fireHoldMult > 0.5f);

        w.Keys.SetKey("G", false);
        float letGo = (float)w.Engine.Time.Now;
        Assert.True(w.Host.RunUntil(() => frag.ammo < grenades, 120));
        float thrown = (float)w.Engine.Time.Now - letGo;
        Assert.True(w.Host.RunUntil(() => inventory.currentWeapon == 5, 120));
        float back = (float)w.Engine.Time.Now - letGo;

        // Let go: the pull ends and the release counts within two frames, the grenade leaves releaseTime later,
        // and the rifle is raised after the lowering wait.
        Assert.Equal(frag.releaseTime + 0.05f, thrown, 0.034f);
        Assert.Equal(PlayerWeapons_Krt.LowerWait, back - thrown, 0.034f);
        Assert.Equal(grenades - 1, frag.ammo);
        Assert.False(inventory.offhandThrowActive || inventory.pullGrenadeState || inventory.grenadeThrownState);
        Assert.Single(w.ActiveScene.FindComponents<Corvath.Game.Weapons.Projectiles.GrenadeObject>());
    }
}
