using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>
/// The weapon pivot on the weapon holder: it yaws and pitches the weapon about a pivot point near the hands.
/// Normally it only eases the weapon back to centre; in dead-zone aiming the look input turns the weapon first and
/// turns the view only once the weapon reaches the edge of a box of allowed angles (the weapon's
/// <c>horizontalDZ</c>, <c>verticalDZUpper</c>, <c>verticalDZLower</c>). Dead-zone aiming is a player option
/// (<see cref="deadzoneLooking"/>, toggled by the dead-zone input), forbidden by <see cref="noDeadzoneAiming"/>,
/// paused while sprinting, crawling, climbing or aiming through sights and resumed when the cause ends; with
/// <see cref="deadzoneZooming"/> it is used while aiming through sights wider than <see cref="maxFreeAimFOV"/>.
/// It also plays the weapon's jump and landing swings on its animator ("WeaponJump", "WeaponLand").
/// <para>
/// The holder hangs under the camera and the weapons directly under the holder, so the pivot's yaw and pitch, the
/// aiming component's bob pitch and the sway's roll are one rotation of the holder, written here after the frame
/// (<see cref="OnAfterFrame"/>); the turn about the pivot point rather than the eye reaches the weapon in hand as a
/// shift of its position (<see cref="PivotShift"/>), which the aiming component adds when it places the weapon.
/// </para>
/// </summary>
public sealed class WeaponPivot_Krt : Logic, IWeaponPivot, ICreateHook, IStartHook, IFrameHook, IAfterFrameHook
{
    public GunSwayKrt? GunSwayComponent;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public PlayerInputState? InputComponent;
    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    public Ironsights_Krt? IronsightsComponent;
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public SmoothMouseLook? MouseLookComponent;
    public CameraControl? CameraControlComponent;
    public SceneObject? playerObj;

    /// <summary>Dead-zone aiming is forbidden.</summary>
    public bool noDeadzoneAiming;
    /// <summary>Dead-zone aiming is on.</summary>
    public bool deadzoneLooking;
    /// <summary>Dead-zone aiming is used while looking through the sights (free aim in wide sights).</summary>
    public bool deadzoneZooming;
    public bool swayLeadingMode;
    public bool wasDeadzoneZooming;
    public bool swayLeadingFollowCrosshair = true;
    /// <summary>Degrees of weapon turn per unit of look input in dead-zone aiming.</summary>
    public float verticalSpeed = 1f, horizontalSpeed = 1f;
    /// <summary>Look input gain of the sway-leading mode.</summary>
    public float swayAmount = 1f;
    /// <summary>Fraction of the way back to centre aimed at per frame.</summary>
    public float neutralSpeed = 0.2f;
    /// <summary>Point about which the weapon yaws and pitches; optional (<see cref="pivotPoint"/> stands in).</summary>
    public Transform? pivot;
    /// <summary>The pivot point in the holder's frame when no <see cref="pivot"/> is given: near the hands.</summary>
    public Vector3 pivotPoint = new(0.1f, -0.15f, 0.25f);
    /// <summary>The transform whose forward axis is where the weapon points (the crosshair's sight line follows it in
    /// dead-zone aiming). The pivot's yaw and pitch turn the holder itself, so it is the holder.</summary>
    public Transform? childTransform;
    /// <summary>Signed pitch of the weapon, handed back to the view when dead-zone aiming ends while aiming.</summary>
    public float cameraParentYaw;
    /// <summary>Signed angles that would bring the weapon back to centre (x from the pitch, y from the yaw).</summary>
    public Vector3 rotateAmtNeutral;
    /// <summary>Offsets the pivot animator's clips write: x feeds the aiming component's pitch, z the weapon's roll.</summary>
    public Vector3 animOffsetTarg;
    public Vector3 velocity2;
    public float velocity3;
    public Animator? PivotAnimatorComponent;
    /// <summary>Yaw and pitch step applied this frame.</summary>
    public float x, y;
    /// <summary>Accumulated yaw and pitch of the weapon inside the dead zone.</summary>
    public float sumX, sumY;
    public bool init;
    public bool dzSprintState, dzProneState, dzClimbState, dzAimState, dzZoomState;
    /// <summary>The sway component's strength at creation.</summary>
    public float swayAmt = 1f;
    /// <summary>Dead-zone zooming keeps free aim only in sights whose field of view is wider than this.</summary>
    public float maxFreeAimFOV = 15f;

    /// <summary>The weapon's yaw (about the pivot's up axis) and pitch (about its right axis, positive down), degrees.</summary>
    public float pivotYaw, pivotPitch;

