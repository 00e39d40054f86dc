/*
 * Checks how bodies respond to gravity, forces, torque, sleep and axis locks, and how invalid
 * poses, bounds and the debug view behave. Each test builds its own PhysicsFixture, places a few
 * bodies, steps in 0.02 s slices and compares the result with a value worked out by hand. Tests
 * that compare a velocity with the push given switch gravity off, so the push is the only cause.
 * CountingDrawer takes the place of a renderer for the debug view test.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(3f, -9.81f)]
    [InlineData(4f, -9.81f)]
    [InlineData(3f, -20f)]
    public void FreeFallMatchesHalfGTSquared(float seconds, float gravity)
    {
        var f = new PhysicsFixture();
        f.World.Gravity = new Vector3(0, gravity, 0);
        // Starts high and with no floor in the scene: the longest fall among the rows is 90 m (3 s
        // at 20 m/s²), so nothing interrupts it.
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(0, 500, 0), 0.5f);
        var rb = PhysicsFixture.Dynamic(ball);
        f.RunFor(seconds);
        float fallen = 500 - ball.Transform.Position.Y;
        float expected = 0.5f * -gravity * seconds * seconds;
        // Stepping only approximates the formula. Updating velocity before position, for instance,
        // falls further by one part in the step count, 1/150 or about 0.67% at 3 s, which the 1%
        // band still admits.
        Assert.InRange(fallen, expected * 0.99f, expected * 1.01f);
        // Both bounds are negative, so the factor 1.01 gives the lower one: at 3 s and −9.81 the
        // range is about −29.72 to −29.14.
        Assert.InRange(rb.Velocity.Y, gravity * seconds * 1.01f, gravity * seconds * 0.99f);
    }

    [Fact]
    public void GravitySwitchAndKinematicFlagStopTheFall()
    {
        var f = new PhysicsFixture();
        var floating = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("NoGravity", new Vector3(0, 10, 0), 0.5f));
        floating.UseGravity = false;
        var kinematic = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Kinematic", new Vector3(5, 10, 0), 0.5f));
        kinematic.IsKinematic = true;
        // A kinematic body must ignore the impulse as well as gravity, so its height has to stay
        // at 10.
        kinematic.AddForce(new Vector3(0, 100, 0), ForceKind.Impulse);
        f.RunFor(1f);
        Assert.Equal(10f, floating.Transform.Position.Y, 3);
        Assert.Equal(10f, kinematic.Transform.Position.Y, 3);
    }

    [Fact]
    public void CapsuleRestsOnBoxWithoutSinkingOrJitter()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var go = new SceneObject("Walker");
        // With the collider's default size the capsule reaches 1 m below its centre, so it starts
        // 0.05 m above the floor and has to land.
        go.Transform.Position = new Vector3(0, 1.05f, 0);
        go.AddComponent<CapsuleCollider>();
        var rb = PhysicsFixture.Dynamic(go, 60f);
        // Keeps the capsule upright; if it tipped, the position minus 1 would no longer be its
        // lowest point.
        rb.FreezeRotation = true;
        f.RunFor(2f);
        float min = float.MaxValue, max = float.MinValue;
        // Measured only after 2 s of settling, over one more second. The range of bottom shows
        // sinking, and its spread shows jitter, which a single reading would miss.
        for (int i = 0; i < 50; i++)
        {
            f.Step();
            float bottom = go.Transform.Position.Y - 1f;
            min = MathF.Min(min, bottom);
            max = MathF.Max(max, bottom);
        }
        Assert.InRange(min, -0.02f, 0.02f);
        Assert.True(max - min < 0.002f, $"the capsule bobbed by {max - min} m");
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(ForceKind.Force, 10f, 1f)]          // 10 N on 2 kg for 1 s: 5 m/s
    [InlineData(ForceKind.Acceleration, 10f, 1f)]   // 10 m/s² for 1 s: 10 m/s
    [InlineData(ForceKind.Impulse, 10f, 0f)]        // 10 N·s on 2 kg: 5 m/s at once
    [InlineData(ForceKind.VelocityChange, 10f, 0f)] // 10 m/s at once
    public void ForceModesChangeVelocityByTheirRules(ForceKind mode, float amount, float seconds)
    {
        var f = new PhysicsFixture();
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Puck", new Vector3(0, 50, 0), 0.5f), 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        // The one-shot kinds have 0 seconds, which would give no steps at all, so at least one is
        // run. One second gives 50.
        int steps = Math.Max(1, (int)MathF.Round(seconds / 0.02f));
        for (int i = 0; i < steps; i++)
        {
            // Force and acceleration act over a single step and are applied again before each;
            // impulse and velocity change are given once. For force: 50 steps of 10 / 2 · 0.02 add
            // up to 5 m/s.
            if (mode is ForceKind.Force or ForceKind.Acceleration || i == 0) rb.AddForce(new Vector3(amount, 0, 0), mode);
            f.Step();
        }
        // Force and impulse are divided by the 2 kg mass; the other two ignore it.
        float expected = mode is ForceKind.Force or ForceKind.Impulse ? amount / 2f : amount;
        Assert.Equal(expected, rb.Velocity.X, 2);
    }

    [Fact]
    public void TorqueAboutUpTurnsForwardTowardRightLikeAPositiveYaw()
    {
        var f = new PhysicsFixture();
        var go = PhysicsFixture.Box("Spinner", new Vector3(0, 20, 0), Vector3.One);
        var rb = PhysicsFixture.Dynamic(go);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        // A velocity change sets the spin to 1 rad/s whatever the box's inertia, and with no
        // angular drag it stays there for the 10 steps.
        rb.AddTorque(new Vector3(0, 1, 0), ForceKind.VelocityChange);
        f.RunFor(0.2f);
        // 1 rad/s for 0.2 s is a yaw of about 11.46 degrees, which turns +Z toward +X.
        var expected = Vector3.Transform(Vec.Forward, Quat.Euler(0, 0.2f * Mathx.Rad2Deg, 0));
        var forward = go.Transform.Forward;
        // Catches a turn in the wrong direction by itself: sin 0.2 is about 0.199, and a reversed
        // yaw would make X negative. The next check covers the amount.
        Assert.True(forward.X > 0.15f);
        Assert.True(Vector3.Distance(expected, forward) < 0.01f, $"{forward} vs {expected}");
    }

    [Fact]
    public void ForceAtAPointOffTheCentreAlsoSpinsTheBody()
    {
        var f = new PhysicsFixture();
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Box("Plank", new Vector3(0, 20, 0), new Vector3(2, 0.2f, 0.2f)));
        rb.UseGravity = false;
        // Pushing +Z at the right end turns the plank about −Y (its right end goes forward).
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 20, 0), ForceKind.Impulse);
        // Read without a step, so the impulse must change the velocity at once. At the default
        // mass 1 N·s gives 1 m/s, the same as a push through the centre; the offset only adds
        // spin.
        Assert.Equal(1f, rb.Velocity.Z, 3);
        Assert.True(rb.AngularVelocity.Y < -0.5f);
    }

    [Fact]
    public void MaxAngularVelocityCapsTheSpin()
    {
        var f = new PhysicsFixture();
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Top", new Vector3(0, 20, 0), 0.5f));
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 10f;
        rb.AddTorque(new Vector3(0, 50, 0), ForceKind.VelocityChange);
        // Asks for 50 rad/s against a cap of 10 and reads the spin after a step, so the cap has to
        // hold in the stepped result.
        f.Step();
        Assert.Equal(10f, rb.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void ExplosionPushesAwayAndFadesWithDistance()
    {
        var f = new PhysicsFixture();
        var near = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Near", new Vector3(1, 20, 0), 0.25f));
        var far = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Far", new Vector3(-3, 20, 0), 0.25f));
        var outside = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Outside", new Vector3(0, 20, 6), 0.25f));
        foreach (var rb in new[] { near, far, outside })
        {
            rb.UseGravity = false;
            // The bodies stand 1, 3 and 6 m from the centre with a radius of 5, so the last is out
            // of range and must keep exactly zero velocity. No step is taken before the velocities
            // are read.
            rb.AddExplosionForce(10f, new Vector3(0, 20, 0), 5f, 0f, ForceKind.Impulse);
        }
        Assert.Equal(8f, near.Velocity.X, 3);   // 10 · (1 − 1/5)
        Assert.Equal(-4f, far.Velocity.X, 3);   // 10 · (1 − 3/5), away from the centre
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void SleepingBodyWakesWhenPushed()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One));
        f.Step();
        rb.Sleep(); // takes effect over the next steps
        f.Step(4);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(0, 0, 5), ForceKind.VelocityChange);
        // Five steps at 5 m/s would cover 0.5 m without friction; the 0.1 m asked for leaves room
        // for the floor to slow the crate.
        f.Step(5);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Z > 0.1f);
    }
}

public class RigidBodyConstraintTests
{
    [Theory]
    [InlineData(BodyLocks.LockTurnX | BodyLocks.LockTurnZ, 0f, 1f, 0f)]
    [InlineData(BodyLocks.LockTurnY, 1f, 0f, 1f)]
    [InlineData(BodyLocks.LockTurn, 0f, 0f, 0f)]
    [InlineData(BodyLocks.None, 1f, 1f, 1f)]
    public void FrozenAxesDoNotTurn(BodyLocks constraints, float x, float y, float z)
    {
        var f = new PhysicsFixture();
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Box("Crate", new Vector3(0, 20, 0), Vector3.One));
        rb.UseGravity = false;
        rb.Constraints = constraints;
        // The same 1 rad/s is asked for on each axis, so a locked axis must read 0 and a free one
        // about 1. The tolerance of 0.02 leaves room for a small loss during the step.
        rb.AddTorque(new Vector3(1, 1, 1), ForceKind.VelocityChange);
        f.Step();
        QueryTests.AssertNear(new Vector3(x, y, z), rb.AngularVelocity, 0.02f);
    }

    [Fact]
    public void InvalidPoseIsLoggedAndTheBodyStaysWhereItWas()
    {
        var f = new PhysicsFixture();
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Ball", new Vector3(0, 5, 0), 0.5f));
        rb.UseGravity = false;
        // This step gives the body a valid pose to fall back on. With gravity off it stays at
        // exactly (0, 5, 0), which lets the transform be compared without a tolerance.
        f.Step();
        rb.Transform.Position = new Vector3(float.NaN, 0, 0);
        f.Step();
        Assert.Equal(5f, rb.Position.Y, 3);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position); // the transform is put back too
        Assert.Contains(f.Test.Engine.Log.Lines, l => l.Text.StartsWith("Physics: 'Ball' was moved to an invalid pose"));
        // The world must still answer queries after the bad pose. With no floor in the scene, only
        // the restored ball can be hit.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void BoundsOfAMovingBodyAreItsExactBox()
    {
        var f = new PhysicsFixture();
        var go = new SceneObject("Walker");
        go.Transform.Position = new Vector3(0, 10, 0);
        go.AddComponent<CapsuleCollider>();
        var rb = PhysicsFixture.Dynamic(go);
        // At 20 m/s one step covers 0.4 m. A box stretched along the motion would be about 2.4 m
        // high, so the height of 2 checks that the bounds enclose the capsule alone.
        rb.Velocity = new Vector3(0, -20, 0);
        f.Step();
        var b = go.GetComponent<CapsuleCollider>()!.Bounds;
        Assert.Equal(go.Transform.Position.Y - 1f, b.Min.Y, 2);
        Assert.Equal(2f, b.Size.Y, 2);
    }

    [Fact]
    public void DebugViewDrawsCollidersAndRecordedCasts()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var view = f.World.DebugView;
        // Switched on ahead of the ray, so that the view is active when the cast happens. The
        // ray's own result does not matter here.
        view.Enabled = true;
        f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
        var drawer = new CountingDrawer();
        view.Draw(drawer);
        Assert.True(drawer.Triangles > 0);
        Assert.Contains(PhysicsDebugView.CastColor, drawer.LineColors);
        // Forgets the colours of the first drawing, so the last check sees only what the second
        // one adds.
        drawer.LineColors.Clear();
        view.Draw(drawer); // casts are drawn once
        Assert.DoesNotContain(PhysicsDebugView.CastColor, drawer.LineColors);
    }

    /// <summary>
    /// Keeps the colour of each line because the test recognises a recorded cast only by its
    /// colour; for triangles a count is enough.
    /// </summary>
    private sealed class CountingDrawer : IPhysicsDebugDrawer
    {
        public int Triangles;
        public readonly List<uint> LineColors = new();
        public void DrawLine(Vector3 a, Vector3 b, uint color) => LineColors.Add(color);
        public void DrawTriangle(Vector3 a, Vector3 b, Vector3 c, uint color) => Triangles++;
    }
}
