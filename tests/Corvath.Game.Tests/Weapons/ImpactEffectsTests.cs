/*
 * Checks the impact kit without firing a weapon: tests build walls with a chosen tag and layer,
 * hand-make hits on them, and call ImpactEffects for the object, particles and sound or
 * BulletMarks for the mark. ImpactWorld opens the scene holding the effects component and its
 * object pool, and records the sounds played. A placed mark is a pooled carrier parented to the
 * object hit, with the mark as its child, so many tests follow that carrier through placing,
 * fading, reuse and the loss of its parent. The number of marks per pool is chosen by the test,
 * because it decides when a copy comes round again.
 */
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Tests.Weapons;

/// <summary>An empty scene with the stock impact kit on a holder (pools of 3 marks per variant) and a wall to hit.</summary>
internal sealed class ImpactWorld : HeadlessWorld
{
    public WeaponEffects_Krt Fx = null!;
    public VuqObjectPool_Krt Pool = null!;
    public readonly List<(AudioClip Clip, float Volume)> Played = new();

    public ImpactWorld(int marks = 3)
    {
        // The scene's builder assigns Fx and Pool, so neither may be used before Open; that is why
        // the sound subscription comes after it.
        Engine.Scenes.Add("Impacts", _ =>
        {
            (Fx, Pool) = ImpactKit.Build(new SceneObject("Holder"), marks);
        });
        Open(0);
        Step(2);
        Fx.ImpactSoundPlayed += (c, v) => Played.Add((c, v));
    }

    public Collider Wall(string tag = GameTags.Untagged, int layer = 0, bool trigger = false, Vector3? scale = null)
    {
        // Makes this world's engine the current one before the wall is created, so that the object
        // belongs to this world.
        Engine.MakeCurrent();
        var go = new SceneObject("Wall") { Tag = tag, Layer = layer };
        go.Transform.LocalScale = scale ?? Vector3.One;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Stands in for a trace: the point is at z = -0.5 and the normal looks along -Z, so a mark is
    /// expected to sit slightly below z = -0.5.
    /// </summary>
    public static RayHit Hit(Collider c, Vector3? point = null) =>
        new() { Collider = c, Point = point ?? new Vector3(0f, 0.5f, -0.5f), Normal = new Vector3(0f, 0f, -1f) };
}

public class ImpactEffectsTests
{
    /// <summary>
    /// Columns follow the test's parameters: tag, impact object, melee, sound list, mark pools.
    /// Some rows borrow: stone struck in melee takes the dirt melee mark, glass uses one list and
    /// one mark for both kinds of hit, and grass and untagged surfaces pair the metal object with
    /// the default sounds and dirt marks.
    /// </summary>
    public static TheoryData<string, string, bool, string, int[]> SurfaceTable => new()
    {
        // tag, melee, impact object, sound list, mark pool indices
        { GameTags.Wood, "woodImpact", false, "Wood", [ImpactKit.WoodMark] },
        { GameTags.Wood, "woodImpact", true, "WoodMelee", [ImpactKit.WoodMeleeMark] },
        { GameTags.Stone, "stoneImpact", false, "Stone", [ImpactKit.StoneMark] },
        { GameTags.Stone, "stoneImpact", true, "StoneMelee", [ImpactKit.DirtMeleeMark] },
        { GameTags.Metal, "metalImpact", false, "Metal", [ImpactKit.MetalMark] },
        { GameTags.Metal, "metalImpact", true, "MetalMelee", [ImpactKit.MetalMeleeMark] },
        { GameTags.Flesh, "fleshImpact", false, "Flesh", [] },
        { GameTags.Flesh, "fleshImpact", true, "FleshMelee", [] },
        { GameTags.Dirt, "dirtImpact", false, "Default", [ImpactKit.DirtMark] },
        { GameTags.Dirt, "dirtImpact", true, "DefaultMelee", [ImpactKit.DirtMeleeMark] },
        { GameTags.Glass, "glassImpact", false, "Glass", [ImpactKit.GlassMark] },
        { GameTags.Glass, "glassImpact", true, "Glass", [ImpactKit.GlassMark] },
        { GameTags.Water, "waterImpact", true, "Water", [] },
        { GameTags.Grass, "metalImpact", false, "Default", [ImpactKit.DirtMark] },
        { GameTags.Untagged, "metalImpact", true, "DefaultMelee", [ImpactKit.DirtMeleeMark] },
    };

