using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Corvath.Engine.Physics;

/// <summary>
/// One simulated body: the library's body, the transform it follows and the colliders whose shapes it carries.
/// A <see cref="RigidBody"/> component owns a dynamic or kinematic one; every collider without a rigid body above it
/// gets a static one of its own, so it can follow its transform when that is moved.
/// </summary>
[NotCopied]
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, Transform transform, RigidBody? owner)
    {
        Body = body;
        Transform = transform;
        Owner = owner;
        body.Tag = this;
    }

    public readonly JBody Body;
    public readonly Transform Transform;
    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public readonly RigidBody? Owner;
    public readonly List<Collider> Colliders = new(1);
    public readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>Offset of the centre of mass from the transform origin, in the body's rotated frame (world units).</summary>
    public Vector3 CenterOffset;
    /// <summary>The transform version last written by us or read from the transform.</summary>
    public int TransformVersion = -1;
    public bool ShapesDirty = true;
    /// <summary>Pose and velocity before the last step (the trigger sweep and the impact speed use them).</summary>
    public Vector3 PrevPosition, PrevVelocity;
    public Quaternion PrevRotation = Quaternion.Identity;
    /// <summary>Pose after the last two steps, for the interpolated drawn pose.</summary>
    public Vector3 DrawFrom, DrawTo;
    public Quaternion DrawFromRot = Quaternion.Identity, DrawToRot = Quaternion.Identity;
    /// <summary>True when the body moved, was moved or was rebuilt in the last step.</summary>
    public bool Moved = true;
    /// <summary>
    /// A moving body that ended the last step asleep and unmoved, and nothing has touched it since (its transform,
    /// its shapes, forces, speeds, moves, drag: each clears this). While it sleeps the step's bookkeeping skips it.
    /// </summary>
    public bool Settled;
    /// <summary>Settled, and its pose and speed before the step were recorded while at rest (they hold until it wakes).</summary>
    public bool RestRecorded;
    /// <summary>A collider's material was assigned or its shapes rebuilt: its contacts' materials are checked next step.</summary>
    public bool MaterialsDirty = true;
    /// <summary>Whether anybody listens to the body's contacts, as worked out in the contact collection of that stamp.</summary>
    public int HeardStamp;
    public bool Heard;
    /// <summary>Some collider sits on another transform than the body's (a child): its pose is checked every step.</summary>
    public bool HasOffsetColliders;
    public bool Registered;
    /// <summary>Index in the world's body list (swap-removal).</summary>
    public int Index = -1;

    public bool IsStatic => Owner is null;

    /// <summary>World position of the transform origin for the body's current pose.</summary>
    public Vector3 TransformPosition()
    {
        Vector3 p = Body.Position;
        Quaternion q = Body.Orientation;
        return p - Vector3.Transform(CenterOffset, q);
    }

    /// <summary>Moves the body to its transform's pose at once.</summary>
    public void TeleportToTransform()
    {
        var t = Transform;
        Quaternion r = t.Rotation;
        Vector3 p = t.Position;
        if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(r.X + r.Y + r.Z + r.W))
        {
            // A broken pose would poison the whole simulation: keep the body where it was.
            t.Engine.Log.Error($"Physics: '{t.Name}' was moved to an invalid pose {p} {r}; its body stays at {Body.Position}.");
            t.SetPositionAndRotation(TransformPosition(), Body.Orientation);
            TransformVersion = t.Version;
            return;
        }
        Body.Orientation = r;
        Body.Position = p + Vector3.Transform(CenterOffset, r);
        TransformVersion = t.Version;
        Moved = true;
        Settled = false;
    }
}
