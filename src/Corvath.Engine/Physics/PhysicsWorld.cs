using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvath.Engine.Physics;

/// <summary>
/// The engine's physics world (one per engine, registered as a service the first time a physics component needs it).
/// Each physics step it picks up transform moves and shape edits, applies forces, steps the simulation
/// single-threaded with contacts solved in a fixed order, writes body poses to their transforms, then reports contacts and triggers. Frames in our
/// left-handed frame (X right, Y up, Z forward) reach the library unchanged: its algebra (Hamilton quaternions,
/// cross products, triangle normals (b − a) × (c − a)) is the same in either handedness, so no axis is flipped.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsStage, IAnimationStage, ISceneListener
{
    private readonly EngineContext _engine;
    internal readonly World World;
    // PERF: flat lists walked every step; removal swaps with the last entry.
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<SpringJoint> _joints = new();
    private readonly ContactReporter _contacts;
    private readonly TriggerReporter _triggers;
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextColliderId;
    private bool _dirty;

    public PhysicsWorld(EngineContext engine)
    {
        _engine = engine;
        // The library lays out its pair table by a hash seeded anew in every process, so contacts are found in an
        // order that changes from run to run; the deterministic solve mode sorts them by island and shape pair
        // before solving, so the same run gives the same motion to the last bit.
        World = new World { Gravity = new Vector3(0, -9.81f, 0), SolveMode = SolveMode.Deterministic };
        World.BroadPhaseFilter = new LayerFilter(this);
        _contacts = new ContactReporter(this);
        _triggers = new TriggerReporter(this);
        _onBeginCollide = CombineMaterials;
        InitQueries();
    }

    /// <summary>The world of <paramref name="engine"/>, created and plugged into its frame on first use.</summary>
    public static PhysicsWorld Of(EngineContext engine)
    {
        var w = engine.GetService<PhysicsWorld>();
        if (w is not null) return w;
        w = new PhysicsWorld(engine);
        engine.SetService(w);
        engine.AddSystem(w);
        return w;
    }

    public EngineContext Engine => _engine;

    /// <summary>World gravity (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether casts and overlaps report trigger colliders when a query does not say (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Friction 0.6, no bounce, averaged: used by colliders without a material.</summary>
    public SurfaceMaterial DefaultMaterial { get; } = new("Default");

    internal int BodyCount => _bodies.Count;

    internal int TriggerCount => _triggers.Count;

    internal List<PhysicsBody> MovingBodies => _moving;

    internal List<PhysicsBody> AllBodies => _bodies;

    private PhysicsDebugView? _debugView;

    /// <summary>The debug view (colliders, contacts, casts) the renderer draws when it is enabled.</summary>
    public PhysicsDebugView DebugView => _debugView ??= new PhysicsDebugView(this);

    internal PhysicsDebugView? Debug => _debugView is { Enabled: true } v ? v : null;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        var owner = c is HeightFieldCollider ? null : FindOwner(c.Transform);
        if (owner?.Handle is { } h) { DropKeptBody(c); Attach(c, h); }
        else if (TakeKeptBody(c) is { } kept) Attach(c, kept, c.ShapesKept);
        else Attach(c, CreateStaticBody(c));
        if (c.IsTrigger) _triggers.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (c.IsTrigger) _triggers.Remove(c);
        if (c.Body is { IsStatic: true, Registered: true } h && h.Colliders.Count == 1) Park(c, h);
        else Detach(c);
        c.World = null;
    }

    /// <summary>
    /// A static collider switched off keeps its body and shapes for when it is switched on again (a pooled object's
    /// next use then makes nothing): the shapes leave the library's body, which drops their contacts and takes them
    /// out of the broad phase, and the body leaves our lists. A body without shapes touches nothing, is hit by no
    /// cast and never moves, so it stays in the library's world, which cannot take a removed body back.
    /// </summary>
    private void Park(Collider c, PhysicsBody h)
    {
        for (int i = 0; i < h.Shapes.Count; i++) h.Body.RemoveShape(h.Shapes[i], MassInertiaUpdateMode.Preserve);
        h.Shapes.Clear();
        h.Colliders.Clear();
        c.Body = null;
        RemoveBody(h, keepInLibrary: true);
        c.KeptBody = h;
        c.KeptIn = this;
        // A mesh's triangles or a terrain's heights can be edited in place, unseen: only primitives keep their shapes.
        c.ShapesKept = c.Shapes.Count > 0 && c is BoxCollider or SphereCollider or CapsuleCollider;
    }

    /// <summary>The body <paramref name="c"/> kept when it was last switched off in this world, back in our lists.</summary>
    private PhysicsBody? TakeKeptBody(Collider c)
    {
        if (c.KeptBody is not { } h) return null;
        if (c.KeptIn != this || !h.Body.IsValid) { DropKeptBody(c); return null; }
        c.KeptBody = null;
        c.KeptIn = null;
        AddBody(h);
        return h;
    }

    /// <summary>Removes a kept body from the library's world (the collider joined a rigid body, or went).</summary>
    internal static void DropKeptBody(Collider c)
    {
        if (c.KeptBody is { } h && c.KeptIn is { } w && h.Body.IsValid) w.World.Remove(h.Body);
        c.KeptBody = null;
        c.KeptIn = null;
        c.ShapesKept = false;
        c.Shapes.Clear();
    }

    internal void Register(RigidBody rb)
    {
        if (rb.World is not null) return;
        rb.World = this;
        var jb = World.CreateRigidBody();
        var h = new PhysicsBody(jb, rb.Transform, rb);
        rb.Handle = h;
        AddBody(h);
        ApplyMotion(rb);
        jb.Velocity = rb.Velocity;
        jb.AngularVelocity = rb.AngularVelocity;
        // Adopt the live colliders below this body that have no nearer rigid body.
        foreach (var c in rb.GetComponentsDownwards<Collider>())
        {
            if (c.World != this || c.Body == h || FindOwner(c.Transform) != rb) continue;
            Detach(c);
            Attach(c, h);
        }
        RebuildShapes(h);
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.World != this || rb.Handle is not { } h) return;
        var colliders = h.Colliders.ToArray();
        foreach (var c in colliders) Detach(c);
        RemoveBody(h);
        rb.Handle = null;
        rb.World = null;
        // Its colliders fall back to a rigid body further up, or become static.
        foreach (var c in colliders)
        {
            var owner = FindOwner(c.Transform);
            Attach(c, owner?.Handle ?? CreateStaticBody(c));
        }
    }

    internal void Register(SpringJoint j) { if (!_joints.Contains(j)) _joints.Add(j); }

    internal void Unregister(SpringJoint j) => _joints.Remove(j);

    private static RigidBody? FindOwner(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var rb = p.SceneObject.GetComponent<RigidBody>();
            if (rb is not null && rb.Handle is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var jb = World.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        var h = new PhysicsBody(jb, c.Transform, null);
        AddBody(h);
        return h;
    }

    private void AddBody(PhysicsBody h)
    {
        h.Index = _bodies.Count;
        _bodies.Add(h);
        if (!h.IsStatic)
        {
            _moving.Add(h);
            h.Body.BeginCollide += _onBeginCollide; // new contacts take the pair's combined material
        }
        h.Registered = true;
        h.TeleportToTransform();
        h.PrevPosition = h.Body.Position;
        h.PrevRotation = h.Body.Orientation;
        h.DrawFrom = h.DrawTo = h.Transform.Position;
        h.DrawFromRot = h.DrawToRot = h.Transform.Rotation;
    }

    private void RemoveBody(PhysicsBody h, bool keepInLibrary = false)
    {
        if (!h.Registered) return;
        int i = h.Index, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        if (!h.IsStatic)
        {
            _moving.Remove(h);
            h.Body.BeginCollide -= _onBeginCollide;
        }
        h.Registered = false;
        if (!keepInLibrary) World.Remove(h.Body);
    }

    private void Attach(Collider c, PhysicsBody h, bool reuseShapes = false)
    {
        c.Body = h;
        c.ReceiverCount = -1;
        h.Colliders.Add(c);
        RebuildShapes(h, reuseShapes ? c : null);
    }

    private void Detach(Collider c)
    {
        var h = c.Body;
        if (h is null) return;
        foreach (var s in c.Shapes)
        {
            h.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            // The body's own list must forget it too, or the next rebuild removes it a second time.
            h.Shapes.Remove(s);
        }
        c.Shapes.Clear();
        h.Colliders.Remove(c);
        c.Body = null;
        if (h.IsStatic && h.Colliders.Count == 0) RemoveBody(h);
        else if (h.Registered) { h.ShapesDirty = true; _dirty = true; }
    }

    internal void MarkShapesDirty(Collider c)
    {
        if (c.Body is null) return;
        c.Body.ShapesDirty = true;
        _dirty = true;
    }

    internal void MarkBodyDirty(RigidBody rb)
    {
        if (rb.Handle is null) return;
        rb.Handle.ShapesDirty = true;
        _dirty = true;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) _triggers.Add(c); else _triggers.Remove(c);
        MarkShapesDirty(c); // triggers carry no mass
    }

    internal void RefreshMotion(RigidBody rb)
    {
        if (rb.Handle is null) return;
        ApplyMotion(rb);
        RebuildShapes(rb.Handle); // a non-convex mesh changes shape when its body turns dynamic
    }

    internal void RefreshMass(RigidBody rb) { if (rb.Handle is not null) ApplyMass(rb.Handle); }

    private static void ApplyMotion(RigidBody rb)
    {
        var b = rb.Handle!.Body;
        bool kinematic = rb.IsKinematic;
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (kinematic) { b.Velocity = default; b.AngularVelocity = default; }
        b.AffectedByGravity = rb.UseGravity;
        b.AllowedMotion = rb.AllowedAxes();
        b.EnableCcd = rb.CollisionDetection == ContactDetection.Continuous;
    }

    // ---- scene and frame hooks ----

    void ISceneListener.OnSceneUnloading(Scene scene)
    {
        // The scene's components leave the world through their disable hooks; what is left of the old
        // scene's contact and trigger state goes with it.
        _contacts.Clear();
        _triggers.ClearPairs();
        _stepsSinceLoad = 0;
    }

    void IPhysicsStage.Simulate(float fixedDelta) => Step(fixedDelta);

    /// <summary>One physics step: sync in, simulate, sync out, contact and trigger hooks.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        if (Profile is { } profile) { ProfiledStep(dt, profile); return; }
        BeforeStep(dt);
        TrimPairs();
        World.Step(dt, false);
        AfterStep(dt);
        _contacts.Dispatch();
        _triggers.Dispatch();
    }

    private bool _pairTableUnknown;
    // The most broad-phase pairs so far, and the steps since a scene load until they are counted afresh (PairTable).
    private int _mostPairs, _stepsSinceLoad = -1;

    /// <summary>Keeps the library's pair table small (<see cref="PairTable"/>).</summary>
    private void TrimPairs()
    {
        if (KeepsPairTableSmall && !_pairTableUnknown && !PairTable.Trim(World.DynamicTree, ref _mostPairs, ref _stepsSinceLoad)) _pairTableUnknown = true;
    }

    /// <summary>Tests switch the trimming off to compare with the library's own table.</summary>
    internal bool KeepsPairTableSmall = true;

    /// <summary>Switched on by benchmarks: each step's phases are timed into it.</summary>
    internal StepProfile? Profile;

    private void ProfiledStep(float dt, StepProfile p)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        BeforeStep(dt);
        TrimPairs();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        World.Step(dt, false);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        AfterStep(dt);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        _contacts.Dispatch();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        _triggers.Dispatch();
        long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        p.Steps++;
        p.Before += t1 - t0;
        p.Library += t2 - t1;
        p.After += t3 - t2;
        p.Contacts += t4 - t3;
        p.Triggers += t5 - t4;
    }

    void IAnimationStage.Animate(float deltaTime) => WriteInterpolatedPoses(_engine.Time.FixedAlpha);
}
