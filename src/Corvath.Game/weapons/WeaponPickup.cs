using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>
/// A weapon lying in the level for the player to take. Taking it marks inventory weapon <see cref="weaponNumber"/>
/// owned and raises it; when the inventory is full (<c>totalWeapons</c> has reached <c>maxWeapons</c>) and the new
/// weapon counts, a droppable weapon is thrown away first (the one in hand if it may go, else the lowest-numbered
/// one). A weapon already owned is only raised, and only by a pick-up that goes on use.
/// <para>It is taken through <see cref="Use"/>, through the "PickUpItem" message the use button sends to what the
/// player looks at, and, with <see cref="useInTrigger"/>, by pressing the use button while the player stands in
/// the pick-up's trigger collider.</para>
/// </summary>
public sealed class WeaponPickup : Logic, IFrameHook, ITriggerBeginHook, ITriggerEndHook
{
    /// <summary>The inventory's weapon number of the weapon this pick-up gives.</summary>
    public int weaponNumber = 1;
    /// <summary>The pick-up object goes once taken.</summary>
    public bool removeOnUse = true;
    /// <summary>Crosshair icon shown while the player looks at it.</summary>
    public Texture? weaponPickupIcon;
    /// <summary>The use button works while the player stands in this object's trigger collider.</summary>
    public bool useInTrigger = true;

    private FPSPlayer_Krt? _inRange;

    /// <summary>What the use button sends to the object the player looks at.</summary>
    public void PickUpItem()
    {
        if (SceneObject.FindTagged(GameTags.Player)?.GetComponent<FPSPlayer_Krt>() is { } player) Use(player);
    }

    /// <summary>Gives the weapon to <paramref name="player"/>; false when it was not taken.</summary>
    public bool Use(FPSPlayer_Krt player)
    {
        if (player.PlayerWeaponsComponent is not { IsEquipped: true } weapons || PlayerLife.IsDead(player.hitPoints)) return false;
        if (weapons.BehaviorAt(weaponNumber) is not { } weapon || weaponNumber == 0)
        {
            Engine.Log.Warn($"Weapon pick-up '{Name}' names weapon {weaponNumber}, which the inventory does not have.");
            return false;
        }
        if (weapon.haveWeapon)
        {
            if (!removeOnUse) return false;
        }
        else
        {
            if (weapon.addsToTotalWeaps && weapons.totalWeapons >= weapons.maxWeapons)
            {
                int swap = WeaponToGive(weapons);
                if (swap < 0) return false;
                weapons.DropWeapon(swap);
            }
            weapon.haveWeapon = true;
        }
        if (weapons.currentWeapon != weaponNumber) weapons.StartRoutine(weapons.SelectWeapon(weaponNumber));
        weapons.UpdateTotalWeapons();
        if (removeOnUse) SceneObject.Destroy(SceneObject);
        return true;
    }

    /// <summary>The weapon a full inventory gives up: the one in hand if it may be dropped, else the lowest such number.</summary>
    private static int WeaponToGive(PlayerWeapons_Krt weapons)
    {
        if (MayGive(weapons, weapons.currentWeapon)) return weapons.currentWeapon;
        for (int i = 1; i < weapons.weaponOrder.Length; i++)
            if (MayGive(weapons, i)) return i;
        return -1;
    }

    private static bool MayGive(PlayerWeapons_Krt weapons, int number) =>
        number != 0 && number != weapons.backupWeapon
        && weapons.BehaviorAt(number) is { haveWeapon: true, droppable: true, dropWillDupe: false, addsToTotalWeaps: true };

    public void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.GetComponentUpwards<FPSPlayer_Krt>() is { } player) _inRange = player;
    }

    public void OnTriggerEnd(Collider other)
    {
        if (_inRange is not null && other.SceneObject.GetComponentUpwards<FPSPlayer_Krt>() == _inRange) _inRange = null;
    }

    public void OnFrame()
    {
        if (useInTrigger && _inRange is { } player && player.InputComponent is { usePress: true }) Use(player);
    }
}
