using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

// The frame routine: smoothing, field of view, recoil pull-back, stance offsets, placing the weapon, the pivot
// pitch, the jump offset, the bob input and the aimed or hip pose with its bob.
public sealed partial class Ironsights_Krt
{
    public void OnFrame()
    {
        float dt = Time.DeltaTime, sdt = Time.SmoothedDeltaTime;
        if (!(Time.TimeScale > 0f) || !(dt > 0f) || !(sdt > 0f)) return;
        if (FPSWalker is not { } walker || FPSPlayerComponent is not { } player || WeaponBehaviorComponent is not { } weapon) return;
        float now = Time.Now;

        SmoothPosition(walker, now, dt);
        SmoothFieldOfView(dt);
        RecoilTarget(weapon, player, now);
        StanceOffsets(walker, player, weapon, now, dt);
        PlaceWeapon(weapon, sdt);
        PivotPitch(sdt);
        JumpOffset(walker, player, now);
        BobInput(walker, dt);
        bool scoped = false;
        if (AimAllowed(player, weapon, now)) scoped = Aim(walker, player, weapon, sdt);
        else Hip(walker, player, weapon, sdt);
        ShowScope(scoped);
    }

    /// <summary>
    /// Looking through a scope: the overlay is up once the view has closed in on the scope's field of view, and the
    /// weapon is put out of sight meanwhile (its scale is restored when the scope comes down or the weapon changes).
    /// </summary>
    private void ShowScope(bool scoped)
    {
        ScopeUp = scoped && (MainCameraComponent is not { } cam || cam.FieldOfView - nextFov < 2f);
        var hide = ScopeUp ? gun : null;
        if (hide == _hiddenGun) return;
        if (_hiddenGun is { } shown && shown.Alive()) shown.LocalScale = _hiddenScale;
        _hiddenGun = hide;
        if (hide is null) return;
        _hiddenScale = hide.LocalScale;
        hide.LocalScale = Vector3.Zero;
    }

    private float PlacedTime => CameraControlComponent?.movingTime ?? -10f;

    // 1. The weapon eases toward last frame's target, or jumps there right after the player was placed by script.
    private void SmoothPosition(FPSRigidBodyWalker_Krt walker, float now, float dt)
    {
        yDampSpeedAmt = Mathx.MoveTowards(yDampSpeedAmt, yDampSpeed, dt);
        if (now - PlacedTime > 0.1f || walker.moving)
        {
            newPos.X = Mathx.DampedSmooth(newPos.X, nextPos.X, ref dampVel.X, yDampSpeedAmt, dt);
            newPos.Y = Mathx.DampedSmooth(newPos.Y, nextPos.Y, ref dampVel.Y, yDampSpeedAmt, dt);
            newPos.Z = Mathx.DampedSmooth(newPos.Z, nextPos.Z, ref dampVel.Z, zDampSpeed, dt);
            zPosRec = Mathx.DampedSmooth(zPosRec, zPosRecNext, ref recZDamp, 0.25f, dt);
        }
        else
        {
            newPos = nextPos;
            zPosRec = zPosRecNext;
        }
    }

    // 2. The player's camera eases toward the target view; the weapon camera stays weaponCamFovDiff below it.
    private void SmoothFieldOfView(float dt)
    {
        if (MainCameraComponent is not { } cam) return;
        float before = cam.FieldOfView;
        newFov = Mathx.DampedSmooth(before, nextFov, ref dampFOV, FovSmoothSpeed, dt);
        if (WeapCameraObj is { } weaponCam) weaponCam.FieldOfView = before - weaponCamFovDiff;
        cam.FieldOfView = newFov;
    }

    // 3. The kick pulls the weapon back for a tenth of a second after a shot; a drawn pull holds it back.
    private void RecoilTarget(WeaponBehavior_Krt weapon, FPSPlayer_Krt player, float now)
    {
        if (now - weapon.shootStartTime < 0.1f) zPosRecNext = player.zoomed ? weapon.kickBackAmtZoom : weapon.kickBackAmtUnzoom;
        else zPosRecNext = weapon.pullBackAmt != 0f ? weapon.pullBackAmt * weapon.fireHoldMult : 0f;
    }

