using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Weapons.Projectiles;

/// <summary>
/// A pooled grenade: its fuse starts when it is thrown (taken from the pool), and when it has burnt down the grenade
/// explodes: the explosion effect of the weapon effects, a push for every loose rigid body within
/// <see cref="radius"/>, and damage that falls off linearly from <see cref="damage"/> at the centre to 0 at the edge,
/// given once to each receiver (upwards from the collider reached, so a body with several colliders is hurt once),
/// its <see cref="GrenadeBlast"/> (fireball, flash, smoke, boom). Then it goes back to its pool. It bounces off what
/// it strikes faster than <see cref="minBounceSpeed"/> (the physics step alone stops a small fast ball dead on
/// contact, so the grenade throws itself back by <see cref="bounce"/> of its speed into the surface), then rolls on.
/// </summary>
public sealed class GrenadeObject : Logic, IEnableHook, IFrameHook, IPhysicsStepHook, IContactBeginHook
{
    /// <summary>Seconds from the throw to the explosion; the thrower sets it from its draw.</summary>
    public float fuseTime = 2f;
    public float radius = 6f;
    /// <summary>Damage at the centre of the blast.</summary>
    public float damage = 200f;
    /// <summary>Impulse given to a body at the centre of the blast.</summary>
    public float blastForce = 20f;
    /// <summary>What the blast reaches: everything but the layer no cast sees.</summary>
    public int blastMask = ~(1 << GameLayers.IgnoreRaycast);
    /// <summary>The pool entry the grenade goes back to.</summary>
    public int objectPoolIndex;
    public bool exploded;
    public float thrownTime;
    /// <summary>How big the fireball swells, as a share of the blast radius.</summary>
    public float fireballShare = 0.5f;
    /// <summary>Share of its speed into a surface the grenade keeps, thrown back out; and of its speed along it.</summary>
    public float bounce = 0.4f, skid = 0.8f;
    /// <summary>Slower than this into a surface (m/s), it does not bounce.</summary>
    public float minBounceSpeed = 1f;
    /// <summary>The blast's look, made at the first blast.</summary>
    public GrenadeBlast? blastLook;

    /// <summary>Raised when the grenade explodes, with the centre of the blast.</summary>
    public event Action<Vector3>? Exploded;

    // PERF: reused buffers; an explosion allocates nothing once they have grown.
    private readonly Collider[] _inBlast = new Collider[64];
    private readonly List<SceneObject> _hurt = new(16);
    private readonly List<RigidBody> _pushed = new(16);

    public void OnEnabled()
    {
        exploded = false;
        thrownTime = Time.Now;
    }

    private Vector3 _stepVelocity;
    private RigidBody? _body;

    /// <summary>The velocity going into the step (the contact report comes after the step has stopped it).</summary>
    public void OnPhysicsStep()
    {
        _body ??= GetComponent<RigidBody>();
        if (_body is { IsKinematic: false } rb) _stepVelocity = rb.Velocity;
    }

    public void OnContactBegin(Collision collision)
    {
        if (_body is not { IsKinematic: false } rb || collision.ContactCount == 0) return;
        Vector3 n = collision.GetContact(0).Normal;
        if (n.LengthSquared() < 1e-6f) return;
        n = Vector3.Normalize(n);
        Vector3 v = _stepVelocity;
        float into = Vector3.Dot(v, n);
        if (into > -minBounceSpeed) return;
        Vector3 along = v - into * n;
        rb.Velocity = along * skid - into * bounce * n;
    }

    public void OnFrame()
    {
        if (!exploded && Time.Now - thrownTime >= fuseTime) Explode();
    }

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        Vector3 at = Transform.Position;
        // (The shared explosion object waits inactive between blasts; the effect switches it on.)
        Engine.Scenes.ActiveScene.FindComponent<WeaponEffects_Krt>()?.ExplosionEffect(at);
        if (!blastLook.Alive()) blastLook = GrenadeBlast.Make(radius * fireballShare);
        blastLook!.Play(at);
        int n = PhysicsWorld.Of(Engine).OverlapSphere(at, radius, _inBlast, blastMask);
        _hurt.Clear();
        _pushed.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _inBlast[i];
            if (c.SceneObject == SceneObject) continue;
            var rb = c.AttachedRigidbody;
            if (rb is { IsKinematic: false } && !_pushed.Contains(rb))
            {
                _pushed.Add(rb);
                rb.AddExplosionForce(blastForce, at, radius, 0.5f, ForceKind.Impulse);
            }
            var owner = rb?.SceneObject ?? c.SceneObject;
            if (_hurt.Contains(owner)) continue;
            _hurt.Add(owner);
            float falloff = 1f - Vector3.Distance(at, c.Transform.Position) / radius;
            if (falloff > 0f) Damage.DeliverUpwards(c.SceneObject, damage * Math.Min(falloff, 1f));
        }
        Array.Clear(_inBlast, 0, n);
        Exploded?.Invoke(at);
        if (objectPoolIndex > 0) VuqObjectPool_Krt.Park(objectPoolIndex, SceneObject);
        else SceneObject.SetActive(false);
    }
}
