using Corvath.Engine;
using Corvath.Engine.Maths;
using Corvath.Engine.Audio;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

/// <summary>
/// Minimal stand-in for the player's vitals: hit points, the aiming and restart flags, the player sounds and the
/// damage entry that the walker uses. The full vitals component (pain, healing, hunger, death and the HUD) replaces
/// this file whole; keep its field names.
/// </summary>
public sealed class FPSPlayer_Krt : Behaviour, IStart
{
    public Ironsights_Krt? IronsightsComponent;
    public PlayerInputState? InputComponent;
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public SmoothMouseLook? MouseLookComponent;
    public CameraControl? CameraControlComponent;

    /// <summary>At start the assembly's root object lets its children go and is removed.</summary>
    public bool detachFromRoot = true;
    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool invulnerable;
    /// <summary>A level restart is under way; the walker ignores input meanwhile.</summary>
    public bool restarting;
    /// <summary>The player is aiming down the sights.</summary>
    public bool zoomed;

    public AudioClip? gasp, catchBreath, jumpfx;

    /// <summary>Damage taken so far, newest last (the stand-in's record for checks).</summary>
    public readonly List<float> damageTaken = new();

    public void Start()
    {
        if (!detachFromRoot) return;
        var root = Transform.Parent;
        if (root is null) return;
        root.DetachChildren();
        GameObject.Destroy(root.GameObject);
    }

    /// <summary>Takes <paramref name="damage"/> hit points unless invulnerable.</summary>
    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        if (!float.IsFinite(damage)) { Engine.Log.Warn($"FPSPlayer_Krt: damage {damage} ignored."); return; }
        damageTaken.Add(damage);
        if (!invulnerable) hitPoints -= damage;
    }
}
