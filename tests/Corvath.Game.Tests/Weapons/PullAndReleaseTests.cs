using Corvath.Engine.Core;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Projectiles;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Bows and grenades drawn by holding fire and loosed by letting go, through the weapon's own frame routine.</summary>
public sealed class PullAndReleaseTests
{
    private static readonly WeaponCatalog Weapons = WeaponCatalog.Load().Catalog!;

    /// <summary>A pull-and-release weapon launching the rig's arrow (or grenade) from the pool, its draw timings given.</summary>
    private static ShotRange Drawn(string weapon, float force = 20f, float maxHold = 3f, float pullTime = 0.5f,
        float releaseTime = 0.5f, float fuse = 3f, int projectiles = 1)
    {
        var def = Weapons.Find(weapon)!;
        return new ShotRange((w, pool) =>
        {
            var template = weapon == "bow" ? PlayerArmoury.ArrowTemplate(w.Engine, def) : PlayerArmoury.GrenadeTemplate(w.Engine, def);
            w.projectilePoolIndex = PlayerArmoury.AddPoolEntry(pool, template, 4);
            w.fireOnRelease = true;
            w.semiAuto = true;
            w.doReload = false;
            w.ammo = 5;
            w.fireRate = 0.6f;
            w.projectileForce = force;
            w.pullProjectileForce = true;
            w.maxHoldTime = maxHold;
            w.pullTime = pullTime;
            w.releaseTime = releaseTime;
            w.fuseTime = fuse;
            w.projectileCount = projectiles;
        });
    }

    /// <summary>Holds fire for <paramref name="frames"/> frames, lets go, and runs until the projectile leaves (at most 3 s).</summary>
    private static (float ReleasedAfter, float ShotAfter) PullFor(ShotRange r, int frames)
    {
        var w = r.World;
        w.HoldFire();
        w.Step();
        float pullStart = w.Weapon.pullTimer;
        w.Step(frames - 1);
        w.ReleaseFire();
        Assert.True(w.RunUntil(() => !w.Weapon.fireOnReleaseState, 3f));
        float released = w.Weapon.releaseTimer - pullStart;
        Assert.True(w.RunUntil(() => w.Weapon.projectile is not null, 3f));
        return (released, w.Now - pullStart);
    }

    [Theory]
    // frames held at 60 fps of a 3 s draw, the draw, the impulse (20 × draw + 1.5), the arrow's bonus (40 × draw)
    [InlineData(90, 0.5f, 11.5f, 20f)]
    [InlineData(45, 0.25f, 6.5f, 10f)]
    [InlineData(240, 1f, 21.5f, 40f)] // held past the full draw: the draw stops at 1
    public void A_bow_held_part_of_its_draw_launches_with_that_part_of_the_force_and_the_bonus(int frames, float draw, float impulse, float bonus)
    {
        var r = Drawn("bow");
        PullFor(r, frames);

        var arrow = r.Weapon.projectile!.GetComponent<ArrowObject>()!;
        Assert.Equal(draw, arrow.velFactor, 3);
        Assert.Equal(impulse, r.Weapon.projectileForceAmt, 2);
        Assert.Equal(bonus, arrow.extraDamage, 1);
        Assert.Equal(impulse / PlayerArmoury.ProjectileMass, r.Weapon.projBody!.Velocity.Length(), 1);
        // The launch used the draw up; one arrow left the quiver.
        Assert.Equal((0f, 0f, 4), (r.Weapon.fireHoldMult, r.Weapon.fireHoldTimer, r.Weapon.ammo));
    }

    [Theory]
    // frames held, the draw's length, the fuse (3 s × (1 − draw) + 0.2)
    [InlineData(120, 1f, 0.2f)]     // held past the full draw
    [InlineData(1, 1000f, 3.2f)]    // a tap on a very long draw: no draw to speak of
    [InlineData(30, 1f, 1.7f)]      // half drawn
    public void A_grenade_thrown_after_a_real_draw_burns_the_fuse_its_draw_leaves(int frames, float maxHold, float fuse)
    {
        var r = Drawn("frag", force: 14f, maxHold: maxHold, fuse: 3f);
        PullFor(r, frames);
        Assert.Equal(fuse, r.Weapon.projectile!.GetComponent<GrenadeObject>()!.fuseTime, 2);
    }

