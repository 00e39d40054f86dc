/*
 * Checks how the draw shapes a launch and what the projectile then does to its surroundings.
 * Launcher builds a ShotRange with a pooled arrow or grenade, and Release fires it with a given
 * draw without going through the held button. Some tests read the projectile right after the
 * launch; others run the world on and read hit points, velocities and the Exploded event.
 */
using System.Numerics;
using Corvath.Engine.Physics;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Projectiles;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Bows and grenades: what the draw does to the launch, arrows that stick and hurt, grenades that explode.</summary>
public sealed class ProjectileLaunchTests
{
    private static readonly WeaponCatalog Weapons = WeaponCatalog.Load().Catalog!;

    /// <summary>A weapon launching from a pool entry of the rig's arrow (or grenade) made from the shipped bow (or frag).</summary>
    private static ShotRange Launcher(string weapon, float force, float fuse = 3f)
    {
        var def = Weapons.Find(weapon)!;
        return new ShotRange((w, pool) =>
        {
            var template = weapon == "bow" ? PlayerArmoury.ArrowTemplate(w.Engine, def) : PlayerArmoury.GrenadeTemplate(w.Engine, def);
            w.projectilePoolIndex = PlayerArmoury.AddPoolEntry(pool, template, 2);
            w.projectileForce = force;
            w.pullProjectileForce = true;
            w.fuseTime = fuse;
            w.doReload = false;
            w.ammo = 5;
            w.fireRate = 0.6f;
        });
    }

    /// <summary>What the release does once the draw is over: fire with the draw held in <c>fireHoldMult</c>.</summary>
    private static void Release(ShotRange r, float draw)
    {
        r.Weapon.fireHoldMult = draw;
        r.Weapon.doReleaseFire = true;
        r.Weapon.Fire();
    }

    /// <summary>
    /// A draw of 0.5 gives 20 × 0.5 + 1.5 = 11.5 of impulse and 40 × 0.5 = 20 extra damage. The 1.5
    /// remains at zero draw, so an undrawn arrow still leaves the bow.
    /// </summary>
    [Theory]
    // draw, impulse (force 20 × draw + 1.5), extra damage (the bow's bonus of 40 × draw)
    [InlineData(0.5f, 11.5f, 20f)]
    [InlineData(1f, 21.5f, 40f)]
    [InlineData(0f, 1.5f, 0f)]
    public void A_drawn_bow_launches_its_arrow_with_the_draw(float draw, float impulse, float extra)
    {
        var r = Launcher("bow", 20f);
        Release(r, draw);

        var arrow = r.Weapon.projectile!.GetComponent<ArrowObject>()!;
        Assert.Equal(impulse, r.Weapon.projectileForceAmt, 4);
        Assert.Equal((extra, draw, r.Weapon.projectilePoolIndex), (arrow.extraDamage, arrow.velFactor, arrow.objectPoolIndex));
        // The impulse acts on a body at rest, so the starting speed is impulse divided by mass. It
        // has to be read before the world steps, as gravity would change it.
        Assert.Equal(impulse / PlayerArmoury.ProjectileMass, r.Weapon.projBody!.Velocity.Length(), 3);
        Assert.True(Vector3.Dot(r.Weapon.projBody.Velocity, r.Camera.Forward) > 0f);
        // The tolerance equals the expected value, so a start anywhere within 1.2 of the point
        // half a unit ahead of the camera is accepted.
        Assert.Equal(0.6f, Vector3.Distance(arrow.Transform.Position, r.Camera.Position + r.Camera.Forward * 0.5f), 0.6f);
        // The launch uses up the draw and the hold timer, and takes one of the five rounds.
        Assert.Equal((0f, 0f, 4), (r.Weapon.fireHoldMult, r.Weapon.fireHoldTimer, r.Weapon.ammo));
        // The shot is tallied at launch, while the hit is tallied only once the arrow strikes, as
        // the next test shows.
        Assert.Equal((1, 0), (r.Tally.Fired, r.Tally.Hits));
    }

