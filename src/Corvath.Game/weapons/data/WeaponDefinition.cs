namespace Corvath.Game.Weapons.Data;

/// <summary>Which procedural first-person model a weapon is drawn with (see <c>WeaponModels</c>).</summary>
public enum WeaponModelKind { Hands, Knife, Sidearm, Pistol, Smg, Rifle, Shotgun, Sniper, Bow, Grenade }

/// <summary>How the trigger works when a weapon is raised: one shot a press, shots while held, or bursts.</summary>
public enum FireMode { Semi, Auto, Burst }

/// <summary>
/// The world object a droppable weapon leaves behind (and that gives it back when picked up): its name in the
/// scene, the label the use prompt shows, and whether the object goes once it is taken.
/// </summary>
public sealed record WeaponPickupDef(string Name, string Label, bool RemoveOnUse);

/// <summary>
/// One weapon as the content files describe it. The properties in lower camel case carry the weapon behaviour's
/// own field names and meanings, so raising the weapon is one assignment per field
/// (<c>behaviour.bulletsPerClip = def.bulletsPerClip;</c> ...); sounds are names of generated clips
/// (<c>WeaponSounds</c>), looked up by the step that assigns them. The rest (<see cref="Id"/> to <see cref="Pickup"/>)
/// is this catalogue's own.
/// </summary>
public sealed record WeaponDefinition
{
    /// <summary>The file's stem ("rifle" for weapons/rifle.json); what the order and the level loadouts name.</summary>
    public required string Id { get; init; }
    public required string File { get; init; }
    /// <summary>What the player reads (pick-up prompt, menus).</summary>
    public required string Name { get; init; }
    public required WeaponModelKind Model { get; init; }
    /// <summary>The mode the weapon is raised in; <see cref="semiAuto"/> and <see cref="burstFire"/> follow from it.</summary>
    public FireMode StartMode { get; init; }
    /// <summary>The modes the fire-mode input cycles through, in the behaviour's order (empty when fixed).</summary>
    public IReadOnlyList<FireMode> SelectableModes { get; init; } = [];
    /// <summary>Null for a weapon that cannot be dropped.</summary>
    public WeaponPickupDef? Pickup { get; init; }

    // Kind and inventory.
    public bool unarmed { get; init; }
    public float meleeSwingDelay { get; init; }
    public bool nonReloadWeapon { get; init; }
    public bool fireOnRelease { get; init; }
    public bool droppable { get; init; } = true;
    public bool cycleSelect { get; init; } = true;
    public bool addsToTotalWeaps { get; init; } = true;
    public bool verticalWeapon { get; init; }
    public bool PistolSprintAnim { get; init; }

    // Ammunition.
    public int ammo { get; init; } = 150;
    public int maxAmmo { get; init; } = 999;
    public int bulletsLeft { get; init; }
    public int bulletsPerClip { get; init; } = 30;
    public int bulletsToReload { get; init; } = 50;
    public bool doReload { get; init; } = true;
    public bool meleeIfNoAmmo { get; init; }

    // Rate of fire and trigger.
    public float fireRate { get; init; } = 0.097f;
    public bool semiAuto { get; init; }
    public bool burstFire { get; init; }
    public bool burstAndAuto { get; init; }
    public int burstShots { get; init; } = 3;
    public bool fireModeSelectable { get; init; }

    // Timing.
    public float reloadTime { get; init; } = 1.75f;
    public float reloadLastTime { get; init; } = 1.2f;
    public float readyTime { get; init; } = 0.6f;

    // Aiming.
    public bool canZoom { get; init; } = true;
    public float zoomFOV { get; init; } = 55f;

    // Shots, projectiles and the draw.
    public int damage { get; init; } = 10;
    public float range { get; init; } = 100f;
    public int projectileCount { get; init; } = 1;
    public float shotSpread { get; init; }
    public float projectileForce { get; init; }
    public bool pullProjectileForce { get; init; }
    public float fuseTime { get; init; } = 2f;
    public float pullTime { get; init; } = 0.5f;
    public float maxHoldTime { get; init; } = 3f;
    public bool offhandMeleeAttack { get; init; }
    /// <summary>The weapon carries a flashlight.</summary>
    public bool useLight { get; init; }

    // Sounds (clip names; empty for none).
    public string fireSnd { get; init; } = "";
    public string meleeSnd { get; init; } = "";
    public string reloadSnd { get; init; } = "";
    public string reloadLastSnd { get; init; } = "";
    public string noammoSnd { get; init; } = "";
    public string readySnd { get; init; } = "";
    public string pullSnd { get; init; } = "";

    /// <summary>A swing weapon: the magazine is filled at start and a fire press swings.</summary>
    public bool IsMelee => meleeSwingDelay != 0f;

    /// <summary>Reloads one round (or <see cref="bulletsToReload"/>) at a time, ending with a pump.</summary>
    public bool IsShellByShell => doReload && bulletsToReload < bulletsPerClip;
}
