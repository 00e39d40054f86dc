using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;

namespace Corvath.Game.Weapons;

// Settings that the aiming, bob, sway, block and third-person parts read from the weapon in hand. The weapon
// itself only stores them; each is set per weapon in the scene.
public sealed partial class WeaponBehavior_Krt
{
    // ---- aiming and blocking ----
    /// <summary>The weapon can aim: an aim press with it ends a sprint.</summary>
    public bool canZoom = true;
    /// <summary>Aiming with this weapon holds a block (a melee weapon or shield held up).</summary>
    public bool zoomIsBlock;
    /// <summary>Jumping is allowed while aiming with this weapon.</summary>
    public bool canJumpZoom;
    /// <summary>A hit ends the block.</summary>
    public bool hitCancelsBlock = true;
    /// <summary>Share of a blocked hit's damage taken away (0 … 1).</summary>
    public float blockDefenseAmt = 0.5f;
    /// <summary>Cosine of the widest angle between the forward view and an attacker that the block still covers.</summary>
    public float blockCoverage = 0.45f;
    public bool onlyBlockMelee;
    public bool shootFromBlock;
    public AudioClip? blockSound;

    // ---- field of view and weapon positions ----
    public float zoomFOV = 55f, zoomFOVTp, zoomFOVDz = 53f;
    public float zoomSensitivity = 0.3f;
    public float unzoomXPosition = -0.02f, unzoomYPosition = 0.0127f, unzoomZPosition;
    public float zoomXPosition = -0.07f, zoomYPosition = 0.032f, zoomZPosition;
    public float backstabXPosition = -0.07f, backstabYPosition = 0.032f, backstabZPosition;
    public float crouchWalkYPosition = -0.01f, crouchYPosition = -0.005f, crouchXPosition = -0.005f;
    public float walkYPosition = -0.008f;
    public float sprintXPosition = 0.075f, sprintYPosition = 0.0075f, sprintZPosition;

    // ---- bob and sway ----
    public Vector3 walkBobAngles = Vector3.One, walkBobPosition = Vector3.One;
    public Vector3 sprintBobAngles = Vector3.One, sprintBobPosition = Vector3.One;
    public Vector3 zoomBobAngles = Vector3.One, zoomBobPosition = Vector3.One;
    public Vector3 crouchBobAngles = Vector3.One, crouchBobPosition = Vector3.One;
    public Vector3 proneBobAngles = Vector3.One, proneBobPosition = Vector3.One;
    public float swayAmountUnzoomed = 1f, idleSwayAmt = 1f, swimIdleSwayAmt = 1f, zoomIdleSwayAmt = 1f;
    public float strafeSideUnzoom = 0.5f, strafeSideZoom = 0.2f, strafeSideSprint = 0.2f;

    // ---- dead-zone aiming: how far the weapon may turn before the view follows (degrees) ----
    public float verticalDZUpper = 31f, verticalDZLower = 12f, horizontalDZ = 48f;

    // ---- third-person body animation ----
    public int tpWeaponAnimType;
    public bool tpUseShotgunAnims;
    public bool tpOffhandMeleeIsBash;
    public float tpSwingTimeL = 0.14f, tpSwingTimeR = 0.25f;
    /// <summary>Third-person arm animators; optional (each is tested before use).</summary>
    public Animator? tpPistolAnim, tpShotgunAnim, tpBowAnim;
    /// <summary>The body model's animator; optional.</summary>
    public Animator? PlayerModelAnim;
}
