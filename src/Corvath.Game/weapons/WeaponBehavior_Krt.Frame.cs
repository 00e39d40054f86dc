using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

// The frame routine: level failure, readiness, reloads, the empty click, fire modes, the trigger and bursts.
// Steps that belong to the shot, the effects, the pull and the shading are partial methods filled in by their
// files; until then they cost nothing.
public sealed partial class WeaponBehavior_Krt
{
    private bool _dpadUpWas;

    public void OnFrame()
    {
        CheckLevelFailure();
        var walker = FPSWalkerComponent;
        var player = FPSPlayerComponent;
        var input = InputComponent;
        if (walker is null || player is null || input is null)
        {
            FollowTimeScale();
            return;
        }
        float now = Time.Now;

        if (Time.TimeScale > 0f && Time.DeltaTime > 0f)
        {
            ReadInputsAndView(walker);
            FollowThirdPerson();
            if (!doReload && !nonReloadWeapon && ammo < 1) walker.hideWeapon = true;
            UpdateShading();
            UpdateShotOrigin();
            ShowAmmo();
            if (!unarmed && PlayerLife.IsAlive(player.hitPoints))
            {
                lastReload = now < reloadLastStartTime + reloadLastTime;
                ControlReload(walker, input, now);
                UpdatePose(walker, player, input, now);
                EmptyClick(input, now);
                SwitchFireMode(input);
                if (now - shootStartTime > fireRate + 0.2f) bulletsJustFired = 0;
            }
            if (!unarmed) UpdateSprintAnimation(walker, now);
        }

        // Sound follows the time scale, also while paused; nothing else runs then.
        FollowTimeScale();
        if (Time.TimeScale == 0f) return;

        UpdateMuzzleFlash();
        if (!unarmed && PlayerLife.IsAlive(player.hitPoints))
        {
            if (input.reloadPress && !Reloading && ammo > 0 && doReload && bulletsLeft < bulletsPerClip
                && now - shootStartTime > fireRate && !input.fireHold)
            {
                sprintReloadState = true;
                StartRoutine("Reload");
            }
            UpdatePullAndRelease();
            UpdateOffhandMelee();
            PullTrigger(input);
            ContinueBurst(now);
            if (now - shootStartTime > 0.2f) shooting = false;
        }
        else if (!unarmed && doReleaseFire && PlayerWeaponsComponent is { } inventory) inventory.offhandThrowActive = false;
        SmoothAimAngles();
        UpdateFlashlight();
    }

    /// <summary>The walker's move inputs, and the weapon's line of sight from the camera along the holder's forward.</summary>
    private void ReadInputsAndView(FPSRigidBodyWalker_Krt walker)
    {
        horizontal = walker.inputX;
        vertical = walker.inputY;
        if (mainCamTransform is not { } cam) return;
        var parent = Transform.Parent ?? Transform;
        Vector3 from = cam.Position;
        weaponRay = new Ray(from, parent.Forward);
        Vector3 toAim = weaponRay.GetPoint(20f) - from;
        weaponLookDirection = toAim.LengthSquared() > 0f ? Vector3.Normalize(toAim) : Vec.Forward;
    }

    /// <summary>The first-person model shrinks away in the third-person view and comes back after it.</summary>
    private void FollowThirdPerson()
    {
        if (CameraControlComponent is { thirdPerson: true })
        {
            if (!thirdpersonState && weaponMesh is { } mesh)
            {
                mesh.Transform.LocalScale = new Vector3(0.001f);
                thirdpersonState = true;
            }
            readyTimeAmt = readyTime * 0.2f;
        }
        else if (thirdpersonState)
        {
            if (weaponMesh is { } mesh) mesh.Transform.LocalScale = initialWeaponMeshScale;
            thirdpersonState = false;
        }
    }

    /// <summary>Magazine, reserve and fire mode on both ammunition texts; reserve and mode show for weapons with a magazine.</summary>
    private void ShowAmmo()
    {
        bool firearm = !IsMelee && !unarmed;
        string mode = burstFire ? AmmoText.Burst : semiAuto ? AmmoText.Semi : AmmoText.Auto;
        if (AmmoText1 is { } a)
        {
            if (firearm) { a.showReserve = doReload; a.mode = mode; }
            a.Show(bulletsLeft, ammo);
        }
        if (AmmoText2 is { } b)
        {
            if (firearm) { b.showReserve = doReload; b.mode = mode; }
            b.Show(bulletsLeft, ammo);
        }
    }

