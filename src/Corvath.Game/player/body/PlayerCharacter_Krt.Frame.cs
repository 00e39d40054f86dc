/*
 * Drives the player's body model each frame: it places the model under the walker's capsule, turns
 * movement, stance and weapon state into animator parameters, and works out bends for the head,
 * spine and chest. OnFrame runs the steps in a fixed order, because each reads fields that earlier
 * ones wrote: placement, then moveDir, proneTransition, moveState, body yaw and finally the arms.
 * Some results, such as bodyAngAmt and slerpSpeedAmt, are used by the next frame's placement.
 * OnAfterFrame then adds the finished bends to the bones. Timestamps such as fireTime tie the
 * steps together, and -16 in one of them means "long over".
 */
using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Game.Player.Body;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

public sealed partial class PlayerCharacter_Krt
{
    /// <summary>
    /// Turns radians into degrees: an Atan2 result of π/4 becomes 45.
    /// </summary>
    private const float Rad = 180f / MathF.PI;
    /// <summary>
    /// Refreshed near the top of OnFrame, before the helpers that read it. It is 0 when there is no
    /// current weapon, and the code treats 0 as unarmed.
    /// </summary>
    private int _weaponType;
    /// <summary>
    /// Value of the static reloading flag on the previous call, so that Reloads reacts to a change
    /// and not to the state.
    /// </summary>
    private bool _lastReloading;

    /// <summary>
    /// These three patterns give false when the component is missing, so callers need no null
    /// checks of their own.
    /// </summary>
    private bool ThirdPerson => CameraControlComponent is { thirdPerson: true };
    private bool Aiming => FPSPlayerComponent is { zoomed: true };
    private bool Dead => FPSPlayerComponent is { } p && PlayerLife.IsDead(p.hitPoints);

    /// <summary>How much lower the body's centre sits than when standing (the capsule shrinks about its centre and drops),
    /// so the model, which hangs a fixed distance below the centre, is lifted by it to keep its feet on the ground.</summary>
    private float CapsuleDrop => walkerComponent is { capsule: { } c } w ? MathF.Max(0f, (w.standingCapsuleheight - c.Height) * 0.5f) : 0f;

