using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>How the aim input aims: only while held, each press toggles, or a tap toggles and a hold aims while held.</summary>
public enum zoomType { hold = 0, toggle = 1, both = 2 }

/// <summary>
/// The aiming component on the player body, next to the walker and the vitals. Every frame it decides where the
/// weapon in hand hangs in front of the eye (hip, sights, backstab, dead-zone aiming, walking, crouching,
/// sprinting, jumping, switching, climbing, recoiling), smooths the weapon toward it, sets the fields of view of
/// the player's camera and of the weapon camera, chooses the bob rig's animation with its strength and speed, plays
/// the sights sounds and lowers the look sensitivity while aiming. The frame routine is in the <c>.Frame</c> file.
/// <para>
/// Weapon positions are offsets from <see cref="gunOrigin"/>, the rest point of the weapons' parent in the holder's
/// frame (right, up, forward of the eye): the weapon in hand's local position is <see cref="gunOrigin"/> +
/// <see cref="tempGunPos"/> plus the swing of the weapon pivot's turn about its pivot point.
/// </para>
/// </summary>
public sealed partial class Ironsights_Krt : Logic, IWeaponSights, Player.IAimingMode, ICreateHook, IStartHook, IFrameHook
{
    // ---- references ----
    public SmoothMouseLook? MouseLookComponent;
    public CamAndWeapAnimsKrt? CamAndWeapAnimsComponent;
    public Animator? CamAndWeapAnimator;
    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    public FPSRigidBodyWalker_Krt? FPSWalker;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public PlayerInputState? InputComponent;
    /// <summary>The weapon in hand (the inventory points it at each raised weapon).</summary>
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public WeaponPivot_Krt? WeaponPivotComponent;
    public CameraControl? CameraControlComponent;
    public SceneObject? playerObj, weaponObj, CameraObj;
    /// <summary>The player's own camera, whose field of view this sets (not whichever camera has the view: a
    /// hand-off to the bullet camera leaves that camera's view alone). Found on the camera controller's object.</summary>
    public Camera? MainCameraComponent;
    /// <summary>The camera that draws the weapons; optional.</summary>
    public Camera? WeapCameraObj;
    public SceneObject? gunObj;
    public Transform? gun;

    // ---- placement state ----
    public float zPosRecNext, zPosRec, recZDamp;
    public Vector3 nextPos, newPos, dampVel;
    public Vector3 tempGunPos;
    /// <summary>Rest point of the weapons' parent in the holder's frame; every weapon position is an offset from it.</summary>
    public Vector3 gunOrigin = DefaultGunOrigin;

    // ---- field of view ----
    public float defaultFov = StockHipFov;
    public float sprintFov = StockHipFov + SprintFovGain;
    public float weaponCamFovDiff = 20f;
    public float nextFov = StockHipFov, newFov = StockHipFov;
    /// <summary>Smoothing time of the field of view (each frame: 0.09 s aiming, 0.18 s otherwise).</summary>
    public float FovSmoothSpeed = 0.15f;
    public float dampFOV;
    /// <summary>Dead-zone aiming is on (the weapon pivot sets it).</summary>
    public bool dzAiming;
    public zoomType zoomMode = zoomType.both;

    // ---- sights sounds ----
    public AudioClip? sightsUpSnd, sightsDownSnd;
    /// <summary>The next aim start plays the sights-up sound.</summary>
    public bool zoomSfxState = true;
    /// <summary>The weapon in hand is reloading (the weapon sets it, the inventory clears it on a switch).</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool reloading;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool reloading { get => HeldState.reloading; set => HeldState.reloading = value; }
    /// <summary>Raised with each sights sound played (tests and the run report listen).</summary>
    public event Action<AudioClip>? SoundPlayed;

    // ---- bob ----
    public Vector2 walkPositionBob = Vector2.One;
    public Vector3 walkAngleBob = Vector3.One;
    public float walkBobSpeed = 1f;
    public Vector2 sprintPositionBob = Vector2.One;
    public Vector3 sprintAngleBob = Vector3.One;
    public float sprintBobSpeed = 1f;
    public Vector2 crouchPositionBob = Vector2.One;
    public Vector3 crouchAngleBob = Vector3.One;
    public float crouchBobSpeed = 1f;
    public Vector2 pronePositionBob = Vector2.One;
    public Vector3 proneAngleBob = Vector3.One;
    public float proneBobSpeed = 1f;
    public Vector2 zoomPositionBob = Vector2.One;
    public Vector3 zoomAngleBob = Vector3.One;
    public float zoomBobSpeed = 1f;
    public float zoomBobSpeedCrouch = 1f;
    public float swimBobSpeedFactor = 0.6f;
    public float swimBobSpeedAmt = 1f;
    public float moveInputAmt, moveInputSpeed;
    /// <summary>Current camera bob strength (the camera controller reads them).</summary>
    public Vector2 camPositionBobAmt;
    public Vector3 camAngleBobAmt;
    /// <summary>Current weapon bob strength.</summary>
    public Vector3 weapPositionBobAmt, weapAngleBobAmt;
    /// <summary>Camera roll settings the camera controller reads.</summary>
    public float sprintStrafeRoll = 2f, walkStrafeRoll = 1f, lookRoll = 1f, btLookRoll = 1f, swimLookRoll = 1f;
    public float rollReturnSpeed = 4f, rollReturnSpeedSwim = 2f;

