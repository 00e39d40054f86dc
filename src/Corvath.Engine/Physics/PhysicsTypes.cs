using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Physics;

/// <summary>Whether a query reports trigger colliders: the world's <see cref="PhysicsWorld.QueriesHitTriggers"/>, never, or always.</summary>
public enum TriggerQuery { Default, Ignore, Collide }

/// <summary>
/// What a cast hit. A miss leaves every field zero: point at the origin, distance 0, no collider (the player's
/// walker reads the point of a missed ray on purpose).
/// </summary>
public struct RayHit
{
    public Vector3 Point;
    /// <summary>Surface normal of the hit collider at the point, pointing out of it.</summary>
    public Vector3 Normal;
    /// <summary>Metres from the cast origin along the (normalised) direction.</summary>
    public float Distance;
    public Collider? Collider;

    public readonly RigidBody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly string Tag => Collider?.Tag ?? "";
    public readonly int Layer => Collider?.SceneObject.Layer ?? 0;
}

/// <summary>One point of a contact between two colliders.</summary>
public readonly record struct ContactInfo(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact report, from the receiving side: the other collider, its body and object, the contact points
/// (normals point from the other collider toward the receiver) and the relative velocity (the other body's
/// velocity minus the receiver's, taken before the step for a new contact). The engine reuses this object
/// for the next report: copy what you keep.
/// </summary>
public sealed class Collision
{
    internal ContactInfo[] Buffer = new ContactInfo[8];

    public Collider Collider { get; internal set; } = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public RigidBody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }

    public ContactInfo GetContact(int index) =>
        (uint)index < (uint)ContactCount ? Buffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The contact points (a fresh array: for code that keeps them).</summary>
    public ContactInfo[] Contacts => Buffer.AsSpan(0, ContactCount).ToArray();
}

/// <summary>Called on logic components of both objects (and of a child collider's rigid-body object) when they start touching.</summary>
public interface IContactBeginHook { void OnContactBegin(Collision collision); }

/// <summary>Called on every physics step while two colliders keep touching (resting contacts included).</summary>
public interface IContactContinueHook { void OnContactContinue(Collision collision); }

/// <summary>Called once when two colliders stop touching. The report has no contact points.</summary>
public interface IContactEndHook { void OnContactEnd(Collision collision); }

/// <summary>Called when a collider starts overlapping a trigger (or a trigger starts overlapping a collider).</summary>
public interface ITriggerBeginHook { void OnTriggerBegin(Collider other); }

/// <summary>Called on every physics step while the overlap lasts.</summary>
public interface ITriggerContinueHook { void OnTriggerContinue(Collider other); }

/// <summary>Called once when the overlap ends.</summary>
public interface ITriggerEndHook { void OnTriggerEnd(Collider other); }