    public void OnFrame()
    {
        // With the time scale at zero nothing below runs, so timers, blends and pose stay exactly
        // as they were when the pause began.
        if (_isCopy || anim is not { IsInitialized: true } || fpBodyAnim is not { IsInitialized: true } || Time.TimeScale <= 0f) return;
        if (walkerComponent is not { } walker || playerTransform is not { } body || InputComponent is not { } input
            || FPSPlayerComponent is not { } player || myTransform is not { } model) return;
        float dt = Time.DeltaTime, sdt = Time.SmoothedDeltaTime, now = Time.Now;
        var inventory = PlayerWeaponsComponent;
        WeaponBehaviorComponent = inventory?.CurrentWeaponBehaviorComponent;
        var weapon = WeaponBehaviorComponent;
        _weaponType = weapon?.tpWeaponAnimType ?? 0;
        bool thirdPerson = ThirdPerson, aiming = Aiming, dead = Dead;
        // Stamped before placement on purpose: PlaceFirstPerson, later in this same frame, sees an
        // age of zero and takes its snap branch.
        if (_wasThirdPerson && !thirdPerson) tpswitchTime = now;
        _wasThirdPerson = thirdPerson;
        float d = input.deadzone;
        float bodyYaw = body.EulerAngles.Y;

        // While another camera has the view (the level intro, the target camera) the player is seen from outside:
        // the whole model stands there and the headless first-person body is hidden.
        bool seenFromOutside = !OwnsView();

        // 2–4: where the model stands.
        if (!thirdPerson && displayVisibleBody && !seenFromOutside) PlaceFirstPerson(walker, body, model, sdt, now, bodyYaw);
        else PlaceThirdPerson(body, model, sdt, bodyYaw);
        // Copied after placement, so both bodies share this frame's position, rotation and scale.
        if (fpBodyTransform is { } fp)
        {
            fp.SetPositionAndRotation(model.Position, model.Rotation);
            fp.LocalScale = model.LocalScale;
        }
        ApplyRenderMode(thirdPerson || seenFromOutside);

        // 6: movement input.
        moveInputs = new Vector2(walker.inputX, walker.inputY);
        // The clamp keeps a long frame from overshooting the input.
        moveSmoothed = Vector2.Lerp(moveSmoothed, moveInputs, Mathx.Clamp01(inputSmoothingSpeed * sdt));
        // Forward or backward input above one half silences the strafe blend, so diagonals use the
        // forward motion. MoveDirection may set this parameter again when the body turns on the
        // spot.
        SetFloat(BodyAnimations.StrafeAmt, MathF.Abs(walker.inputY) > 0.5f ? 0f : MathF.Abs(walker.inputX), 0.4f, dt);
        SetFloat(BodyAnimations.MoveX, walker.inputX, 0.3f, dt);
        SetFloat(BodyAnimations.MoveY, walker.inputY, 0.4f, dt);
        // One of the two is stamped each frame, so now - idleTime is how long the player has been
        // moving and now - moveTime how long he has stood still.
        if (walker.moving) moveTime = now; else idleTime = now;

        // 7: turning on the spot.
        float modelYaw = model.EulerAngles.Y;
        float turn = MouseLookComponent?.horizontalDelta ?? 0f;
        // No turning steps in water or in the first 0.15 s after a camera toggle. Without a camera
        // component the -10 makes the toggle look long past. In third person the value is the
        // angle the model still has to turn; in first person it is smoothed mouse movement, hence
        // the different limits in MoveDirection.
        if (walker.swimming || now - (CameraControlComponent?.tpToggleTime ?? -10f) < 0.15f) facingAngleDelta = 0f;
        else if (thirdPerson) facingAngleDelta = Mathx.DeltaAngle(modelYaw, tempBodyAngles.Y);
        else facingAngleDelta = Mathx.Lerp(facingAngleDelta, turn, 10f * sdt);
        // Turning for more than 0.6 s with the weapon up forces 16.5, just above the larger limit
        // of 16 in MoveDirection, so the turning step plays in either view.
        if (MathF.Abs(turn) > 0.5f && (aiming || now < fireTime + 0.4f * fireUpTime))
        {
            turnTimer += dt;
            if (turnTimer > 0.6f) facingAngleDelta = 16.5f;
        }
        else turnTimer = 0f;

        // 8–9: speed and direction.
        forwardSpeedAmt = MathF.Max(MathF.Abs(moveSmoothed.Y), MathF.Abs(moveSmoothed.X));
        // Crawling backwards needs a negative speed, while a sign of 0 is replaced by 1 so that
        // crawling straight sideways keeps its speed. Smoothed input (0.7, -0.2) gives -0.7 and
        // (0.7, 0) gives 0.7.
        if (walker.prone) forwardSpeedAmt *= MathF.Sign(moveSmoothed.Y) is 0 ? 1f : MathF.Sign(moveSmoothed.Y);
        MoveDirection(walker, input, weapon, d, now, thirdPerson);

        // 10–12: prone transition, stance, blend values.
        ProneTransitionStep(walker, weapon, now);
        // Must follow MoveDirection and ProneTransitionStep: it tests the speed the first may have
        // replaced, and leaves moveState alone while the second reports a transition.
        StanceStep(walker, weapon, d, now, dead, aiming, sdt);
        swimBlend = Mathx.Lerp(swimBlend, moveDir != 0 ? 1f : 0f, 2f * dt);
        swimBlendAmt = swimBlend;
        SetFloat(BodyAnimations.SwimBlend, swimBlend);
        SetInt(BodyAnimations.MoveState, moveState);
        SetBool(BodyAnimations.Climbing, walker.climbing && !dead);
        // Unarmed, the sign is rebuilt from the raw input, overriding what the steps above chose.
        if (_weaponType == 0)
        {
            forwardSpeedAmt = MathF.Abs(forwardSpeedAmt);
            if (moveInputs.Y <= -0.5f) forwardSpeedAmt = -forwardSpeedAmt;
        }
        SetFloat(BodyAnimations.ForwardSpeed, aiming ? forwardSpeedAmt * 0.85f : forwardSpeedAmt);
        anim.SetBool(BodyAnimations.ShotgunAnim, weapon is { tpUseShotgunAnims: true });
        anim.SetBool(BodyAnimations.OffhandMeleeBash, weapon is { tpOffhandMeleeIsBash: true });

        // 13–19: yaw offsets, turn rates, muzzle gate.
        BodyYaw(walker, weapon, inventory, d, now, aiming);
        bool raisedInWater = walker.swimming && ((moveState == 5 && _weaponType != WeaponBehavior_Krt.BowAnimType)
            || (_weaponType == WeaponBehavior_Krt.BowAnimType && weapon is { pullAnimState: true }));
        // The model swings into the swimming shot at 448 degrees a second and back at 64. The
        // result enters the yaw at the next placement.
        if (raisedInWater && _weaponType is not (1 or 2) && weapon is not { meleeActive: true })
            swimFireAngAmt = Mathx.MoveTowards(swimFireAngAmt, swimFireAng, 448f * dt);
        else swimFireAngAmt = Mathx.MoveTowards(swimFireAngAmt, 0f, 64f * dt);
        bool turnedAway = MathF.Abs(Mathx.DeltaAngle(modelYaw, tempBodyAngles.Y)) > 90f;
        // The third-person turn rate climbs towards 36 when the model is far off its target yaw or
        // the weapon is up, but not until the player has been moving for 0.6 s.
        if ((turnedAway || aiming || now < fireTime + fireUpTime) && now - idleTime > 0.6f)
            slerpSpeedAmt = Mathx.MoveTowards(slerpSpeedAmt, 36f, 128f * dt);
        else slerpSpeedAmt = Mathx.MoveTowards(slerpSpeedAmt, slerpSpeed, 64f * dt);
        boneAng1 = Mathx.DeltaAngle(bodyYaw, modelYaw);
        if (walker.prone && walker.moving) proneMoveTime = now;
        float camYaw = mainCamTransform?.EulerAngles.Y ?? bodyYaw;
        // The muzzle opens only once the arms have been up for 0.14 s, the sprint has been over
        // for 0.07 s and crawling for 0.06 s, and while the model faces within 15 degrees of the
        // camera. The swimming turn is subtracted first, since that offset is intended and would
        // otherwise close the gate.
        if (weapon is not null)
            weapon.muzzActive = !(now < weapDownTime + 0.14f || MathF.Abs(Mathx.DeltaAngle(camYaw, modelYaw - swimFireAngAmt)) > 15f
                || now < sprintTime + 0.07f || now < proneMoveTime + 0.06f);
        bool shootingNow = weapon is { shooting: true };
        if (now - idleTime > 0.6f && (aiming || shootingNow)) boneSpeedAmt = Mathx.MoveTowards(boneSpeedAmt, 64f, 120f * dt);
        else if (MathF.Abs(Mathx.DeltaAngle(camYaw, bodyYaw)) > 30f) boneSpeedAmt = Mathx.MoveTowards(boneSpeedAmt, boneSpeed, 256f * dt);
        else boneSpeedAmt = Mathx.MoveTowards(boneSpeedAmt, 16f, 120f * dt);
        bool raised = aiming || now < fireTime + fireUpTime;
        float extra = walker.swimming && raised ? -35f : 0f;
        aimOffsetAmt = raised && _weaponType != 3 ? aimOffset : 0f;
        // boneAng1 is how far the model's yaw has left the body's; OnAfterFrame turns the head
        // back by a share of this smoothed value. The clamp stops the angle at 90 degrees to
        // either side.
        boneAng1Amt = Mathx.Clamp(Mathx.LerpAngle(boneAng1Amt, extra + boneAng1 + aimOffsetAmt, boneSpeedAmt * dt), -90f, 90f);

        // 20–23: bow arrow, shot time, reloads, swing timing.
        BowArrow(walker, weapon, inventory, now);
        // Restamped on every shooting frame, so the window for keeping the weapon up starts to run
        // out when shooting stops. A prone transition or crawling ends it at once, unless the
        // player is still shooting, in which case a transition leaves the old time in place.
        if (shootingNow && proneTransition == 0) fireTime = now;
        else if (!shootingNow && (proneTransition != 0 || (walker.prone && walker.moving))) fireTime = -16f;
        Reloads(weapon);
        // Runs after Reloads so that a melee blow cancels a reload pose even if it was stamped
        // this very frame. fireDelay stretches or shortens fireUpTime wherever the fire window is
        // tested; a bash cuts offhandMeleeTime to a quarter.
        if (weapon is { meleeActive: true })
        {
            fireDelay = offhandMeleeTime * (weapon.tpOffhandMeleeIsBash ? 0.25f : 1f);
            reloadStartTime = -16f;
        }
        else if (_weaponType is 1 or 2 && weapon is not null) fireDelay = weapon.swingSide || walker.prone ? weapon.tpSwingTimeL : weapon.tpSwingTimeR;
        else fireDelay = 1f;

        // 24–26: arms, death, layer weights and bends.
        if (!dead) ArmsStep(walker, weapon, inventory, now, dt, sdt, thirdPerson, aiming);
        else
        {
            rotateHead = false;
            chestAnglesAmt = Vector3.Lerp(chestAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
            spineAnglesAmt = Vector3.Lerp(spineAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
            torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, 0f, 8f * dt);
            torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 0f, 8f * dt);
            // deadState makes the weapon models get hidden once and not on every frame spent dead.
            if (!deadState)
            {
                HideAllWeaponModels();
                deadState = true;
            }
        }
        constantLooking = !thirdPerson;
        anim.SetLayerWeight(1, torsoLayerWeight);
        anim.SetLayerWeight(2, torsoLayerWeight2);
        // Second stage of smoothing: the arms step sets the Amt targets, sometimes in one jump,
        // and these values chase them before OnAfterFrame applies them.
        spineAngles = LerpAngles(spineAngles, spineAnglesAmt, dt);
        chestAngles = LerpAngles(chestAngles, chestAnglesAmt, dt);
    }

