/*
 * Checks what the player sees of projectiles: an arrow's heading and how it stays in its target, a
 * grenade's bounce and fading blast, and the travel of the bow's string. Launcher sets up a
 * ShotRange whose weapon fires from a small pool, and Loose fires it with a chosen draw, bypassing
 * the input. The string test instead uses the full player rig in ArmedRange and holds the mouse
 * button, because there the draw has to grow frame by frame.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Projectiles;

namespace Corvath.Game.Tests.Weapons;

/// <summary>What is seen of arrows and grenades: the arrow's look in flight and stuck, the grenade's bounce and blast, the bow's string.</summary>
public sealed class ProjectileFlightTests
{
    private static readonly WeaponCatalog Weapons = WeaponCatalog.Load().Catalog!;

    private static ShotRange Launcher(string weapon, float force)
    {
        var def = Weapons.Find(weapon)!;
        return new ShotRange((w, pool) =>
        {
            var template = weapon == "bow" ? PlayerArmoury.ArrowTemplate(w.Engine, def) : PlayerArmoury.GrenadeTemplate(w.Engine, def);
            w.projectilePoolIndex = PlayerArmoury.AddPoolEntry(pool, template, 2);
            w.projectileForce = force;
            w.pullProjectileForce = true;
            w.doReload = false;
            w.ammo = 5;
            w.fireRate = 0.6f;
        });
    }

    /// <summary>
    /// The draw and the release flag must be set before Fire, which reads them for this launch.
    /// Afterwards the weapon's projectile and projBody refer to what was launched.
    /// </summary>
    private static void Loose(ShotRange r, float draw)
    {
        r.Weapon.fireHoldMult = draw;
        r.Weapon.doReleaseFire = true;
        r.Weapon.Fire();
    }

    [Fact]
    public void An_arrow_is_seen_pointing_along_its_flight_and_rides_along_with_what_it_struck_until_that_is_put_away()
    {
        var r = Launcher("bow", 30f);
        var crate = r.Target("Crate", 8f, size: 1.5f);
        var crateBody = crate.AddComponent<RigidBody>();
        crateBody.IsKinematic = true;
        Loose(r, 1f);
        var arrow = r.Weapon.projectile!.GetComponent<ArrowObject>()!;
        var look = arrow.look!;
        Assert.NotNull(look);
        r.World.Step(6);
        var velocity = r.Weapon.projBody!.Velocity;
        // A dot product above 0.999 allows the model to be about 2.5 degrees off the velocity at
        // most.
        Assert.True(Vector3.Dot(look.Forward, Vector3.Normalize(velocity)) > 0.999f);
        Assert.All(arrow.SceneObject.GetComponentsDownwards<Renderer>(), x => Assert.True(x.Enabled));

        Assert.True(r.World.RunUntil(() => arrow.stuck, 2f));
        Assert.Same(crate.Transform, arrow.stuckIn);
        // The offset is taken before the crate moves. The crate is only shifted, not turned, so
        // the same offset must hold one step later if the arrow follows it.
        Vector3 offset = arrow.Transform.Position - crate.Transform.Position;
        crate.Transform.Position += new Vector3(1f, 0.5f, 0f);
        r.World.Step();
        Assert.True(Vector3.Distance(crate.Transform.Position + offset, arrow.Transform.Position) < 1e-3f);
        Assert.True(arrow.SceneObject.ActiveSelf);

        crate.SetActive(false); // a target broken and put away
        r.World.Step();
        Assert.False(arrow.SceneObject.ActiveSelf); // back in its pool
    }

    [Fact]
    public void A_grenade_bounces_off_the_ground_and_its_blast_shows_a_fireball_and_a_flash_that_fade()
    {
        // Zero force and a zero minimum leave no launch impulse, so gravity alone moves the
        // grenade. With no draw the fuse is 2 × (1 − 0) + 0.2 = 2.2 s, long enough to land and
        // rebound before it explodes.
        var r = Launcher("frag", 0f);
        r.Weapon.minimumProjForce = 0f;
        r.Weapon.fuseTime = 2f;
        Loose(r, 0f); // dropped at the feet: fuse 2.2 s
        var grenade = r.Weapon.projectile!.GetComponent<GrenadeObject>()!;
        var body = r.Weapon.projBody!;
        bool bounced = false;
        float lastVy = 0f;
        while (!grenade.exploded && r.World.Now < 30f)
        {
            r.World.Step();
            // A bounce is a change from falling faster than 1 to rising faster than 0.3 between
            // two successive steps, so merely coming to rest does not count.
            if (lastVy < -1f && body.Velocity.Y > 0.3f) bounced = true;
            lastVy = body.Velocity.Y;
        }
        Assert.True(bounced);

        var blast = grenade.blastLook!;
        Assert.True(blast.SceneObject.ActiveSelf);
        Assert.True(blast.fireball!.Enabled && blast.flash!.Enabled);
        Assert.True(r.Effects.explosion!.ActiveSelf); // the shared explosion particles fly
        // The flash is sampled at the moment of the blast and must lose at least a fifth of its
        // intensity in 0.2 s without being out yet. By 0.6 s fireball and flash are both disabled,
        // and by 3.6 s the whole blast object is inactive.
        float bright = blast.flash.Intensity;
        r.World.RunFor(0.2f);
        Assert.InRange(blast.flash.Intensity, 0.01f, bright * 0.8f);
        Assert.True(blast.fireball.Transform.LocalScale.X > 0.5f);
        r.World.RunFor(0.4f);
        Assert.False(blast.fireball.Enabled || blast.flash.Enabled);
        r.World.RunFor(3f);
        Assert.False(blast.SceneObject.ActiveSelf);
    }

    [Theory]
    // seconds held of the bow's 1.2 s draw, how far the string has come back from its rest at −0.1 toward −0.42
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.1f, 0.92f)]
    public void The_bows_string_comes_back_as_far_as_the_bow_is_drawn(float held, float share)
    {
        var w = new ArmedRange();
        // The first weapon needs time to come up before the bow is selected, and the bow needs its
        // own time before the button can start a draw.
        w.RunFor(2.2f);
        int bow = w.Catalog.NumberOf("bow");
        w.Inventory.StartRoutine(w.Inventory.SelectWeapon(bow));
        w.RunFor(1.2f);
        var weapon = w.Weapon(bow)!;
        var text = weapon.weaponMesh!.Transform.Find("String")!;
        w.Keys.SetMouseButton(0, true);
        w.RunFor(held);
        Assert.Equal(held / weapon.maxHoldTime, weapon.fireHoldMult, 0.03f);
        // The string's local Z runs from −0.1 at rest to −0.42 at full draw, a travel of 0.32.
        // Held for 0.3 s of 1.2 s, the share is 0.25 and Z is −0.1 − 0.08 = −0.18.
        Assert.Equal(-0.1f - 0.32f * share, text.LocalPosition.Z, 0.02f);
    }
}
