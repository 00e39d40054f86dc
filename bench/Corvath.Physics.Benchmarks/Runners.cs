/*
 * Runs one physics scenario two ways, so the cost of the engine layer can be read as the
 * difference from bare Jitter2. Both runners do their setup in the constructor, from the same
 * Scenario ground, body positions and cast origins. After that the benchmark loop calls StepOnce,
 * which advances the world by one fixed step and then fires the casts against the moved bodies.
 * State carries over from step to step, so a fresh runner is needed for each round. A change to
 * shapes, masses or casts in one runner must be mirrored in the other, or the ratio loses its
 * meaning.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvath.Physics.Benchmarks;

/// <summary>The scenario through our layer: scene objects with colliders and rigid bodies, queries through the world.</summary>
internal sealed class EngineRunner : IRunner
{
    private readonly EngineContext _engine;
    private readonly PhysicsWorld _world;
    /// <summary>
    /// Fixed seeds give both runners identical origins in every round; rays and capsules use
    /// different seeds so their spots differ.
    /// </summary>
    private readonly Vector3[] _rays = Scenario.CastOrigins(Scenario.Rays, 1);
    private readonly Vector3[] _capsules = Scenario.CastOrigins(Scenario.Capsules, 2);

    /// <summary>
    /// The order matters: Build is only registered by Add, and the world is fetched once the loaded
    /// scene is in effect.
    /// </summary>
    public EngineRunner()
    {
        _engine = new EngineContext();
        _engine.Scenes.Add("Bench", _ => Build());
        _engine.Scenes.Load(0);
        _engine.Frame(0f); // the load takes effect; no physics step runs at delta 0
        _world = PhysicsWorld.Of(_engine);
    }

    public string Name => "engine layer";

    private static void Build()
    {
        var (v, idx) = Scenario.Ground();
        // With no RigidBody component, the ground stays static.
        new SceneObject("Ground").AddComponent<MeshCollider>().Mesh = new CollisionMesh(v, idx);
        var positions = Scenario.BodyPositions();
        for (int i = 0; i < positions.Length; i++)
        {
            var go = new SceneObject(i % 2 == 0 ? "Box" : "Ball");
            go.Transform.Position = positions[i];
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(Scenario.BoxSize);
            else go.AddComponent<SphereCollider>().Radius = Scenario.BallRadius;
            go.AddComponent<Engine.Physics.RigidBody>();
        }
    }

    public void Step() => _world.Step(Scenario.Step);

    /// <summary>
    /// Each cast adds at most one hit, so the result lies between 0 and 1,100.
    /// </summary>
    public int Casts()
    {
        int hits = 0;
        var down = new Vector3(0, -1, 0);
        for (int i = 0; i < _rays.Length; i++)
            if (_world.Raycast(_rays[i], down, out _, Scenario.CastLength)) hits++;
        // This call takes the two segment ends: an origin at height 15 gives ends at 14.5 and
        // 15.5.
        var half = new Vector3(0, Scenario.CapsuleHalf, 0);
        for (int i = 0; i < _capsules.Length; i++)
            if (_world.CapsuleCast(_capsules[i] - half, _capsules[i] + half, Scenario.CapsuleRadius, down, out _, Scenario.CastLength)) hits++;
        return hits;
    }
}

/// <summary>The same scenario written straight against the library: no filters, no components, no transforms.</summary>
internal sealed class BareRunner : IRunner
{
    private readonly World _world;
    private readonly JVector[] _rays;
    private readonly JVector[] _capsules;

    /// <param name="deterministic">Solve contacts in the library's sorted order, as the engine layer does.</param>
    public BareRunner(bool deterministic = false)
    {
        _world = new World { SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular };
        // The benchmark's summary looks results up by these exact strings, so a rename here must
        // be made there too.
        Name = deterministic ? "bare, sorted" : "bare Jitter2";
        _rays = Array.ConvertAll(Scenario.CastOrigins(Scenario.Rays, 1), v => (JVector)v);
        _capsules = Array.ConvertAll(Scenario.CastOrigins(Scenario.Capsules, 2), v => (JVector)v);
        var (v, idx) = Scenario.Ground();
        var mesh = new TriangleMesh(Array.ConvertAll(v, p => (JVector)p), idx, true);
        var ground = _world.CreateRigidBody();
        // Preserve skips the mass update for each triangle, which a static body does not need.
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) ground.AddShape(s, MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        var positions = Scenario.BodyPositions();
        for (int i = 0; i < positions.Length; i++)
        {
            JBody b = _world.CreateRigidBody();
            b.AddShape(i % 2 == 0 ? new BoxShape(Scenario.BoxSize) : new SphereShape(Scenario.BallRadius));
            b.Position = positions[i];
            // Set after AddShape, whose default mass update would overwrite it.
            b.SetMassInertia(1f);
            // The engine layer's defaults (no linear drag, angular drag 0.05), so both simulate the same motion.
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Scenario.Step));
        }
    }

    public string Name { get; }

    /// <summary>
    /// False keeps the step on the calling thread.
    /// </summary>
    public void Step() => _world.Step(Scenario.Step, false);

    public int Casts()
    {
        int hits = 0;
        var tree = _world.DynamicTree;
        var down = new JVector(0, -1, 0);
        for (int i = 0; i < _rays.Length; i++)
            if (tree.RayCast(_rays[i], down, Scenario.CastLength, null, null, out _, out _, out _)) hits++;
        var q = JQuaternion.Identity;
        // Here the sweep takes the capsule's centre and half length, so the origin is passed
        // unshifted.
        for (int i = 0; i < _capsules.Length; i++)
            if (tree.SweepCastCapsule(Scenario.CapsuleRadius, Scenario.CapsuleHalf, q, _capsules[i], down, Scenario.CastLength,
                    null, null, out _, out _, out _, out _, out _)) hits++;
        return hits;
    }
}