    public const string JumpTrigger = "WeaponJump", LandTrigger = "WeaponLand";

    private Quaternion _turn = Quaternion.Identity;
    private float _causeEnded;

    public void OnCreated()
    {
        GunSwayComponent ??= GetComponentUpwards<GunSwayKrt>() ?? SceneObject.AddComponent<GunSwayKrt>();
        childTransform ??= Transform;
        PivotAnimatorComponent ??= GetComponent<Animator>();
        if (PivotAnimatorComponent is null)
        {
            PivotAnimatorComponent = SceneObject.AddComponent<Animator>();
            PivotAnimatorComponent.Controller = DefaultSwings();
        }
        swayAmt = GunSwayComponent.swayAmount;
    }

    public void OnStarted()
    {
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        CameraControlComponent ??= cam?.GetComponent<CameraControl>();
        MouseLookComponent ??= cam?.Transform.Parent?.SceneObject.GetComponent<SmoothMouseLook>();
        playerObj ??= CameraControlComponent?.playerObj ?? SceneObject.FindTagged(GameTags.Player);
        if (playerObj is { } body)
        {
            FPSPlayerComponent ??= body.GetComponent<FPSPlayer_Krt>();
            FPSWalkerComponent ??= body.GetComponent<FPSRigidBodyWalker_Krt>();
            InputComponent ??= body.GetComponent<PlayerInputState>();
            IronsightsComponent ??= body.GetComponent<Ironsights_Krt>();
        }
        PlayerWeaponsComponent ??= FPSPlayerComponent?.PlayerWeaponsComponent ?? GetComponentUpwards<PlayerWeapons_Krt>();
        if (deadzoneLooking && MouseLookComponent is { } look) look.dzAiming = true;
    }

    public void PlayJumpAnim()
    {
        if (FPSWalkerComponent is { jumpingAnims: true } && PivotAnimatorComponent is { } a && a.HasParameter(JumpTrigger)) a.SetTrigger(JumpTrigger);
    }

    public void PlayLandAnim()
    {
        if (FPSWalkerComponent is { jumpingAnims: true } && PivotAnimatorComponent is { } a && a.HasParameter(LandTrigger)) a.SetTrigger(LandTrigger);
    }

    /// <summary>Dead-zone zooming on or off (the options menu): on hides the reticle and ends plain dead-zone aiming.</summary>
    public void ToggleDeadzoneZooming()
    {
        if (deadzoneZooming)
        {
            deadzoneZooming = false;
            wasDeadzoneZooming = false;
            return;
        }
        deadzoneZooming = true;
        wasDeadzoneZooming = true;
        HideReticle();
        deadzoneLooking = false;
    }

    public void ToggleSwayLeadingMode() => swayLeadingMode = !swayLeadingMode;

    /// <summary>The angle wound into (−360, 360) keeping its sign, then clamped.</summary>
    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    /// <summary>Turns the view sideways by the look input at the look sensitivity (at the box's side edges).</summary>
    public void HorizontalLook()
    {
        if (MouseLookComponent is { } look && InputComponent is { } input)
            look.Turn(input.lookX * look.sensitivityAmt * Time.TimeScale, 0f);
    }

    /// <summary>Turns the view up or down by the look input (at the box's top and bottom edges).</summary>
    public void VerticalLook()
    {
        if (MouseLookComponent is { } look && InputComponent is { } input)
            look.Turn(0f, input.lookY * look.sensitivityAmt * Time.TimeScale);
    }

    public void OnFrame()
    {
        WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? IronsightsComponent?.WeaponBehaviorComponent;
        float dt = Time.DeltaTime, sdt = Time.SmoothedDeltaTime;
        if (!(Time.TimeScale > 0f) || !(dt > 0f) || !(sdt > 0f)) return;
        if (FPSPlayerComponent is not { } player || FPSWalkerComponent is not { } walker || WeaponBehaviorComponent is not { } weapon) return;
        float now = Time.Now;
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };

        DeadzoneState(player, walker, weapon, thirdPerson, now);

        rotateAmtNeutral.Y = -Mathx.WrapAngle180(pivotYaw);
        rotateAmtNeutral.X = -Mathx.WrapAngle180(pivotPitch);
        cameraParentYaw = Mathx.WrapAngle180(pivotPitch);

