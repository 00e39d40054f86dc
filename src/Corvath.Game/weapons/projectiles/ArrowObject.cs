using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Weapons.Projectiles;

/// <summary>
/// A pooled arrow in flight. Each physics step it looks ahead along its velocity; the first thing it would reach
/// stops it there, stuck where it struck, and takes its damage (<see cref="damage"/> plus the draw's
/// <see cref="extraDamage"/>) through <see cref="Damage.Deliver"/>. It stays hidden for <see cref="visibleDelay"/>
/// after leaving the bow (so it does not flash across a near camera) and goes back to its pool
/// <see cref="lifetime"/> seconds after the launch. In flight its look (the child "Look", when it has one) points
/// along its path. It never becomes a child of what it hits, so a target that is removed later cannot take the
/// pooled arrow with it: it keeps its place on the target by following it, and goes back to its pool as soon as the
/// target is gone or put away.
/// </summary>
public sealed class ArrowObject : Logic, IPhysicsStepHook, IFrameHook
{
    /// <summary>Damage of a hit at zero draw.</summary>
    public float damage = 40f;
    /// <summary>The damage a full draw adds.</summary>
    public float damageAddAmt = 40f;
    /// <summary>The bonus of this flight: <see cref="damageAddAmt"/> × the draw, set at the launch.</summary>
    public float extraDamage;
    /// <summary>The draw the arrow left with (0 … 1).</summary>
    public float velFactor;
    /// <summary>The pool entry the arrow goes back to.</summary>
    public int objectPoolIndex;
    /// <summary>Seconds after the launch before the arrow is drawn.</summary>
    public float visibleDelay;
    /// <summary>Seconds from the launch until the arrow is parked again.</summary>
    public float lifetime = 10f;
    /// <summary>What the arrow can strike.</summary>
    public int hitMask = GameLayers.Shots;
    /// <summary>How far the tip sits ahead of the arrow's origin.</summary>
    public float tipLength = 0.35f;
    public bool stuck;
    public float launchTime;
    /// <summary>What the arrow is stuck in, and where on it (in its own space).</summary>
    public Transform? stuckIn;
    public Vector3 stuckLocalPosition;
    public Quaternion stuckLocalRotation = Quaternion.Identity;
    /// <summary>The part that is drawn, turned along the flight.</summary>
    public Transform? look;

    /// <summary>Name of the child that carries the arrow's look.</summary>
    public const string LookName = "Look";

    private RigidBody? _body;
    private Renderer[] _renderers = [];
    private bool _shown = true;

    /// <summary>A fresh flight: loose, moving under gravity, hidden until its delay has passed.</summary>
    public void InitializeProjectile()
    {
        _body ??= GetComponent<RigidBody>();
        if (_renderers.Length == 0) _renderers = SceneObject.GetComponentsDownwards<Renderer>(true);
        look ??= Transform.Find(LookName);
        stuck = false;
        stuckIn = null;
        launchTime = Time.Now;
        extraDamage = 0f;
        if (_body is { } rb) rb.IsKinematic = false;
        Show(visibleDelay <= 0f);
    }

    public void OnPhysicsStep()
    {
        if (stuck || _body is not { IsKinematic: false } rb) return;
        Vector3 v = rb.Velocity;
        float reach = v.Length() * Time.DeltaTime;
        if (!(reach > 1e-5f)) return;
        if (!ScenePhysics.Raycast(Transform.Position, v, out var hit, reach + tipLength, hitMask)) return;
        Stick(hit, v / (reach / Time.DeltaTime));
    }

    public void OnFrame()
    {
        float since = Time.Now - launchTime;
        if (!_shown && since >= visibleDelay) Show(true);
        if (since >= lifetime)
        {
            Park();
            return;
        }
        if (stuck)
        {
            FollowTarget();
            return;
        }
        if (look is not null && _body is { } rb && rb.Velocity.LengthSquared() > 1f) look.Rotation = Quat.LookRotation(rb.Velocity);
    }

    /// <summary>The arrow rides along with what it is stuck in; once that is gone or put away, the arrow goes too.</summary>
    private void FollowTarget()
    {
        if (stuckIn is not { } target) return;
        if (target.IsDestroyed || !target.SceneObject.ActiveInHierarchy || target.SceneObject.IsDestroyPending)
        {
            Park();
            return;
        }
        Transform.SetPositionAndRotation(target.TransformPoint(stuckLocalPosition), target.Rotation * stuckLocalRotation);
    }

    private void Park()
    {
        stuckIn = null;
        if (objectPoolIndex > 0) VuqObjectPool_Krt.Park(objectPoolIndex, SceneObject);
        else SceneObject.SetActive(false);
    }

    /// <summary>Stops at the hit, tip in the surface, and hands the hit object the arrow's damage.</summary>
    private void Stick(RayHit hit, Vector3 heading)
    {
        stuck = true;
        if (_body is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        var facing = Quat.LookRotation(heading);
        Transform.SetPositionAndRotation(hit.Point - heading * tipLength, facing);
        if (look is not null) look.LocalRotation = Quaternion.Identity;
        if (hit.Collider?.Transform is { } host)
        {
            stuckIn = host;
            stuckLocalPosition = host.InverseTransformPoint(Transform.Position);
            stuckLocalRotation = Quaternion.Inverse(host.Rotation) * facing;
        }
        Show(true);
        if (hit.SceneObject is { } target && Damage.Deliver(target, damage + extraDamage)) ShotTally.Of(Engine)?.RecordHit(target);
    }

    private void Show(bool shown)
    {
        _shown = shown;
        foreach (var r in _renderers) r.Enabled = shown;
    }
}
