/*
 * Runs one scene twice, with SkipsRestingBodies on and then off, and requires the same end state.
 * Scene builds the bodies; Run lets them fall asleep, applies one entry of Disturbances, steps on
 * and returns State as text. The comparison is exact to the last bit, so it holds only while both
 * runs make the same calls in the same order. The test also counts sleepers before the
 * disturbance, since with bodies still awake the skipping would go untested.
 */
using System.Numerics;
using System.Security.Cryptography;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

/// <summary>
/// The step's bookkeeping skips bodies that sleep untouched. Whatever wakes or changes a sleeping body must reach
/// the simulation exactly as when every body is visited in full: the same run with the skipping off is the oracle.
/// </summary>
public class RestingBodyTests
{
    private sealed class Scene
    {
        public readonly PhysicsFixture F = new();
        public readonly SceneObject Floor;
        public readonly RigidBody Crate, Top, Striker, Compound;
        public readonly SceneObject CompoundChild;
        public readonly SurfaceMaterial FloorMaterial = new("Floor");
        public readonly HookCounter TopHooks;
        /// <summary>
        /// State hashes the bodies in this order, and the test expects exactly as many sleepers as
        /// are listed here. Adding a body to the list means changing that count.
        /// </summary>
        public readonly List<RigidBody> All = new();

        public Scene(bool skip)
        {
            // Set before any object exists, so settling and falling asleep also run under the
            // chosen mode.
            F.World.SkipsRestingBodies = skip;
            Floor = PhysicsFixture.Ground();
            // The material is kept in a field so that a disturbance can edit it while bodies rest
            // on the floor.
            Floor.GetComponent<BoxCollider>()!.Material = FloorMaterial;
            Crate = PhysicsFixture.Dynamic(PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One));
            // A crate on a crate: a contact between two moving bodies, with a listener on the upper one.
            var low = PhysicsFixture.Dynamic(PhysicsFixture.Box("low", new Vector3(4, 0.5f, 0), Vector3.One));
            // The 0.8 m cube has its underside at 1.5 − 0.4 = 1.1, so it first drops 0.1 m onto
            // the lower crate, whose top is at 1.
            Top = PhysicsFixture.Dynamic(PhysicsFixture.Box("top", new Vector3(4, 1.5f, 0), Vector3.One * 0.8f));
            TopHooks = Top.SceneObject.AddComponent<HookCounter>();
            // Rests on the floor 2.2 m from the crate's near face (−2.7 to −0.5), in line with it,
            // so a velocity along +X sends it into the sleeping crate.
            Striker = PhysicsFixture.Dynamic(PhysicsFixture.Sphere("striker", new Vector3(-3, 0.3f, 0), 0.3f), 4f);
            // A body of two colliders, one on a child object.
            var root = PhysicsFixture.Box("compound", new Vector3(0, 0.5f, 4), Vector3.One);
            CompoundChild = PhysicsFixture.Box("arm", new Vector3(0.9f, 0.3f, 4), new Vector3(0.8f, 0.6f, 0.6f));
            // The arm joins the root before the body is added, so both colliders are already in
            // one hierarchy when the body is created.
            CompoundChild.Transform.SetParent(root.Transform, true);
            Compound = PhysicsFixture.Dynamic(root);
            All.AddRange([Crate, low, Top, Striker, Compound]);
        }