    // 4. Walking, sprinting or standing still: the bob animation, the target view and the stance offsets.
    private void StanceOffsets(FPSRigidBodyWalker_Krt walker, FPSPlayer_Krt player, WeaponBehavior_Krt weapon, float now, float dt)
    {
        bool low = walker.crouched || walker.midPos < 0.85f * walker.standingCamHeight;
        if (walker.moving)
        {
            idleX = idleY = 0f;
            bool uprightSprint = walker.sprintActive && !walker.crouched && !walker.cancelSprint
                && walker.midPos >= walker.standingCamHeight && walker.proneRisen;
            bool crawl = !uprightSprint && !reloading && !walker.proneRisen && !walker.crouched && (walker.prone || walker.sprintActive);
            if ((uprightSprint || crawl) && walker.fallingDistance < 0.75f && !player.zoomed && !walker.jumping)
            {
                if (walker.cancelSprint || (reloading && !walker.sprintReload))
                {
                    nextFov = defaultFov;
                    bobMove = -0.01f;
                    if (!walker.prone) switchMove = 0f;
                    return;
                }
                if (walker.grounded) PlaySprintingAnim(); else PlayIdleAnim();
                bool sprintView = ((walker.inputY != 0f && walker.forwardSprintOnly) || (!walker.forwardSprintOnly && walker.moving)) && !walker.prone;
                nextFov = sprintView ? sprintFov : defaultFov;
                if (reloading)
                {
                    bobMove = sideMove = 0f;
                    sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
                }
                else
                {
                    sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, weapon.sprintXPosition, 16f * dt);
                    sideMove = 0f;
                    bobMove = gunup + weapon.sprintYPosition;
                }
                horizontalGunPosAmt = weapon.unzoomXPosition + sprintXPositionAmt;
                return;
            }

            if (walker.grounded) PlayWalkingAnim(); else PlayIdleAnim();
            sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
            horizontalGunPosAmt = weapon.unzoomXPosition + sprintXPositionAmt;
            nextFov = defaultFov;
            if (reloading) bobMove = sideMove = 0f;
            else if (player.zoomed && weapon.meleeSwingDelay == 0f) bobMove = 0f;
            else if (low) { bobMove = weapon.crouchWalkYPosition; sideMove = weapon.crouchXPosition; }
            else { bobMove = weapon.walkYPosition; sideMove = 0f; }
            return;
        }

        PlayIdleAnim();
        nextFov = defaultFov;
        horizontalGunPosAmt = weapon.unzoomXPosition;
        if (sprintXPositionAmt > 0f) sprintXPositionAmt -= 0.25f * dt;
        if (reloading) bobMove = sideMove = 0f;
        else if (low && !player.zoomed) { bobMove = weapon.crouchYPosition; sideMove = weapon.crouchXPosition; }
        else bobMove = sideMove = 0f;

