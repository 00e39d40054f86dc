/*
 * Checks how collider and material settings turn into physical behaviour: friction, scaled and
 * rotated shapes, meshes and terrain, scene unloading, drawn poses, springs and compound bodies.
 * Scenes are built through PhysicsFixture, advanced with Step or RunFor, and then judged by ray
 * distances, bounds or where a body has ended up. The friction tests share WalkerOnSlope, which
 * returns its scene before any step has run so that the caller can set the material first.
 * Expected distances follow from the sizes given in the test, with tolerances for solver softness.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

public class MaterialAndShapeTests
{
    /// <summary>
    /// The rows fix which mode wins when the two sides differ: Average gives way to Minimum and
    /// Multiply, and Maximum beats Minimum and Multiply. For 0.5 and 0.6, Multiply against Average
    /// gives 0.3, but against Maximum the result is 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.2f, SurfaceCombine.Average, 0.6f, SurfaceCombine.Average, 0.4f)]
    [InlineData(0.01f, SurfaceCombine.Minimum, 0.6f, SurfaceCombine.Average, 0.01f)]
    [InlineData(1f, SurfaceCombine.Maximum, 0.6f, SurfaceCombine.Minimum, 1f)]
    [InlineData(0.5f, SurfaceCombine.Multiply, 0.6f, SurfaceCombine.Average, 0.3f)]
    [InlineData(0.5f, SurfaceCombine.Multiply, 0.6f, SurfaceCombine.Maximum, 0.6f)]
    public void CombineModesPickTheStrongerRule(float a, SurfaceCombine ma, float b, SurfaceCombine mb, float expected)
    {
        Assert.Equal(expected, SurfaceMaterial.Combine(a, ma, b, mb), 4);
        // Which collider comes first in a pair must not change the friction, so the swapped call
        // has to give the same value.
        Assert.Equal(expected, SurfaceMaterial.Combine(b, mb, a, ma), 4);
    }

    private static (PhysicsFixture f, SceneObject walker, CapsuleCollider capsule) WalkerOnSlope()
    {
        var f = new PhysicsFixture();
        // A 30° ramp rising toward +Z.
        PhysicsFixture.Box("Ramp", new Vector3(0, 0, 0), new Vector3(6, 0.5f, 20), Quat.Euler(-30, 0, 0));
        var walker = new SceneObject("Walker");
        var up = Vector3.Transform(Vector3.UnitY, Quat.Euler(-30, 0, 0));
        // Starts the walker along the ramp's normal, not straight up: 0.25 is half the ramp's
        // thickness and 1.0 is room for the capsule. That puts it near (0, 1.08, -0.63).
        walker.Transform.Position = up * (0.25f + 1.0f);
        var capsule = walker.AddComponent<CapsuleCollider>();
        var rb = PhysicsFixture.Dynamic(walker, 60f);
        // Keeps the capsule upright. If it could topple and roll, the distance moved would no
        // longer depend on friction alone.
        rb.FreezeRotation = true;
        return (f, walker, capsule);
    }

    /// <summary>
    /// Static and dynamic friction get the same value, so a result does not hinge on which of the
    /// two is in force.
    /// </summary>
    private static SurfaceMaterial Friction(float value, SurfaceCombine mode) =>
        new() { StaticFriction = value, DynamicFriction = value, FrictionCombine = mode };

    /// <summary>
    /// A body holds on a slope when its friction exceeds the tangent of the angle, 0.577 at 30°.
    /// The values 0.01 and 1 lie well on either side, and Minimum and Maximum make the walker's
    /// value decide whatever the ramp has.
    /// </summary>
    [Theory]
    [InlineData(0.01f, SurfaceCombine.Minimum, true)]
    [InlineData(1f, SurfaceCombine.Maximum, false)]
    public void FrictionDecidesWhetherTheWalkerSlidesDownA30DegreeSlope(float friction, SurfaceCombine mode, bool slides)
    {
        var (f, walker, capsule) = WalkerOnSlope();
        capsule.Material = Friction(friction, mode);
        // The small drop onto the ramp and the settling after it are left out of the measured
        // distance.
        f.RunFor(0.5f);
        var start = walker.Transform.Position;
        f.RunFor(1.5f);
        float moved = Vector3.Distance(start, walker.Transform.Position);
        // Nearly free sliding at 30° covers about 5 m in 1.5 s from rest, so 1 m separates the two
        // cases clearly.
        if (slides) Assert.True(moved > 1f, $"moved {moved}");
        else Assert.True(moved < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void SwappingAndEditingTheMaterialTakesEffectOnTheNextStep()
    {
        var (f, walker, capsule) = WalkerOnSlope();
        var sticky = Friction(1f, SurfaceCombine.Maximum);
        capsule.Material = sticky;
        f.RunFor(1f);
        var held = walker.Transform.Position;
        f.RunFor(0.5f);
        Assert.True(Vector3.Distance(held, walker.Transform.Position) < 0.02f);

        // The walker is already touching the ramp, so the new material has to reach a contact that
        // exists and not only ones made later.
        capsule.Material = Friction(0.01f, SurfaceCombine.Minimum);
        f.RunFor(1f);
        var sliding = walker.Transform.Position;
        // One second of sliding from rest is about 2.4 m along the ramp, or 1.2 m of height.
        Assert.True(held.Y - sliding.Y > 0.3f, $"from {held} to {sliding}");

        // Editing a shared material in place also reaches the existing contact.
        capsule.Material = sticky;
        f.RunFor(2.5f); // about 1.3 s of braking from the slide
        var stopped = walker.Transform.Position;
        f.RunFor(0.5f);
        Assert.True(Vector3.Distance(stopped, walker.Transform.Position) < 0.02f);
        // The collider still holds this same object and nothing is assigned to it again, so the
        // change must be noticed from the edited fields. StaticFriction stays at 1.
        sticky.DynamicFriction = 0.01f;
        sticky.FrictionCombine = SurfaceCombine.Minimum;
        f.RunFor(0.5f);
        Assert.True(stopped.Y - walker.Transform.Position.Y > 0.1f);
    }

    [Fact]
    public void ScaledCopyOfATemplateGetsScaledShapes()
    {
        var f = new PhysicsFixture();
        var template = SceneObject.CreateTemplate("Piece");
        template.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        template.AddComponent<SphereCollider>().Center = new Vector3(0, 2, 0);

        var copy = SceneObject.Copy(template, new Vector3(0, 1, 5), Quaternion.Identity);
        // The scale is set after copying but before the first step, so the shapes must be built
        // from the final scale and not from the template's.
        copy.Transform.LocalScale = new Vector3(4, 1, 1);
        f.Step();
        // The box is 4 m wide now, and the sphere (radius 0.5 · 4) sits at centre · scale.
        Assert.True(f.World.Raycast(new Vector3(-10, 1, 5), Vector3.UnitX, out var h));
        Assert.Equal(8f, h.Distance, 2);
        // The sphere's centre is at y = 1 + 2 = 3 because the Y scale is 1, yet its radius is 2
        // from the X scale of 4. Its top is therefore at 5, above the box.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out h));
        Assert.IsType<SphereCollider>(h.Collider);
        Assert.Equal(10f - (3f + 2f), h.Distance, 2);
        var b = copy.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(4f, b.Size.X, 2);
        Assert.Equal(0.5f, b.Min.Y, 2);
        // The template itself never enters the world.
        Assert.Null(template.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Passes through the origin, where the template's box would be. The copy, at z = 5, is out
        // of the ray's way, so any hit would have to come from the template.
        Assert.False(f.World.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out _, 20f));
    }

    [Fact]
    public void CapsuleAxisAndHeightShapeTheCollider()
    {
        var f = new PhysicsFixture();
        var go = new SceneObject("Log");
        go.Transform.Position = new Vector3(0, 1, 0);
        var cap = go.AddComponent<CapsuleCollider>();
        // Height includes the round ends: 4 m along X reaches from -2 to 2, so the ray from x =
        // -10 hits after 8 m. Across the axis only the radius counts, giving 9.5 m.
        cap.Height = 4f;
        cap.Radius = 0.5f;
        cap.Direction = CapsuleAxis.X;
        f.Step();
        Assert.True(f.World.Raycast(new Vector3(-10, 1, 0), Vector3.UnitX, out var h));
        Assert.Equal(8f, h.Distance, 2);
        Assert.True(f.World.Raycast(new Vector3(0, 1, -10), Vector3.UnitZ, out h));
        Assert.Equal(9.5f, h.Distance, 2);
        Assert.Equal(0.5f, cap.Bounds.Min.Y, 2);
    }

    [Fact]
    public void MeshAndTerrainAreHitFromTheirFrontSideOnly()
    {
        var f = new PhysicsFixture();
        // One square, clockwise seen from above in our frame: (b − a) × (c − a) points up.
        var mesh = new CollisionMesh(
            [new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(1, 0, 1)],
            [0, 1, 2, 2, 1, 3]);
        var floor = new SceneObject("Tiles");
        // Keeps the tiles clear of the terrain, which covers x and z from 0 to 4, so a ray can
        // meet only one of them.
        floor.Transform.Position = new Vector3(10, 0, 0);
        floor.AddComponent<MeshCollider>().Mesh = mesh;

        var land = new SceneObject("Land");
        var terrain = land.AddComponent<HeightFieldCollider>();
        terrain.Size = new Vector2(4, 4);
        // Three samples across 4 m make a 2 m grid with a single raised point in the middle.
        terrain.Heights = new float[,] { { 0, 0, 0 }, { 0, 2, 0 }, { 0, 0, 0 } };
        f.Step();

        Assert.True(f.World.Raycast(new Vector3(10.3f, 5, 0.4f), -Vector3.UnitY, out var h));
        Assert.Equal("Tiles", h.Collider!.Name);
        QueryTests.AssertNear(Vector3.UnitY, h.Normal);
        // The same spot from below must miss, since the triangles face up.
        Assert.False(f.World.Raycast(new Vector3(10.3f, -5, 0.4f), Vector3.UnitY, out _));

        // Inside the triangle (0,2)-(0,4)-(2,2) of the 2 m grid, rising to the 2 m peak at (2, 2).
        Assert.True(f.World.Raycast(new Vector3(1.5f, 10, 2.25f), -Vector3.UnitY, out h));
        Assert.Same(terrain, h.Collider);
        // In that triangle the height rises from 0 at x = 0 to 2 at x = 2, so it equals x. At x =
        // 1.5 the ray from y = 10 travels 8.5 m.
        Assert.Equal(8.5f, h.Distance, 2);
        Assert.Equal(2f, terrain.SampleHeight(new Vector3(2, 0, 2)), 3);
        Assert.Equal(1f, terrain.SampleHeight(new Vector3(1, 0, 2)), 3);
        // A point outside the terrain's area gives height 0 and no exception.
        Assert.Equal(0f, terrain.SampleHeight(new Vector3(50, 0, 50)), 3);
    }

    // Rays through the edge two triangles share (and through their shared corners) must hit one of them.
    [Theory]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.37f, 0f, 0f)]
    [InlineData(0.73f, 10.37f, 0f)]
    [InlineData(0.5f, 10.37f, 30f)]
    [InlineData(0.21f, -123.4f, 57f)]
    [InlineData(0f, 3.3f, 0f)]
    [InlineData(1f, 3.3f, 12f)]
    public void RayThroughTheEdgeTwoTrianglesShareHitsTheMesh(float along, float offset, float yaw)
    {
        var f = new PhysicsFixture();
        var mesh = new CollisionMesh(
            [new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(1, 0, 1)],
            [0, 1, 2, 2, 1, 3]);
        var floor = new SceneObject("Tiles");
        // Odd offsets and angles make the world coordinates round, so the shared edge does not
        // fall on exact values. That is where a gap between two triangles could let a ray through.
        floor.Transform.SetPositionAndRotation(new Vector3(offset, 0.3f, offset * 0.5f), Quat.Euler(0f, yaw, 0f));
        floor.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        floor.AddComponent<MeshCollider>().Mesh = mesh;
        f.Step();
        // A point on the shared edge from (0, 0, 1) to (1, 0, 0), in world space.
        Vector3 onEdge = floor.Transform.TransformPoint(new Vector3(along, 0f, 1f - along));
        Assert.True(f.World.Raycast(onEdge + Vector3.UnitY * 5f, -Vector3.UnitY, out var h), $"missed at {onEdge}");
        Assert.Equal(5f, h.Distance, 3);
        QueryTests.AssertNear(Vector3.UnitY, h.Normal);
        // Slanted rays through the same point too.
        Vector3 from = onEdge + new Vector3(2f, 4f, -1f);
        // The direction is passed unnormalized, with a length of about 4.58. The hit distance must
        // still be in metres and not a fraction of that vector.
        Assert.True(f.World.Raycast(from, onEdge - from, out h), $"slanted ray missed at {onEdge}");
        Assert.Equal((onEdge - from).Length(), h.Distance, 3);
    }

    [Fact]
    public void BadMeshIsLoggedAndIgnored()
    {
        var f = new PhysicsFixture();
        var go = new SceneObject("Broken");
        // The triangle names vertices 1 and 2, but only vertex 0 exists. The step has to get
        // through this, leaving an error that names the object.
        go.AddComponent<MeshCollider>().Mesh = new CollisionMesh([Vector3.Zero], [0, 1, 2]);
        f.Step();
        Assert.Contains(f.Test.Engine.Log.Lines, l => l.Level == Diagnostics.LogLevel.Error && l.Text.StartsWith("MeshCollider on 'Broken'"));
    }

    [Fact]
    public void BodiesOfAnUnloadedSceneAreGone()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Ball", new Vector3(0, 1, 0), 0.5f));
        f.Step();
        Assert.Equal(2, f.World.BodyCount);
        f.Test.Engine.Scenes.Load("Other");
        f.Step();
        Assert.Equal(0, f.World.BodyCount);
        // This ray goes through the places where the ball and the ground were, so a body left
        // behind would be hit even if the count were right.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void InterpolatedBodyIsDrawnBetweenItsLastTwoSteps()
    {
        var f = new PhysicsFixture();
        f.Test.Host.FrameDelta = 0.01f; // two frames per step
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Glider", new Vector3(0, 10, 0), 0.5f));
        rb.UseGravity = false;
        rb.Interpolation = PoseSmoothing.Interpolate;
        rb.Velocity = new Vector3(1, 0, 0);
        var xs = new List<float>();
        // Step advances one frame here, and two frames make one physics step, so a body drawn
        // without smoothing would move 2 cm on one frame and nothing on the next.
        for (int i = 0; i < 8; i++) { f.Step(); xs.Add(rb.Transform.Position.X); }
        // Each frame advances half a step (1 cm) instead of a full step every other frame.
        for (int i = 3; i < xs.Count; i++) Assert.Equal(0.01f, xs[i] - xs[i - 1], 3);
        // The drawn pose lies between two finished steps, so the simulated position is level with
        // it or ahead of it.
        Assert.True(rb.Position.X >= xs[^1]);
    }

    [Fact]
    public void SpringJointPullsTowardItsConnectedAnchorAndCanBeCleared()
    {
        var f = new PhysicsFixture();
        var anchor = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Hand", new Vector3(0, 10, 0), 0.1f));
        anchor.IsKinematic = true;
        var load = PhysicsFixture.Sphere("Load", new Vector3(3, 10, 0), 0.25f);
        var rb = PhysicsFixture.Dynamic(load);
        rb.UseGravity = false;
        var spring = load.AddComponent<SpringJoint>();
        // The default would place the anchor so the spring is relaxed where the load is now.
        // Turned off, the zero anchor below means the hand's centre, and the spring starts 3 m
        // stretched.
        spring.AutoConfigureConnectedAnchor = false;
        spring.Spring = 50f;
        spring.Damper = 5f;
        spring.ConnectedBody = anchor;
        spring.ConnectedAnchor = Vector3.Zero;
        // The two spheres would otherwise touch at 0.35 m and could not come within the 0.05 m
        // that is checked.
        f.World.IgnoreCollision(load.GetComponent<Collider>()!, anchor.GetComponent<Collider>()!);
        f.RunFor(3f);
        Assert.True(Vector3.Distance(load.Transform.Position, anchor.Transform.Position) < 0.05f);

        spring.ConnectedBody = null; // a world point now: the origin, 10 m below
        f.RunFor(0.1f);
        // Gravity is off for the load, so downward speed can come only from the spring. The load
        // is already near x = 0, straight above the new anchor, so it should gain almost no
        // sideways speed.
        Assert.True(rb.Velocity.Y < -1f);
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.1f);
    }
}

public class KinematicAndConvexTests
{
    [Fact]
    public void KinematicDraggerWithASpringCarriesTheBodyItHolds()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var crate = PhysicsFixture.Dynamic(PhysicsFixture.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f)), 2f);
        var dragger = new SceneObject("Rigidbody dragger");
        dragger.Transform.Position = crate.Transform.Position;
        var handle = dragger.AddComponent<RigidBody>();
        handle.IsKinematic = true;
        var joint = dragger.AddComponent<SpringJoint>();
        joint.Spring = 50f;
        joint.Damper = 5f;
        joint.ConnectedBody = crate; // auto-configured: relaxed where the crate is now
        f.Step();
        for (int i = 1; i <= 100; i++)
        {
            // Moved through the transform and not MovePosition; the joint must follow either way.
            // After 100 steps the dragger is at (0, 2, 2).
            dragger.Transform.Position = new Vector3(0, 0.5f + i * 0.015f, i * 0.02f); // lifted and carried forward
            f.Step();
        }
        f.RunFor(2f);
        // The spring gives under the crate's weight, so the crate hangs somewhat below the dragger
        // and an exact match cannot be expected.
        Assert.True(Vector3.Distance(crate.Transform.Position, dragger.Transform.Position) < 0.5f,
            $"crate {crate.Transform.Position}, hand {dragger.Transform.Position}");

        // The crate is the connected side, so clearing it frees the crate and ties the joint on
        // the dragger to a world point instead.
        joint.ConnectedBody = null;
        f.RunFor(2f);
        // Let go, it falls back to the floor (a 0.5 m cube's centre rests 0.25 to 0.354 m up).
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.36f);
    }

    [Fact]
    public void MoveRotationTurnsAKinematicBodyWithinOneStep()
    {
        var f = new PhysicsFixture();
        var rb = PhysicsFixture.Dynamic(PhysicsFixture.Box("Door", new Vector3(0, 1, 0), new Vector3(1, 2, 0.1f)));
        rb.IsKinematic = true;
        var target = Quat.Euler(0, 90, 0);
        rb.MoveRotation(target);
        f.Step();
        Assert.True(Quat.Angle(target, rb.Transform.Rotation) < 1f, $"{rb.Transform.EulerAngles}");
        Assert.Equal(Vector3.Zero, rb.AngularVelocity); // it stops where it was sent
    }

    [Fact]
    public void ConvexMeshBodyRestsOnItsHull()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        // A square pyramid, 1 m base and 1 m tall, apex up.
        var mesh = new CollisionMesh(
            [new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0, 1, 0)],
            [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4, 0, 2, 1, 0, 3, 2]);
        var go = new SceneObject("Pyramid");
        go.Transform.Position = new Vector3(0, 2, 0);
        var mc = go.AddComponent<MeshCollider>();
        // The pyramid is to move as a dynamic body, so the collider uses the mesh's convex hull
        // and not its separate triangles.
        mc.Convex = true;
        mc.Mesh = mesh;
        PhysicsFixture.Dynamic(go);
        f.RunFor(2f);
        // The base lies at y = 0 in the mesh's own space, so the object's origin ends at floor
        // level and not half a height above it.
        Assert.InRange(go.Transform.Position.Y, -0.03f, 0.03f);
        Assert.True(Quat.Angle(Quaternion.Identity, go.Transform.Rotation) < 2f);
        Assert.Equal(1f, mc.Bounds.Size.Y, 1);
    }

    [Fact]
    public void AChildColliderSwitchedOffAndOnLeavesTheBodyWhole()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var body = PhysicsFixture.Box("Body", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = PhysicsFixture.Dynamic(body);
        var sphere = body.AddComponent<SphereCollider>();
        var child = new SceneObject("Lean");
        // The child takes its local pose relative to the body, so the capsule starts at the body's
        // centre.
        child.Transform.SetParent(body.Transform, worldPositionStays: false);
        var lean = child.AddComponent<CapsuleCollider>();
        lean.IsTrigger = true;
        f.Step(5);
        // Switching the child and moving the sphere on alternate steps makes the body's set of
        // shapes change both with and without the capsule in it.
        for (int i = 0; i < 3; i++)
        {
            lean.Enabled = false;
            f.Step();
            sphere.Center = new Vector3(0.1f * i, 0f, 0f);
            f.Step();
            lean.Enabled = true;
            f.Step();
        }
        lean.Enabled = false;
        // Two changes fall into the same step here: the capsule leaves and the sphere shrinks.
        sphere.Radius = 0.4f;
        f.Step(20);
        // The box must still carry the body at 0.5. Had it been lost in the changes, the body
        // would sink to the sphere's radius of 0.4, outside the range.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.1f);
    }
}