    // ---- pose offsets ----
    public float strafeSideAmt;
    public float horizontalGunPosAmt = -0.02f;
    public float sprintXPositionAmt;
    public float gunup = 0.015f;
    public float yDampSpeed, yDampSpeedAmt, zDampSpeed;
    public float bobMove, sideMove;
    /// <summary>Lowering during a switch (the inventory writes it).</summary>
    public float switchMove;
    /// <summary>Lowering while climbing (the weapon writes it).</summary>
    public float climbMove;
    public float jumpmove;
    /// <summary>Landing offset (the camera controller writes it).</summary>
    public float jumpAmt;
    public float idleX, idleY;
    /// <summary>Sway offsets (the weapon sway writes them).</summary>
    public float side, raise;

    public AudioSource? aSource;
    /// <summary>Point about which the weapons' parent pitches; optional (the weapon pivot's point stands in).</summary>
    public Transform? pivot;
    /// <summary>Smoothed pitch of the weapons' parent, its velocity and the last pitch step applied.</summary>
    public float pivotAmt, dampVel2, rotateAmtNeutral;

    // ---- the scope ----
    /// <summary>The scope's zoom step (<see cref="Flow.ScopeOverlay.ZoomSteps"/>), stepped by the wheel while scoped.</summary>
    public int scopeZoomStep;
    /// <summary>The player looks through a scope, zoomed in: the overlay shows and the weapon is out of sight.</summary>
    public bool ScopeUp { get; private set; }
    private Transform? _hiddenGun;
    private Vector3 _hiddenScale;

    // ---- constants ----
    /// <summary>The hip field of view the stock settings are made for; the player's setting shifts the others by its difference.</summary>
    public const float StockHipFov = 75f;
    /// <summary>How much wider the sprint view is than the hip view.</summary>
    public const float SprintFovGain = 10f;
    public const float AimFovSmoothing = 0.09f, HipFovSmoothing = 0.18f;
    /// <summary>Seconds after the level loads during which the weapon is not placed.</summary>
    public const float PlacementDelay = 0.3f;
    /// <summary>The rest point of the weapons' parent: the hip position of the stock settings lands 0.14 m right,
    /// 0.16 m down and 0.42 m ahead of the eye.</summary>
    public static readonly Vector3 DefaultGunOrigin = new(0.16f, -0.1727f, 0.42f);

    IWeaponPivot? IWeaponSights.WeaponPivotComponent => WeaponPivotComponent;
    zoomType IWeaponSights.zoomMode => zoomMode;

    /// <summary>The delay that tells a tap of the aim input from a hold, by aiming mode.</summary>
    public static float ZoomDelayFor(zoomType mode) => mode switch
    {
        zoomType.hold => 0f,
        zoomType.toggle => 999f,
        _ => 0.4f,
    };

    /// <summary>The aim-input delay of this component's <see cref="zoomMode"/>.</summary>
    public float ZoomDelay => ZoomDelayFor(zoomMode);

    /// <summary>The aiming mode as the player's aim button reads it.</summary>
    int Player.IAimingMode.zoomMode => (int)zoomMode;

    public void OnCreated()
    {
        // Process-wide: a scene left in the middle of a reload (a restart, the next level) must not start reloading.
        reloading = false;
        FindReferences();
        tempGunPos = Vector3.Zero;
        aSource = (playerObj ?? SceneObject).AddComponent<AudioSource>();
        aSource.SpatialBlend = 0f;
        aSource.PlayOnAwake = false;
        PlayIdleAnim();
    }

