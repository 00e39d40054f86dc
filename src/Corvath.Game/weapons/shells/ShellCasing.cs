using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Pooling;
using Corvath.Game.Player;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Weapons.Shells;

/// <summary>
/// A spent casing from the scene's pool. The weapon that ejects it hands it the player, the weapon and its own
/// body and calls <see cref="Initialise"/> with the ejection impulse: the casing starts with the player's own
/// velocity (so it does not fall behind a running player), is thrown by the impulse, tumbles end over end by the
/// weapon's <c>shellRotateUp</c> and <c>shellRotateSide</c>, rides with the weapon for the inventory's parent time
/// (shorter in dead-zone aiming and bullet time), then falls free and bounces; after the weapon's
/// <c>shellDuration</c> it is parked in its pool again.
/// A casing is decoration, so it flies on its own light ballistics (gravity, a little drag, a ray from where it was
/// to where it goes, a damped bounce off what the ray meets, rest once slow) rather than on a physics body: a body
/// would be registered with the physics world anew every time the pool hands the casing out, every shot.
/// </summary>
public sealed class ShellCasing : Logic, IFrameHook, IReuseHook
{
    public SceneObject? playerObj;
    public bool dzAiming;
    public RigidBody? PlayerRigidbody;
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public RigidBody? RigidbodyComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public SceneObject? gunObj;
    /// <summary>The pool entry the casing goes back to.</summary>
    public int objectPoolIndex;

    /// <summary>Spin of a casing in degrees per second per unit of the weapon's rotate settings.</summary>
    public float spinRate = 1400f;
    /// <summary>The impulse of the last ejection (world space).</summary>
    public Vector3 launchImpulse;
    /// <summary>Game time of the last ejection.</summary>
    public float startTime;
    /// <summary>How long it rides with the weapon, and how long it lies before it is parked (s).</summary>
    public float parentTime, lifetime = 5f;
    public bool parented;

    /// <summary>Mass the ejection impulse acts on (kg).</summary>
    public float mass = ShotEffectsKit.CasingMass;
    /// <summary>Half the casing's thickness: how far it rests above what it lands on (m).</summary>
    public float radius = 0.005f;
    /// <summary>Share of the speed into a surface kept on a bounce, and of the speed along it.</summary>
    public float bounciness = 0.45f, friction = 0.6f;
    public float drag = 0.1f;
    /// <summary>Layers a casing bounces off (not the player, not other casings).</summary>
    public int bounceMask = GameLayers.Shots;
    /// <summary>Velocity (world, m/s) and spin (world axis times degrees per second) of the flight.</summary>
    public Vector3 velocity, spin;
    /// <summary>Lying still: no more flight until it is thrown again.</summary>
    public bool resting;

    public void OnReused()
    {
        parented = false;
        resting = false;
        launchImpulse = velocity = spin = Vector3.Zero;
    }

    /// <summary>Throws the casing out: the player's velocity, the impulse and a tumble; starts its clocks.</summary>
    public void Initialise(Vector3 impulse)
    {
        startTime = Time.Now;
        launchImpulse = impulse;
        var weapon = WeaponBehaviorComponent;
        lifetime = weapon?.shellDuration ?? lifetime;
        var inventory = weapon?.PlayerWeaponsComponent;
        parentTime = inventory is null ? 0f
            : dzAiming ? inventory.shellDzParentTime
            : FPSPlayerComponent is { bulletTimeActive: true } ? inventory.shellBtParentTime
            : inventory.shellParentTime;
        parented = Transform.Parent is not null && parentTime > 0f;
        resting = false;
        velocity = (PlayerRigidbody?.Velocity ?? Vector3.Zero) + impulse / MathF.Max(mass, 1e-4f);
        float up = weapon?.shellRotateUp ?? 0.25f, side = weapon?.shellRotateSide ?? 0.25f;
        var rng = Engine.Random;
        spin = (Transform.Right * (up * rng.Range(0.6f, 1f)) + Transform.Up * (side * rng.Range(-1f, 1f))) * spinRate;
    }

    public void OnFrame()
    {
        float age = Time.Now - startTime;
        if (parented && age > parentTime)
        {
            parented = false;
            Transform.SetParent(null, worldPositionStays: true);
        }
        if (age > lifetime)
        {
            VuqObjectPool_Krt.Park(objectPoolIndex, SceneObject);
            return;
        }
        Fly(Time.DeltaTime);
    }

    /// <summary>One step of the flight: riding with the weapon it moves in the weapon's space, free it falls and bounces.</summary>
    public void Fly(float dt)
    {
        if (resting || dt <= 0f) return;
        var t = Transform;
        if (spin != Vector3.Zero)
        {
            float degrees = spin.Length() * dt;
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), degrees * MathF.PI / 180f) * t.Rotation);
        }
        velocity += ScenePhysics.Gravity * dt;
        velocity *= MathF.Max(0f, 1f - drag * dt);
        if (parented && t.Parent is { } parent)
        {
            // Riding with the weapon: its flight is taken in the weapon's space, so it keeps up with a turning view.
            t.LocalPosition += parent.InverseTransformDirection(velocity * dt);
            return;
        }
        Vector3 from = t.Position, step = velocity * dt;
        float length = step.Length();
        if (length <= 0f) return;
        if (!ScenePhysics.Raycast(from, step / length, out var hit, length + radius, bounceMask, TriggerQuery.Ignore))
        {
            t.Position = from + step;
            return;
        }
        // A bounce: the speed into the surface turns round damped, the speed along it is rubbed down.
        var n = hit.Normal;
        float into = Vector3.Dot(velocity, n);
        Vector3 along = velocity - into * n;
        velocity = along * friction - into * bounciness * n;
        spin *= friction;
        t.Position = hit.Point + n * radius;
        if (velocity.LengthSquared() < 0.25f * 0.25f && n.Y > 0.5f)
        {
            resting = true;
            velocity = spin = Vector3.Zero;
        }
    }
}
