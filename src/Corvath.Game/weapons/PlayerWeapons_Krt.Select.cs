using System.Collections;
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;

namespace Corvath.Game.Weapons;

public sealed partial class PlayerWeapons_Krt
{
    /// <summary>
    /// The selection routine: lowers the weapon in hand, waits 0.2 s (not in the first 2 s after the level loads),
    /// and raises weapon <paramref name="index"/>. Start it with <c>StartRoutine</c>; its first step runs inside
    /// that call. It ends at once, having changed nothing but <see cref="dropWeapon"/>, for a weapon not owned (slot
    /// 0 excepted), one not selectable (unless raised for an off-hand throw), while the walker hides the weapon, or
    /// while a grenade is being pulled. <paramref name="endOffhandThrow"/> marks the return after a grenade: the
    /// switch window is 0.37 s instead of 0.87 s.
    /// </summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow = false, bool endOffhandThrow = false)
    {
        if (!IsEquipped || (uint)currentWeapon >= (uint)weaponOrder.Length) yield break;
        var walker = FPSWalkerComponent;
        var sights = IronsightsComponent;
        CameraAnimatorComponent = mainCamTransform?.SceneObject.GetComponent<Animator>();
        var leavingObj = weaponOrder[currentWeapon];
        var leaving = BehaviorAt(currentWeapon);
        WeaponObjAnimatorComponent = leavingObj?.GetComponent<Animator>();
        dropWeapon = false;

        if (BehaviorAt(index) is not { } target) yield break;
        if ((!target.haveWeapon && index != 0) || (!target.cycleSelect && !isOffhandThrow)
            || walker is { hideWeapon: true } || pullGrenadeState)
            yield break;

        if (index != 0 && BehaviorAt(0) is { } hands) hands.haveWeapon = false;

        if (FPSPlayerComponent is { } player) player.zoomed = false;
        if (leaving is { useLight: true })
        {
            if (leaving.lightConeMesh is { } cone) cone.Enabled = false;
            if (leaving.spot is { } spot) spot.Enabled = false;
            if (leaving.point is { } point) point.Enabled = false;
        }

        if (leaving is not null)
        {
            if (Ironsights_Krt.reloading && leaving.bulletsToReload != leaving.bulletsPerClip)
            {
                Trigger(leaving.WeaponAnimatorComponent, "Neutral");
                leaving.bulletsReloaded = 0;
            }
            leaving.StopRoutine("Reload");
        }
        Ironsights_Krt.reloading = false;

        switchTime = Now;

        if (SinceLoad > SoundDelay)
        {
            if (!offhandThrowActive && !displayingGrenade && aSource is { } source && changesnd is { } clip)
            {
                source.Clip = clip;
                source.Volume = 1f;
                source.Play();
            }
            if (CameraAnimatorComponent is { } camAnim)
            {
                camAnim.Speed = 1f;
                Trigger(camAnim, "CamSwitch");
            }
        }

        bool runningOrCrawling = walker is { canRun: true } or { proneMove: true };
        if (leavingObj is { ActiveSelf: true })
        {
            if (runningOrCrawling)
            {
                Trigger(WeaponObjAnimatorComponent, "SprintBack");
                if (leaving is not null) leaving.sprintAnimState = true;
            }
            else Trigger(WeaponObjAnimatorComponent, "Switch");
        }

        if (SinceLoad > InputDelay)
        {
            if (sights is not null)
                sights.switchMove = leaving is { verticalWeapon: true } && !isOffhandThrow ? -1.2f : -0.4f;
            yield return Wait.Seconds(LowerWait);
        }

        RaiseWeapon(index, endOffhandThrow);
    }

    /// <summary>The second step of a selection: one pass over every weapon, raising <paramref name="index"/> and putting the rest away.</summary>
    private void RaiseWeapon(int index, bool endOffhandThrow)
    {
        var walker = FPSWalkerComponent;
        var sights = IronsightsComponent;
        bool runningOrCrawling = walker is { canRun: true } or { proneMove: true };
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var obj = weaponOrder[i];
            if (obj is null) continue;
            var animator = obj.GetComponent<Animator>();
            CurWeaponObjAnimatorComponent = animator;
            if (i == index)
            {
                var weapon = BehaviorAt(i);
                if (sights is not null)
                {
                    sights.gun = obj.Transform;
                    sights.gunObj = obj;
                    sights.WeaponBehaviorComponent = weapon;
                }
                if (FPSPlayerComponent is { } player) player.WeaponBehaviorComponent = weapon;
                if (CameraControlComponent is { } control) control.gun = obj;
                CurrentWeaponBehaviorComponent = weapon;
                obj.SetActive(true);
                if (endOffhandThrow)
                {
                    if (weapon is not null) weapon.isOffhandThrow = true;
                    switchTime = Now - OffhandReturnHead;
                }
                weapon?.InitializeWeapon();
                currentWeapon = index;
                // The raise starts from y' = 2y − 0.3: a weapon resting at the holder's origin starts 0.3 below it; the
                // aiming component takes the height over once the raise is under way.
                var local = obj.Transform.LocalPosition;
                obj.Transform.LocalPosition = local + new Vector3(0f, local.Y - 0.3f, 0f);
                if (SinceLoad > InputDelay)
                {
                    if (sights is not null) sights.switchMove = 0f;
                    if (runningOrCrawling)
                    {
                        Trigger(animator, "SprintBack");
                        if (weapon is not null) weapon.sprintAnimState = true;
                    }
                    else Trigger(animator, "SwitchReverse");
                }
                else Trigger(animator, "IdleForward");
            }
            else
            {
                obj.Transform.Position = myTransform.Position;
                if (obj.ActiveSelf)
                {
                    Trigger(animator, "SprintBack");
                    if (CurrentWeaponBehaviorComponent is { } current) current.sprintAnimState = true;
                }
                if (BehaviorAt(i) is { } other) other.sprintState = true;
                obj.SetActive(false);
            }
        }
    }

    /// <summary>The end of a grenade type display: after 1 s the weapon held before it comes back.</summary>
    public IEnumerator DisplayGrenadeSwitch()
    {
        yield return Wait.Seconds(GrenadeReturnDelay);
        StartRoutine(SelectWeapon(prevWepToGrenIndex, false, true));
    }
}