        var input = InputComponent;
        float lookX = input?.lookX ?? 0f, lookY = input?.lookY ?? 0f;
        if (!deadzoneLooking || weapon.unarmed || thirdPerson)
        {
            if (!init)
            {
                if (player.zoomed && MouseLookComponent is { } look) look.Turn(Mathx.WrapAngle180(pivotYaw), -cameraParentYaw);
                if (MouseLookComponent is { } l) l.dzAiming = false;
                if (GunSwayComponent is { } s) s.dzAiming = false;
                init = true;
            }
            if (swayLeadingMode)
            {
                player.raycastCrosshair = swayLeadingFollowCrosshair && !thirdPerson;
                if (!player.zoomed && !walker.sprintActive)
                {
                    if (GunSwayComponent is { } s) s.swayAmount = 0f;
                    x = Mathx.DampedSmoothAngle(x, Mathx.DeltaAngle(x, lookX * swayAmount + rotateAmtNeutral.Y * neutralSpeed), ref velocity2.X, sdt, dt);
                    y = Mathx.DampedSmoothAngle(y, Mathx.DeltaAngle(y, rotateAmtNeutral.X * neutralSpeed - lookY * swayAmount), ref velocity2.Y, sdt, dt);
                }
                else NeutralSteps(player, dt, sdt);
            }
            else
            {
                player.raycastCrosshair = false;
                NeutralSteps(player, dt, sdt);
            }
        }
        else
        {
            if (init)
            {
                if (MouseLookComponent is { } l) l.dzAiming = true;
                if (GunSwayComponent is { } s)
                {
                    s.swayAmount = swayAmt;
                    s.dzAiming = true;
                }
                init = false;
            }
            // (The mouse look keeps the cursor locked and hidden while the game runs; Escape still frees it.)
            x = lookX * horizontalSpeed;
            y = -lookY * verticalSpeed;
        }

