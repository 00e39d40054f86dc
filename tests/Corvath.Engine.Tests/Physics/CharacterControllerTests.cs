/*
 * Walks a CharacterController through small scenes of boxes and checks where it ends up and which
 * contacts it reports. Walker places a capsule by its feet, and Walk moves it frame by frame with
 * a little downward pull, calling Move and then stepping the world. The scenes cover ground,
 * walls, steps, slopes, ignored colliders and overlaps. Expected positions follow from the box
 * faces, the 0.5 radius and the thin skin kept in between.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the boxes of
    /// another.
    /// </summary>
    private readonly PhysicsFixture _f = new();

    private static CharacterController Walker(Vector3 feet, int layer = 0)
    {
        var go = new SceneObject("Enemy") { Layer = layer };
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        // Half the height above the transform, so the capsule's lowest point is at y = 0 and the
        // positions below can be read as feet heights.
        cc.Center = new Vector3(0, 1, 0); // height 2, radius 0.5: the transform sits at the feet
        return cc;
    }

    /// <summary>Moves in small steps (one frame each) and returns the final feet position.</summary>
    private Vector3 Walk(CharacterController cc, Vector3 perStep, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The pull is added in each step because Move applies just what it is given. Without
            // it the walker would not come down, and ground contact could be lost.
            cc.Move(perStep + new Vector3(0, -0.05f, 0)); // a little gravity keeps it on the ground
            _f.Step();
        }
        return cc.Transform.Position;
    }

    [Fact]
    public void StandsOnTheGroundAndIsGrounded()
    {
        PhysicsFixture.Ground();
        // Starts half a unit up. At 0.05 a step it lands after about ten of the twenty steps, and
        // the rest show that it stays put.
        var cc = Walker(new Vector3(0, 0.5f, 0));
        _f.Step();
        var p = Walk(cc, Vector3.Zero, 20);
        Assert.True(cc.IsGrounded);
        Assert.InRange(p.Y, 0f, 0.05f);
        Assert.Equal(ContactSides.Below, cc.LastContacts);
    }

    [Fact]
    public void SlidesAlongAWallItWalksIntoAtAnAngle()
    {
        PhysicsFixture.Ground();
        PhysicsFixture.Box("Wall", new Vector3(0, 1.5f, 2f), new Vector3(20, 3, 1)); // face at z = 1.5
        var cc = Walker(new Vector3(0, 0.02f, 0));
        _f.Step();
        var p = Walk(cc, new Vector3(0.05f, 0, 0.05f), 60);
        // 60 steps of 0.05 would cover 3 units sideways in the open, so more than 2.5 means the
        // wall took away little but the forward part.
        Assert.True(p.X > 2.5f, $"it should keep sliding sideways: {p}");
        Assert.InRange(p.Z, 0.9f, 1.0f); // held at radius + skin from the face
        Assert.True((cc.LastContacts & ContactSides.Sides) != 0);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    public void ClimbsStepsLowerThanTheStepOffsetOnly(float stepHeight, bool climbs)
    {
        PhysicsFixture.Ground();
        PhysicsFixture.Box("Step", new Vector3(0, stepHeight / 2f, 3f), new Vector3(4, stepHeight, 2)); // z 2..4
        var cc = Walker(new Vector3(0, 0.02f, 0));
        // The rows are chosen around this default: 0.28 lies just below it and 0.5 clearly above.
        // Should the default change, this fails first and says why.
        Assert.Equal(0.3f, cc.StepOffset);
        _f.Step();
        // A free walk would end at z = 3, well onto the step, whose front face is at z = 2.
        var p = Walk(cc, new Vector3(0, 0, 0.05f), 60);
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.05f);
            Assert.True(p.Z > 2.5f);
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.05f);
            // Blocked, the centre stops one radius before the face: 2 - 0.5 = 1.5, less the skin.
            Assert.InRange(p.Z, 1.4f, 1.5f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesUpToTheSlopeLimit(float degrees, bool climbs)
    {
        PhysicsFixture.Ground();
        // A ramp whose foot starts at z = 2 and rises toward +Z.
        float len = 10f;
        // Positive pitch turns forward downward, so the sign is flipped to make the ramp rise.
        var rot = Quat.Euler(-degrees, 0, 0);
        // The offset runs from the near edge of the top face to the middle of the box: half the
        // thickness down and half the length along. Rotating it with the ramp keeps that edge at
        // (0, 0, 2) for any angle.
        var centre = new Vector3(0, 0, 2) + Vector3.Transform(new Vector3(0, -0.25f, len / 2f), rot);
        PhysicsFixture.Box("Ramp", centre, new Vector3(4, 0.5f, len), rot);
        var cc = Walker(new Vector3(0, 0.02f, 0));
        _f.Step();
        var p = Walk(cc, new Vector3(0, 0, 0.05f), 80);
        // 80 steps cover up to 4 units, about 2 of them beyond the foot, and at 30 degrees that is
        // a rise of a little over 1. The 0.4 allows a small ride up at the foot of the steep ramp.
        if (climbs) Assert.True(p.Y > 1f, $"stopped at {p}");
        else Assert.True(p.Y < 0.4f, $"climbed to {p}");
    }

    [Fact]
    public void PassesThroughIgnoredLayersAndPairsAndTriggers()
    {
        PhysicsFixture.Ground();
        _f.World.IgnoreLayerCollision(13, 9);
        PhysicsFixture.Box("Glass", new Vector3(0, 1, 1.5f), new Vector3(4, 2, 0.2f), layer: 9);
        var fence = PhysicsFixture.Box("Fence", new Vector3(0, 1, 3f), new Vector3(4, 2, 0.2f));
        PhysicsFixture.Box("Zone", new Vector3(0, 1, 4.5f), new Vector3(4, 2, 0.2f)).GetComponent<BoxCollider>()!.IsTrigger = true;
        var cc = Walker(new Vector3(0, 0.02f, 0), layer: 13);
        // Needs the walker's collider, so it comes after Walker, whereas the layer rule can be set
        // before either object exists.
        _f.World.IgnoreCollision(cc, fence.GetComponent<BoxCollider>()!);
        _f.Step();
        var p = Walk(cc, new Vector3(0, 0, 0.1f), 60);
        // A free walk covers 6 units and the last obstacle ends at z = 4.6, so stopping at any of
        // the three would fall short of 5.5.
        Assert.True(p.Z > 5.5f, $"stopped at {p}");
    }

    [Fact]
    public void IsAColliderOthersHitAndPushesOutOfOverlaps()
    {
        PhysicsFixture.Ground();
        var cc = Walker(new Vector3(0, -0.3f, 0)); // sunk into the floor
        _f.Step();
        // A move of zero length still resolves overlaps, so the push out of the floor does not
        // depend on walking.
        cc.Move(Vector3.Zero);
        Assert.True(cc.Transform.Position.Y > -0.01f, $"still sunk at {cc.Transform.Position}");
        _f.Step();
        // The ray runs at height 1 from z = -5 toward the capsule's middle, above the ground, so
        // the controller is the first thing it can meet.
        Assert.True(_f.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var h));
        Assert.Same(cc, h.Collider);
    }
}
