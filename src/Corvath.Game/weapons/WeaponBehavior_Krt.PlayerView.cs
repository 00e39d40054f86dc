using System.Numerics;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

// What the player's controls read of the weapon in hand: the crosshair's rules, the hit marker's melee test and
// the use ray's direction. Each member maps onto its field.
public sealed partial class WeaponBehavior_Krt : IAimedWeapon
{
    bool IAimedWeapon.unarmed => unarmed;
    float IAimedWeapon.meleeSwingDelay => meleeSwingDelay;
    bool IAimedWeapon.showZoomedCrosshair => showZoomedCrosshair;
    bool IAimedWeapon.showAimingCrosshair => showAimingCrosshair;
    int IAimedWeapon.bulletsPerClip => bulletsPerClip;
    int IAimedWeapon.bulletsToReload => bulletsToReload;
    float IAimedWeapon.reloadLastStartTime => reloadLastStartTime;
    float IAimedWeapon.reloadLastTime => reloadLastTime;
    bool IAimedWeapon.lastReload => lastReload;
    Vector3 IAimedWeapon.weaponLookDirection => weaponLookDirection;
    Vector3 IAimedWeapon.origin => origin;
}
