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

    public void OnReused()
    {
        parented = false;
        launchImpulse = Vector3.Zero;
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
        if (RigidbodyComponent is not { } body) return;
        body.Velocity = PlayerRigidbody?.Velocity ?? Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.AddForce(impulse, ForceKind.Impulse);
        float up = weapon?.shellRotateUp ?? 0.25f, side = weapon?.shellRotateSide ?? 0.25f;
        var rng = Engine.Random;
        var spin = Transform.Right * (up * rng.Range(0.6f, 1f)) + Transform.Up * (side * rng.Range(-1f, 1f));
        body.AngularVelocity = spin * (spinRate * MathF.PI / 180f);
    }

    public void OnFrame()
    {
        float age = Time.Now - startTime;
        if (parented && age > parentTime)
        {
            parented = false;
            Transform.SetParent(null, worldPositionStays: true);
        }
        if (age <= lifetime) return;
        if (VuqObjectPool_Krt.instance is { } pool && pool.Has(objectPoolIndex)) pool.RecyclePooledObj(objectPoolIndex, SceneObject);
        else SceneObject.SetActive(false);
    }
}