    [Theory]
    [MemberData(nameof(SurfaceTable))]
    public void Each_surface_picks_its_impact_object_sounds_and_marks(string tag, string impact, bool melee, string sounds, int[] marks)
    {
        var w = new ImpactWorld();
        var wall = w.Wall(tag);
        w.Fx.ImpactEffects(wall, new Vector3(1f, 2f, 3f), false, melee, -Vector3.UnitZ);

        Assert.Equal(impact, w.Fx.impactObj!.Name);
        Assert.True(w.Fx.impactObj.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), w.Fx.impactObj.Transform.Position);
        // Read with no step in between, so the particles have to be emitted during the call
        // itself.
        Assert.True(w.Fx.impactObj.Transform.GetChild(0).SceneObject.GetComponent<Engine.Rendering.ParticleSystem>()!.ParticleCount > 0);
        // The closing underscore matters: without it a "WoodMelee" clip would also pass as "Wood".
        Assert.StartsWith($"impact_{sounds}_", w.Played.Single().Clip.Name);
        Assert.Equal(marks, w.Fx.MarkListFor(tag, melee));

        var carrier = w.Fx.BulletMarks(ImpactWorld.Hit(wall), melee);
        // A surface without marks returns null and sets the pool index to -1; otherwise the lists
        // here hold one entry, so the pool picked is known in advance.
        if (marks.Length == 0) { Assert.Null(carrier); Assert.Equal(-1, w.Fx.markObjID); }
        else
        {
            Assert.Equal(marks[0], w.Fx.markObjID);
            Assert.Same(wall.Transform, carrier!.Transform.Parent);
        }
    }

    [Theory]
    [InlineData(GameTags.Wood, true)]
    [InlineData(GameTags.Stone, true)]
    [InlineData(GameTags.Metal, true)]
    [InlineData(GameTags.Dirt, true)]
    [InlineData(GameTags.Flesh, false)]
    [InlineData(GameTags.Glass, false)]
    [InlineData(GameTags.Water, false)]
    [InlineData(GameTags.Sand, false)]
    public void Only_hard_and_dirt_surfaces_push_particles_along_the_normal(string tag, bool pushed) =>
        Assert.Equal(pushed, WeaponEffects_Krt.PushesParticles(tag));

    [Fact]
    public void Pushed_particles_fly_along_the_normal()
    {
        // The normal is deliberately +X, unlike the wall's own hit normal, so motion along X alone
        // shows that the argument sets the direction.
        var w = new ImpactWorld();
        w.Fx.ImpactEffects(w.Wall(GameTags.Metal), Vector3.Zero, false, false, Vector3.UnitX);
        var ps = w.Fx.metalImpact!.Transform.GetChild(0).SceneObject.GetComponent<Engine.Rendering.ParticleSystem>()!;
        foreach (var p in ps.LiveParticles)
        {
            Assert.True(p.Velocity.X > 0f);
            Assert.Equal(0f, p.Velocity.Y, 4);
            Assert.Equal(0f, p.Velocity.Z, 4);
        }
    }

    [Fact]
    public void Empty_lists_draw_nothing_and_keep_the_last_sound()
    {
        var w = new ImpactWorld();
        var wood = w.Wall(GameTags.Wood);
        // Plays a wood sound first, so that there is a last sound for the two silent metal hits to
        // leave in place.
        w.Fx.ImpactEffects(wood, Vector3.Zero, false, false, Vector3.UnitY);
        var last = w.Fx.hitSound;
        Assert.NotNull(last);

        w.Fx.metalImpactSounds = [];
        // The first entry is null, and the list is expected to yield no sound even though a clip
        // follows it.
        w.Fx.metalImpactSoundsMelee = [null, WeaponWorld.Clip("unused")];
        var metal = w.Wall(GameTags.Metal);
        w.Fx.ImpactEffects(metal, Vector3.Zero, false, false, Vector3.UnitY);
        w.Fx.ImpactEffects(metal, Vector3.Zero, false, true, Vector3.UnitY);
        Assert.Same(last, w.Fx.hitSound);

        w.Fx.metalMarksID = [];
        Assert.Null(w.Fx.BulletMarks(ImpactWorld.Hit(metal), false));
        Assert.Equal(-1, w.Fx.markObjID);
        Assert.Null(w.Fx.BulletMarks(ImpactWorld.Hit(w.Wall(GameTags.Water)), false));
    }

    [Fact]
    public void Nothing_to_play_plays_nothing()
    {
        var w = new ImpactWorld();
        w.Fx.woodImpactSounds = [];
        w.Fx.ImpactEffects(w.Wall(GameTags.Wood), Vector3.Zero, false, false, Vector3.UnitY);
        // No earlier sound exists in this fresh world, so the field stays null rather than keeping
        // a previous clip.
        Assert.Null(w.Fx.hitSound);
        Assert.Empty(w.Played);
    }

