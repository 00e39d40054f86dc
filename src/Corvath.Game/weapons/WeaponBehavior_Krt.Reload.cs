using System.Collections;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels;

namespace Corvath.Game.Weapons;

// Reloading: the routine "Reload" (one magazine, or one step of a shell-by-shell reload that starts the next
// step itself), the reload the walker asks for, and the level failure of an empty weapon.
public sealed partial class WeaponBehavior_Krt
{
    /// <summary>
    /// One reload, or one step of a shell-by-shell reload. A magazine waits <see cref="reloadTime"/> and then moves
    /// rounds from the reserve; a shell-by-shell step loads <see cref="bulletsToReload"/> rounds (the first step at
    /// once, each following one after <see cref="reloadTime"/>) and starts the next step until the magazine is full.
    /// Waits count scaled game time. Started and stopped by name only.
    /// </summary>
    private IEnumerator Reload()
    {
        var walker = FPSWalkerComponent;
        if (meleeActive || walker is { hideWeapon: true } || Time.SceneTime <= 2f
            || (walker is { sprintActive: true, cancelSprint: false, sprintReload: false } && (Math.Abs(horizontal) > 0.75f || Math.Abs(vertical) > 0.75f))
            || ammo <= 0)
            yield break;

        if (FPSPlayerComponent is { } player) player.zoomed = false;
        bool shellByShell = IsShellByShell;
        if (!shellByShell)
        {
            PlayEffect(reloadSnd);
            CameraTrigger(PistolSprintAnim ? "CamReloadPistol" : weaponNumber is 5 or 6 or 7 ? "CamReloadAK47" : "CamReloadMP5");
            WeaponTrigger("Reload");
        }
        Reloading = true;
        reloadStartTime = Time.Now;
        burstState = false;
        burstShotsFired = 0;

        if (!shellByShell || bulletsReloaded > 0) yield return Wait.Seconds(reloadTime);

        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (!shellByShell)
        {
            Reloading = false;
            TakeFromReserve();
            yield break;
        }

        int n = bulletsToReload;
        if (bulletsNeeded < n)
        {
            if (ammo < bulletsNeeded) EmptyReserveIntoMagazine();
            else
            {
                bulletsLeft = bulletsPerClip;
                ammo -= bulletsNeeded;
                bulletsReloaded += n;
            }
        }
        else if (ammo < n) EmptyReserveIntoMagazine();
        else
        {
            bulletsLeft += n;
            ammo -= n;
            bulletsReloaded += n;
        }

        if (bulletsNeeded <= 0)
        {
            Reloading = false;
            bulletsReloaded = 0;
            yield break;
        }

        StartRoutine("Reload");
        WeaponTrigger("Reload");
        CameraTrigger("CamReloadSingle", atNormalSpeed: false);
        AudioClip? clip;
        if (bulletsNeeded > n && ammo > 0)
        {
            clip = reloadSnd;
            BodyTrigger("ReloadSingle");
        }
        else
        {
            clip = reloadLastSnd;
            WeaponTrigger("Neutral");
            if (PlayerModelAnim is not null && FPSWalkerComponent is not { prone: true })
            {
                PlayerModelAnim.SetTrigger("ReloadLast");
                if (tpUseShotgunAnims) tpShotgunAnim?.SetTrigger("Pump");
            }
            reloadLastStartTime = Time.Now;
            Reloading = false;
        }
        if (otherfx is { } fx)
        {
            float scale = Time.TimeScale;
            fx.Volume = 1f;
            fx.Clip = clip;
            fx.Pitch = Engine.Random.Range(0.95f * scale, scale);
            if (clip is { } c)
            {
                fx.PlayOneShot(c, 1f);
                SoundPlayed?.Invoke(c);
            }
        }
        reloadEndTime = Time.Now;
    }

    /// <summary>Fills the magazine from the reserve, or moves what the reserve has left.</summary>
    private void TakeFromReserve()
    {
        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (ammo < bulletsNeeded)
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        else
        {
            ammo -= bulletsNeeded;
            bulletsLeft = bulletsPerClip;
        }
    }

    private void EmptyReserveIntoMagazine()
    {
        bulletsLeft += ammo;
        ammo = 0;
    }

    /// <summary>
    /// Starts a reload if one may start: none under way, rounds in reserve, a magazine that is not full, the last
    /// shot at least <see cref="fireRate"/> ago and fire not held. Says whether it started one (the walker asks when
    /// the reload input comes during a sprint).
    /// </summary>
    public bool CheckForReload()
    {
        if (Reloading || ammo <= 0 || !doReload || bulletsLeft >= bulletsPerClip
            || !(Time.Now - shootStartTime > fireRate) || InputComponent is { fireHold: true })
            return false;
        sprintReloadState = true;
        StartRoutine("Reload");
        return true;
    }

    /// <summary>The level is failed: the weapon ran dry while enemies remain.</summary>
    public void finaldie() => Game_Panels_Krt.instance?.Dia_Failed();

    // The empty-magazine failure is asked for once per empty magazine: the schedule is made when the magazine is
    // first seen empty, and the weapon asks again only after it has held rounds since. A schedule made every frame
    // would open the failure dialog (and its ad) once per frame, and pile up while the game is paused.
    private bool _failureScheduled;

    /// <summary>Schedules <see cref="finaldie"/> 0.1 s after a magazine weapon is found empty with enemies left.</summary>
    private void CheckLevelFailure()
    {
        bool hasMagazine = doReload && !unarmed && !IsMelee;
        if (!hasMagazine || bulletsLeft >= 1)
        {
            _failureScheduled = false;
            return;
        }
        if (_failureScheduled || Objective_Handler_Krt.instance is not { Enemies: not 0 }) return;
        _failureScheduled = true;
        Schedule(nameof(finaldie), 0.1f);
    }
}
