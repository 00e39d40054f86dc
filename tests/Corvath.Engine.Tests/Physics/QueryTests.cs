/*
 * Checks raycasts, shape casts, linecasts and overlap tests against one small fixed scene. The
 * constructor builds the scene through PhysicsFixture and steps it once; each test then queries
 * the world, some after adding, moving or disabling an object. Cast puts the three shape casts
 * behind one signature, Names makes overlap results comparable, and AssertNear compares vectors.
 * The expected numbers are worked from the positions in the constructor, so moving an object there
 * means recomputing the data rows.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

/// <summary>
/// One scene for every query: a floor (top at y = 0), a wall box on layer 8 (z 4.5..5.5), a trigger ball on layer 0
/// (x 4.5..5.5), a ball on layer 9 (x −5.5..−4.5), all centred at height 1.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a wall moved or disabled in
    /// one test is back in place for the next.
    /// </summary>
    private readonly PhysicsFixture _f = new();

    public QueryTests()
    {
        PhysicsFixture.Ground("Floor");
        PhysicsFixture.Box("Wall", new Vector3(0, 1, 5), Vector3.One, layer: 8);
        PhysicsFixture.Sphere("Trigger", new Vector3(5, 1, 0), 0.5f, trigger: true);
        PhysicsFixture.Sphere("Ball", new Vector3(-5, 1, 0), 0.5f, layer: 9);
        _f.Step();
    }

    private const int All = -1;
    /// <summary>
    /// Clears bit 8 alone, the wall's layer, and leaves the other 31 bits set. All, being -1, sets
    /// all 32 bits, including the layer 2 bit that a query without a mask leaves out.
    /// </summary>
    private const int NotWall = ~(1 << 8);

    // origin, direction (not unit on purpose), max distance, mask, trigger rule → collider, point, normal, distance
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 2f, 100f, All, TriggerQuery.Default, "Wall", 0f, 1f, 4.5f, 0f, 0f, -1f, 4.5f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 2f, 4f, All, TriggerQuery.Default, null, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 2f, 100f, NotWall, TriggerQuery.Default, null, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(0f, 1f, 0f, 10f, 0f, 0f, 100f, All, TriggerQuery.Default, "Trigger", 4.5f, 1f, 0f, -1f, 0f, 0f, 4.5f)]
    [InlineData(0f, 1f, 0f, 10f, 0f, 0f, 100f, All, TriggerQuery.Ignore, null, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(0f, 1f, 0f, -0.5f, 0f, 0f, 100f, All, TriggerQuery.Default, "Ball", -4.5f, 1f, 0f, 1f, 0f, 0f, 4.5f)]
    [InlineData(0f, 1f, 0f, -0.5f, 0f, 0f, 100f, 1 << 8, TriggerQuery.Default, null, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData(2f, 3f, 1f, 0f, -3f, 0f, 100f, All, TriggerQuery.Default, "Floor", 2f, 0f, 1f, 0f, 1f, 0f, 3f)]
    [InlineData(0f, 1f, 5f, 0f, 0f, 1f, 100f, All, TriggerQuery.Default, null, 0, 0, 0, 0, 0, 0, 0)] // starts inside the wall
    [InlineData(0f, 1f, 5f, 0f, -1f, 0f, 100f, All, TriggerQuery.Default, "Floor", 0f, 0f, 5f, 0f, 1f, 0f, 1f)] // inside the wall, hits the floor
    public void RaycastReportsClosestHitOrAZeroedMiss(float ox, float oy, float oz, float dx, float dy, float dz, float max, int mask,
        TriggerQuery triggers, string? name, float px, float py, float pz, float nx, float ny, float nz, float distance)
    {
        // The directions have lengths 2, 10, 0.5, 3 and 1, yet distances must come out in metres:
        // (0, 0, 2) toward the wall face at z = 4.5 reports 4.5, not 2.25. The maximum is in
        // metres too, so 4 falls short of the wall.
        bool hit = _f.World.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, max, mask, triggers);
        Assert.Equal(name is not null, hit);
        if (name is null)
        {
            // A miss must clear the out value, so that a caller who ignores the return value finds
            // no leftover hit.
            Assert.Equal(default, h);
            Assert.Equal(Vector3.Zero, h.Point);
            return;
        }
        // Collider, scene object and transform are checked separately because all three must lead
        // to the same object.
        Assert.Equal(name, h.Collider!.Name);
        Assert.Equal(name, h.SceneObject!.Name);
        Assert.Same(h.Collider.Transform, h.Transform);
        AssertNear(new Vector3(px, py, pz), h.Point);
        AssertNear(new Vector3(nx, ny, nz), h.Normal);
        Assert.Equal(distance, h.Distance, 3);
    }

    public enum Shape { Sphere, Capsule, Box }

    // A 0.25-radius (or half-size) shape swept toward the wall stops 0.25 short of its face at z = 4.5.
    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Box)]
    public void ShapeCastsStopAtTheWallFace(Shape shape)
    {
        // The distance is how far the shape's centre travels, 4.5 − 0.25 = 4.25, while the point
        // lies on the wall itself at z = 4.5. The direction has length 3 to show that it does not
        // scale either number.
        var origin = new Vector3(0, 1, 0);
        bool hit = Cast(shape, origin, new Vector3(0, 0, 3), out var h, 100f, All);
        Assert.True(hit);
        Assert.Equal("Wall", h.Collider!.Name);
        Assert.Equal(4.25f, h.Distance, 2);
        Assert.Equal(4.5f, h.Point.Z, 2);
        AssertNear(new Vector3(0, 0, -1), h.Normal);

        // Reuses h, which still holds the wall hit, so the check for default proves that a miss
        // overwrites it.
        Assert.False(Cast(shape, origin, new Vector3(0, 0, 3), out h, 100f, NotWall));
        Assert.Equal(default, h);
        // The reach of 4 ends before the 4.25 the shape needs to touch the wall, so this is a miss
        // although the wall lies straight ahead.
        Assert.False(Cast(shape, origin, new Vector3(0, 0, 1), out h, 4f, All));
        Assert.Equal(default, h);
        // Starting inside the wall the cast does not report it (and nothing lies beyond).
        Assert.False(Cast(shape, new Vector3(0, 1, 5), new Vector3(0, 0, 1), out h, 100f, All));
    }

    [Theory]
    [InlineData(Shape.Sphere, TriggerQuery.Default, true)]
    [InlineData(Shape.Capsule, TriggerQuery.Ignore, false)]
    [InlineData(Shape.Box, TriggerQuery.Collide, true)]
    public void ShapeCastsFollowTheTriggerRule(Shape shape, TriggerQuery triggers, bool expectTrigger)
    {
        // Along +X only the trigger ball is in the way: the shapes reach down to y = 0.75 and
        // clear the floor. Ignoring triggers must therefore give a plain miss.
        bool hit = Cast(shape, new Vector3(0, 1, 0), Vector3.UnitX, out var h, 100f, All, triggers);
        Assert.Equal(expectTrigger, hit);
        if (hit) Assert.Equal("Trigger", h.Collider!.Name);
    }

    [Fact]
    public void GlobalTriggerSwitchIsOverriddenPerQuery()
    {
        // The world's switch decides for queries left at the default trigger rule; the second ray
        // goes the same way but asks for triggers itself and must still hit.
        _f.World.QueriesHitTriggers = false;
        Assert.False(_f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out _));
        Assert.True(_f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var h, triggers: TriggerQuery.Collide));
        Assert.True(h.Collider!.IsTrigger);
    }

    /// <summary>
    /// Runs the cast named by shape with sizes that are all 0.25 deep along the cast toward the
    /// wall, so one set of expected numbers serves the three. A shape value without its own arm is
    /// cast as a box.
    /// </summary>
    private bool Cast(Shape shape, Vector3 origin, Vector3 dir, out RayHit h, float max, int mask,
        TriggerQuery triggers = TriggerQuery.Default) => shape switch
    {
        Shape.Sphere => _f.World.SphereCast(origin, 0.25f, dir, out h, max, mask, triggers),
        // A capsule lying along x (cap centres ±0.2) is 0.25 deep along z like the others.
        Shape.Capsule => _f.World.CapsuleCast(origin - new Vector3(0.2f, 0, 0), origin + new Vector3(0.2f, 0, 0), 0.25f, dir, out h, max, mask, triggers),
        _ => _f.World.BoxCast(origin, new Vector3(0.25f), dir, out h, Quaternion.Identity, max, mask, triggers),
    };

    [Theory]
    [InlineData(0f, 1f, 5f, 0.1f, All, TriggerQuery.Default, "Wall")]
    [InlineData(0f, 1f, 5f, 0.1f, NotWall, TriggerQuery.Default, "")]
    [InlineData(5f, 1f, 0f, 0.1f, All, TriggerQuery.Default, "Trigger")]
    [InlineData(5f, 1f, 0f, 0.1f, All, TriggerQuery.Ignore, "")]
    [InlineData(0f, 1f, 2f, 0.5f, All, TriggerQuery.Default, "")]
    [InlineData(0f, 0.4f, 4.2f, 0.45f, All, TriggerQuery.Default, "Floor,Wall")]
    public void OverlapAndCheckFindTheSameColliders(float x, float y, float z, float size, int mask, TriggerQuery triggers, string expected)
    {
        // The last row touches two colliders: from y = 0.4 a size of 0.45 reaches y = −0.05, below
        // the floor's top, and the wall's nearest edge (y 0.5, z 4.5) is about 0.32 away. The row
        // at z = 2 reaches down only to y = 0.5 and forward to z = 2.5, so it finds nothing.
        var c = new Vector3(x, y, z);
        var w = _f.World;
        // Splitting an empty string gives one empty name rather than none, so the empty case is
        // handled apart.
        string[] want = expected.Length == 0 ? [] : expected.Split(',');
        Assert.Equal(want, Names(w.OverlapSphere(c, size, mask, triggers)));
        Assert.Equal(want, Names(w.OverlapBox(c, new Vector3(size), Quaternion.Identity, mask, triggers)));
        // The two ends lie 0.02 apart, making the capsule almost the sphere above. CheckCapsule
        // below goes further and gets the same point for both ends.
        Assert.Equal(want, Names(w.OverlapCapsule(c - new Vector3(0, 0.01f, 0), c + new Vector3(0, 0.01f, 0), size, mask, triggers)));
        Assert.Equal(want.Length > 0, w.CheckSphere(c, size, mask, triggers));
        Assert.Equal(want.Length > 0, w.CheckBox(c, new Vector3(size), Quaternion.Identity, mask, triggers));
        Assert.Equal(want.Length > 0, w.CheckCapsule(c, c, size, mask, triggers));
    }

    /// <summary>
    /// Sorts by ordinal so the comparison does not depend on the order in which a query returns
    /// colliders. Expected lists in the data rows must be written in that order, as in
    /// "Floor,Wall".
    /// </summary>
    private static string[] Names(Collider[] cs)
    {
        var n = cs.Select(c => c.Name).ToArray();
        Array.Sort(n, StringComparer.Ordinal);
        return n;
    }

    [Fact]
    public void RaycastAllReportsEachColliderOnceNearestFirst()
    {
        // No step follows, so the query has to see a collider created since the last step. The box
        // spans z 7.5 to 8.5, which gives the second distance of 7.5.
        PhysicsFixture.Box("Second", new Vector3(0, 1, 8), Vector3.One);
        var hits = _f.World.RaycastAll(new Vector3(0, 1, 0), new Vector3(0, 0, 5), 20f);
        Assert.Equal(["Wall", "Second"], hits.Select(h => h.Collider!.Name));
        Assert.Equal(4.5f, hits[0].Distance, 3);
        Assert.Equal(7.5f, hits[1].Distance, 3);
        // Starting inside the wall only the second box is reported.
        hits = _f.World.RaycastAll(new Vector3(0, 1, 5), Vector3.UnitZ, 20f);
        Assert.Equal(["Second"], hits.Select(h => h.Collider!.Name));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 10f, true, 4.5f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 4f, false, 0f)]
    [InlineData(0f, 1f, 10f, 0f, 1f, 0f, true, 4.5f)]
    public void LinecastTestsTheSegmentOnly(float ax, float ay, float az, float bx, float by, float bz, bool expected, float distance)
    {
        // The length of the segment is the reach: the second row ends at z = 4, before the wall.
        // The third runs backward from z = 10 and meets the wall's far face at 5.5, again 4.5 from
        // its start. A miss must leave the distance at 0.
        bool hit = _f.World.Linecast(new Vector3(ax, ay, az), new Vector3(bx, by, bz), out var h);
        Assert.Equal(expected, hit);
        Assert.Equal(distance, h.Distance, 3);
    }

    [Fact]
    public void HitCarriesTagLayerAndRigidBody()
    {
        var crate = PhysicsFixture.Box("Crate", new Vector3(0, 1, -5), Vector3.One, layer: 4);
        crate.Tag = "Usable";
        var rb = PhysicsFixture.Dynamic(crate);
        rb.IsKinematic = true;
        // Goes through the static entry point instead of the fixture's world, so it also shows
        // that both reach the same scene.
        Assert.True(ScenePhysics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out var h, 10f));
        Assert.Equal("Usable", h.Tag);
        Assert.Equal(4, h.Layer);
        Assert.Same(rb, h.Rigidbody);
    }

    [Fact]
    public void QueriesWithoutAMaskSkipLayerTwo()
    {
        // The box is the only thing along −Z, so the first ray misses purely because of the
        // default mask; passing All brings the layer back.
        PhysicsFixture.Box("Hidden", new Vector3(0, 1, -3), Vector3.One, layer: 2);
        Assert.False(_f.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out _, 10f));
        Assert.True(_f.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out var h, 10f, All));
        Assert.Equal("Hidden", h.Collider!.Name);
    }

    [Fact]
    public void MovedStaticColliderIsFoundAtItsNewPlaceAfterTheStep()
    {
        var wall = SceneObject.Find("Wall")!;
        wall.Transform.Position = new Vector3(0, 1, 10);
        // The wall has no rigid body, so its new pose comes from the transform alone. Its near
        // face is then at 10 − 0.5 = 9.5.
        _f.Step();
        Assert.True(_f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h));
        Assert.Equal(9.5f, h.Distance, 3);
    }

    [Fact]
    public void DisabledColliderIsNotHit()
    {
        var wall = SceneObject.Find("Wall")!.GetComponent<BoxCollider>()!;
        // Neither switch is followed by a step: the change must show in the very next query.
        wall.Enabled = false;
        Assert.False(_f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100f));
        wall.Enabled = true;
        Assert.True(_f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100f));
    }

    /// <summary>
    /// Compares the length of the difference, not each component. A NaN in either vector fails,
    /// because the comparison is then false. RigidBodyConstraintTests uses it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