        DeadzoneBox(weapon);
        pivotYaw += x;
        pivotPitch += y;
    }

    /// <summary>The plain steps back to centre; at the hip the bob's yaw swings the weapon too.</summary>
    private void NeutralSteps(FPSPlayer_Krt player, float dt, float sdt)
    {
        if (GunSwayComponent is { } s) s.swayAmount = swayAmt;
        float bobYaw = 0f;
        if (!player.zoomed && IronsightsComponent is { } sights && sights.CamAndWeapAnimsComponent is { } anims)
            bobYaw = anims.weapAngleAnim.X * sights.weapAngleBobAmt.X;
        x = Mathx.DampedSmoothAngle(x, rotateAmtNeutral.Y * neutralSpeed - bobYaw, ref velocity2.X, sdt, dt);
        y = Mathx.DampedSmoothAngle(y, rotateAmtNeutral.X * neutralSpeed, ref velocity2.Y, sdt, dt);
    }

    /// <summary>
    /// Keeps the weapon inside the dead-zone box: a step that would carry it past an edge is cut at the edge and
    /// the view turns instead.
    /// </summary>
    private void DeadzoneBox(WeaponBehavior_Krt weapon)
    {
        float h = weapon.horizontalDZ;
        if (sumX + x < -h) { x = -h - sumX; sumX = -h; HorizontalLook(); }
        else if (sumX + x > h) { x = h - sumX; sumX = h; HorizontalLook(); }
        else sumX += x;

        float up = weapon.verticalDZUpper, down = weapon.verticalDZLower;
        if (sumY + y < -up) { y = -up - sumY; sumY = -up; VerticalLook(); }
        else if (sumY + y > down) { y = down - sumY; sumY = down; VerticalLook(); }
        else sumY += y;
    }

    private void DeadzoneState(FPSPlayer_Krt player, FPSRigidBodyWalker_Krt walker, WeaponBehavior_Krt weapon, bool thirdPerson, float now)
    {
        if (noDeadzoneAiming || thirdPerson)
        {
            deadzoneLooking = false;
            return;
        }
        // The weapon stamps recoveryTime when a sprint ends, but it may do so later in the same frame than this
        // runs: a suspension is never resumed before the pivot itself has seen its cause end for that long.
        if (!(dzSprintState && !walker.sprintActive) && !(dzProneState && !walker.proneMove)) _causeEnded = now;
        float resume = MathF.Max(weapon.recoveryTime, _causeEnded) + weapon.recoveryTimeAmt + 0.1f;

        if (InputComponent is { deadzonePress: true } && !player.zoomed)
        {
            if (deadzoneLooking)
            {
                deadzoneLooking = false;
                if (wasDeadzoneZooming)
                {
                    deadzoneZooming = true;
                    HideReticle();
                }
            }
            else
            {
                deadzoneLooking = true;
                deadzoneZooming = false;
            }
        }

        if (deadzoneLooking && walker.sprintActive)
        {
            deadzoneLooking = false;
            dzSprintState = true;
        }
        else if (!walker.sprintActive && dzSprintState && now > resume)
        {
            deadzoneLooking = true;
            dzSprintState = false;
            if (walker.proneMove)
            {
                deadzoneLooking = false;
                dzProneState = true;
            }
        }

        if (deadzoneLooking && walker.proneMove)
        {
            deadzoneLooking = false;
            dzProneState = true;
        }
        else if (dzProneState && (!walker.prone || (!walker.proneMove && now > resume)))
        {
            deadzoneLooking = true;
            dzProneState = false;
            if (walker.climbing)
            {
                deadzoneLooking = false;
                dzClimbState = true;
            }
        }

        if (deadzoneLooking && walker.climbing)
        {
            deadzoneLooking = false;
            dzClimbState = true;
        }
        else if (!walker.climbing && dzClimbState)
        {
            deadzoneLooking = true;
            dzClimbState = false;
        }

        if (deadzoneZooming)
        {
            bool free = player.zoomed && !weapon.zoomIsBlock && weapon.zoomFOV > maxFreeAimFOV;
            deadzoneLooking = free;
            if (IronsightsComponent is { } sights) sights.dzAiming = free;
            player.dzAiming = free;
            dzZoomState = true;
            wasDeadzoneZooming = true;
            return;
        }
        if (IronsightsComponent is { } s) s.dzAiming = false;
        player.dzAiming = false;
        if (deadzoneLooking && player.zoomed)
        {
            deadzoneLooking = false;
            dzAimState = true;
        }
        else if (!player.zoomed && dzAimState)
        {
            if (dzZoomState)
            {
                dzZoomState = false;
                dzAimState = false;
            }
            else
            {
                deadzoneLooking = true;
                dzAimState = false;
            }
        }
    }

    private void HideReticle()
    {
        if (FPSPlayerComponent is not { } player) return;
        var c = player.reticleColor;
        player.reticleColor = new Engine.UI.Color(c.R, c.G, c.B, 0f);
        if (player.crosshairUiImage is { } image) image.Color = player.reticleColor;
    }

    /// <summary>
    /// Writes the holder's pose: the sway's roll, then the pivot's yaw and pitch with the aiming component's bob
    /// pitch, all about the pivot point.
    /// </summary>
    public void OnAfterFrame()
    {
        float sightsPitch = IronsightsComponent?.pivotAmt ?? 0f;
        _turn = Quat.AngleAxis(pivotYaw, Vec.Up) * Quat.AngleAxis(pivotPitch + sightsPitch, Vec.Right);
        var rotation = (GunSwayComponent?.SwayRotation ?? Quaternion.Identity) * _turn;
        if (Transform.LocalRotation != rotation) Transform.LocalRotation = rotation;
    }

    /// <summary>
    /// How far a point of the holder's frame must move so that the holder's turn swings it about the pivot point
    /// instead of about the eye (the same for every point).
    /// </summary>
    public Vector3 PivotShift()
    {
        var p = PivotLocal;
        return Vector3.Transform(p, Quaternion.Inverse(_turn)) - p;
    }

    private Vector3 PivotLocal => pivot is { } t ? Transform.InverseTransformPoint(t.Position) : pivotPoint;

    /// <summary>The stock swings: a short lift of the muzzle at a jump and a dip at the landing (on <see cref="animOffsetTarg"/>).</summary>
    private static AnimationGraph DefaultSwings()
    {
        var graph = new AnimationGraph("WeaponPivot").Trigger(JumpTrigger).Trigger(LandTrigger);
        var layer = graph.BaseLayer;
        var rest = layer.AddState("Rest");
        var jump = layer.AddState("Jump", new AnimationClip("WeaponJump", 0.45f)
            .Vector<WeaponPivot_Krt>("", nameof(animOffsetTarg), (0f, Vector3.Zero), (0.15f, new Vector3(-0.35f, 0f, 0.4f)), (0.45f, Vector3.Zero)));
        var land = layer.AddState("Land", new AnimationClip("WeaponLand", 0.5f)
            .Vector<WeaponPivot_Krt>("", nameof(animOffsetTarg), (0f, Vector3.Zero), (0.12f, new Vector3(0.8f, 0f, -0.5f)), (0.5f, Vector3.Zero)));
        layer.DefaultState = rest;
        layer.FromAnyState(jump, 0.05f, AnimationGraph.If(JumpTrigger));
        layer.FromAnyState(land, 0.05f, AnimationGraph.If(LandTrigger));
        jump.To(rest, 0.05f).WithExitTime(1f);
        land.To(rest, 0.05f).WithExitTime(1f);
        return graph;
    }
}
