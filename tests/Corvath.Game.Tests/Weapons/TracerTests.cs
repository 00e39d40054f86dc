/*
 * Checks the visible trail of a shot: pooled tracer lines in air, bubbles under water. Most tests
 * build an ImpactWorld, fire through Shoot straight into BulletTracers, and read the outcome from
 * Fx.lastTracer and the pool's list; the last one goes through a weapon's own tracer code instead.
 * A tracer's launch values are read before the simulation is stepped, its flight and parking only
 * after Step or RunFor.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Tests.Weapons;

public class TracerTests
{
    private static IReadOnlyList<SceneObject> Tracers(ImpactWorld w) => w.Pool.objRegistry[ImpactKit.Tracer].pooledObjs;

    /// <summary>
    /// By default fires from the origin along +Z. The two distances act differently: ahead moves a
    /// tracer's start forward along the direction, while swim moves the bubbles back from the
    /// firing point.
    /// </summary>
    private static void Shoot(ImpactWorld w, Vector3? from = null, Vector3? dir = null, float ahead = 0f, float swim = 0f) =>
        w.Fx.BulletTracers(dir ?? Vector3.UnitZ, from ?? Vector3.Zero, ahead, swim, isPlayer: true);

    [Fact]
    public void Tracers_come_from_the_pool_in_turn_the_oldest_taken_over()
    {
        var w = new ImpactWorld();
        Assert.Equal(ImpactKit.TracersInPool, Tracers(w).Count);
        // Two shots more than the pool holds make the index wrap, so the last two must reuse
        // entries 0 and 1. No time passes between shots, so those entries are taken without having
        // been parked, and the list must keep its order for the modulo to hold.
        for (int i = 0; i < ImpactKit.TracersInPool + 2; i++)
        {
            Shoot(w);
            Assert.Same(Tracers(w)[i % ImpactKit.TracersInPool], w.Fx.lastTracer!.SceneObject);
            Assert.True(w.Fx.lastTracer.SceneObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(10f, 10f)]                           // stops at the wall
    [InlineData(-1f, WeaponEffects_Krt.TracerReach)] // nothing in the way: the full reach
    public void A_tracer_flies_fast_to_the_first_thing_in_its_way_and_is_parked_after(float wallAt, float reach)
    {
        var w = new ImpactWorld();
        if (wallAt > 0f)
        {
            var wall = w.Wall(scale: new Vector3(4f, 4f, 1f));
            // The wall is 1 deep, so its centre sits half a metre further to put the near face
            // exactly at wallAt: centre 10.5, face 10.
            wall.Transform.Position = new Vector3(0f, 0f, wallAt + 0.5f);
            w.Step(2); // the wall enters the physics world
        }
        Shoot(w, new Vector3(0f, 0f, -1f), ahead: 1f); // the tracer starts a metre ahead of the muzzle: at z = 0
        var tracer = w.Fx.lastTracer!;
        Assert.Equal(Vector3.Zero, tracer.start);
        Assert.Equal(reach, tracer.distance, 2);
        Assert.True(tracer.speed >= 200f, "a tracer should cross a room within a frame or two");

        w.Step(1);
        var line = tracer.GetComponent<LineRenderer>()!;
        float head = line.GetPosition(1).Z, tail = line.GetPosition(0).Z;
        Assert.InRange(head, 0.1f, reach);
        Assert.InRange(head - tail, 0f, tracer.length + 1e-4f);

        // The tail reaches the end one tracer length after the head, hence reach plus length over
        // speed; the extra 0.05 s covers step rounding.
        w.RunFor((reach + tracer.length) / tracer.speed + 0.05f);
        Assert.False(tracer.SceneObject.ActiveSelf);
        Assert.False(tracer.flying);
        Assert.Same(w.Pool.Transform, tracer.Transform.Parent);
        Assert.True(line.GetPosition(1).Z <= reach + 1e-3f, "the head went through the wall");
    }

    [Fact]
    public void Under_water_the_shot_leaves_bubbles_behind_its_start_and_no_tracer()
    {
        var w = new ImpactWorld();
        w.Engine.MakeCurrent();
        var body = new SceneObject("Walker");
        // The walker stays inactive and only carries the holdingBreath flag, which makes the
        // effects choose bubbles.
        body.SetActive(false);
        var walker = body.AddComponent<FPSRigidBodyWalker_Krt>();
        walker.holdingBreath = true;
        w.Fx.FPSWalkerComponent = walker;

        Shoot(w, new Vector3(0f, 1f, 0f), Vector3.UnitX, ahead: 2f, swim: 0.5f);
        Assert.Null(w.Fx.lastTracer);
        foreach (var t in Tracers(w)) Assert.False(t.ActiveSelf);
        var bubbles = w.Fx.bubbleParticles!;
        // Start x 0 minus swim 0.5 gives -0.5; the ahead distance of 2 plays no part in where
        // bubbles begin.
        Assert.Equal(new Vector3(-0.5f, 1f, 0f), bubbles.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(bubbles.Transform.Forward, Vector3.UnitX), 3);
        var trail = bubbles.Transform.GetChild(0).SceneObject.GetComponent<ParticleSystem>()!;
        Assert.True(bubbles.ParticleCount > 0 && trail.ParticleCount > 0);
        // The trail runs ahead along the shot, and the bubbles rise.
        foreach (var p in trail.LiveParticles) Assert.InRange(p.Position.X, -0.6f, 6f);
        w.RunFor(0.5f);
        // Heights are taken relative to the shot's y of 1, so a positive sum means the bubbles
        // rose on average. With no live particles the sum stays 0 and the check fails.
        float sumY = 0f;
        foreach (var p in trail.LiveParticles) sumY += p.Position.Y - 1f;
        Assert.True(sumY > 0f);

        walker.holdingBreath = false;
        Shoot(w);
        Assert.NotNull(w.Fx.lastTracer);
    }

    [Fact]
    public void Warm_tracers_allocate_nothing_per_shot()
    {
        var w = new ImpactWorld();
        var wall = w.Wall(scale: new Vector3(4f, 4f, 1f));
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        w.Step(2);
        // Warm: every streak out at once (the renderer's lists reach their size), then all landed and parked.
        for (int i = 0; i < ImpactKit.TracersInPool * 2; i++) Shoot(w);
        w.RunFor(0.2f);
        // The array is created before measuring and each result is stored after its difference is
        // taken, so the test's own work is not counted. The counter is per thread, which keeps
        // tests running in parallel out of it.
        var bytes = new long[50];
        for (int i = 0; i < 50; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The fan covers both outcomes: at the wall's face, z = 19.5, shot 10 arrives at x =
            // 1.95 and hits the 4-wide wall, while shot 11 passes at about 2.15.
            Shoot(w, dir: new Vector3(0.01f * i, 0f, 1f));
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(new long[50], bytes);
    }

    [Fact]
    public void The_weapon_starts_its_tracer_at_the_offset_muzzle_and_sends_it_along_its_look()
    {
        var w = new ImpactWorld();
        w.Engine.MakeCurrent();
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var weaponObj = new SceneObject("Rifle");
        weaponObj.SetActive(false); // only its tracer seam is used here
        // Nothing else here links the weapon to w.Fx, so this parent is what TracerEffects has to
        // find it by.
        weaponObj.Transform.SetParent(w.Fx.Transform, worldPositionStays: false);
        var weapon = weaponObj.AddComponent<WeaponBehavior_Krt>();
        weapon.mainCamTransform = cam.Transform;
        weapon.weaponLookDirection = Vector3.UnitZ;
        weapon.tracerOffset = new Vector3(0.1f, -0.05f, 0.3f);
        weapon.smokeForward = 0.15f;
        weapon.tracerDist = 1f;

        var (start, dir, dist, _) = weapon.TracerPath(new Vector3(0.02f, 0f, 0f));
        // Camera height 1.6 minus 0.05 gives 1.55; forward, the offset 0.3 plus smokeForward 0.15
        // gives 0.45. The argument is added to the look direction without normalising.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0.1f, 1.55f, 0.45f), start), 4);
        Assert.Equal(new Vector3(0.02f, 0f, 1f), dir);
        Assert.Equal(1f, dist);

        Assert.Same(w.Fx, weapon.TracerEffects);
        weapon.EmitTracer(Vector3.Zero);
        // EmitTracer also applies tracerDist, so z is 0.45 + 1 = 1.45.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0.1f, 1.55f, 1.45f), w.Fx.lastTracer!.start), 4);
        weapon.useTracers = false;
        var last = w.Fx.lastTracer;
        weapon.EmitTracer(Vector3.Zero);
        Assert.Same(last, w.Fx.lastTracer);
        Assert.Contains(last!.SceneObject, Tracers(w));
    }
}
