using Corvath.Engine.Audio;
using Corvath.Engine.Core;

namespace Corvath.Game.Weapons;

// Bows and thrown weapons draw while fire is held and shoot when it is let go; firearms may bash with the off
// hand. The settings and state are here; the draw, the release and the bash plug into the frame routine through
// the partial methods below.
public sealed partial class WeaponBehavior_Krt
{
    // ---- pull and release ----
    /// <summary>Shoots when the fire input is let go.</summary>
    public bool fireOnRelease;
    /// <summary>A pull is in progress.</summary>
    public bool fireOnReleaseState;
    /// <summary>The release has happened: the trigger logic fires once.</summary>
    public bool doReleaseFire;
    public bool pullAnimState, releaseAnimState;
    /// <summary>Least pull before a release is accepted.</summary>
    public float pullTime = 0.5f;
    public float pullTimer = 0.5f;
    /// <summary>Time after a release before a new pull and before the shot.</summary>
    public float releaseTime = 0.5f;
    public float releaseTimer = 0.5f;
    /// <summary>Pull time at which the draw is full.</summary>
    public float maxHoldTime = 3f;
    public float fireHoldTimer;
    /// <summary>The draw, 0 … 1.</summary>
    public float fireHoldMult;
    public float pullBackAmt;
    public bool doCamPullAnim1, doCamPullAnim2;
    public float CamPullAnim1speed = 1f, CamPullAnim2speed = 1f;
    public bool doCamReleaseAnim1, doCamReleaseAnim2;
    public float CamReleaseAnim1speed = 1f, CamReleaseAnim2speed = 1f;
    /// <summary>Grenade fuse at zero draw (s).</summary>
    public float fuseTime = 2f;
    public AudioClip? pullSnd;

    // ---- off-hand melee attack ----
    public bool offhandMeleeAttack;
    /// <summary>Length of one off-hand attack.</summary>
    public float meleeAttackTime = 0.3f;
    public float offhandMeleeDelay = 0.15f;
    public float offhandMeleeRange = 1.5f;
    public float offhandMeleeDamage = 100f;
    public bool allowDownwardMelee = true;
    /// <summary>Game time the last off-hand attack began.</summary>
    public float lastMeleeTime;
    /// <summary>A melee swing (off-hand attack) is under way.</summary>
    public bool meleeActive;
    public bool meleeBlendState;

    /// <summary>
    /// Drops a half-drawn pull (the inventory when it switches, the walker when it lowers the weapon);
    /// <paramref name="neutralAnim"/> also returns the weapon to its neutral pose.
    /// </summary>
    public void CancelWeaponPull(bool neutralAnim) => CancelPull(neutralAnim);

    /// <summary>Pitch below which the off-hand bash needs <see cref="allowDownwardMelee"/> (degrees, negative down).</summary>
    public const float SteepDownPitch = -70f;

    /// <summary>Body and third-person animation kinds that pull or throw.</summary>
    public const int BowAnimType = 6, ThrowAnimType = 7;

    /// <summary>This is the inventory's current grenade type.</summary>
    private bool IsGrenadeWeapon => PlayerWeaponsComponent is { } inventory && inventory.grenadeWeapon == weaponNumber && weaponNumber != 0;

    partial void CancelPull(bool neutralAnim)
    {
        pullAnimState = releaseAnimState = fireOnReleaseState = false;
        fireHoldTimer = fireHoldMult = 0f;
        otherfx?.Stop();
        if (neutralAnim && weaponNumber != 0) WeaponTrigger("Neutral");
    }

    /// <summary>
    /// Idle → pulling (the draw grows for up to <see cref="maxHoldTime"/>) → released (at least <see cref="pullTime"/>
    /// after the pull began) → <see cref="releaseTime"/> later <see cref="doReleaseFire"/>, on which the trigger logic
    /// fires once. An off-hand grenade is pulled by the inventory's <c>pullGrenadeState</c> instead of the fire input.
    /// </summary>
    partial void UpdatePullAndRelease()
    {
        if (!fireOnRelease || ammo <= 0 || meleeActive || CameraControlComponent is { rotating: true }) return;
        var inventory = PlayerWeaponsComponent;
        if (inventory is { displayingGrenade: true } || hideAnimState) return;
        if (FPSWalkerComponent is not { } walker || walker.holdingObject || walker.hideWeapon || InputComponent is not { } input) return;

        float now = Time.Now;
        bool grenade = IsGrenadeWeapon;
        bool offhandThrow = inventory is { offhandThrowActive: true };
        bool pulling = ((input.fireHold && !offhandThrow) || (grenade && inventory is { pullGrenadeState: true }))
            && now - shootStartTime > fireRate
            && now > releaseTimer + releaseTime;

        if (pulling)
        {
            if (fireHoldTimer < maxHoldTime)
            {
                fireHoldTimer += Time.DeltaTime;
                fireHoldMult = Math.Min(fireHoldTimer / maxHoldTime, 1f);
            }
            if (!pullAnimState && !releaseAnimState) StartPull(now);
            if (grenade && inventory is { pullGrenadeState: true } && !input.grenadeHold) inventory.pullGrenadeState = false;
            return;
        }

        if (fireOnReleaseState)
        {
            if (now > pullTimer + pullTime && now > startTime + readyTimeAmt) Release(now);
            return;
        }

        if (now > releaseTimer + releaseTime && releaseAnimState)
        {
            if (!(doReload && Reloading))
            {
                doReleaseFire = true;
                otherfx?.Stop();
            }
            releaseAnimState = false;
            if (offhandThrow && grenade && inventory is not null) inventory.grenadeThrownState = true;
        }
    }

