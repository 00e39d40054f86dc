using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

public sealed partial class RigidBody
{
    // Continuous forces are kept as accelerations (per second) and become one velocity change before the next step;
    // torques are kept raw and go through the world inverse inertia then. Kinematic bodies ignore all of them.
    internal Vector3 PendingTorque;

    private bool AcceptsForces => Handle is not null && !_isKinematic;

    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        if (!AcceptsForces || !IsFinite(force)) return;
        Unsettle();
        var body = Handle!.Body;
        switch (mode)
        {
            case ForceKind.Force: PendingLinear += force / _mass; break;
            case ForceKind.Acceleration: PendingLinear += force; break;
            case ForceKind.Impulse: { JVector j = force; body.ApplyImpulse(j, true); break; }
            case ForceKind.VelocityChange: { JVector j = force * _mass; body.ApplyImpulse(j, true); break; }
        }
        if (mode is ForceKind.Force or ForceKind.Acceleration) body.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceKind mode = ForceKind.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceKind mode = ForceKind.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceKind mode = ForceKind.Force)
    {
        if (!AcceptsForces || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Torque about a world axis (direction = axis, length = strength, left-handed sense like rotations).</summary>
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Force)
    {
        if (!AcceptsForces || !IsFinite(torque)) return;
        Unsettle();
        var body = Handle!.Body;
        switch (mode)
        {
            case ForceKind.Force: PendingTorque += torque; break;
            case ForceKind.Acceleration: PendingAngular += torque; break;
            case ForceKind.Impulse:
            {
                JVector t = torque;
                body.AngularVelocity += JVector.Transform(t, body.Data.InverseInertiaWorld);
                break;
            }
            case ForceKind.VelocityChange: body.AngularVelocity += (JVector)torque; break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceKind mode = ForceKind.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Pushes the body away from <paramref name="position"/> with a strength falling linearly to zero at
    /// <paramref name="radius"/> (0 = no limit). <paramref name="upwardsModifier"/> lowers the centre of the blast,
    /// which lifts bodies around it.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceKind mode = ForceKind.Force)
    {
        if (!AcceptsForces) return;
        Vector3 centre = position - Vector3.UnitY * upwardsModifier;
        Vector3 d = WorldCenterOfMass - centre;
        float dist = d.Length();
        if (radius > 0 && dist > radius) return;
        Vector3 dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        float falloff = radius > 0 ? 1f - dist / radius : 1f;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what it meets;
    /// a dynamic body is placed there at the next step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        MoveTarget = position;
        Unsettle();
    }

    public void MoveRotation(Quaternion rotation)
    {
        MoveRotationTarget = Quaternion.Normalize(rotation);
        Unsettle();
    }

    /// <summary>Velocity of the body at a world point (includes its spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
