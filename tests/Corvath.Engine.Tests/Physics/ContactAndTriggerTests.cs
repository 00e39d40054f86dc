/*
 * Builds small physics scenes and checks which collision and trigger callbacks arrive, how often
 * and with what data, along with how bodies push, ignore or stop one another. A test makes its own
 * PhysicsFixture, creates colliders, turns some into bodies, then advances time with Step or
 * RunFor. Where callbacks matter, HookCounter components are attached before the first step, and
 * their counters are compared with exact numbers afterwards. The arithmetic takes one step as 0.02
 * s, so a speed of 150 m/s covers 3 m between two steps.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

public class ContactAndTriggerTests
{
    [Fact]
    public void BallOnFloorGetsEnterOnceStayEachStepAndExitOnce()
    {
        var f = new PhysicsFixture();
        var floor = PhysicsFixture.Ground();
        var floorHooks = floor.AddComponent<HookCounter>();
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(0, 1.5f, 0), 0.5f);
        var hooks = ball.AddComponent<HookCounter>();
        var rb = PhysicsFixture.Dynamic(ball);
        // The ball's centre has to drop 1 m, from 1.5 to 0.5, which takes under half a second. The
        // rest of the run leaves it lying on the floor, where a second Enter would show up as a
        // count of 2.
        f.RunFor(1.5f);
        Assert.Equal(1, hooks.CollisionEnter);
        Assert.Equal(1, floorHooks.CollisionEnter);
        Assert.Same(floor.GetComponent<BoxCollider>(), hooks.LastOther);
        // The ball's normal points away from the floor; the floor moved up relative to the falling ball.
        QueryTests.AssertNear(Vector3.UnitY, hooks.EnterNormal);
        // A free fall of 1 m ends near 4.4 m/s at 9.81 m/s², so 3 leaves room for the step size.
        // The sign is positive because the velocity is that of the floor as seen from the ball.
        Assert.True(hooks.EnterRelativeVelocity.Y > 3f, $"impact {hooks.EnterRelativeVelocity}");
        Assert.True(hooks.EnterContacts > 0);
        Assert.InRange(hooks.EnterPoint.Y, -0.05f, 0.05f);

        // Counting starts only once the ball is at rest, so ten steps must add exactly ten on both
        // sides. A resting body that went silent would fail here.
        int stays = hooks.CollisionStay;
        f.Step(10);
        Assert.Equal(stays + 10, hooks.CollisionStay);
        Assert.Equal(stays + 10, floorHooks.CollisionStay);

        // Lifting the ball ends the contact without a bounce. With its velocity zeroed it falls
        // only millimetres in two steps, so it cannot land again and raise the Enter count.
        rb.Position = new Vector3(0, 5, 0);
        rb.Velocity = Vector3.Zero;
        f.Step(2);
        Assert.Equal(1, hooks.CollisionExit);
        Assert.Equal(1, floorHooks.CollisionExit);
        Assert.Equal(1, hooks.CollisionEnter);
    }

    [Fact]
    public void ABodySlidingOverTheFloorKeepsReportingItsContactEveryStep()
    {
        // A sliding contact is solved and then breaks as the body moves on within the step; it still touched.
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.Box("Sled", new Vector3(-10f, 0.5f, 0f), Vector3.One);
        var hooks = box.AddComponent<HookCounter>();
        var rb = PhysicsFixture.Dynamic(box);
        // Without this the sled could tip as it is driven along, and a lifted edge would change
        // the contact for reasons the test is not about.
        rb.FreezeRotation = true;
        // Minimum makes the sled's zero dynamic friction win over whatever value the floor has.
        box.GetComponent<BoxCollider>()!.Material = new SurfaceMaterial { DynamicFriction = 0f, FrictionCombine = SurfaceCombine.Minimum };
        f.Step(5);
        int stays = hooks.CollisionStay;
        // Only X and Z are overwritten. Keeping the solver's Y velocity lets gravity go on
        // pressing the sled to the floor while it moves 0.06 m per step.
        for (int i = 0; i < 20; i++) { rb.Velocity = new Vector3(3f, rb.Velocity.Y, 0f); f.Step(); }
        Assert.Equal(stays + 20, hooks.CollisionStay);
        Assert.Equal(0, hooks.CollisionExit);
    }

    [Fact]
    public void ChildColliderContactsReachTheChildAndTheRigidBodyObject()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rootHooks = root.AddComponent<HookCounter>();
        // The root becomes a body before it has any collider, so the boxes parented below must be
        // picked up by a body that already exists.
        var rb = PhysicsFixture.Dynamic(root, 4f);
        var left = PhysicsFixture.Box("Left", new Vector3(-1, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var right = PhysicsFixture.Box("Right", new Vector3(1, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The boxes were placed in world space first and must keep that place when parented, which
        // puts them 1 m to either side of the root.
        left.Transform.SetParent(root.Transform);
        right.Transform.SetParent(root.Transform);
        var leftHooks = left.AddComponent<HookCounter>();
        f.RunFor(2f);

        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Same(rb, right.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // A child hears only of its own contact, while the object with the body hears of both
        // children's, hence 1 here and 2 on the root.
        Assert.Equal(1, leftHooks.CollisionEnter);
        Assert.Equal(2, rootHooks.CollisionEnter); // both feet touch the ground
        // One body resting level on both feet: the children keep their places relative to the root.
        Assert.InRange(left.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(left.Transform.Position.Y, right.Transform.Position.Y, 2);
        Assert.Equal(2f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 3);
        // Two equal boxes at x = -1 and 1 balance exactly on the root's origin.
        QueryTests.AssertNear(Vector3.Zero, rb.CenterOfMass, 1e-4f);
    }

    [Fact]
    public void CompoundCentreOfMassSitsBetweenItsSolidParts()
    {
        var f = new PhysicsFixture();
        var root = new SceneObject("Dumbbell");
        var heavy = PhysicsFixture.Box("Heavy", new Vector3(2, 0, 0), new Vector3(1, 1, 1));
        var light = PhysicsFixture.Box("Light", new Vector3(-1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The sensor is by far the largest shape and sits far to the left, so counting it by
        // mistake would pull the centre of mass well away from the expected 1.667.
        var sensor = PhysicsFixture.Sphere("Sensor", new Vector3(-5, 0, 0), 2f, trigger: true);
        foreach (var c in new[] { heavy, light, sensor }) c.Transform.SetParent(root.Transform);
        var rb = PhysicsFixture.Dynamic(root);
        // Volumes 1 and 1/8 at x = 2 and −1; the trigger carries no mass.
        Assert.Equal((2f * 1f - 1f * 0.125f) / 1.125f, rb.CenterOfMass.X, 3);
        // An assigned centre replaces the computed one and must survive a step. The root starts at
        // the origin and nothing pushes it sideways, so the world X equals the local 0.5.
        rb.CenterOfMass = new Vector3(0.5f, 0, 0);
        f.Step();
        Assert.Equal(0.5f, rb.WorldCenterOfMass.X, 3);
    }

    /// <summary>
    /// The two kinematic movers get a RigidBody. StaticByTransform has a collider alone, so its
    /// motion is known only from the changed transform.
    /// </summary>
    public enum Mover { KinematicByTransform, KinematicByMovePosition, StaticByTransform }

    // A small trigger ball crosses a 5 cm thick static box at different speeds per step.
    [Theory]
    [InlineData(Mover.KinematicByTransform, 0.01f)]
    [InlineData(Mover.KinematicByTransform, 0.5f)]
    [InlineData(Mover.KinematicByMovePosition, 0.04f)]
    [InlineData(Mover.KinematicByMovePosition, 0.7f)]
    [InlineData(Mover.StaticByTransform, 0.02f)]
    [InlineData(Mover.StaticByTransform, 0.9f)]
    public void TriggerEntersAndExitsExactlyOnceAtAnySpeed(Mover mover, float stepLength)
    {
        var f = new PhysicsFixture();
        // The box is 0.05 m deep and the ball's radius is 0.02, so they overlap for just 0.09 m of
        // travel. Steps of 0.7 or 0.9 m jump from one side to the other with no overlapping
        // position between.
        var bottle = PhysicsFixture.Box("Bottle", new Vector3(0, 1, 0), new Vector3(1, 1, 0.05f));
        var bottleHooks = bottle.AddComponent<HookCounter>();
        var bullet = PhysicsFixture.Sphere("Bullet", new Vector3(0, 1, -3), 0.02f, trigger: true);
        var hooks = bullet.AddComponent<HookCounter>();
        RigidBody? rb = null;
        if (mover != Mover.StaticByTransform)
        {
            rb = PhysicsFixture.Dynamic(bullet);
            rb.IsKinematic = true;
        }
        // One step at the start position gives the engine a pose to measure the first move from.
        f.Step();
        // Rounded up so the ball gets past the far side: a step of 0.7 gives 9 moves and ends at z
        // = 3.3.
        int steps = (int)MathF.Ceiling(6f / stepLength);
        for (int i = 1; i <= steps; i++)
        {
            var p = new Vector3(0, 1, -3 + i * stepLength);
            if (mover == Mover.KinematicByMovePosition) rb!.MovePosition(p);
            else bullet.Transform.Position = p;
            f.Step();
        }
        // Leaves time for an Exit that is reported only after the last move.
        f.Step(2);
        Assert.True(bullet.Transform.Position.Z > 2.9f);
        Assert.Equal((1, 1), (hooks.TriggerEnter, hooks.TriggerExit));
        Assert.Equal((1, 1), (bottleHooks.TriggerEnter, bottleHooks.TriggerExit));
        Assert.Same(bottle.GetComponent<BoxCollider>(), hooks.LastOther);
        // A Stay is demanded only of slow movers. At 0.02 m per step at least four positions lie
        // inside the 0.09 m overlap, while a fast one may enter and leave without a step in
        // between.
        if (stepLength < 0.03f) Assert.True(hooks.TriggerStay > 0);
    }

    // A solid body (an arrow, a grenade, the last bullet) crosses a still trigger volume: the volume's own box
    // never holds a mover that passes it between two steps, so movers are swept against the triggers too.
    [Theory]
    [InlineData(2f, 1f, false)]
    [InlineData(60f, 1f, false)]
    [InlineData(200f, 1f, false)]
    [InlineData(60f, 0.1f, false)]
    [InlineData(200f, 0.1f, false)]
    [InlineData(200f, 1f, true)]
    public void MoverCrossingAStillTriggerEntersAndExitsExactlyOnce(float speed, float thickness, bool kinematic)
    {
        var f = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Volume", new Vector3(0, 1, 0), new Vector3(2, 2, thickness));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var volumeHooks = volume.AddComponent<HookCounter>();
        var arrow = PhysicsFixture.Sphere("Arrow", new Vector3(0, 1, -10), 0.05f);
        var hooks = arrow.AddComponent<HookCounter>();
        var rb = PhysicsFixture.Dynamic(arrow, 0.1f);
        // At 2 m/s the flight lasts 10 s, and gravity would carry the arrow below the volume long
        // before it got there.
        rb.UseGravity = false;
        rb.IsKinematic = kinematic;
        f.Step();
        // A dynamic arrow is launched once and flies freely; a kinematic one is sent to a new
        // position before each step in the loop.
        if (!kinematic) rb.Velocity = new Vector3(0, 0, speed);
        float travelled = 0f;
        // Covers 20 m, from z = -10 to about 10, whatever the speed: 500 steps or so at 2 m/s but
        // 5 at 200 m/s, where one step is 4 m and the volume at most 1 m thick.
        while (travelled < 20f)
        {
            travelled += speed * 0.02f;
            if (kinematic) rb.MovePosition(new Vector3(0, 1, -10 + travelled));
            f.Step();
        }
        f.Step(2);
        Assert.True(arrow.Transform.Position.Z > 5f, $"the mover is at {arrow.Transform.Position}");
        Assert.Equal((1, 1), (volumeHooks.TriggerEnter, volumeHooks.TriggerExit));
        Assert.Equal((1, 1), (hooks.TriggerEnter, hooks.TriggerExit));
        Assert.Same(arrow.GetComponent<SphereCollider>(), volumeHooks.LastOther);
    }

    [Fact]
    public void DynamicBodyFallingThroughStaticTriggerEntersAndLeavesOnce()
    {
        var f = new PhysicsFixture();
        var volume = PhysicsFixture.Box("Water", new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        volume.GetComponent<BoxCollider>()!.IsTrigger = true;
        var hooks = volume.AddComponent<HookCounter>();
        var rock = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Rock", new Vector3(0, 8, 0), 0.25f));
        // The rock touches the water while its centre is between y = 5.75 and 4.25, roughly ten
        // steps at its falling speed, and is far below after 2 s.
        f.RunFor(2f);
        Assert.Equal((1, 1), (hooks.TriggerEnter, hooks.TriggerExit));
        Assert.True(hooks.TriggerStay >= 2);
        Assert.True(rock.Transform.Position.Y < 3f); // a trigger never holds anything up
    }

    [Fact]
    public void IgnoredLayersAndPairsNeitherCollideNorTrigger()
    {
        var f = new PhysicsFixture();
        f.World.IgnoreLayerCollision(8, 12);
        var floor = PhysicsFixture.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 8);
        var ghost = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Ghost", new Vector3(0, 1, 0), 0.5f, layer: 12));
        var ball = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Ball", new Vector3(3, 1, 0), 0.5f));
        var pass = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Pass", new Vector3(-3, 1, 0), 0.5f));
        f.World.IgnoreCollision(pass.GetComponent<SphereCollider>()!, floor.GetComponent<BoxCollider>()!);
        // The zone stands in the ghost's path and shares the floor's layer, so the layer rule must
        // silence triggers too. The other two spheres fall 3 m to either side and never touch it.
        var zone = PhysicsFixture.Box("Zone", new Vector3(0, 0, 0), new Vector3(1, 4, 1), layer: 8);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneHooks = zone.AddComponent<HookCounter>();
        f.RunFor(1f);
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.True(pass.Transform.Position.Y < -1f);
        // The plain ball is the control: it rests at its radius of 0.5, which shows that the floor
        // is solid for pairs that are not ignored.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, zoneHooks.TriggerEnter);
        // The rule was set as (8, 12) and is asked for as (12, 8), so the order of the layers must
        // not matter.
        Assert.True(f.World.GetIgnoreLayerCollision(12, 8));
    }

    [Fact]
    public void KinematicBodyMovedIntoADynamicOnePushesIt()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var crate = PhysicsFixture.Dynamic(PhysicsFixture.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        var pusher = PhysicsFixture.Dynamic(PhysicsFixture.Box("Pusher", new Vector3(0, 0.5f, -2f), Vector3.One), 1f);
        pusher.IsKinematic = true;
        f.RunFor(0.5f);
        for (int i = 1; i <= 60; i++)
        {
            // Moves 0.05 m per step from z = -2 to 1. The faces meet when the pusher's centre
            // reaches -1, and at the end its front is at 1.5, so the crate's centre should be near
            // 2 or beyond.
            pusher.MovePosition(new Vector3(0, 0.5f, -2f + i * 0.05f));
            f.Step();
        }
        Assert.Equal(1f, pusher.Transform.Position.Z, 2);
        Assert.True(crate.Transform.Position.Z > 1.8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void ContinuousBodyDoesNotTunnelThroughAThinWall()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("Pane", new Vector3(0, 5, 0), new Vector3(4, 4, 0.05f));
        var pellet = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Pellet", new Vector3(0, 5, -2), 0.05f), 0.05f);
        pellet.UseGravity = false;
        // From z = -2 the pellet would be at 1 after one step, past a pane 0.05 m thick, so
        // checking positions step by step would never find an overlap.
        pellet.CollisionDetection = ContactDetection.Continuous;
        pellet.Velocity = new Vector3(0, 0, 150f); // 3 m per step
        f.Step(3);
        Assert.True(pellet.Transform.Position.Z < 0f, $"pellet at {pellet.Transform.Position}");
    }
}