    private void StartPull(float now)
    {
        WeaponTrigger("Pull");
        if (tpWeaponAnimType == BowAnimType && PlayerModelAnim is { } body)
        {
            body.SetTrigger("BowPull");
            if (tpBowAnim is { IsInitialized: true } bow && FPSWalkerComponent is not { prone: true }) bow.SetTrigger("BowPull");
        }
        if (doCamPullAnim1) CameraSwingTrigger("CamMeleeSwingRight", CamPullAnim1speed);
        if (doCamPullAnim2) CameraSwingTrigger("CamSwitch", CamPullAnim2speed);
        if (pullSnd is not null) Click(pullSnd);
        pullTimer = now;
        pullAnimState = releaseAnimState = fireOnReleaseState = true;
        doReleaseFire = false;
    }

    private void Release(float now)
    {
        pullAnimState = false;
        releaseTimer = now;
        if (!(doReload && Reloading))
        {
            WeaponTrigger("Fire");
            if (tpWeaponAnimType == ThrowAnimType) PlayerModelAnim?.SetTrigger("Throw");
            if (tpBowAnim is { IsInitialized: true } bow) bow.SetTrigger("Release");
            if (doCamReleaseAnim1) CameraSwingTrigger("CamMeleeSwingRight", CamReleaseAnim1speed);
            if (doCamReleaseAnim2) CameraSwingTrigger("CamSwitch", CamReleaseAnim2speed);
        }
        fireOnReleaseState = false;
    }

    /// <summary>
    /// The bash: on the melee input (or fire with an empty firearm and <see cref="meleeIfNoAmmo"/>), refused within
    /// <see cref="meleeAttackTime"/> of the last bash, within <see cref="fireRate"/> of a shot, during a draw, an
    /// off-hand throw, a burst, the raise, or while crawling. <see cref="Fire"/> then sweeps
    /// <see cref="offhandMeleeRange"/> ahead <see cref="offhandMeleeDelay"/> later.
    /// </summary>
    partial void UpdateOffhandMelee()
    {
        if (!offhandMeleeAttack || CameraControlComponent is { rotating: true }) return;
        if (FPSWalkerComponent is not { } walker || walker.holdingObject || walker.hideWeapon || InputComponent is not { } input) return;
        float pitch = MouseLookComponent?.inputY ?? 0f;
        if (!(pitch > SteepDownPitch || allowDownwardMelee)) return;

        float now = Time.Now;
        bool firearm = !IsMelee && !unarmed;
        bool asked = input.meleePress || (meleeIfNoAmmo && firearm && ammo == 0 && bulletsLeft == 0 && input.firePress);
        if (asked && !meleeActive
            && now - shootStartTime > fireRate
            && now > lastMeleeTime + meleeAttackTime
            && PlayerWeaponsComponent is not { offhandThrowActive: true }
            && fireHoldMult == 0f
            && now > startTime + readyTimeAmt
            && (!walker.prone || !walker.moving)
            && !burstState)
        {
            meleeActive = true;
            lastMeleeTime = now;
            meleeBlendState = true;
            lastFireTime = nextFireTime = 0;
            StopRoutine("Reload");
            Reloading = false;
            if (otherfx is not null) otherfx.Clip = null;
            Fire();
        }
        if (meleeActive && now > lastMeleeTime + meleeAttackTime)
        {
            meleeActive = false;
            if (IsShellByShell) meleeBlendState = false;
        }
    }

    partial void CancelPull(bool neutralAnim);

    /// <summary>The draw while fire is held and the release when it is let go.</summary>
    partial void UpdatePullAndRelease();

    /// <summary>The off-hand bash on the melee input (or on fire with an empty firearm and <see cref="meleeIfNoAmmo"/>).</summary>
    partial void UpdateOffhandMelee();
}
