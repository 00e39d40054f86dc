using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

// Resetting whatever a sudden move could leave half done: weapon routines, jumps, stances, aiming, sprinting,
// pulls and throws, and the body model's weapon pose.
public sealed partial class MovePlayerAndCamera_Krt
{
    /// <summary>Operation the body model answers by raising the third-person models of the weapon in hand.</summary>
    public const string SelectCurrentWeaponMessage = "SelectCurrentWeapon";

    /// <summary>Puts the player back to standing, not aiming, not sprinting, with the weapon idle.</summary>
    public void CancelPlayerActions()
    {
        var inventory = PlayerWeaponsComponent;
        var weapon = inventory?.CurrentWeaponBehaviorComponent;
        var walker = FPSWalkerComponent;
        var sights = IronsightsComponent;

        inventory?.StopAllRoutines();
        weapon?.StopAllRoutines();

        if (walker is not null)
        {
            walker.jumping = false;
            walker.landState = false;
            walker.jumpfxstate = true;
            walker.crouched = false;
            walker.crouchState = false;
            walker.crouchRisen = true;
            walker.prone = false;
            walker.proneState = false;
            walker.proneRisen = true;
            walker.cancelSprint = true;
            walker.sprintActive = false;
        }

        if (weapon is not null) weapon.gunAnglesTarget = Vector3.Zero;

        if (inventory is not null)
        {
            // An off-hand grenade (one the weapon cycle skips) goes back to the weapon held before it.
            inventory.grenadeThrownState = inventory.currentWeapon == inventory.grenadeWeapon && weapon is { cycleSelect: false };
            inventory.offhandThrowActive = false;
            inventory.pullGrenadeState = false;
        }

        if (weapon is not null)
        {
            weapon.pullAnimState = weapon.releaseAnimState = weapon.fireOnReleaseState = weapon.doReleaseFire = false;
            weapon.fireHoldTimer = 0f;
        }

        if (sights is not null)
        {
            sights.switchMove = 0f;
            sights.newFov = sights.nextFov = sights.defaultFov;
        }
        Ironsights_Krt.reloading = false;
        if (FPSPlayerComponent is { } player) player.zoomed = false;

        // The inventory puts the weapon back at idle in its next frame.
        if (inventory is not null) inventory.cameraToggleState = true;

        if (PlayerCharacterComponent is { } model)
        {
            model.lastWeapon = -1;
            model.fireTime = -16f;
            model.reloadStartTime = -16f;
        }

        weapon?.CancelWeaponPull(false);
        if (sights is not null) sights.zPosRecNext = sights.zPosRec = 0f;
        if (weapon is not null) weapon.fireHoldMult = 0f;

        // No receiver is required: a scene without a body model has nothing to raise.
        PlayerCharacterObj?.Send(SelectCurrentWeaponMessage);
    }
}
