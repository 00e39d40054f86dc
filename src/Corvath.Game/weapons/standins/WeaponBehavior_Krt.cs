using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the per-weapon behaviour: the fields the player's body reads, under their own names, and
/// the two operations it calls, which do nothing here (the stand-in has no magazine to reload and nothing to
/// pull). The player reaches it only through <see cref="IHeldWeapon"/>, so the real weapon replaces this file
/// whole, mapping the interface onto its fields the same way.
/// </summary>
public sealed class WeaponBehavior_Krt : Logic, IHeldWeapon
{
    /// <summary>The weapon can aim (an aim press with it cancels a sprint).</summary>
    public bool canZoom = true;
    /// <summary>A melee swing is under way (cancels a sprint).</summary>
    public bool meleeActive;
    /// <summary>Jumping is allowed while aiming with this weapon.</summary>
    public bool canJumpZoom;

    // Blocking (a melee weapon or shield held up with the aim button) and the firing state the player reads.
    /// <summary>Aiming with this weapon holds a block.</summary>
    public bool zoomIsBlock;
    /// <summary>Share of a blocked hit's damage taken away (0 … 1).</summary>
    public float blockDefenseAmt;
    public bool onlyBlockMelee;
    /// <summary>Cosine of the widest angle between the forward view and an attacker that the block still covers.</summary>
    public float blockCoverage;
    public AudioClip? blockSound;
    /// <summary>A hit ends the block.</summary>
    public bool hitCancelsBlock;
    public float shootStartTime, fireRate;
    public bool shooting;

    // read by the inventory
    public bool haveWeapon;
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public int weaponNumber;
    public SceneObject? weaponDropObj;
    public bool dropWillDupe;
    public bool verticalWeapon;
    public bool unarmed;
    public int ammo = 150;
    public int maxAmmo = 999;
    public int bulletsLeft;
    public int bulletsPerClip = 30;
    public int bulletsToReload = 50;
    public int bulletsReloaded;
    public bool semiAuto;
    public bool burstFire;
    public Transform? muzzleFlash;
    public Vector3 gunAnglesTarget;
    public bool sprintAnimState;
    public bool sprintState;
    public bool isOffhandThrow;
    public bool useLight;
    public MeshRenderer? lightConeMesh;
    public Light? spot, point;
    public Animator? WeaponAnimatorComponent;
    public Animator? CameraAnimatorComponent;

    /// <summary>Called by the inventory each time it raises this weapon; the stand-in has nothing to set up.</summary>
    public void InitializeWeapon() { }

    /// <summary>Starts a reload when one is needed; the stand-in never needs one.</summary>
    public bool CheckForReload() => false;

    /// <summary>Drops a half-drawn pull (bow, grenade) when the weapon has to be lowered; the stand-in has none.</summary>
    public void CancelWeaponPull(bool neutralAnim) { }

    bool IHeldWeapon.canZoom => canZoom;
    bool IHeldWeapon.meleeActive => meleeActive;
    bool IHeldWeapon.canJumpZoom => canJumpZoom;
    bool IHeldWeapon.zoomIsBlock => zoomIsBlock;
    float IHeldWeapon.blockDefenseAmt => blockDefenseAmt;
    bool IHeldWeapon.onlyBlockMelee => onlyBlockMelee;
    float IHeldWeapon.blockCoverage => blockCoverage;
    AudioClip? IHeldWeapon.blockSound => blockSound;
    bool IHeldWeapon.hitCancelsBlock => hitCancelsBlock;
    float IHeldWeapon.shootStartTime => shootStartTime;
    float IHeldWeapon.fireRate => fireRate;
    bool IHeldWeapon.shooting { get => shooting; set => shooting = value; }
}