    /// <summary>Cancels a reload the player ran out of (sprint, lowering, fire held late in a shell chain), or starts one on an empty magazine.</summary>
    private void ControlReload(FPSRigidBodyWalker_Krt walker, PlayerInputState input, float now)
    {
        if (!doReload || meleeActive) return;
        bool shellByShell = IsShellByShell;
        bool cancel = (walker.sprintActive && !walker.sprintReload && !input.fireHold && !walker.cancelSprint && walker.moving)
            || (input.fireHold && shellByShell && bulletsReloaded >= 2 * bulletsToReload && now > reloadEndTime + reloadTime)
            || walker.hideWeapon;
        if (cancel)
        {
            if (!Reloading) return;
            Reloading = false;
            StopRoutine("Reload");
            if (shellByShell)
            {
                bulletsReloaded = 0;
                reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
            }
            CameraTrigger("CamIdle");
            // A magazine more than half way in goes in at once; one pulled out earlier is lost.
            if (!shellByShell && now - reloadStartTime > reloadTime * 0.5f && !sprintReloadState)
            {
                TakeFromReserve();
                sprintReloadState = true;
            }
            else
            {
                if (otherfx is not null) otherfx.Clip = null;
                if (!shellByShell) WeaponTrigger("Reload");
            }
            return;
        }
        if (bulletsLeft < 1 && now - shootStartTime > fireRate && (canShoot || walker.sprintReload) && ammo > 0 && !Reloading
            && PlayerWeaponsComponent is not { switching: true } && !walker.hideWeapon && now > startTime + readyTimeAmt)
            StartRoutine("Reload");
    }

    /// <summary>Ready pose, sprint pose, or lowered by the walker.</summary>
    private void UpdatePose(FPSRigidBodyWalker_Krt walker, FPSPlayer_Krt player, PlayerInputState input, float now)
    {
        if (walker.hideWeapon)
        {
            CancelWeaponPull(false);
            hideAnimState = true;
            if (PlayerWeaponsComponent is { } inventory)
                inventory.pullGrenadeState = inventory.offhandThrowActive = inventory.grenadeThrownState = false;
            if (walker.lowerGunForClimb)
            {
                if (IronsightsComponent is { } sights) sights.climbMove = IsMelee ? -1.4f : -0.4f;
                canShoot = sprintState = false;
            }
            else MakeReady(now, clearSprintReload: false);
            return;
        }
        hideAnimState = false;
        if (IronsightsComponent is { } s) s.climbMove = 0f;
        bool zoomed = player.zoomed;
        bool firearm = !IsMelee && !unarmed;
        bool ready = (!walker.sprintActive && !walker.prone)
            || (Reloading && !walker.sprintReload)
            || walker.crouched
            || (zoomed && !IsMelee)
            || walker.cancelSprint
            || (!walker.grounded && walker.jumping)
            || walker.fallingDistance > 0.75f
            || (input.fireHold && !walker.prone);
        if (ready) MakeReady(now, clearSprintReload: true);
        else if ((vertical != 0f && walker.forwardSprintOnly) || (!walker.forwardSprintOnly && walker.moving) || (horizontal != 0f && walker.prone))
        {
            sprintState = false;
            canShoot = zoomed && firearm && !(Reloading && !walker.sprintReload);
        }
        else MakeReady(now, clearSprintReload: false);
    }

    private void MakeReady(float now, bool clearSprintReload)
    {
        if (!sprintState)
        {
            recoveryTime = now;
            sprintState = true;
        }
        canShoot = true;
        if (clearSprintReload) sprintReloadState = false;
    }

    /// <summary>One click of an empty weapon per trigger press; also samples the audio clock while fire is up.</summary>
    private void EmptyClick(PlayerInputState input, float now)
    {
        if (!input.fireHold)
        {
            cantFireState = true;
            waterFireState = false;
            if (now - oldTimeChecked > 2f)
            {
                oldTime = Time.AudioClock;
                oldTimeChecked = now;
            }
            return;
        }
        if (cantFireState && canShoot && bulletsLeft < 1 && doReload && ammo < 1 && !meleeIfNoAmmo && PoseSettled())
        {
            Click(noammoSnd);
            shooting = false;
            cantFireState = false;
        }
    }