    [Theory]
    // frames held (60 fps), when the release counts and when the shot leaves, from the start of the pull
    [InlineData(12, 0.5f, 1.0f)]   // let go at 0.2 s: held to the end of pullTime, then releaseTime
    [InlineData(60, 1.0f, 1.5f)]   // let go at 1 s: released at once, the shot releaseTime later
    public void A_release_waits_for_the_least_pull_and_the_shot_follows_the_release_time_later(int frames, float released, float shot)
    {
        var r = Drawn("bow", pullTime: 0.5f, releaseTime: 0.5f);
        var (releasedAfter, shotAfter) = PullFor(r, frames);
        Assert.Equal(released, releasedAfter, 0.04f);
        Assert.Equal(shot, shotAfter, 0.04f);
        // The draw stopped growing when fire was let go, not when the release counted.
        Assert.Equal(frames / 60f / 3f, r.Weapon.projectile!.GetComponent<ArrowObject>()!.velFactor, 3);
    }

    [Fact]
    public void The_draw_goes_with_the_first_of_several_projectiles_so_the_others_launch_undrawn()
    {
        var r = Drawn("bow", projectiles: 2);
        PullFor(r, 90);
        var arrows = r.World.ActiveScene.FindComponents<ArrowObject>();
        Assert.Equal(2, arrows.Length);
        var draws = arrows.Select(a => a.velFactor).OrderBy(d => d).ToArray();
        Assert.Equal(0f, draws[0]);
        Assert.Equal(0.5f, draws[1], 3);
    }

    [Fact]
    public void Cancelling_a_pull_drops_the_draw_and_lets_go_of_the_string_without_a_shot()
    {
        var r = Drawn("bow");
        var w = r.World;
        w.Weapon.weaponNumber = 8; // the empty hands (number 0) have no neutral pose to go back to
        w.HoldFire();
        w.Step(30);
        Assert.True(w.Weapon.fireOnReleaseState);
        Assert.True(w.Weapon.fireHoldMult > 0.1f);

        w.Weapon.CancelWeaponPull(true);
        Assert.Equal((0f, 0f), (w.Weapon.fireHoldMult, w.Weapon.fireHoldTimer));
        Assert.False(w.Weapon.fireOnReleaseState || w.Weapon.pullAnimState || w.Weapon.releaseAnimState);
        Assert.True(WeaponWorld.TakeTrigger(w.Model, "Neutral"));

        w.ReleaseFire();
        w.RunFor(1.5f);
        Assert.Null(w.Weapon.projectile);
        Assert.Equal(5, w.Weapon.ammo);
    }

    [Theory]
    // body animation kind, body trigger at the pull, body trigger at the release
    [InlineData(6, true, false)]  // a bow: the body draws
    [InlineData(7, false, true)]  // a thrown weapon: the body throws
    [InlineData(0, false, false)]
    public void The_pull_and_the_release_drive_the_weapon_the_body_and_the_pull_sound(int animType, bool bowPull, bool bodyThrow)
    {
        var r = Drawn("bow");
        var w = r.World;
        var weapon = w.Weapon;
        w.Model.Controller = new Engine.Animation.AnimationGraph("Drawn").Trigger("Pull").Trigger("Fire").Trigger("Neutral");
        w.Body.Controller = new Engine.Animation.AnimationGraph("Body").Trigger("BowPull").Trigger("Throw");
        weapon.tpWeaponAnimType = animType;
        weapon.pullSnd = WeaponWorld.Clip("pull");

        w.HoldFire();
        w.Step();
        Assert.True(WeaponWorld.TakeTrigger(w.Model, "Pull"));
        Assert.Equal(bowPull, WeaponWorld.TakeTrigger(w.Body, "BowPull"));
        w.Step(40);
        Assert.False(WeaponWorld.TakeTrigger(w.Model, "Pull")); // once per pull
        Assert.Equal(1, w.Played("pull"));
        Assert.False(WeaponWorld.TakeTrigger(w.Model, "Fire"));

        w.ReleaseFire();
        w.Step();
        Assert.True(WeaponWorld.TakeTrigger(w.Model, "Fire"));
        Assert.Equal(bodyThrow, WeaponWorld.TakeTrigger(w.Body, "Throw"));
        Assert.False(weapon.doReleaseFire); // the shot waits for releaseTime
        Assert.Null(weapon.projectile);
    }
}
