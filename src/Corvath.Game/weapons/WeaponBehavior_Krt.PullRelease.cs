using Corvath.Engine.Audio;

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

    partial void CancelPull(bool neutralAnim);

    /// <summary>The draw while fire is held and the release when it is let go.</summary>
    partial void UpdatePullAndRelease();

    /// <summary>The off-hand bash on the melee input (or on fire with an empty firearm and <see cref="meleeIfNoAmmo"/>).</summary>
    partial void UpdateOffhandMelee();
}