    public void OnStarted()
    {
        FindReferences();
        ApplyFieldOfViewSetting(FieldOfViewSetting.Read(Engine.Preferences));
        if (Player.ControlSettings.ReadAimMode(Engine.Preferences) is int aimMode) zoomMode = (zoomType)aimMode;
        newFov = nextFov = defaultFov;
        if (MainCameraComponent is { } cam) cam.FieldOfView = defaultFov;
        if (WeapCameraObj is { } weaponCam) weaponCam.FieldOfView = defaultFov - weaponCamFovDiff;
    }

    /// <summary>
    /// Sets the hip field of view to the player's setting; the sprint view keeps its difference from the hip view,
    /// the aimed views theirs (see <see cref="AimFov"/>).
    /// </summary>
    public void ApplyFieldOfViewSetting(float hipFov)
    {
        float gain = sprintFov - defaultFov;
        defaultFov = hipFov;
        sprintFov = hipFov + gain;
    }

    /// <summary>
    /// The field of view aimed with <paramref name="weapon"/>: its sights' <c>zoomFOV</c> moved by the player's hip
    /// setting's difference from the stock hip view; a scope (<see cref="Flow.ScopeOverlay.IsScope"/>) keeps its
    /// own magnification and its zoom step.
    /// </summary>
    public float AimFov(WeaponBehavior_Krt weapon)
    {
        if (Flow.ScopeOverlay.IsScope(weapon.zoomFOV)) return Flow.ScopeOverlay.StepFov(weapon.zoomFOV, scopeZoomStep);
        return weapon.zoomFOV + (defaultFov - StockHipFov);
    }

    private void FindReferences()
    {
        playerObj ??= SceneObject;
        FPSWalker ??= playerObj.GetComponent<FPSRigidBodyWalker_Krt>();
        FPSPlayerComponent ??= playerObj.GetComponent<FPSPlayer_Krt>();
        InputComponent ??= playerObj.GetComponent<PlayerInputState>();
        weaponObj ??= FPSWalker?.weaponObj;
        CameraObj ??= FPSWalker?.CameraObj;
        if (CameraObj is { } rig)
        {
            MouseLookComponent ??= rig.GetComponent<SmoothMouseLook>();
            CamAndWeapAnimsComponent ??= rig.GetComponent<CamAndWeapAnimsKrt>();
            CamAndWeapAnimator ??= rig.GetComponent<Animator>();
            CameraControlComponent ??= rig.GetComponentDownwards<CameraControl>();
        }
        if (weaponObj is { } holder)
        {
            PlayerWeaponsComponent ??= holder.GetComponent<PlayerWeapons_Krt>();
            WeaponPivotComponent ??= holder.GetComponentDownwards<WeaponPivot_Krt>();
        }
        if (FPSPlayerComponent?.WeaponPivotComponent is WeaponPivot_Krt fromPlayer) WeaponPivotComponent ??= fromPlayer;
        if (CameraControlComponent is { } control)
        {
            MainCameraComponent ??= control.SceneObject.GetComponent<Camera>();
            WeapCameraObj ??= FindWeaponCamera(control.SceneObject);
        }
    }

    /// <summary>The first camera under the player's camera that is not the player's camera itself.</summary>
    private Camera? FindWeaponCamera(SceneObject cameraObject)
    {
        var t = cameraObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<Camera>() is { } c) return c;
        return null;
    }

    // ---- the bob rig ----

    public void PlayWalkingAnim() => SetBob(walking: true, sprinting: false, idle: false);
    public void PlaySprintingAnim() => SetBob(walking: false, sprinting: true, idle: false);
    public void PlayIdleAnim() => SetBob(walking: false, sprinting: false, idle: true);

    private void SetBob(bool walking, bool sprinting, bool idle)
    {
        if (CamAndWeapAnimator is not { } a) return;
        a.SetBool("Walking", walking);
        a.SetBool("Sprinting", sprinting);
        a.SetBool("Idle", idle);
    }

    // ---- sights sounds ----

    /// <summary>Plays a sights sound at the time scale's pitch and records which one comes next.</summary>
    private void PlaySightsSound(AudioClip? clip, bool up)
    {
        if (aSource is { } source && clip is not null)
        {
            source.Clip = clip;
            source.Volume = 1f;
            source.Pitch = Time.TimeScale;
            source.Play();
            SoundPlayed?.Invoke(clip);
        }
        zoomSfxState = !up;
    }

    /// <summary>
    /// Puts the aiming back to the hip at once, as the camera hand-off does when the view returns: no switch
    /// lowering, no recoil pull-back, no reload, the hip field of view.
    /// </summary>
    public void ResetForHandoff()
    {
        switchMove = 0f;
        zPosRecNext = zPosRec = 0f;
        reloading = false;
        newFov = nextFov = defaultFov;
    }
}
