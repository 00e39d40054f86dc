using System.Numerics;
using Corvath.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Corvath.Engine.Physics;

/// <summary>Which sides a character controller touched during its last move.</summary>
[Flags]
public enum ContactSides { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// A walking capsule moved by code, not by forces: <see cref="Move"/> sweeps the capsule and slides along what it hits.
/// It climbs steps up to <see cref="StepOffset"/> high, walks up slopes up to <see cref="SlopeLimit"/> degrees and
/// reports <see cref="IsGrounded"/>. The capsule stays upright (its axis is the world's Y); it is also a static
/// collider other bodies collide with, and it respects the layer matrix and ignored pairs.
/// </summary>
public sealed class CharacterController : CapsuleCollider, Hosting.IVelocitySource
{
    private const int MaxIterations = 4;

    public float SlopeLimit { get; set; } = 45f;
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; private set; }
    public ContactSides LastContacts { get; private set; }
    /// <summary>Velocity of the last move (displacement over the frame's delta).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/> (metres) with collide-and-slide; returns the sides touched.</summary>
    public ContactSides Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return LastContacts;
        var world = World ?? PhysicsWorld.Of(Engine);
        var flags = ContactSides.None;
        Vector3 start = Transform.Position;
        Vector3 pos = start + Depenetrate(world, start);

        Vector3 horizontal = new(motion.X, 0, motion.Z);
        float up = MathF.Max(motion.Y, 0f), down = MathF.Max(-motion.Y, 0f);
        float climb = horizontal.LengthSquared() > 1e-12f && motion.Y <= 0f ? MathF.Max(StepOffset, 0f) : 0f;

        Vector3 end = Passes(world, pos, horizontal, up, down, climb, ref flags, out bool steepLanding);
        if (climb > 0 && steepLanding)
        {
            // The step-up put us on ground too steep to stand on: walk without climbing instead.
            flags = ContactSides.None;
            end = Passes(world, pos, horizontal, up, down, 0f, ref flags, out _);
        }
        Transform.Position = end;
        float dt = Engine.Time.DeltaTime;
        Velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        LastContacts = flags;
        IsGrounded = (flags & ContactSides.Below) != 0;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (metres per second) with gravity; true when grounded afterwards.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var world = World ?? PhysicsWorld.Of(Engine);
        float dt = Engine.Time.DeltaTime;
        _fallSpeed = IsGrounded ? 0f : _fallSpeed + world.Gravity.Y * dt;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + new Vector3(0, _fallSpeed * dt, 0));
        return IsGrounded;
    }

    private float _fallSpeed;

    private Vector3 Passes(PhysicsWorld world, Vector3 pos, Vector3 horizontal, float up, float down, float climb,
        ref ContactSides flags, out bool steepLanding)
    {
        steepLanding = false;
        Vector3 p1 = Slide(world, pos, Vector3.UnitY * (climb + up), vertical: true, ref flags, out _);
        float climbed = MathF.Min(climb, MathF.Max(0f, p1.Y - pos.Y));
        Vector3 p2 = Slide(world, p1, horizontal, vertical: false, ref flags, out _);
        Vector3 p3 = Slide(world, p2, -Vector3.UnitY * (climbed + down), vertical: true, ref flags, out var landing);
        if (climbed > 0 && landing is { } hit && !Walkable(hit.Normal) && p3.Y > pos.Y + 1e-4f && !StepTop(world, p3, hit, FeetY(pos)))
            steepLanding = true;
        return p3;
    }

    /// <summary>
    /// A capsule landing on the edge of a step gets a slanted contact normal; the surface just inside the edge
    /// tells a step (flat top) from a slope that is too steep.
    /// </summary>
    private bool StepTop(PhysicsWorld world, Vector3 pos, RayHit landing, float feetBefore)
    {
        if (landing.Point.Y - feetBefore > StepOffset + 1e-3f) return false; // an edge higher than a step
        Ends(pos, out var bottom, out _, out _);
        Vector3 away = landing.Point - bottom;
        away.Y = 0;
        if (away.LengthSquared() < 1e-8f) return false;
        Vector3 probe = landing.Point + Vector3.Normalize(away) * 0.02f + Vector3.UnitY * 0.05f;
        int mask = world.GetLayerCollisionMask(SceneObject.Layer);
        return world.RaycastInternal(probe, -Vector3.UnitY, out var top, 0.1f, mask, TriggerQuery.Ignore, this)
               && Walkable(top.Normal);
    }

    private bool Walkable(Vector3 normal) => normal.Y > 0 && Maths.Vec.Angle(normal, Vector3.UnitY) <= SlopeLimit + 0.01f;

    /// <summary>Collide-and-slide along <paramref name="motion"/> from <paramref name="pos"/> (the transform position).</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 motion, bool vertical, ref ContactSides flags, out RayHit? last)
    {
        last = null;
        Vector3 original = motion;
        for (int i = 0; i < MaxIterations; i++)
        {
            float len = motion.Length();
            if (len < 1e-6f) break;
            Vector3 dir = motion / len;
            Ends(pos, out var a, out var b, out float r);
            int mask = world.GetLayerCollisionMask(SceneObject.Layer);
            if (!world.CapsuleCastInternal(a, b, r, dir, out var hit, len + SkinWidth, mask, TriggerQuery.Ignore, this))
            {
                pos += motion;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - SkinWidth);
            pos += dir * MathF.Min(travel, len);
            Vector3 n = hit.Normal;
            last = hit;
            if (Walkable(n)) flags |= ContactSides.Below;
            else if (n.Y < -0.7f) flags |= ContactSides.Above;
            else flags |= ContactSides.Sides;
            if (vertical) break; // up and down passes stop at what they meet
            Vector3 remaining = dir * MathF.Max(0f, len - travel);
            if (!Walkable(n))
            {
                // Walls and steep slopes block without lifting the character.
                n = new Vector3(n.X, 0, n.Z);
                n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : Vector3.Zero;
            }
            motion = remaining - n * Vector3.Dot(remaining, n);
            if (Vector3.Dot(motion, original) <= 0f) break; // never slide back against the wish
        }
        return pos;
    }

    private float FeetY(Vector3 pos)
    {
        Ends(pos, out var a, out _, out float r);
        return a.Y - r;
    }

    /// <summary>Cap centres and radius of the capsule with the transform at <paramref name="pos"/>.</summary>
    private void Ends(Vector3 pos, out Vector3 a, out Vector3 b, out float r)
    {
        var (radius, height) = Scaled(Transform.LossyScale);
        Vector3 centre = pos + Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation);
        float half = MathF.Max(0f, height * 0.5f - radius);
        a = centre - Vector3.UnitY * half;
        b = centre + Vector3.UnitY * half;
        r = radius;
    }

    /// <summary>Pushes the capsule out of what it already overlaps (casts would skip those colliders).</summary>
    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos)
    {
        Vector3 push = Vector3.Zero;
        for (int iteration = 0; iteration < 3; iteration++)
        {
            Ends(pos + push, out var a, out var b, out float r);
            PhysicsWorld.CapsulePose(a, b, out var centre, out float half, out var rot);
            var capsule = new SupportPrimitives.Capsule(r, half);
            Vector3 step = world.Penetration(ref capsule, rot, centre, new Vector3(r + half), SceneObject.Layer, this);
            if (step.LengthSquared() < 1e-10f) break;
            push += step;
        }
        return push;
    }
}