    /// <summary>
    /// Each row gives one reason for refusal. The last two use wood, which normally takes marks, so
    /// the Npc layer or the trigger flag must be what stops it.
    /// </summary>
    [Theory]
    [InlineData(GameTags.NoHitMark, 0, false)]
    [InlineData(GameTags.PickUp, 0, false)]
    [InlineData(GameTags.Usable, 0, false)]
    [InlineData(GameTags.Untagged, GameLayers.NoBulletMarks, false)]
    [InlineData(GameTags.Wood, GameLayers.Npc, false)]
    [InlineData(GameTags.Wood, 0, true)]
    public void Triggers_no_mark_tags_and_layers_get_no_mark(string tag, int layer, bool trigger)
    {
        var w = new ImpactWorld();
        var c = w.Wall(tag, layer, trigger);
        Assert.Null(w.Fx.BulletMarks(ImpactWorld.Hit(c), false));
        // A null result is not enough: no pooled copy may have been switched on along the way.
        Assert.DoesNotContain(w.Pool.objRegistry.SelectMany(e => e.pooledObjs), o => o.ActiveSelf);
    }

    [Fact]
    public void A_mark_lies_on_the_hit_point_facing_out_and_a_hit_without_collider_places_none()
    {
        var w = new ImpactWorld();
        var carrier = w.Fx.BulletMarks(ImpactWorld.Hit(w.Wall(GameTags.Wood)), false)!;
        var mark = carrier.Transform.GetChild(0);
        // The mark is lifted 0.025 along the normal, from z = -0.5 to -0.525, which keeps it off
        // the surface.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, -0.525f), carrier.Transform.Position) < 1e-4f);
        // The mark's up axis, not its forward axis, is the one that points out of the surface.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, mark.Up) < 1e-4f);
        Assert.Null(w.Fx.BulletMarks(new RayHit(), false));
    }

    [Fact]
    public void A_mark_on_a_scaled_object_keeps_its_own_size()
    {
        var w = new ImpactWorld();
        var big = w.Wall(GameTags.Metal, scale: new Vector3(2f, 2f, 2f));
        var carrier = w.Fx.BulletMarks(ImpactWorld.Hit(big), true)!; // melee: no random size change
        // The carrier takes the inverse of its parent's scale: 0.5 under a wall scaled by 2 gives
        // a world scale of 1, so the mark below it keeps the template's size.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), carrier.Transform.LocalScale);
        var template = w.Pool.objRegistry[ImpactKit.MetalMeleeMark].sourceObj!.Transform.GetChild(0).LocalScale;
        Assert.True(Vector3.Distance(template, carrier.Transform.GetChild(0).LossyScale) < 1e-4f);
    }

    [Fact]
    public void A_shot_mark_varies_its_size_by_a_quarter_at_most_and_never_turns_inside_out()
    {
        // A pool of 40 gives each of the 40 placings its own copy, so no size is read from a
        // reused mark.
        var w = new ImpactWorld(marks: 40);
        var wall = w.Wall(GameTags.Wood);
        var quadTemplate = w.Pool.objRegistry[ImpactKit.WoodMark].sourceObj!.Transform.GetChild(0).GetChild(0);
        float size = quadTemplate.LocalScale.X;
        for (int i = 0; i < 40; i++)
        {
            var carrier = w.Fx.BulletMarks(ImpactWorld.Hit(wall), false)!;
            var quad = carrier.Transform.GetChild(0).GetChild(0).LossyScale;
            // The lower bound is above zero, so it also rules out a negative scale, which would
            // turn the quad inside out.
            Assert.InRange(quad.X, 0.75f * size - 1e-4f, 1.25f * size + 1e-4f);
            Assert.InRange(quad.Z, 0.75f * size - 1e-4f, 1.25f * size + 1e-4f);
            Assert.True(quad.X / quad.Z is > 0.99f and < 1.01f, "a mark is widened the same both ways");
        }
    }

    [Fact]
    public void A_mark_goes_back_to_the_pool_after_its_lifetime_and_a_new_placing_restarts_the_wait()
    {
        var w = new ImpactWorld(marks: 1);
        var wall = w.Wall(GameTags.Metal);
        var carrier = w.Fx.BulletMarks(ImpactWorld.Hit(wall), false)!;
        var fader = carrier.Transform.GetChild(0).SceneObject.GetComponent<MarkFader>()!;
        // The mark is already placed when its lifetime changes, so Initialise is called again to
        // start a wait with the new value.
        fader.lifetime = 1f;
        fader.Initialise(carrier.Transform, fader.Transform);
        w.RunFor(0.6f);
        // The only copy is placed again: its wait starts over.
        Assert.Same(carrier, w.Fx.BulletMarks(ImpactWorld.Hit(wall), false));
        // By now 1.2 s have passed since the first placing but 0.6 s since the second, so a
        // surviving first wait would have hidden the mark. The next 0.5 s brings the second wait
        // to 1.1 s, past its 1 s lifetime.
        w.RunFor(0.6f);
        Assert.True(carrier.ActiveSelf, "the first wait should have been replaced by the second");
        w.RunFor(0.5f);
        Assert.False(carrier.ActiveSelf);
        Assert.Same(w.Pool.Transform, carrier.Transform.Parent);
    }

