using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>
/// Weapon sway on the weapon holder: it measures how fast the view turns and hands the aiming component a
/// sideways and vertical offset against the turn (<c>side</c>, <c>raise</c>), clamped and scaled by what the player
/// does (running, at the hip, aiming); in dead-zone aiming the look input itself gives the offsets. It also rolls
/// the weapon with the last shot's roll kick and against the lean.
/// <para>
/// The holder hangs under the player's camera, so it already turns with the view: the sway's rotation of the
/// holder is its roll relative to the camera (<see cref="SwayRotation"/>), which the weapon pivot composes with its
/// own turn when it writes the holder's pose.
/// </para>
/// </summary>
public sealed class GunSwayKrt : Logic, IStartHook, IFrameHook
{
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public Ironsights_Krt? IronsightsComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public PlayerInputState? InputComponent;
    public CameraControl? CameraControlComponent;
    public SceneObject? cameraObj, playerObj;
    public Transform? myTransform, mainCamTransform;

    /// <summary>Smoothing time of the lagging view angles.</summary>
    public float dampSpeed = 0.001f;
    public float dampVelocity1, dampVelocity2;
    /// <summary>View angles this frame and the lagging view angles.</summary>
    public Vector3 targetRotation, targetRotation2;
    public Vector3 tempEulerAngles;
    public float localSide, localRaise;
    /// <summary>Clamp of the sway offsets and offset per degree per second of view turn (both recomputed every frame).</summary>
    public float swingAmt = 0.035f, swingSpeed = 9f;
    /// <summary>Roll of the player's camera and of the camera rig.</summary>
    public float zAxis1, zAxis2;
    /// <summary>Master sway strength (the weapon pivot sets it to 0 or back).</summary>
    public float swayAmount = 1f;
    /// <summary>Effective strength this frame: half of <see cref="swayAmount"/> while aiming.</summary>
    public float swayVal = 1f;
    public bool dzAiming;
    /// <summary>Firing roll smoothing velocity and value.</summary>
    public float zDampVel, zDamp;
    /// <summary>Aimed sway strength of the weapon in hand (the weapons carry only their hip strength,
    /// <c>swayAmountUnzoomed</c>; until they carry this one too it is the holder's).</summary>
    public float swayAmountZoomed = 1f;

    /// <summary>The holder's rotation relative to the camera: the firing roll, the lean roll and the roll lag.</summary>
    public Quaternion SwayRotation { get; private set; } = Quaternion.Identity;

    public void OnStarted()
    {
        myTransform = Transform;
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        mainCamTransform ??= cam?.Transform;
        CameraControlComponent ??= cam?.GetComponent<CameraControl>();
        playerObj ??= CameraControlComponent?.playerObj ?? SceneObject.FindTagged(GameTags.Player);
        cameraObj ??= mainCamTransform?.Parent?.SceneObject;
        if (playerObj is { } body)
        {
            FPSWalkerComponent ??= body.GetComponent<FPSRigidBodyWalker_Krt>();
            IronsightsComponent ??= body.GetComponent<Ironsights_Krt>();
            FPSPlayerComponent ??= body.GetComponent<FPSPlayer_Krt>();
            InputComponent ??= body.GetComponent<PlayerInputState>();
        }
        if (cameraObj is { } rig) targetRotation = targetRotation2 = RigAngles(rig.Transform);
    }

