using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

public sealed partial class PlayerWeapons_Krt
{
    public void OnFrame()
    {
        if (!IsEquipped) return;
        var input = InputComponent;
        var walker = FPSWalkerComponent;
        var player = FPSPlayerComponent;
        float now = Now, scale = Time.TimeScale;
        float hitPoints = player?.hitPoints ?? 100f;

        // The camera hand-off asked for the weapon back at idle.
        if (cameraToggleState)
        {
            ReturnFromCamera();
            cameraToggleState = false;
        }

        // The off-hand grenade has left the hand: raise the weapon held before it. The pull flag goes first, or
        // the selection would refuse and leave the empty grenade hand up; the throw flag stays on for the selection
        // so the return plays no change sound.
        if (grenadeThrownState)
        {
            pullGrenadeState = false;
            StartRoutine(SelectWeapon(prevWepToGrenIndex, false, true));
            grenadeThrownState = false;
            offhandThrowActive = false;
        }

        bool gateOpen = input is not null
            && SinceLoad > InputDelay
            && scale > 0f
            && (walker is null || walker.grounded || !walker.sprintActive)
            && !switching
            && !input.toggleCameraHold
            && (CurrentWeaponBehaviorComponent is not { shooting: true } || PlayerLife.IsDead(hitPoints))
            && walker is not { holdingObject: true };
        if (gateOpen) ReadSelections(input!, walker, hitPoints);

        switching = now < switchTime + SwitchLength;
        if (displayingGrenade && now > grenDisplayTime + GrenadeDisplayLength) displayingGrenade = false;
        sprintSwitching = now < sprintSwitchTime + SprintSwitchLength;

        // A pause of the game pauses the weapons' effects source (reloads, clicks) and the end of it plays it on.
        if (aSources.Length > 1 && aSources[1] is { } effects)
        {
            if (scale > 0f)
            {
                if (audioPaused)
                {
                    effects.Play();
                    audioPaused = false;
                }
            }
            else if (!audioPaused && effects.IsPlaying)
            {
                effects.Pause();
                audioPaused = true;
            }
        }
    }

    /// <summary>Puts the weapon in hand back to its idle pose after the camera comes back to the player.</summary>
    private void ReturnFromCamera()
    {
        var weapon = CurrentWeaponBehaviorComponent;
        CurWeaponObjAnimatorComponent = weaponOrder[currentWeapon]?.GetComponent<Engine.Animation.Animator>();
        Trigger(CurWeaponObjAnimatorComponent, "IdleForward");
        if (CameraControlComponent is { } control) control.camAnimAngles = Vector3.Zero;
        if (weapon is null) return;
        weapon.gunAnglesTarget = Vector3.Zero;
        if (weapon.bulletsToReload <= 1 && weapon.weaponNumber != 0) Trigger(weapon.WeaponAnimatorComponent, "Neutral");
        if (weapon.CameraAnimatorComponent is { } camAnim)
        {
            camAnim.Speed = 1f;
            Trigger(camAnim, "CamIdle");
        }
    }

    /// <summary>The steps behind the input gate: grenade type, off-hand throw, drops, cycling and number keys.</summary>
    private void ReadSelections(PlayerInputState input, FPSRigidBodyWalker_Krt? walker, float hitPoints)
    {
        bool viewRotating = CameraControlComponent is { rotating: true };

        if (input.selectGrenPress && !displayingGrenade) ChangeGrenadeType();

        if (currentWeapon != grenadeWeapon
            && GrenadeWeaponBehaviorComponent is { ammo: >= 1 }
            && !displayingGrenade && input.grenadeHold && !pullGrenadeState && !viewRotating)
        {
            CurrentWeaponBehaviorComponent?.CancelWeaponPull(false);
            offhandThrowActive = true;
            prevWepToGrenIndex = currentWeapon;
            StartRoutine(SelectWeapon(grenadeWeapon, true, false));
            // Only now: the routine's first step has run and must not see the pull.
            pullGrenadeState = true;
            grenadeThrownState = false;
        }

        if (sprintSwitching) return;

        if ((input.dropPress || input.xboxDpadDownPress) && currentWeapon != 0 && !pullGrenadeState
            && walker is not { sprintActive: true }
            && CurrentWeaponBehaviorComponent is { droppable: true, dropWillDupe: false })
            DropWeapon(currentWeapon);

        if (PlayerLife.IsDead(hitPoints) && !deadDropped)
        {
            deadDropped = true;
            // The empty hands are never dropped: a player who dies holding nothing keeps nothing to throw.
            if (currentWeapon != 0 && CurrentWeaponBehaviorComponent is { } held)
            {
                held.droppable = true;
                if (held.muzzleFlash?.SceneObject.GetComponent<Renderer>() is { } flash) flash.Enabled = false;
                DropWeapon(currentWeapon);
            }
        }

        if (Time.TimeScale > 0f) Cycle(input, viewRotating);
    }

