using System.Numerics;

namespace Corvath.Game.Player;

/// <summary>
/// What the player's controls read of the weapon in hand beyond <see cref="Weapons.IHeldWeapon"/>: the crosshair's
/// rules (reloads, melee, sights), the hit marker's melee test and the use ray's direction. The weapon component
/// implements it with one line per field; tests script it.
/// </summary>
public interface IAimedWeapon
{
    bool unarmed { get; }
    /// <summary>Non-zero marks a melee weapon.</summary>
    float meleeSwingDelay { get; }
    bool showZoomedCrosshair { get; }
    bool showAimingCrosshair { get; }
    int bulletsPerClip { get; }
    int bulletsToReload { get; }
    float reloadLastStartTime { get; }
    float reloadLastTime { get; }
    /// <summary>The closing pump of a shell-by-shell reload is playing.</summary>
    bool lastReload { get; }
    /// <summary>From the camera along the weapon's line of sight.</summary>
    Vector3 weaponLookDirection { get; }
    /// <summary>Where the weapon's shots start.</summary>
    Vector3 origin { get; }
}

/// <summary>The aiming component's input mode for the aim button: hold = 0, toggle = 1, both = 2.</summary>
public interface IAimingMode
{
    int zoomMode { get; }
}

/// <summary>The in-game options menu as the menu key sees it: the player switches the component on and off.</summary>
public interface IOptionsMenu
{
    bool useMainMenu { get; }
}

/// <summary>A character the player can command or stab in the back (on layer 13, or reached through a body part).</summary>
public interface IPlayerNpc
{
    int factionNum { get; }
    bool followOnUse { get; }
    bool Enabled { get; }
    float health { get; }
    /// <summary>The player stands behind it.</summary>
    bool PlayerIsBehind { get; }
    void CommandNPC();
}

/// <summary>A body part's damage receiver that refers to its character.</summary>
public interface IPlayerNpcPart
{
    IPlayerNpc? NpcComponent { get; }
}

/// <summary>The level's registry of characters ("NPC Manager"): sends the followers to a point.</summary>
public interface INpcRegistry
{
    void MoveFolowingNpcs(Vector3 position);
}