    [Fact]
    public void Placing_a_warm_mark_allocates_nothing()
    {
        var w = new ImpactWorld(marks: 3);
        var wall = w.Wall(GameTags.Wood);
        // Six placings go round the pool of three twice, so every copy has been both used and
        // reused before anything is measured.
        for (int i = 0; i < 6; i++) w.Fx.BulletMarks(ImpactWorld.Hit(wall), false);
        w.Step(1);
        var bytes = new long[10];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Building the hit falls inside the measured span too, so it must not allocate either;
            // the result array is created before the loop for the same reason.
            w.Fx.BulletMarks(ImpactWorld.Hit(wall), false);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(new long[bytes.Length], bytes);
    }

    [Fact]
    public void Marks_are_reused_round_robin_the_oldest_first()
    {
        var w = new ImpactWorld(marks: 3);
        var wall = w.Wall(GameTags.Dirt);
        var entry = w.Pool.objRegistry[ImpactKit.DirtMark];
        var got = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
            got.Add(w.Fx.BulletMarks(ImpactWorld.Hit(wall, new Vector3(i, 0.5f, -0.5f)), false)!);

        // The fourth placing wraps round to the first copy. The turn runs 0, 1, 2, 0 and is left
        // at 1 for the next hit.
        Assert.Equal([entry.pooledObjs[0], entry.pooledObjs[1], entry.pooledObjs[2], entry.pooledObjs[0]], got);
        Assert.Equal(3f, got[0].Transform.Position.X, 3); // the first mark moved to the fourth hit
        Assert.Equal(1, entry.nextActive);
    }

    [Fact]
    public void A_mark_under_a_destroyed_object_goes_back_to_the_pool_and_is_reused()
    {
        var w = new ImpactWorld(marks: 1);
        var bottle = w.Wall(GameTags.BreakableGlass, GameLayers.BreakableTargets); // bottles take marks and are destroyed when they break
        var carrier = w.Fx.BulletMarks(ImpactWorld.Hit(bottle), false)!;
        SceneObject.Destroy(bottle.SceneObject);
        // The step lets the destruction be carried out before the carrier is examined.
        w.Step();

        // As a child of the bottle the carrier would be destroyed with it, leaving the pool
        // holding a dead object; it has to be moved back under the pool first.
        Assert.False(carrier.IsDestroyed);
        Assert.False(carrier.ActiveSelf);
        Assert.Same(w.Pool.Transform, carrier.Transform.Parent);

        // With a single copy in the pool, a new mark can appear only if the rescued carrier is
        // usable again.
        var again = w.Fx.BulletMarks(ImpactWorld.Hit(w.Wall(GameTags.BreakableGlass)), false)!;
        Assert.Same(carrier, again);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void The_pool_registers_at_creation_and_recycles_without_moving_the_turn()
    {
        var w = new ImpactWorld(marks: 2);
        Assert.Same(w.Pool, VuqObjectPool_Krt.instance);
        var a = w.Pool.SpawnPooledObj(ImpactKit.StoneMark, Vector3.One, Quaternion.Identity);
        Assert.Same(a, w.Pool.RecyclePooledObj(ImpactKit.StoneMark, a));
        Assert.False(a.ActiveSelf);
        // Spawning moved the turn from 0 to 1 and recycling leaves it there, so the next spawn
        // takes the other copy, not the one just returned.
        Assert.Equal(1, w.Pool.objRegistry[ImpactKit.StoneMark].nextActive);
    }

    /// <summary>
    /// The first two rows use one projectile without semiAuto, which alone gives 0.8, so their full
    /// volume must come from the npc or melee flag. With semiAuto on, going from one projectile to
    /// eight lowers the volume from 1 to 0.2 per impact.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, false, 1f)]
    [InlineData(false, true, 1, false, 1f)]
    [InlineData(false, false, 8, true, 0.2f)]
    [InlineData(false, false, 1, true, 1f)]
    [InlineData(false, false, 1, false, 0.8f)]
    public void Impact_volume_follows_the_weapon(bool npc, bool melee, int projectiles, bool semiAuto, float volume)
    {
        var w = new ImpactWorld();
        var weapon = new SceneObject("Gun").AddComponent<WeaponBehavior_Krt>();
        weapon.meleeActive = melee;
        weapon.projectileCount = projectiles;
        weapon.semiAuto = semiAuto;
        Assert.Equal(volume, WeaponEffects_Krt.ImpactVolume(npc, weapon));
    }
}