    public void OnFrame()
    {
        if (FPSPlayerComponent is not { } player || FPSWalkerComponent is not { } walker) return;
        WeaponBehaviorComponent = player.WeaponBehaviorComponent as WeaponBehavior_Krt ?? IronsightsComponent?.WeaponBehaviorComponent;
        swayVal = player.zoomed ? swayAmount * 0.5f : swayAmount;
        float dt = Time.DeltaTime;
        if (!(Time.TimeScale > 0f) || !(dt > 0f)) return;
        var weapon = WeaponBehaviorComponent;

        SetStrengths(walker.canRun, player.zoomed, weapon is null || weapon.meleeSwingDelay != 0f,
            weapon?.swayAmountUnzoomed ?? 1f, swayAmountZoomed);

        float camRoll = mainCamTransform is { } mc ? Mathx.WrapAngle180(mc.LocalEulerAngles.Z) : 0f;
        zAxis1 = camRoll;
        zAxis2 = cameraObj is { } co ? Mathx.WrapAngle180(co.Transform.LocalEulerAngles.Z) : 0f;
        if (cameraObj is { } rig)
        {
            var angles = RigAngles(rig.Transform);
            targetRotation.X = angles.X;
            targetRotation.Y = angles.Y;
        }
        targetRotation.Z = Mathx.MoveTowardsAngle(zAxis1, zAxis2, 0.0625f * dt);

        float placed = CameraControlComponent?.movingTime ?? -10f;
        if (Time.Now - placed > 0.2f * Time.TimeScale)
        {
            if (dzAiming)
            {
                localRaise = (InputComponent?.lookY ?? 0f) * -0.002f;
                localSide = -0.002f * (InputComponent?.lookX ?? 0f);
            }
            else
            {
                localRaise = Mathx.DeltaAngle(targetRotation2.X, targetRotation.X) * swingSpeed / dt;
                localSide = Mathx.DeltaAngle(targetRotation2.Y, targetRotation.Y) * -swingSpeed / dt;
            }
        }
        if (IronsightsComponent is { } sights)
        {
            sights.side = Math.Clamp(localSide, -swingAmt, swingAmt);
            sights.raise = Math.Clamp(localRaise, -swingAmt, swingAmt);
        }

        targetRotation2.X = Mathx.DampedSmoothAngle(targetRotation2.X, targetRotation.X, ref dampVelocity1, dampSpeed, dt);
        targetRotation2.Y = Mathx.DampedSmoothAngle(targetRotation2.Y, targetRotation.Y, ref dampVelocity2, dampSpeed, dt);

        zDamp = Mathx.DampedSmoothAngle(zDamp, weapon is { shooting: true } ? weapon.randZkick : 0f, ref zDampVel, 0.075f, dt);
        float roll = zDamp + targetRotation.Z - 10f * walker.leanPos;
        tempEulerAngles = new Vector3(targetRotation.X, targetRotation.Y, roll);
        // The holder already carries the camera's turn and roll: only what the sway adds is its own.
        SwayRotation = Quat.Euler(0f, 0f, roll - camRoll);
    }

    /// <summary>
    /// The clamp and gain of this frame: the running values (0.02, 0.000025) while running whatever the aim, the hip
    /// values (0.035, 0.00015) at the hip, reloading or with a melee weapon, the aimed values (0.025, 0.0001)
    /// otherwise; each times <see cref="swayVal"/> and the weapon's strength for that state.
    /// </summary>
    public void SetStrengths(bool running, bool zoomed, bool melee, float unzoomedStrength, float zoomedStrength)
    {
        if (running)
        {
            swingAmt = swayVal * 0.02f * unzoomedStrength;
            swingSpeed = swayVal * 0.000025f * unzoomedStrength;
        }
        else if (!zoomed || Ironsights_Krt.reloading || melee)
        {
            swingAmt = unzoomedStrength * swayVal * 0.035f;
            swingSpeed = unzoomedStrength * swayVal * 0.00015f;
        }
        else
        {
            swingAmt = zoomedStrength * swayVal * 0.025f;
            swingSpeed = zoomedStrength * swayVal * 0.0001f;
        }
    }

    /// <summary>The rig's pitch and yaw, each in (−180, 180] (the rig is a root object: its local angles are its world angles).</summary>
    private Vector3 RigAngles(Transform rig)
    {
        var e = FPSPlayerComponent is { detachFromRoot: true } ? rig.EulerAngles : rig.LocalEulerAngles;
        return new Vector3(Mathx.WrapAngle180(e.X), Mathx.WrapAngle180(e.Y), 0f);
    }
}