        /// <summary>
        /// Packs 13 floats per body (position, rotation, velocity, spin) into a hash, so a
        /// difference in a single bit shows. Hook counts stay readable beside it, which tells a
        /// contact mismatch from a motion mismatch.
        /// </summary>
        public string State()
        {
            var bytes = new List<byte>();
            foreach (var b in All)
            {
                var t = b.SceneObject.Transform;
                foreach (float v in (ReadOnlySpan<float>)[t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W,
                             b.Velocity.X, b.Velocity.Y, b.Velocity.Z, b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z])
                    bytes.AddRange(BitConverter.GetBytes(v));
            }
            // Looked up here because the floor has a counter only after the disturbance that adds
            // one; the other cases leave that part out of the text.
            var floorHooks = Floor.GetComponent<HookCounter>();
            return Convert.ToHexString(SHA256.HashData(bytes.ToArray()))[..16] +
                   $" top {TopHooks.CollisionEnter}/{TopHooks.CollisionStay}/{TopHooks.CollisionExit}" +
                   (floorHooks is null ? "" : $" floor {floorHooks.CollisionEnter}/{floorHooks.CollisionStay}/{floorHooks.CollisionExit}");
        }
    }

    /// <summary>
    /// Each entry acts once on a sleeping scene, and "nothing" is the control. The key is both the
    /// test case's name and the lookup in Run, so a new entry becomes a test case by itself.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Disturbances = new()
    {
        ["nothing"] = _ => { },
        ["velocity set"] = s => s.Crate.Velocity = new Vector3(1.5f, 0, 0.5f),
        ["spin above the speed cap"] = s => s.Crate.AngularVelocity = new Vector3(0, 20f, 0),
        ["force"] = s => s.Crate.AddForce(new Vector3(0, 0, 40f)),
        ["impulse"] = s => s.Crate.AddForce(new Vector3(2f, 0, 0), ForceKind.Impulse),
        ["torque"] = s => s.Crate.AddTorque(new Vector3(0, 30f, 0)),
        ["move position"] = s => s.Crate.MovePosition(new Vector3(0.5f, 0.5f, 0)),
        ["move rotation"] = s => s.Crate.MoveRotation(Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0)),
        ["transform moved by game code"] = s => s.Crate.Transform.Position += new Vector3(0, 0.4f, 0),
        ["made kinematic"] = s => s.Crate.IsKinematic = true,
        ["drag raised, then struck"] = s => { s.Crate.Drag = 8f; s.Crate.AngularDrag = 8f; s.Striker.Velocity = new Vector3(6f, 0, 0); },
        ["speed cap lowered, then struck"] = s => { s.Crate.MaxAngularVelocity = 0.5f; s.Striker.Velocity = new Vector3(6f, 0, 0); },
        ["struck"] = s => s.Striker.Velocity = new Vector3(6f, 0, 0),
        ["floor material edited, then struck"] = s => { s.FloorMaterial.DynamicFriction = 0.02f; s.Striker.Velocity = new Vector3(6f, 0, 0); },
        ["own material swapped"] = s => s.Top.SceneObject.GetComponent<BoxCollider>()!.Material = new SurfaceMaterial("Ice") { DynamicFriction = 0f },
        ["listener added on the floor"] = s => s.Floor.AddComponent<HookCounter>(),
        ["listener removed from the top crate"] = s => SceneObject.Destroy(s.TopHooks),
        ["child collider moved"] = s => s.CompoundChild.Transform.LocalPosition += new Vector3(0, 0.5f, 0),
        ["woken"] = s => s.Crate.WakeUp(),
        ["top crate nudged off"] = s => s.Top.AddForce(new Vector3(3f, 0, 0), ForceKind.VelocityChange),
    };

    public static TheoryData<string> DisturbanceNames() => new(Disturbances.Keys);

    private static string Run(string disturbance, bool skip, out int asleepBefore)
    {
        var s = new Scene(skip);
        // 400 steps are 8 s of settling; the 150 after the disturbance are 3 s for its effects to
        // play out.
        s.F.Step(400);
        // Counted before the disturbance, which may wake bodies at once.
        asleepBefore = s.All.Count(b => b.IsSleeping);
        Disturbances[disturbance](s);
        s.F.Step(150);
        return s.State();
    }

    [Theory]
    [MemberData(nameof(DisturbanceNames))]
    public void ASleepingSceneDisturbedRunsAsWhenEveryBodyIsVisited(string disturbance)
    {
        string skipped = Run(disturbance, skip: true, out int asleep);
        Assert.Equal(5, asleep); // everything settled and slept: the skipping was in force
        string full = Run(disturbance, skip: false, out _);
        Assert.Equal(full, skipped);
    }
}
