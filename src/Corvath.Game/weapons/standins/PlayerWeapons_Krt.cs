using Corvath.Engine.Core;

namespace Corvath.Game.Weapons;

/// <summary>
/// Stand-in for the weapon inventory on the weapon holder, declared with the fields of the inventory that the
/// player's parts read and write, under their own names and with their starting values: the player reads and
/// writes them directly, so the real inventory replaces this file whole and keeps them. Selection, switching,
/// dropping and the off-hand throw come with it; here nothing changes these fields but the player.
/// </summary>
public sealed class PlayerWeapons_Krt : Logic
{
    /// <summary>Every weapon object of the player; its index is the weapon number, 0 the empty hands.</summary>
    public SceneObject[] weaponOrder = [];
    /// <summary>Weapon number in hand.</summary>
    public int currentWeapon;
    /// <summary>Most counted weapons the player may own.</summary>
    public int maxWeapons = 10;
    /// <summary>Owned counted weapons at numbers 1 and up.</summary>
    public int totalWeapons;
    /// <summary>Game time at which the last selection began.</summary>
    public float switchTime;
    /// <summary>A switch is in progress.</summary>
    public bool switching;
    /// <summary>Game time the weapon in hand last entered or left its sprint pose (written by the weapon).</summary>
    public float sprintSwitchTime;

    // The off-hand grenade throw; the body clears all three when it lowers the weapon.
    /// <summary>An off-hand grenade is being pulled.</summary>
    public bool pullGrenadeState;
    /// <summary>An off-hand throw is under way.</summary>
    public bool offhandThrowActive;
    /// <summary>The off-hand grenade has left the hand.</summary>
    public bool grenadeThrownState;
}