    [Fact]
    public void An_arrow_sticks_in_what_it_hits_and_hurts_it_with_the_bonus_of_its_draw()
    {
        var r = Launcher("bow", 40f);
        var target = r.Target("Straw", 6f, GameLayers.BreakableTargets, size: 2f);
        var straw = ShotRange.Breakable(target);
        Release(r, 1f);
        var arrow = r.Weapon.projectile!.GetComponent<ArrowObject>()!;
        r.World.RunFor(1f);

        Assert.True(arrow.stuck);
        // The arrow's 80 damage and the full-draw bonus of 40 take the target from 1000 to 880.
        Assert.Equal(1000f - (80f + 40f), straw.hitPoints);
        Assert.True(r.Weapon.projBody!.IsKinematic);
        // The target is 6 away and 2 across, which puts its near face at about 5. The arrow has to
        // stop around there, neither short of it nor deep inside.
        Assert.InRange(Vector3.Distance(r.Camera.Position, arrow.Transform.Position), 4.3f, 5.3f);
        Assert.Equal(1, r.Tally.Hits);
    }

    /// <summary>
    /// The fuse is 3 × (1 − draw) + 0.2, so half a draw leaves 1.5 + 0.2 = 1.7 s. The added 0.2
    /// keeps a fully drawn grenade from exploding at the moment it is launched.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f)] // full draw
    [InlineData(0f, 3.2f)] // fuseTime + 0.2
    [InlineData(0.5f, 1.7f)]
    public void A_thrown_grenade_burns_a_fuse_the_draw_shortens(float draw, float fuse)
    {
        var r = Launcher("frag", 14f, fuse: 3f);
        Release(r, draw);
        Assert.Equal(fuse, r.Weapon.projectile!.GetComponent<GrenadeObject>()!.fuseTime, 4);
    }

    [Fact]
    public void A_grenade_explodes_when_its_fuse_is_out_hurting_and_pushing_what_is_near_less_the_farther_it_is()
    {
        // With no draw the fuse is 0.3 + 0.2 = 0.5 s. Hence there must be no blast after 0.4 s and
        // one by 0.6 s.
        var r = Launcher("frag", 0f, fuse: 0.3f);
        r.Weapon.minimumProjForce = 0f; // dropped at the player's feet
        var near = ShotRange.Breakable(r.Target("Near", 2f, GameLayers.Default));
        var farther = ShotRange.Breakable(r.Target("Farther", 4f, GameLayers.Default));
        var away = ShotRange.Breakable(r.Target("Away", 20f, GameLayers.Default));
        var crate = r.Target("Crate", 3f, GameLayers.Default, size: 0.5f);
        crate.Transform.Position += new Vector3(1f, 0f, 0f);
        var body = crate.AddComponent<RigidBody>();
        // Without gravity the crate gains no speed by falling, so the velocity checked at the end
        // points to the push of the blast.
        body.UseGravity = false;
        Vector3? blast = null;
        Release(r, 0f);
        var grenade = r.Weapon.projectile!.GetComponent<GrenadeObject>()!;
        // The grenade can be subscribed to only once Release has launched it; the half-second fuse
        // leaves time for that.
        grenade.Exploded += at => blast = at;

        r.World.RunFor(0.4f);
        Assert.Null(blast);
        r.World.RunFor(0.2f);

        Assert.NotNull(blast);
        float nearHurt = 1000f - near.hitPoints, fartherHurt = 1000f - farther.hitPoints;
        Assert.InRange(nearHurt, 1f, 200f);
        // The farther target must be hurt, but by at least one point less than the near one. The
        // target at 20 must keep its full 1000.
        Assert.InRange(fartherHurt, 0.5f, nearHurt - 1f);
        Assert.Equal(1000f, away.hitPoints);
        Assert.True(body.Velocity.Length() > 0.1f);
        Assert.False(grenade.SceneObject.ActiveSelf); // parked in its pool again
    }
}
