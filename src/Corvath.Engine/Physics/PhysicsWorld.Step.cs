using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

// The work around the library's step: before it, transform moves, forces and kinematic moves; after it,
// the speed cap and the poses written back to the transforms.
public sealed partial class PhysicsWorld
{
    private float _lastDt;

    /// <summary>Tests switch this off to compare with the step that visits every body in full.</summary>
    internal bool SkipsRestingBodies = true;

    private void BeforeStep(float dt)
    {
        EnsureSynced();
        for (int i = 0; i < _joints.Count; i++) _joints[i].Apply(dt);
        if (dt != _lastDt)
        {
            // Drag becomes damping per step: a new step length changes it for every body.
            _lastDt = dt;
            for (int i = 0; i < _moving.Count; i++) _moving[i].Settled = false;
        }
        bool skip = SkipsRestingBodies;
        bool materialsEdited = MaterialsEdited() || !skip;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var h = _bodies[i];
            // Recorded before transform moves are applied, so the trigger sweep covers a move made by game code.
            // PERF: a static body's pose changes only where it is marked moved; a settled body's not while it sleeps.
            if (!skip || (h.IsStatic ? h.Moved : !(h.Settled && h.RestRecorded)))
            {
                var b = h.Body;
                h.PrevPosition = b.Position;
                h.PrevRotation = b.Orientation;
                h.PrevVelocity = b.Velocity;
                h.RestRecorded = h.Settled;
            }
            h.Moved = false;
            SyncFromTransform(h);
            if (h.MaterialsDirty || materialsEdited) RefreshMaterials(h);
        }
        Rehome();
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            // PERF: nothing is pending on a settled body, and its damping is what it was.
            if (skip && h.Settled && !h.Body.IsActive) continue;
            PrepareMoving(h, dt);
        }
    }

    private static void PrepareMoving(PhysicsBody h, float dt)
    {
        var rb = h.Owner!;
        var b = h.Body;
        if (rb.IsKinematic)
        {
            if (rb.MoveTarget is { } target)
            {
                Vector3 current = h.TransformPosition();
                b.Velocity = (target - current) / dt;
            }
            if (rb.MoveRotationTarget is { } rt)
            {
                Quaternion q = b.Orientation;
                var d = Quaternion.Normalize(rt * Quaternion.Inverse(q));
                if (d.W < 0) d = -d;
                float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0, 1 - d.W * d.W));
                b.AngularVelocity = s > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / s * (angle / dt) : Vector3.Zero;
            }
            return;
        }
        if (rb.MoveTarget is { } p || rb.MoveRotationTarget is not null)
        {
            if (rb.MoveRotationTarget is { } r) b.Orientation = r;
            if (rb.MoveTarget is { } pos) b.Position = pos + Vector3.Transform(h.CenterOffset, (Quaternion)b.Orientation);
            rb.MoveTarget = null;
            rb.MoveRotationTarget = null;
            h.Moved = true;
        }
        b.Damping = (rb.DefaultDamping(rb.Drag, dt), rb.DefaultDamping(rb.AngularDrag, dt));
        if (rb.PendingLinear != Vector3.Zero)
        {
            b.Velocity += (JVector)(rb.PendingLinear * dt);
            rb.PendingLinear = Vector3.Zero;
        }
        if (rb.PendingTorque != Vector3.Zero || rb.PendingAngular != Vector3.Zero)
        {
            JVector torque = rb.PendingTorque * dt;
            b.AngularVelocity += JVector.Transform(torque, b.Data.InverseInertiaWorld) + (JVector)(rb.PendingAngular * dt);
            rb.PendingTorque = rb.PendingAngular = Vector3.Zero;
        }
    }

    private void AfterStep(float dt)
    {
        bool skip = SkipsRestingBodies;
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            var b = h.Body;
            // PERF: a settled body that slept through the step is where it was, its drawn pose too.
            if (skip && h.Settled && !b.IsActive) continue;
            var rb = h.Owner!;
            if (rb.IsKinematic && (rb.MoveTarget is not null || rb.MoveRotationTarget is not null))
            {
                b.Velocity = default;
                b.AngularVelocity = default;
                rb.MoveTarget = null;
                rb.MoveRotationTarget = null;
            }
            Vector3 w = b.AngularVelocity;
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) b.AngularVelocity = w * (max / w.Length());

            Vector3 pos = h.TransformPosition();
            Quaternion rot = b.Orientation;
            if (!h.Moved) h.Moved = (Vector3)b.Position != h.PrevPosition || rot != h.PrevRotation;
            h.DrawFrom = h.DrawTo;
            h.DrawFromRot = h.DrawToRot;
            h.DrawTo = pos;
            h.DrawToRot = rot;
            if (!h.Moved)
            {
                h.DrawFrom = pos;
                h.DrawFromRot = rot;
                h.Settled = !b.IsActive;
                continue;
            }
            h.Settled = false;
            if (rb.Interpolation == PoseSmoothing.None) WritePose(h, pos, rot);
        }
    }

    private static void WritePose(PhysicsBody h, Vector3 pos, Quaternion rot)
    {
        var t = h.Transform;
        t.SetPositionAndRotation(pos, rot);
        h.TransformVersion = t.Version;
        var cs = h.Colliders;
        for (int k = 0; k < cs.Count; k++)
            if (cs[k].Transform != t) cs[k].BuiltVersion = cs[k].Transform.Version;
    }

    private void WriteInterpolatedPoses(float alpha)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var h = _moving[i];
            if (h.Owner!.Interpolation != PoseSmoothing.Interpolate) continue;
            if (h.Transform.Version != h.TransformVersion) continue; // moved by game code: the next step teleports
            WritePose(h, Vector3.Lerp(h.DrawFrom, h.DrawTo, alpha), Quaternion.Slerp(h.DrawFromRot, h.DrawToRot, alpha));
        }
    }
}