    /// <summary>Whether the player's own camera is the view (or no camera is at all, as in a bare test).</summary>
    private bool OwnsView()
    {
        // Looked up lazily and kept. Until a camera is found the lookup repeats on each call, and
        // the view counts as the player's own.
        if (_ownCamera is null && mainCamTransform is { } cam) _ownCamera = cam.SceneObject.GetComponent<Camera>();
        return Camera.MainOf(Engine) is not { } view || _ownCamera is null || view == _ownCamera;
    }

    private Camera? _ownCamera;

    /// <summary>
    /// Works per axis along the shorter way round, so 350 to 10 passes through 0. Yaw closes twice
    /// as fast: at 60 frames a second about 0.4 of the gap per frame, against 0.2 for pitch and
    /// roll.
    /// </summary>
    private static Vector3 LerpAngles(Vector3 a, Vector3 b, float dt) => new(
        Mathx.LerpAngle(a.X, b.X, 12f * dt), Mathx.LerpAngle(a.Y, b.Y, 24f * dt), Mathx.LerpAngle(a.Z, b.Z, 12f * dt));

    /// <summary>
    /// Picks targets by stance, crouch before sprint before the rest, and moves the kept offsets
    /// towards them step by step, so a change of stance glides instead of popping. moveDir still
    /// holds the previous frame's value here.
    /// </summary>
    private void PlaceFirstPerson(FPSRigidBodyWalker_Krt walker, Transform body, Transform model, float sdt, float now, float bodyYaw)
    {
        bool unarmed = _weaponType == 0;
        if (walker.crouched)
        {
            rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, unarmed && walker.moving && moveDir is 2 or 3 ? yawAngUnarmedCrouchStrafe : 0f, 100f * sdt);
            modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForwardCrouch, sdt);
            modelPitchAmt = Mathx.MoveTowards(modelPitchAmt, modelPitchCrouch, 32f * sdt);
            modelUpAmt = Mathx.MoveTowards(modelUpAmt, unarmed ? modelUpCrouchUnarmed : modelUpCrouch, 8f * sdt);
            modelScaleAmt = Mathx.MoveTowards(modelScaleAmt, modelCrouchScale, sdt);
        }
        else if (walker.sprintActive && !walker.prone && !walker.swimming)
        {
            rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, 0f, 100f * sdt);
            // Direction 2 is left and 3 is right, so the model shifts against the strafe.
            modelRightAmt = Mathx.Lerp(modelRightAmt, moveDir == 2 ? sprintStrafeRight : moveDir == 3 ? -sprintStrafeRight : 0f, 7f * sdt);
            modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForwardSprint, sdt);
            modelPitchAmt = Mathx.MoveTowards(modelPitchAmt, modelPitchRun, 32f * sdt);
            modelUpAmt = Mathx.MoveTowards(modelUpAmt, modelUpRun, 8f * sdt);
            modelScaleAmt = Mathx.MoveTowards(modelScaleAmt, modelStandScale, sdt);
        }
        else
        {
            if (walker.prone || walker.swimming)
            {
                rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, 0f, 100f * sdt);
                modelForwardAmt = Mathx.MoveTowards(modelForwardAmt, modelForwardDown, 10f * sdt);
            }
            else
            {
                if (walker.moving) rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, forwardYawAng, 100f * sdt);
                else
                {
                    idleYawAngAmt = unarmed ? idleYawAngUnarmed : idleYawAng;
                    // A body that is not moving can still have direction 2 or 3 from turning on
                    // the spot. An idle yaw of 30 then becomes 70 or 10, reached at double rate.
                    float target = moveDir == 2 ? idleYawAngAmt + 40f : moveDir == 3 ? idleYawAngAmt - 20f : idleYawAngAmt;
                    rotAngleAmt = Mathx.MoveTowards(rotAngleAmt, target, (moveDir is 2 or 3 ? 200f : 100f) * sdt);
                }
                modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForward, sdt);
            }
            modelPitchAmt = Mathx.MoveTowards(modelPitchAmt, modelPitch, 32f * sdt);
            modelUpAmt = Mathx.MoveTowards(modelUpAmt, modelUpFP, 8f * sdt);
            modelScaleAmt = Mathx.MoveTowards(modelScaleAmt, modelStandScale, sdt);
        }
        // Exact opposite of the sprint branch's condition, so modelRightAmt is moved once per
        // frame, either towards the strafe offset or back to zero.
        if (!(walker.sprintActive && !walker.prone && !walker.swimming && !walker.crouched)) modelRightAmt = Mathx.Lerp(modelRightAmt, 0f, 7f * sdt);

        model.LocalScale = new Vector3(modelScaleAmt);
        var p = body.Position;
        // If the standing capsule is 2 high and the crouched one 1.2, the centre sinks from 1.0 to
        // 0.6 and CapsuleDrop gives back 0.4, which leaves the feet where they were.
        var target3 = new Vector3(p.X, p.Y - modelUpAmt + CapsuleDrop, p.Z);
        tempBodyPosition = sdt > 0f ? Mathx.DampedSmooth(tempBodyPosition, target3, ref dampvel, modelPosSmoothSpeed, sdt) : target3;
        tempBodyAngles = new Vector3(modelPitchAmt, rotAngleAmt + bodyAngAmt + swimFireAngAmt + bodyYaw, 0f);
        // The forward and right offsets are added after smoothing, in the body's own axes, so they
        // swing round with the view without lag.
        model.SetPositionAndRotation(tempBodyPosition + body.Forward * modelForwardAmt + body.Right * modelRightAmt, Quat.Euler(tempBodyAngles));
        // Both placement methods keep the two smoothed positions equal, so a change of view starts
        // from where the model stands.
        tempSmoothedPos = tempBodyPosition;

        // In the frame of the switch the age is 0: the body is hidden and the tiny smoothing time
        // is stored for the next frame's smoothing. That frame jumps into place, shows the body
        // and restores the normal value. Sprinting skips the hidden frame.
        if (now - tpswitchTime > 0.001f || walker.sprintActive)
        {
            SetFirstPersonBodyShown(true);
            modelPosSmoothSpeed = CameraControlComponent?.smoothSpeed ?? 0.03f;
        }
        else
        {
            // Back from third person: the model jumps to its place instead of gliding there from behind the camera.
            SetFirstPersonBodyShown(false);
            modelPosSmoothSpeed = 0.0001f;
        }
    }

    /// <summary>
    /// Also serves first person when the visible body is switched off, and views from another
    /// camera.
    /// </summary>
    private void PlaceThirdPerson(Transform body, Transform model, float sdt, float bodyYaw)
    {
        model.LocalScale = new Vector3(tpMeshScale);
        var p = body.Position;
        var target = new Vector3(p.X, p.Y - modelUp + CapsuleDrop, p.Z);
        float smooth = CameraControlComponent?.smoothSpeed ?? 0.03f;
        // A teleport (respawn, hand-off) is followed at once.
        if (Vector3.DistanceSquared(tempSmoothedPos, target) > 25f) { tempSmoothedPos = target; dampvel = Vector3.Zero; }
        tempSmoothedPos = sdt > 0f ? Mathx.DampedSmooth(tempSmoothedPos, target, ref dampvel, smooth, sdt) : target;
        model.Position = tempSmoothedPos;
        tempBodyPosition = tempSmoothedPos;
        tempBodyAngles = new Vector3(0f, bodyAngAmt + swimFireAngAmt + bodyYaw, 0f);
        // The position follows the capsule, but the rotation trails its target. OnFrame measures
        // that lag between the model's yaw and tempBodyAngles to decide on turning steps and turn
        // speed.
        model.Rotation = Quat.Slerp(model.Rotation, Quat.Euler(tempBodyAngles), sdt * slerpSpeedAmt);
        SetFirstPersonBodyShown(false);
    }

    /// <summary>Renderer modes, set only when the mode changes: third person, first person with the body, without.</summary>
    private void ApplyRenderMode(bool thirdPerson)
    {
        int mode = thirdPerson ? 0 : displayVisibleBody ? 1 : 2;
        // The mode is worked out each frame, but the renderers are walked only when it differs
        // from the last one.
        if (mode == RenderMode) return;
        RenderMode = mode;
        tpModeState = thirdPerson;
        Apply(AllSkinnedMeshes, mode);
        Apply(AllMeshRenderers, mode);

        static void Apply(MeshRenderer[] renderers, int mode)
        {
            foreach (var r in renderers)
            {
                if (mode == 0) r.Enabled = true;
                else if (mode == 2) r.Enabled = false;
                // In mode 1 the full model gives only its shadow, and Enabled is left as it
                // stands.
                r.Shadows = mode == 0 ? ShadowMode.On : ShadowMode.ShadowsOnly;
            }
        }
    }

    /// <summary>
    /// Sets moveDir: 1 forward, 4 back, 3 right, 2 left, 0 none. Forward and back are tested first,
    /// so with a deadzone of 0.2 the input (1, 0.6) counts as forward.
    /// </summary>
    private void MoveDirection(FPSRigidBodyWalker_Krt walker, PlayerInputState input, WeaponBehavior_Krt? weapon, float d, float now, bool thirdPerson)
    {
        // meleeMove comes from the previous frame's arms step. The null test here is what the
        // weapon! uses below rely on.
        bool melee = meleeMove && !walker.prone && weapon is not null;
        if (moveInputs.Y > d) moveDir = 1;
        else if (moveInputs.Y < -d) moveDir = 4;
        else if (moveInputs.X > d || (melee && weapon!.swingSide))
        {
            moveDir = 3;
            // The sidestep came from the swing and not from input, so there is no smoothed speed
            // to use and a fixed one is set.
            if (!(moveInputs.X > d)) forwardSpeedAmt = 0.5f;
        }
        else if (moveInputs.X < -d || (melee && !weapon!.swingSide))
        {
            moveDir = 2;
            if (!(moveInputs.X < -d)) forwardSpeedAmt = -0.4f;
        }
        else
        {
            moveDir = 0;
            // Waits 0.35 s after the last movement, so that stopping does not run straight into a
            // turning step.
            if (now - moveTime > 0.35f)
            {
                // Rising or diving without directional input borrows the forward stroke.
                if (walker.swimming && (input.jumpHold || input.crouchHold))
                {
                    moveDir = 1;
                    forwardSpeedAmt = 1f;
                }
                else
                {
                    float limit = thirdPerson ? 16f : 0.4f;
                    if (facingAngleDelta > limit) moveDir = 3;
                    else if (facingAngleDelta < -limit) moveDir = 2;
                    if (moveDir != 0)
                    {
                        SetFloat(BodyAnimations.StrafeAmt, 1f, 0.6f, Time.DeltaTime);
                        forwardSpeedAmt = 1f;
                        // Turning while prone counts as crawling and so closes the muzzle gate for
                        // a moment.
                        if (walker.prone) proneMoveTime = now;
                    }
                }
            }
        }
        SetInt(BodyAnimations.MoveDir, moveDir);
    }

    /// <summary>
    /// Sets proneTransition: 1 lying down, 2 rising to stand, 3 rising to a crouch, 0 none.
    /// proneState remembers the last stance seen on the ground, so a change made in the air is
    /// noticed, and timed, on landing.
    /// </summary>
    private void ProneTransitionStep(FPSRigidBodyWalker_Krt walker, WeaponBehavior_Krt? weapon, float now)
    {
        if (walker.grounded)
        {
            if (walker.prone)
            {
                if (!proneState) { proneStanceTime = now; proneState = true; _risingFromProne = false; }
                proneTransition = now < proneStanceTime + proneTransitionLength ? 1 : 0;
            }
            else
            {
                if (proneState) { proneStanceTime = now; proneState = false; _risingFromProne = true; }
                proneTransition = _risingFromProne && now < proneStanceTime + proneTransitionLength ? (walker.crouched ? 3 : 2) : 0;
                // In the last fifth of a rise the standing state is set early, while StanceStep
                // still holds back. With a length of 1 s that is from 0.8 s on.
                if (_risingFromProne && now > proneStanceTime + 0.8f * proneTransitionLength && !walker.crouched) moveState = 0;
            }
        }
        else proneTransition = 0;
        // Firing is blocked for exactly as long as a transition is reported.
        if (weapon is not null) weapon.disableFiring = proneTransition != 0;
        SetInt(BodyAnimations.ProneTransition, proneTransition);
    }

    /// <summary>
    /// Tells a rise from a plain recent timestamp. Without it, an early clock value could fall
    /// inside the window of a proneStanceTime no rise had set.
    /// </summary>
    private bool _risingFromProne;

    private bool WeaponRaisedInWater(WeaponBehavior_Krt? weapon, float now) =>
        Aiming || now < fireTime + 0.4f * fireUpTime || (_weaponType == WeaponBehavior_Krt.BowAnimType && weapon is { pullAnimState: true });

    /// <summary>
    /// Sets moveState: 0 standing, 1 sprinting, 2 crouched, 3 in the air, 4 swimming, 5 swimming
    /// with the weapon raised, 6 prone, 7 dead. The order of the tests is the priority, so death
    /// wins over a transition and crouching over swimming.
    /// </summary>
    private void StanceStep(FPSRigidBodyWalker_Krt walker, WeaponBehavior_Krt? weapon, float d, float now, bool dead, bool aiming, float sdt)
    {
        if (dead) { moveState = 7; return; }
        if (proneTransition != 0) return;
        // In water or on a ladder the walker is not on the ground, yet the body is not in the air either.
        bool grounded = walker.grounded || walker.swimming || walker.climbing;
        if (!grounded) { moveState = 3; return; }
        if (walker.sprintActive && !walker.swimming && !walker.crouched && !walker.prone && forwardSpeedAmt > d)
        {
            forwardSpeedAmt = moveInputs.Y <= -0.5f ? -MathF.Abs(forwardSpeedAmt) : MathF.Abs(forwardSpeedAmt);
            // The smoothed speed outlives the key press, so raw input is checked too; while the
            // speed dies away moveState keeps its last value.
            if (MathF.Abs(moveInputs.X) >= d || MathF.Abs(moveInputs.Y) >= d)
            {
                moveState = 1;
                sprintTime = now;
                modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForwardSprint, 7f * sdt);
            }
            // Sprinting lowers the weapon. If the player is shooting, OnFrame stamps the time
            // again further on.
            fireTime = -16f;
            return;
        }
        if (walker.crouched) moveState = 2;
        else if (walker.swimming) moveState = WeaponRaisedInWater(weapon, now) ? 5 : 4;
        else if (walker.prone) moveState = 6;
        else moveState = 0;
        modelForwardAmt = Mathx.Lerp(modelForwardAmt, modelForward, 7f * sdt);
    }

    private void BodyYaw(FPSRigidBodyWalker_Krt walker, WeaponBehavior_Krt? weapon, PlayerWeapons_Krt? inventory, float d, float now, bool aiming)
    {
        bool fireWindow = now < fireTime + fireUpTime * fireDelay;
        bool raised = aiming || fireWindow || weapon is { meleeActive: true };
        // A raised weapon keeps the hips forward, except when sprinting outside the fire window,
        // when swimming without state 5, or when unarmed and either moving or crouched.
        bool keepForward = raised && !(walker.sprintActive && !fireWindow) && (!walker.swimming || moveState == 5)
            && (_weaponType != 0 || (!walker.moving && !walker.crouched));
        var mi = moveInputs;
        if (keepForward || inventory is { offhandThrowActive: true } || weapon is { pullAnimState: true }) bodyAng = 0f;
        else
        {
            bool free = walker.sprintActive || walker.swimming || (walker.moving && _weaponType == 0);
            if (mi.Y >= d) bodyAng = free || mi.Y > 0.5f ? MathF.Atan2(mi.X, mi.Y) * Rad : 0f;
            else if (mi.Y < -0.5f) bodyAng = MathF.Atan2(-mi.X, -mi.Y) * Rad;
            else bodyAng = free && mi.LengthSquared() > 0f ? MathF.Atan2(mi.X, mi.Y) * Rad : 0f;
        }
        bodyAngAmt = Mathx.LerpAngle(bodyAngAmt, bodyAng, 5f * Time.DeltaTime);
    }

    private void BowArrow(FPSRigidBodyWalker_Krt walker, WeaponBehavior_Krt? weapon, PlayerWeapons_Krt? inventory, float now)
    {
        if (_weaponType != WeaponBehavior_Krt.BowAnimType || weapon is null || inventory is null || weaponModels is null) return;
        int n = inventory.currentWeapon;
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)n >= (uint)weaponModels.weapons.Length || weaponModels.weapons[n]?.weaponObject is not { } arrow) return;
        // The arrow appears a set delay after the draw begins, cut to 0.3 of that when prone.
        bool show = weapon.pullAnimState && now > weapon.pullTimer + (walker.prone ? 0.3f * arrowVisibleDelay : arrowVisibleDelay);
        if (arrow.ActiveSelf != show && !Dead) arrow.SetActive(show);
    }

    private void Reloads(WeaponBehavior_Krt? weapon)
    {
        bool reloading = Ironsights_Krt.reloading;
        // Acts on the change alone, so the trigger fires once and reloadStartTime marks the true
        // beginning. The duration below is refreshed every call, and weapon types other than 3 and
        // 5 keep the last value.
        if (reloading != _lastReloading)
        {
            _lastReloading = reloading;
            reloadStartTimeState = reloading;
            if (reloading)
            {
                if (weapon?.tpPistolAnim is { IsInitialized: true } pistol) pistol.SetTrigger("Reload");
                reloadStartTime = Time.Now;
            }
            else if (weapon?.tpPistolAnim is { IsInitialized: true } pistol) pistol.SetTrigger("Idle");
        }
        if (_weaponType == 5) reloadDurationAmt = weapon?.tpShotgunAnim is not null ? reloadDurationShotgun : reloadDurationRifle;
        else if (_weaponType == 3) reloadDurationAmt = reloadDurationPistol;
    }

    /// <summary>
    /// Tries three poses in order: reloading, raised, lowered. The first two return early, so the
    /// resets at the end belong to the lowered pose alone.
    /// </summary>
    private void ArmsStep(FPSRigidBodyWalker_Krt walker, WeaponBehavior_Krt? weapon, PlayerWeapons_Krt? inventory, float now, float dt, float sdt,
        bool thirdPerson, bool aiming)
    {
        // Without an inventory the last switch counts as long over.
        float switchTime = inventory?.switchTime ?? -16f;
        bool melee = weapon is { meleeActive: true };
        bool offhand = inventory is { offhandThrowActive: true };
        bool drawing = weapon is { pullAnimState: true };
        bool bow = _weaponType == WeaponBehavior_Krt.BowAnimType;
        var anim = this.anim!;

        if (now < reloadStartTime + reloadDurationAmt && now > switchTime + switchDuration && !melee)
        {
            torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, 1f, 9f * dt);
            if (thirdPerson)
            {
                chestAnglesAmt = Vector3.Lerp(chestAnglesAmt, Vector3.Zero, Mathx.Clamp01(32f * sdt));
                spineAnglesAmt = Vector3.Lerp(spineAnglesAmt, Vector3.Zero, Mathx.Clamp01(32f * sdt));
            }
            fireTime = -16f;
            anim.SetInteger(BodyAnimations.ArmsState, 3);
            rotateHead = true;
            return;
        }

        bool modelsShown = inventory is not null && lastWeapon == inventory.currentWeapon;
        bool raised = aiming
            || (now < fireTime + fireUpTime * fireDelay && !walker.swimming)
            || (walker.swimming && now < fireTime + 0.5f * fireUpTime && !bow)
            || drawing
            || (!thirdPerson && fpTorsoAlwaysAims && modelsShown && !walker.swimming && !offhand)
            || offhand;
        // With a switchDuration of 0.5 s the switch pose runs to 0.5 s, the lowered pose with
        // SelectCurrentWeapon runs until 0.55 s, and only then may the arms rise. The extra tenth
        // gives that call its turn before raising.
        if (raised && proneTransition == 0 && now > switchTime + 1.1f * switchDuration)
        {
            bool rotating = CameraControlComponent is { rotating: true };
            float p = MouseLookComponent?.inputY ?? 0f;
            if (walker.prone)
            {
                spineAnglesAmt = p * mLookAngProne;
                chestAnglesAmt = p * mLookAngProne2;
            }
            else if (!rotating)
            {
                var (spine, chest) = bow && drawing ? (mLookAngBow, mLookAngBow2) : (mLookAng, mLookAng2);
                // The sideways offset is split 0.6 to the spine and 0.4 to the chest: an angOffset
                // of -30 adds 18 and 12 degrees of yaw, 30 in all. While the camera is rotating
                // both bends keep their last targets.
                spineAnglesAmt = p * spine + new Vector3(0f, -0.6f * angOffset, 0f);
                chestAnglesAmt = p * chest + new Vector3(0f, -0.4f * angOffset, 0f);
            }
            // A prone type 5 weapon that is not firing gives the torso layer up.
            bool proneLongGun = walker.prone && _weaponType == 5 && (!(now < fireTime + fireUpTime * fireDelay) || melee);
            torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, proneLongGun ? 0f : 1f, 9f * dt);

            // && binds tighter than ||, so drawing or an offhand throw is enough alone, while a
            // melee weapon or blow also needs the fire window.
            if ((_weaponType is 1 or 2 || melee) && now < fireTime + fireUpTime * fireDelay || drawing || offhand)
            {
                if ((walker.moving && !walker.swimming) || (drawing && bow))
                {
                    float target = drawing && bow
                        ? walker.swimming ? 10f : moveDir is 1 or 4 ? -30f : walker.crouched ? -20f : 0f
                        : 0f;
                    angOffset = Mathx.LerpAngle(angOffset, target, 7f * dt);
                    meleeMove = false;
                }
                else
                {
                    angOffset = Mathx.LerpAngle(angOffset, 0f, 7f * dt);
                    // True for about one frame at 60 a second after the last shooting stamp;
                    // MoveDirection turns it into a sidestep on the next frame.
                    meleeMove = now < fireTime + 0.0175f;
                }
                torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 1f, 7f * dt);
            }
            else
            {
                torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 0f, 7f * dt);
                angOffset = Mathx.LerpAngle(angOffset, 0f, 9f * dt);
                meleeMove = false;
                if (melee) fireTime = -16f;
            }
            // A fresh shot takes precedence over blocking, and blocking over simply holding the
            // weapon.
            int arms = now < fireTime + fireShotTime ? 2 : weapon is { zoomIsBlock: true } && aiming ? 5 : 1;
            anim.SetInteger(BodyAnimations.ArmsState, arms);
            rotateHead = false;
            return;
        }

        // Lowered.
        chestAnglesAmt = Vector3.Lerp(chestAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
        spineAnglesAmt = Vector3.Lerp(spineAnglesAmt, Vector3.Zero, Mathx.Clamp01(24f * sdt));
        if (now < switchTime + switchDuration)
        {
            anim.SetInteger(BodyAnimations.ArmsState, 4);
            // Changing weapons drops both the reload pose and the fire window, so neither resumes
            // with the new weapon.
            reloadStartTime = fireTime = -16f;
            torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, 1f, 3f * dt);
            torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 0f, 4f * dt);
        }
        else
        {
            torsoLayerWeight = Mathx.MoveTowards(torsoLayerWeight, LoweredTorsoTarget(walker), 3f * dt);
            anim.SetInteger(BodyAnimations.ArmsState, 0);
            SelectCurrentWeapon();
        }
        if (offhand && inventory is not null)
        {
            // offhandState lets the trigger and the hiding happen once per throw.
            if (!offhandState && lastWeapon != inventory.currentWeapon)
            {
                anim.SetTrigger("Pull");
                int n = inventory.currentWeapon;
                if (weaponModels is { } list && (uint)n < (uint)list.weapons.Length) list.weapons[n]?.weaponObject?.SetActive(false);
                offhandState = true;
            }
            torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 1f, 4f * dt);
            // Makes lastWeapon negative so that it matches no real weapon index: 2 becomes -3,
            // then -4 on the next such frame. The weapon therefore reads as not shown until
            // lastWeapon is set again.
            lastWeapon = -Math.Abs(lastWeapon) - 1;
        }
        else
        {
            torsoLayerWeight2 = Mathx.MoveTowards(torsoLayerWeight2, 0f, 4f * dt);
            offhandState = false;
        }
        anim.ResetTrigger("Fire");
        // Stamped on every lowered frame, so the muzzle gate counts from the last of them.
        weapDownTime = now;
        meleeMove = false;
        angOffset = 0f;
        fireTime = -16f;
        rotateHead = true;
    }

    /// <summary>How much the arms keep holding the weapon while it is lowered.</summary>
    private float LoweredTorsoTarget(FPSRigidBodyWalker_Krt walker)
    {
        bool inTransition = proneTransition != 0;
        // In the air the arms hold on whatever the weapon. Further down, crawling, lying down and
        // plain swimming need the arms and give 0; otherwise an armed player gets 1, and an
        // unarmed one 0 unless lying still.
        if (!walker.grounded && !walker.swimming && !walker.climbing) return 1f;
        if (_weaponType == 5) return walker.crouched && !inTransition ? 1f : 0f;
        if (!walker.crouched || inTransition)
        {
            if ((walker.prone && moveDir != 0) || proneTransition == 1 || (walker.swimming && moveState != 5)) return 0f;
            if (walker.prone && _weaponType == 0) return 1f;
        }
        return _weaponType != 0 ? 1f : 0f;
    }

    public void OnAfterFrame()
    {
        // The bends are added to the bones' present rotation, so a second run on the same pose
        // would double them.
        if (_isCopy || !_hasAvatar || anim is not { IsInitialized: true } || Time.TimeScale <= 0f) return;
        // headRotation also acts as the switch for the crouched share: at zero the head is left
        // alone in both stances.
        if (rotateHead && headBone is { } head && headRotation > 0f)
        {
            float share = walkerComponent is { crouched: true } ? headRotationCrouch : headRotation;
            // The minus turns the head back towards the body's facing: with 40 degrees and a share
            // of 0.5 it yaws by -20.
            head.EulerAngles += new Vector3(0f, -boneAng1Amt * share, 0f);
        }
        if (spineBone is { } spine) spine.EulerAngles += spineAngles;
        if (chestBone is { } chest) chest.EulerAngles += chestAngles;
    }
}
