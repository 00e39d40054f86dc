using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

/// <summary>
/// A static collider switched off keeps its body and shapes for its next switch-on: off it must touch nothing, on it
/// must stand at its current pose and size, and a pooled object's switching off and on must allocate nothing.
/// </summary>
public class SwitchedOffColliderTests
{
    public static TheoryData<string> Kinds => new() { "box", "sphere", "capsule", "controller" };

    private static Collider Make(string kind, SceneObject go) => kind switch
    {
        "box" => go.AddComponent<BoxCollider>(),
        "sphere" => go.AddComponent<SphereCollider>(),
        "capsule" => go.AddComponent<CapsuleCollider>(),
        _ => go.AddComponent<CharacterController>(),
    };

    private static int LibraryBodies(PhysicsFixture f) => f.World.World.RigidBodies.Count;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SwitchingOffAndOnAgainAllocatesNothingAfterTheFirstTime(string kind)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var go = new SceneObject("Post");
        go.Transform.Position = new Vector3(0, 1, 0);
        var c = Make(kind, go);
        f.Step();
        int bodies = LibraryBodies(f);
        long bytes = Allocations.FewestBytes(() => { c.Enabled = false; c.Enabled = true; }, 100);
        Assert.Equal(0, bytes);
        Assert.Equal(bodies, LibraryBodies(f));   // the same body came back each time, none was added
        bytes = Allocations.FewestBytes(() => { go.SetActive(false); go.SetActive(true); }, 100);
        Assert.Equal(0, bytes);
        Assert.Equal(bodies, LibraryBodies(f));
    }

    [Fact]
    public void OffItTouchesNothingAndOnItStandsWhereAndAsItIsNow()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var wall = PhysicsFixture.Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        var ball = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Ball", new Vector3(0, 3, 5), 0.25f));
        var hooks = ball.SceneObject.AddComponent<HookCounter>();
        var box = wall.GetComponent<BoxCollider>()!;
        f.Step();
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);

        box.Enabled = false;
        f.RunFor(1f);
        // The ball fell through where the wall was, onto the floor; no cast, overlap or contact sees it.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.DoesNotContain(box, Hits(f));
        Assert.Empty(f.World.OverlapBox(new Vector3(0, 1, 5), new Vector3(0.4f), Quaternion.Identity));
        Assert.Equal(1, hooks.CollisionEnter);
        Assert.Equal("Ground", hooks.LastOther?.Name);
        Assert.Equal(Vector3.Zero, box.Bounds.Size);

        // Moved and resized while off: switched on, it is where and what it is now.
        wall.Transform.Position = new Vector3(0, 1, 8);
        box.Size = new Vector3(1, 1, 2);
        box.Enabled = true;
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(7f, hit.Distance, 4);
        Assert.Equal(new Vector3(1, 1, 2), box.Bounds.Size);
        Assert.Empty(f.World.OverlapBox(new Vector3(0, 1, 5), new Vector3(0.4f), Quaternion.Identity));

        // A ball dropped on it now lands on it.
        var second = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Second", new Vector3(0, 3, 8), 0.25f));
        f.RunFor(1.5f);
        Assert.InRange(second.Transform.Position.Y, 1.7f, 1.8f);
    }

    [Fact]
    public void ATriggerSwitchedOffSeesNothingAndOnAgainReportsAFreshEnter()
    {
        var f = new PhysicsFixture();
        var zone = PhysicsFixture.Sphere("Zone", Vector3.Zero, 1f, trigger: true);
        var hooks = zone.AddComponent<HookCounter>();
        var ball = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("Ball", new Vector3(0, 3, 0), 0.25f));
        void DropThrough()
        {
            // Brought back up around the zone, not through it (a move is swept against the triggers).
            ball.Transform.Position = new Vector3(50, 3, 0);
            f.Step();
            ball.Transform.Position = new Vector3(0, 3, 0);
            ball.Velocity = Vector3.Zero;
            f.RunFor(1.2f);
            Assert.True(ball.Transform.Position.Y < -2f);
        }
        DropThrough();
        Assert.Equal((1, 1), (hooks.TriggerEnter, hooks.TriggerExit));
        var trigger = zone.GetComponent<SphereCollider>()!;
        trigger.Enabled = false;
        DropThrough();
        Assert.Equal((1, 1), (hooks.TriggerEnter, hooks.TriggerExit));
        trigger.Enabled = true;
        DropThrough();
        Assert.Equal((2, 2), (hooks.TriggerEnter, hooks.TriggerExit));
    }

    [Fact]
    public void AKeptBodyLeavesTheLibraryWhenItsColliderGoesOrJoinsARigidBody()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        f.Step();
        int bodies = LibraryBodies(f);

        var post = PhysicsFixture.Box("Post", new Vector3(0, 1, 0), Vector3.One);
        f.Step();
        post.SetActive(false);
        Assert.Equal(bodies + 1, LibraryBodies(f));   // kept while off
        SceneObject.Destroy(post);
        f.Step();
        Assert.Equal(bodies, LibraryBodies(f));

        var crate = PhysicsFixture.Box("Crate", new Vector3(3, 2, 0), Vector3.One);
        f.Step();
        var box = crate.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        var rb = PhysicsFixture.Dynamic(crate);
        box.Enabled = true;
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Equal(bodies + 1, LibraryBodies(f));   // the crate's dynamic body only
        f.RunFor(1.5f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // Copies of a switched-off collider make bodies of their own.
        var template = PhysicsFixture.Box("Template", new Vector3(-3, 1, 0), Vector3.One);
        f.Step();
        template.SetActive(false);
        var copy = SceneObject.Copy(template);
        copy.Transform.Position = new Vector3(-6, 1, 0);
        copy.SetActive(true);
        template.SetActive(true);
        f.Step();
        Assert.True(f.World.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(template.GetComponent<BoxCollider>(), hit.Collider);
        Assert.True(f.World.Raycast(new Vector3(-6, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(copy.GetComponent<BoxCollider>(), hit.Collider);
    }

    // Contacts are sorted by their shapes' library ids: a collider switched on again must sort after shapes made
    // while it was off, as a new one would (inner shape of a placed one before the placed one, as when built).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderSwitchedOnAgainSortsAmongOthersAsANewOne(bool placed)
    {
        var f = new PhysicsFixture();
        var go = new SceneObject("Post");
        var capsule = go.AddComponent<CapsuleCollider>();
        if (placed) capsule.Center = new Vector3(0, 1, 0);
        f.Step();
        var kept = capsule.Shapes[0];
        Assert.Equal(placed, kept is Jitter2.Collision.Shapes.TransformedShape);
        capsule.Enabled = false;
        var later = PhysicsFixture.Sphere("Later", new Vector3(3, 1, 0), 0.5f).GetComponent<SphereCollider>()!;
        capsule.Enabled = true;
        Assert.Same(kept, capsule.Shapes[0]);
        ulong newest = later.Shapes[0].ShapeId;
        if (kept is Jitter2.Collision.Shapes.TransformedShape t)
        {
            Assert.True(t.OriginalShape.ShapeId > newest);
            newest = t.OriginalShape.ShapeId;
        }
        Assert.True(kept.ShapeId > newest);
        f.Step();
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(capsule, hit.Collider);
    }

    private static List<Collider> Hits(PhysicsFixture f)
    {
        var hits = new List<Collider>();
        foreach (var h in f.World.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 20f)) hits.Add(h.Collider!);
        return hits;
    }
}