    /// <summary>The fire-mode input (or the d-pad up) cycles semi-automatic, automatic and, with burstAndAuto, burst.</summary>
    private void SwitchFireMode(PlayerInputState input)
    {
        bool dpadUp = input.xboxDpadY > 0.5f;
        bool press = input.fireModePress || (dpadUp && !_dpadUpWas);
        _dpadUpWas = dpadUp;
        if (!press)
        {
            fireModeState = true;
            return;
        }
        if (!fireModeState || !canShoot || Reloading || !PoseSettled()) return;
        burstState = false;
        burstShotsFired = 0;
        doReleaseFire = false;
        if (!fireModeSelectable) return;
        bool pellets = projectileCount >= 2;
        if (semiAuto)
        {
            semiAuto = false;
            fireModeState = false;
            muzzleFlashReduction = pellets ? 2f : 6.5f;
            Click(noammoSnd);
            if (burstAndAuto && !burstFire) burstFire = true;
        }
        else
        {
            if (burstAndAuto && burstFire) burstFire = false;
            else semiAuto = true;
            fireModeState = false;
            muzzleFlashReduction = pellets ? 2f : 3.5f;
            Click(noammoSnd);
        }
    }

    /// <summary>The weapon object's sprint animation follows whether the weapon is up.</summary>
    private void UpdateSprintAnimation(FPSRigidBodyWalker_Krt walker, float now)
    {
        bool up = canShoot || walker.hideWeapon || walker.crouched || (walker.midPos < walker.standingCamHeight && walker.proneRisen)
            || Reloading || walker.cancelSprint || !walker.moving;
        if (up == !sprintAnimState) return;
        if (PlayerWeaponsComponent is { } inventory) inventory.sprintSwitchTime = now;
        AnimatorComponent?.SetTrigger(up ? "SprintingReverse" : "Sprinting");
        sprintAnimState = !up;
    }

    /// <summary>Effects and shot sounds play at the pace of the game.</summary>
    private void FollowTimeScale()
    {
        float scale = Time.TimeScale;
        if (otherfx is not null) otherfx.Pitch = scale;
        if (firefx is null) return;
        firefx.Pitch = firePitch * scale;
        if (autoFireAsource1 is not null) autoFireAsource1.Pitch = firefx.Pitch;
        if (autoFireAsource2 is not null) autoFireAsource2.Pitch = firefx.Pitch;
    }

    /// <summary>Semi-automatic: one shot per press; automatic: every frame (Fire keeps the rate); burst: starts one.</summary>
    private void PullTrigger(PlayerInputState input)
    {
        bool request = (input.fireHold && !fireOnRelease && !meleeActive) || (fireOnRelease && doReleaseFire && !waterFireState);
        if (!request)
        {
            semiState = burstHold = false;
            return;
        }
        if (semiAuto)
        {
            if (semiState) return;
            Fire();
            semiState = true;
        }
        else if (!burstFire) Fire();
        else if (!burstState && !burstHold)
        {
            burstState = true;
            if (burstShotsFired < burstShots) burstHold = true;
        }
    }

    /// <summary>A burst runs on after the trigger is let go until its shots are out.</summary>
    private void ContinueBurst(float now)
    {
        if (!burstState || !burstFire) return;
        if (!canShoot || Reloading || PlayerWeaponsComponent is { switching: true } || now < startTime + readyTimeAmt)
        {
            burstState = false;
            burstShotsFired = 0;
        }
        // After a cancellation one more call is made; Fire's own gates decide it.
        if (burstShotsFired < burstShots) Fire();
        else
        {
            burstState = false;
            burstShotsFired = 0;
        }
    }

    /// <summary>Where shots and tracers start this frame.</summary>
    partial void UpdateShotOrigin();

    /// <summary>Chooses the flash renderer and fades the flash and its light.</summary>
    partial void UpdateMuzzleFlash();

    /// <summary>Eases the aim angles toward their target.</summary>
    partial void SmoothAimAngles();
}