    /// <summary>The grenade-select press: the next grenade type owned with ammunition, shown for a moment.</summary>
    private void ChangeGrenadeType()
    {
        if (grenadeOrder.Length == 0) return;
        int next = currentGrenade + 1 > grenadeOrder.Length - 1 ? 0 : currentGrenade + 1;
        if (Grenade(next) is { haveWeapon: true, ammo: > 0 }) currentGrenade = next;
        GrenadeWeaponBehaviorComponent = Grenade(currentGrenade);
        if (GrenadeWeaponBehaviorComponent is not { haveWeapon: true, ammo: > 0 } grenade) return;
        grenadeWeapon = grenade.weaponNumber;
        prevWepToGrenIndex = currentWeapon;
        displayingGrenade = true;
        grenDisplayTime = Now;
        StartRoutine(SelectWeapon(grenadeWeapon, true, false));
        StartRoutine(DisplayGrenadeSwitch());
    }

    private WeaponBehavior_Krt? Grenade(int index) => grenadeOrder[index]?.GetComponent<WeaponBehavior_Krt>();

    /// <summary>Next and previous weapon, then holster and the number keys.</summary>
    private void Cycle(PlayerInputState input, bool viewRotating)
    {
        int last = LastWeapon;
        if ((input.mouseWheel < 0f && !viewRotating) || input.selectPrevPress || input.xboxDpadLeftPress)
        {
            int found = SearchDown(currentWeapon);
            if (found < 0) found = SearchDown(last);
            if (found >= 0) StartRoutine(SelectWeapon(found));
        }
        else if ((input.mouseWheel > 0f && !viewRotating) || input.selectNextPress || input.xboxDpadRightPress
                 || (dropWeapon && totalWeapons != 0))
        {
            int found = -1;
            if (currentWeapon < last) found = SearchUp(currentWeapon, last);
            if (found < 0) found = SearchUp(0, last - 1);
            if (found >= 0) StartRoutine(SelectWeapon(found));
        }

        int key = -1;
        if (input.holsterPress) key = 0;
        else
            for (int n = 1; n <= 9; n++)
                if (NumberKey(input, n) && n <= last)
                {
                    key = n;
                    break;
                }
        if (key >= 0 && key != currentWeapon) StartRoutine(SelectWeapon(key));
    }

    /// <summary>The first weapon that cycling may reach, searching from <paramref name="from"/> down to 0.</summary>
    private int SearchDown(int from)
    {
        for (int i = from; i >= 0; i--)
            if (IsCandidate(i)) return i;
        return -1;
    }

    /// <summary>The first weapon that cycling may reach, searching from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private int SearchUp(int from, int to)
    {
        for (int i = from; i <= to; i++)
            if (IsCandidate(i)) return i;
        return -1;
    }

    private bool IsCandidate(int i) =>
        i != currentWeapon && BehaviorAt(i) is { haveWeapon: true, cycleSelect: true } && !(dropWeapon && i == backupWeapon);

    private static bool NumberKey(PlayerInputState input, int n) => n switch
    {
        1 => input.selectWeap1Press,
        2 => input.selectWeap2Press,
        3 => input.selectWeap3Press,
        4 => input.selectWeap4Press,
        5 => input.selectWeap5Press,
        6 => input.selectWeap6Press,
        7 => input.selectWeap7Press,
        8 => input.selectWeap8Press,
        _ => input.selectWeap9Press,
    };
}
