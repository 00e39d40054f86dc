using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Dynamics;

namespace Corvath.Engine.Physics;

/// <summary>How a force call changes a body: forces and accelerations act over the next step, impulses and velocity
/// changes at once. Force and impulse are divided by the mass; acceleration and velocity change are not.</summary>
public enum ForceKind { Force, Acceleration, Impulse, VelocityChange }

/// <summary>Axes a body may not move along or turn about (world axes).</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    LockMoveX = 1, LockMoveY = 2, LockMoveZ = 4,
    LockTurnX = 8, LockTurnY = 16, LockTurnZ = 32,
    LockMove = LockMoveX | LockMoveY | LockMoveZ,
    LockTurn = LockTurnX | LockTurnY | LockTurnZ,
    LockAll = LockMove | LockTurn,
}

/// <summary>Whether the drawn pose (the transform) follows the body step by step or is interpolated between steps.</summary>
public enum PoseSmoothing { None, Interpolate }

/// <summary>Discrete checks contacts at each step; continuous also sweeps fast movement so thin walls are not skipped.</summary>
public enum ContactDetection { Discrete, Continuous }

/// <summary>
/// Makes its object a simulated body. Colliders on the object and its children (down to the next rigid body)
/// form one compound body. The transform shows the body's pose after each step, or with
/// <see cref="Interpolation"/> a pose blended between the last two steps by the frame's position between them.
/// </summary>
public sealed partial class RigidBody : Logic, IEnableHook, IDisableHook, ICopyHook, Hosting.IVelocitySource
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f, _maxAngularVelocity = 7f;
    private bool _useGravity = true, _isKinematic;
    private BodyLocks _constraints;
    private ContactDetection _detection;
    private Vector3? _centerOfMass;
    private Vector3 _velocity, _angularVelocity;

    internal PhysicsWorld? World;
    internal PhysicsBody? Handle;
    // Forces gathered since the last step, applied as velocity changes just before the next one.
    internal Vector3 PendingLinear, PendingAngular;
    internal Vector3? MoveTarget;
    internal Quaternion? MoveRotationTarget;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Engine.Log.Warn($"RigidBody on '{Name}': mass {value} is not a positive number; keeping {_mass}.");
                return;
            }
            _mass = value;
            Unsettle();
            World?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag · step).</summary>
    public float Drag { get => _drag; set { _drag = Math.Max(0, value); Unsettle(); } }

    public float AngularDrag { get => _angularDrag; set { _angularDrag = Math.Max(0, value); Unsettle(); } }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Unsettle(); if (Handle is not null) Handle.Body.AffectedByGravity = value; }
    }

    /// <summary>Kinematic bodies ignore forces and move only by <see cref="MovePosition"/>/<see cref="MoveRotation"/>
    /// or their transform; they push dynamic bodies they move into.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Unsettle();
            World?.RefreshMotion(this);
        }
    }

    public BodyLocks Constraints
    {
        get => _constraints;
        set { _constraints = value; Unsettle(); World?.RefreshMotion(this); }
    }

    /// <summary>Shorthand for freezing or freeing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & BodyLocks.LockTurn) == BodyLocks.LockTurn;
        set => Constraints = value ? _constraints | BodyLocks.LockTurn : _constraints & ~BodyLocks.LockTurn;
    }

    public ContactDetection CollisionDetection
    {
        get => _detection;
        set { _detection = value; Unsettle(); if (Handle is not null) Handle.Body.EnableCcd = value == ContactDetection.Continuous; }
    }

    public PoseSmoothing Interpolation { get; set; }

    /// <summary>Angular speed limit in radians per second (default 7).</summary>
    public float MaxAngularVelocity { get => _maxAngularVelocity; set { _maxAngularVelocity = Math.Max(0, value); Unsettle(); } }

    /// <summary>Centre of mass in the object's local space. Computed from the colliders until it is set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMass is { } c) return c;
            if (Handle is null) return Vector3.Zero;
            return Transform.InverseTransformVector(Vector3.Transform(Handle.CenterOffset, Transform.Rotation));
        }
        set { _centerOfMass = value; World?.MarkBodyDirty(this); }
    }

    public void ResetCenterOfMass() { _centerOfMass = null; World?.MarkBodyDirty(this); }

    internal Vector3? CenterOfMassOverride => _centerOfMass;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Handle is not null ? Handle.Body.Position : Transform.TransformPoint(CenterOfMass);

    public Vector3 Velocity
    {
        get => Handle is not null ? Handle.Body.Velocity : _velocity;
        set { _velocity = value; Unsettle(); if (Handle is not null) Handle.Body.Velocity = value; }
    }

    /// <summary>Angular velocity in radians per second, in world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is not null ? Handle.Body.AngularVelocity : _angularVelocity;
        set { _angularVelocity = value; Unsettle(); if (Handle is not null) Handle.Body.AngularVelocity = value; }
    }

    /// <summary>The body's position (its transform origin) as simulated, without interpolation.</summary>
    public Vector3 Position
    {
        get => Handle is not null ? Handle.TransformPosition() : Transform.Position;
        set { Transform.Position = value; Handle?.TeleportToTransform(); }
    }

    public Quaternion Rotation
    {
        get => Handle is not null ? (Quaternion)Handle.Body.Orientation : Transform.Rotation;
        set { Transform.Rotation = value; Handle?.TeleportToTransform(); }
    }

    public bool IsSleeping => Handle is not null && !Handle.Body.IsActive;

    public void Sleep() { Unsettle(); Handle?.Body.SetActivationState(false); }

    public void WakeUp() { Unsettle(); Handle?.Body.SetActivationState(true); }

    /// <summary>Something changed that the next step must handle: the step's bookkeeping no longer skips this body.</summary>
    internal void Unsettle()
    {
        if (Handle is { } h) h.Settled = false;
    }

    internal float DefaultDamping(float drag, float dt) => 1f - 1f / (1f + drag * dt);

    internal MotionAxes AllowedAxes()
    {
        var m = MotionAxes.All;
        if ((_constraints & BodyLocks.LockMoveX) != 0) m &= ~MotionAxes.LinearX;
        if ((_constraints & BodyLocks.LockMoveY) != 0) m &= ~MotionAxes.LinearY;
        if ((_constraints & BodyLocks.LockMoveZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((_constraints & BodyLocks.LockTurnX) != 0) m &= ~MotionAxes.AngularX;
        if ((_constraints & BodyLocks.LockTurnY) != 0) m &= ~MotionAxes.AngularY;
        if ((_constraints & BodyLocks.LockTurnZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    void IEnableHook.OnEnabled() => PhysicsWorld.Of(Engine).Register(this);

    void IDisableHook.OnDisabled()
    {
        if (Handle is not null) { _velocity = Handle.Body.Velocity; _angularVelocity = Handle.Body.AngularVelocity; }
        World?.Unregister(this);
    }

    void ICopyHook.OnCopied(Component source)
    {
        World = null;
        Handle = null;
        PendingLinear = PendingAngular = Vector3.Zero;
        MoveTarget = null;
        MoveRotationTarget = null;
        if (source is RigidBody rb) { _velocity = rb.Velocity; _angularVelocity = rb.AngularVelocity; }
    }
}