        float a = IdleSwayAmplitude(walker, player, weapon);
        idleX = MathF.Sin(1.25f * now) * a;
        idleY = MathF.Sin(1.5f * now) * a;
    }

    /// <summary>How far the weapon breathes while the player stands still: least while aiming, most while swimming.</summary>
    public static float IdleSwayAmplitude(FPSRigidBodyWalker_Krt walker, FPSPlayer_Krt player, WeaponBehavior_Krt weapon)
    {
        if (player.zoomed && weapon.meleeSwingDelay == 0f) return 0.0005f * weapon.zoomIdleSwayAmt;
        return walker.swimming ? 0.003f * weapon.swimIdleSwayAmt : 0.0012f * weapon.idleSwayAmt;
    }

    // 5. The weapon in hand takes its place, except in the level's first moments.
    private void PlaceWeapon(WeaponBehavior_Krt weapon, float sdt)
    {
        var posAnim = CamAndWeapAnimsComponent?.weapPosAnim ?? Vector3.Zero;
        tempGunPos = new Vector3(newPos.X + posAnim.X * weapPositionBobAmt.X, newPos.Y + posAnim.Y * weapPositionBobAmt.Y,
            newPos.Z + zPosRec - posAnim.Z * weapPositionBobAmt.Z);
        if (gun is { } g && Time.SceneTime > PlacementDelay)
        {
            // The empty hands neither bob nor sway: they rest at their hip place, lowered only by a switch. (Left
            // where the raise puts them they would hang 0.3 m below the view, and sink 0.3 m more at each raise.)
            var local = weapon.unarmed
                ? gunOrigin + new Vector3(weapon.unzoomXPosition, weapon.unzoomYPosition + switchMove, weapon.unzoomZPosition)
                : gunOrigin + tempGunPos;
            g.LocalPosition = local + (WeaponPivotComponent?.PivotShift() ?? Vector3.Zero);
        }
        if (gun?.Parent is { } parent && parent.LocalPosition != Vector3.Zero)
            parent.LocalPosition = Vec.MoveTowards(parent.LocalPosition, Vector3.Zero, 0.005f * sdt);
    }

    // 6. The weapons' parent pitches with the pivot's animation and the bob's pitch; the weapon pivot applies it.
    private void PivotPitch(float sdt)
    {
        float anim = WeaponPivotComponent?.animOffsetTarg.X ?? 0f;
        float bob = (CamAndWeapAnimsComponent?.weapAngleAnim.Y ?? 0f) * weapAngleBobAmt.Y;
        float before = pivotAmt;
        pivotAmt = Mathx.DampedSmoothAngle(pivotAmt, 6f * anim + 6.5f * bob, ref dampVel2, 0.04f, sdt);
        rotateAmtNeutral = Mathx.DeltaAngle(before, pivotAmt);
    }

    // 7. A jump lifts the weapon briefly, then it hangs low until the landing.
    private void JumpOffset(FPSRigidBodyWalker_Krt walker, FPSPlayer_Krt player, float now) =>
        jumpmove = JumpOffsetFor(walker.jumping || walker.fallingDistance > 1.25f, player.zoomed, now - walker.airTime);

    /// <summary>The jump offset: +0.015 for the first 0.175 s in the air, −0.025 after that, −0.01 while aiming.</summary>
    public static float JumpOffsetFor(bool inAir, bool zoomed, float sinceLeftGround)
    {
        if (!inAir) return 0f;
        if (zoomed) return -0.01f;
        return sinceLeftGround < 0.175f ? 0.015f : -0.025f;
    }

    // 8. How strongly the player pushes the stick (the bob rig's speed follows it).
    private void BobInput(FPSRigidBodyWalker_Krt walker, float dt)
    {
        swimBobSpeedAmt = walker.swimming ? MathF.Max(0.01f, swimBobSpeedFactor) : 1f;
        float deadzone = InputComponent?.deadzone ?? 0f;
        moveInputSpeed = walker.sprintActive ? 1f
            : Math.Clamp(MathF.Max(MathF.Abs(walker.inputX), MathF.Abs(walker.inputY)) + deadzone, 0f, 1f);
        moveInputAmt = Mathx.MoveTowards(moveInputAmt, moveInputSpeed, 3.5f * dt);
    }

    /// <summary>
    /// Whether the aimed (or backstab) pose may be taken: the player aims (or may backstab and is not shooting),
    /// has more than 1 hit point, the weapon is past its ready time after a switch, nothing reloads, the weapon is
    /// not the empty hands' slot 0, a block weapon is not just recovering from a shot, and no last-shell pump runs.
    /// </summary>
    public bool AimAllowed(FPSPlayer_Krt player, WeaponBehavior_Krt weapon, float now)
    {
        float switchTime = PlayerWeaponsComponent?.switchTime ?? -10f;
        int number = PlayerWeaponsComponent?.currentWeapon ?? weapon.weaponNumber;
        return (player.zoomed || (player.canBackstab && !weapon.shooting))
            && PlayerLife.IsAlive(player.hitPoints)
            && now > switchTime + weapon.readyTimeAmt
            && !reloading
            && number != 0
            && (player.canBackstab || !weapon.zoomIsBlock || weapon.shootFromBlock || now > weapon.shootStartTime + weapon.fireRate)
            && now > weapon.reloadLastStartTime + weapon.reloadLastTime;
    }

    // 9. Aimed through the sights (or held for a backstab, or free in the dead zone). Says whether a scope is up.
    private bool Aim(FPSRigidBodyWalker_Krt walker, FPSPlayer_Krt player, WeaponBehavior_Krt weapon, float sdt)
    {
        float dt = Time.DeltaTime;
        strafeSideAmt = Mathx.MoveTowards(strafeSideAmt, weapon.strafeSideZoom, 16f * dt);
        float strafe = walker.inputX * 0.1f * strafeSideAmt;
        bool scope = false;
        if (dzAiming)
        {
            nextPos.X = side + idleX + sideMove + horizontalGunPosAmt + walker.leanAmt / 60f + strafe;
            nextPos.Y = raise + idleY + bobMove + climbMove + switchMove + jumpAmt + jumpmove + weapon.unzoomYPosition;
            nextPos.Z = weapon.unzoomZPosition;
            nextFov = weapon.zoomFOVDz + (defaultFov - StockHipFov);
        }
        else
        {
            bool backstab = player.canBackstab;
            float x = backstab ? weapon.backstabXPosition : weapon.zoomXPosition;
            float y = backstab ? weapon.backstabYPosition : weapon.zoomYPosition;
            float z = backstab ? weapon.backstabZPosition : weapon.zoomZPosition;
            nextPos.X = idleX + x + side / 1.5f + strafe;
            nextPos.Y = idleY + y + raise / 1.5f + bobMove + switchMove + climbMove + jumpAmt + jumpmove;
            nextPos.Z = z;
            bool thirdPerson = CameraControlComponent is { thirdPerson: true };
            scope = !backstab && !thirdPerson && Flow.ScopeOverlay.IsScope(weapon.zoomFOV);
            // The wheel steps a scope's zoom, and is used up so that it switches no weapon this frame.
            if (scope && InputComponent is { } input && input.mouseWheel != 0f)
            {
                scopeZoomStep = Flow.ScopeOverlay.NextStep(scopeZoomStep, input.mouseWheel);
                input.mouseWheel = 0f;
            }
            nextFov = weapon.zoomFOVTp > 0f && thirdPerson ? weapon.zoomFOVTp : AimFov(weapon);
            if (zoomSfxState && weapon.meleeSwingDelay == 0f && !weapon.unarmed) PlaySightsSound(sightsUpSnd, up: true);
        }
        FovSmoothSpeed = AimFovSmoothing;
        yDampSpeed = 0.09f;
        zDampSpeed = 0.15f;
        if (player.canBackstab) return scope;

        walker.zoomSpeed = true;
        if (MouseLookComponent is { } look)
            look.sensitivityAmt = weapon.zoomIsBlock ? look.sensitivity : look.sensitivity * weapon.zoomSensitivity;

        float bob = 24f * sdt;
        camPositionBobAmt = Toward(camPositionBobAmt, zoomPositionBob, bob);
        camAngleBobAmt = Vec.MoveTowards(camAngleBobAmt, zoomAngleBob, bob);
        weapPositionBobAmt = Vec.MoveTowards(weapPositionBobAmt, weapon.zoomBobPosition, bob);
        weapAngleBobAmt = Vec.MoveTowards(weapAngleBobAmt, weapon.zoomBobAngles, bob);
        if (CamAndWeapAnimator is { } rig)
            rig.Speed = Mathx.MoveTowards(rig.Speed, (walker.crouched ? zoomBobSpeedCrouch : zoomBobSpeed) * swimBobSpeedAmt * moveInputAmt, 16f * sdt);
        return scope;
    }

    // 10. At the hip: sprinting, walking, crouched or prone bob.
    private void Hip(FPSRigidBodyWalker_Krt walker, FPSPlayer_Krt player, WeaponBehavior_Krt weapon, float sdt)
    {
        float dt = Time.DeltaTime;
        FovSmoothSpeed = HipFovSmoothing;
        zDampSpeed = 0.1f;
        yDampSpeed = PlayerWeaponsComponent is { switching: true } ? 0.2f : 0.18f;
        nextPos.X = side + idleX + sideMove + horizontalGunPosAmt + walker.leanAmt / 60f + walker.inputX * 0.1f * strafeSideAmt;
        nextPos.Y = raise + idleY + bobMove + climbMove + switchMove + jumpAmt + jumpmove + weapon.unzoomYPosition;
        nextPos.Z = weapon.unzoomZPosition;
        walker.zoomSpeed = false;
        if (!zoomSfxState && weapon.meleeSwingDelay == 0f && !weapon.unarmed) PlaySightsSound(sightsDownSnd, up: false);
        if (MouseLookComponent is { } look) look.sensitivityAmt = look.sensitivity;

        var rig = CamAndWeapAnimator;
        if (SprintBobApplies(walker, player))
        {
            strafeSideAmt = Mathx.MoveTowards(strafeSideAmt, reloading ? 0f : weapon.strafeSideSprint, 16f * dt);
            camPositionBobAmt = Toward(camPositionBobAmt, sprintPositionBob, 16f * sdt);
            camAngleBobAmt = Vec.MoveTowards(camAngleBobAmt, sprintAngleBob, 16f * sdt);
            weapPositionBobAmt = Vec.MoveTowards(weapPositionBobAmt, weapon.sprintBobPosition, 24f * sdt);
            weapAngleBobAmt = Vec.MoveTowards(weapAngleBobAmt, weapon.sprintBobAngles, 24f * sdt);
            if (rig is not null) rig.Speed = Mathx.MoveTowards(rig.Speed * moveInputAmt, sprintBobSpeed, 16f * sdt);
            if (!reloading) nextPos.Z = weapon.sprintZPosition;
            return;
        }

        strafeSideAmt = Mathx.MoveTowards(strafeSideAmt, reloading ? 0f : weapon.strafeSideUnzoom, 16f * dt);
        if (!walker.crouched && !walker.prone && walker.midPos >= walker.standingCamHeight)
        {
            var camAngle = new Vector3(walkAngleBob.X, walkAngleBob.Y, walkAngleBob.Z / swimBobSpeedAmt);
            var weapAngle = new Vector3(weapon.walkBobAngles.X, weapon.walkBobAngles.Y, weapon.walkBobAngles.Z / swimBobSpeedAmt);
            camPositionBobAmt = Toward(camPositionBobAmt, walkPositionBob, 16f * sdt);
            camAngleBobAmt = Vec.MoveTowards(camAngleBobAmt, camAngle, 16f * sdt);
            weapPositionBobAmt = Vec.MoveTowards(weapPositionBobAmt, weapon.walkBobPosition, 24f * sdt);
            weapAngleBobAmt = Vec.MoveTowards(weapAngleBobAmt, weapAngle, 24f * sdt);
            if (rig is not null) rig.Speed = Mathx.MoveTowards(rig.Speed, walkBobSpeed * swimBobSpeedAmt * moveInputAmt, 16f * sdt);
        }
        else if (walker.crouched)
        {
            camPositionBobAmt = Toward(camPositionBobAmt, crouchPositionBob, 16f * sdt);
            camAngleBobAmt = Vec.MoveTowards(camAngleBobAmt, crouchAngleBob, 16f * sdt);
            weapPositionBobAmt = Vec.MoveTowards(weapPositionBobAmt, weapon.crouchBobPosition, 24f * sdt);
            weapAngleBobAmt = Vec.MoveTowards(weapAngleBobAmt, weapon.crouchBobAngles, 24f * sdt);
            if (rig is not null) rig.Speed = Mathx.MoveTowards(rig.Speed * moveInputAmt, crouchBobSpeed, 16f * sdt);
        }
        else if (walker.prone)
        {
            camPositionBobAmt = Toward(camPositionBobAmt, pronePositionBob, 16f * sdt);
            camAngleBobAmt = Vec.MoveTowards(camAngleBobAmt, proneAngleBob, 16f * sdt);
            weapPositionBobAmt = Vec.MoveTowards(weapPositionBobAmt, weapon.proneBobPosition, 24f * sdt);
            weapAngleBobAmt = Vec.MoveTowards(weapAngleBobAmt, weapon.proneBobAngles, 24f * sdt);
            if (rig is not null) rig.Speed = Mathx.MoveTowards(rig.Speed * moveInputAmt, proneBobSpeed, 16f * sdt);
        }
    }

    /// <summary>
    /// The sprint bob: sprinting upright with the stick pushed (with forward-only sprinting, sideways with less than
    /// 0.75 forward is walking), not aiming, not firing.
    /// </summary>
    private bool SprintBobApplies(FPSRigidBodyWalker_Krt walker, FPSPlayer_Krt player) =>
        walker.sprintActive
        && !(walker.forwardSprintOnly && walker.inputX != 0f && MathF.Abs(walker.inputY) < 0.75f)
        && (walker.inputY != 0f || (!walker.forwardSprintOnly && walker.moving))
        && !walker.cancelSprint && !walker.crouched && !walker.prone
        && walker.midPos >= walker.standingCamHeight && !player.zoomed
        && InputComponent is not { fireHold: true };

    private static Vector2 Toward(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }
}
