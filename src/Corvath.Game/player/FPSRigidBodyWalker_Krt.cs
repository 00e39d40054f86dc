using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

/// <summary>How the sprint button works: held, toggled by each press, or both (a tap toggles, a longer hold ends on release).</summary>
public enum sprintType { hold = 0, toggle = 1, both = 2 }

/// <summary>
/// Moves the player's body: a rigid body with frozen rotation, steered by velocity changes toward a target velocity
/// built from the smoothed input, the base speed and slowly ramping speed factors. The physics step (input smoothing,
/// wall and step probes, landing, sprint and stamina, speed ramps, stance heights, leaning, climbing, swimming,
/// drowning, ground and slope probes, drive and gravity) is in the .ScenePhysics file; the frame routine (body yaw,
/// stance changes, friction, jumping), start-up and contacts in the .Stance and .Contacts files.
/// Fields are public and keep the names other player and weapon code reads and writes.
/// </summary>
public sealed partial class FPSRigidBodyWalker_Krt : Logic, IEnableHook, IStartHook, IPhysicsStepHook, IFrameHook,
    IContactBeginHook, IContactContinueHook, IContactEndHook
{
    // ---- references ----
    public SmoothMouseLook? SmoothMouseLookComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public PlayerInputState? InputComponent;
    public Footsteps_Krt? FootstepsComponent;
    /// <summary>The current weapon, copied from the vitals component at every physics step.</summary>
    public IHeldWeapon? WeaponBehaviorComponent;
    /// <summary>Root of the player assembly; the body returns under it when it leaves a moving platform.</summary>
    public SceneObject? mainObj;
    public SceneObject? weaponObj;
    /// <summary>The first-person camera rig; its yaw is the body's yaw.</summary>
    public SceneObject? CameraObj;
    public Transform myTransform = null!;
    public Vector3 upVec;
    public Vector3 myUpVec;
    public Transform? mainCamTransform;
    public Animator? CameraAnimatorComponent;
    public CameraControl? CameraControlComponent;
    public RigidBody RigidbodyComponent = null!;
    public bool playerParented;
    public SceneObject? PlayerCharacterObj;
    public PlayerCharacter_Krt? PlayerCharacterComponent;

    // ---- input smoothing ----
    public float inputXSmoothed, inputYSmoothed;
    public float inputX, inputY;
    public float InputYLerpSpeed, InputXLerpSpeed;
    public float InputLerpSpeed = 12f;

    // ---- speeds and factors ----
    public float walkSpeed = 4f;
    public float sprintSpeed = 9f;
    public float swimSpeed = 4f;
    public float jumpSpeed = 4f;
    public float climbSpeed = 4f;
    public float moveSpeedMult = 1f;
    public float limitStrafeSpeed;
    public float diagonalStrafeAmt = 0.7071f;
    public float backwardSpeedPercentage = 0.6f;
    public float crouchSpeedPercentage = 0.55f;
    public float crouchSpeedAmt = 1f;
    public float proneSpeedPercentage = 0.45f;
    public float proneSpeedAmt = 1f;
    public float strafeSpeedPercentage = 0.8f;
    public float speedAmtY = 1f;
    public float speedAmtX = 1f;
    public bool zoomSpeed;
    public float zoomSpeedPercentage = 0.6f;
    public float zoomSpeedAmt = 1f;
    public float speed;

    // ---- sprint and stamina ----
    public bool allowSprinting = true;
    public sprintType sprintMode = sprintType.both;
    public float sprintDelay = 0.4f;
    public bool limitedSprint = true;
    public bool sprintRegenWait = true;
    public float sprintRegenTime = 3f;
    public bool breathFxState;
    public float staminaForSprint = 5f;
    public float staminaForSprintAmt;
    public bool catchBreathSound = true;
    public bool staminaDepleted;
    public bool forwardSprintOnly = true;
    public bool sprintReload;
    public bool jumpCancelsSprint;

    // ---- stance and leaning switches ----
    public bool allowProne = true;
    public bool allowJumping = true;
    public bool allowCrouch = true;
    public bool allowLeaning = true;
    public float leanDistance = 0.75f;
    public float standLeanAmt = 1f;
    public float crouchLeanAmt = 1f;
    public float leanFactorAmt;
    public SceneObject? leanObj;
    public CapsuleCollider? leanCol;
    public float leanAmt;
    /// <summary>Smoothed sideways lean offset (negative left), read by the camera controller.</summary>
    public float leanPos;
    public float leanVel;
    public Vector3 leanCheckPos, leanCheckPos2;
    public bool leanState;

    // ---- weapon lowering ----
    public bool lowerGunForClimb = true;
    public bool lowerGunForSwim = true;
    public bool lowerGunForHold = true;
    public bool holdingObject;
    public float dropTime;
    /// <summary>The weapon must be lowered (climbing, head under water, dragging).</summary>
    public bool hideWeapon;
    public bool hideState;
    public bool jumpingAnims = true;

    // ---- water, steps, friction ----
    public float holdBreathDuration = 15f;
    public float drownDamage = 7f;
    public int slopeLimit = 40;
    public float maxStepHeight = 0.8f;
    public float stepHeight = 0.17f;
    public float stepDelay = 0.1f;
    public float lastStepTime = -64f;
    public float stepDist;
    public float cameraSmoothSpeedAmt;
    public RayHit stepHit2, stepHit;
    public bool lowerMoveFriction = true;
    public bool frictionState;
    public float verticalSpeedLimit = 9f;
    public bool grounded;
    public bool rayTooSteep;
    public bool capsuleTooSteep;
    public Vector3 velocity;
    public CapsuleCollider capsule = null!;
    public SphereCollider? sphereCol;
    public Vector3 sweepHeight;
    public bool parentState;

    // ---- water state (set by the water volume) ----
    public bool inWater;
    public bool holdingBreath;
    public bool belowWater;
    public bool swimming;
    public bool canWaterJump = true;
    public float swimmingVerticalSpeed;
    public float swimStartTime;
    public float diveStartTime;
    public bool drowning;
    public float drownStartTime;
    public Vector3 sweepBase;

    // ---- falling ----
    public float airTime;
    public bool airTimeState;
    public float fallDamageThreshold = 5.5f;
    public float fallDamageMultiplier = 2f;
    public float fallStartLevel;
    public float fallingDistance;
    public bool falling;

    // ---- climbing and jumping ----
    public bool climbing;
    public bool noClimbingSfx;
    public float verticalSpeedAmt = 4f;
    public float antiBunnyHopFactor = 0.35f;
    public bool jumping;
    public float jumpTimer;
    public bool jumpfxstate = true;
    public bool jumpBtn = true;
    public float landStartTime;
    /// <summary>The player runs this step (weapon sway reads it).</summary>
    public bool canRun = true;
    public bool sprintActive;
    public bool sprintBtnState;
    public float sprintStartTime;
    public float sprintStart = -2f;
    public float sprintEnd;
    public bool sprintEndState, sprintStartState;
    public bool cancelSprint;
    public float sprintStopTime;
    public bool sprintStopState = true;

    // ---- stance ----
    /// <summary>Target camera height of the stance above the body position, read by the camera controller.</summary>
    public float midPos = 0.9f;
    public bool crouched;
    public bool crouchRisen;
    public bool crouchState;
    public float lastCrouchTime;
    public float crouchDelay = 0.57f;
    public bool prone;
    public bool proneRisen;
    public bool proneState;
    public bool proneMove;
    public float lastProneTime;
    public float proneDelay = 0.8f;
    public bool moving;
    /// <summary>Smoothing time of the camera height after a stance change, read by the camera controller.</summary>
    public float camDampSpeed;
    public float lowpos;
    public AudioClip? landfx;
    public bool landState;
    /// <summary>Layers the probes collide with.</summary>
    public int clipMask = ScenePhysics.DefaultQueryLayers;
    public SurfaceMaterial? playerPhysicMaterial;
    public RayHit rayHit, capHit, hit2;
    public Vector3 p1, p2;
    public float eyeHeight = -0.4f;
    public Vector3 eyePos;
    public float standingCamHeight = 0.89f;
    public float crouchingCamHeight = 0.45f;
    public float proneCamHeight = -0.2f;
    public float standingCapsuleheight = 2f;
    public float crouchingCapsuleHeight = 1.25f;
    public float capsuleCastHeight = 0.75f;
    public float capsuleCastDist = 0.4f;
    public float rayCastHeight = 2.6f;
    public float playerHeightMod;
    public float capsuleCheckRadius = 0.5f;
    public Vector3 checkDirection;
    public int maxVelocityChange = 5;
    public Vector3 moveDirection;
    public Vector3 velocityChange;
    public Vector3 lastPosition;
}
