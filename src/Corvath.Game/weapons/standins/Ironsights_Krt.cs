using Corvath.Engine.Core;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the aiming component: the link to the weapon pivot and the shared reload flag. The player
/// reaches it only through <see cref="IWeaponSights"/>; the real aiming component replaces this file whole.
/// </summary>
public sealed class Ironsights_Krt : Logic, IWeaponSights
{
    /// <summary>A reload is under way somewhere in the player's weapons.</summary>
    public static bool reloading;

    /// <summary>How far the weapon is lowered while climbing (written by the weapon in hand).</summary>
    public float climbMove;

    public WeaponPivot_Krt? WeaponPivotComponent;

    // read by the inventory: the weapon in hand and how far a switch lowers it
    public Transform? gun;
    public SceneObject? gunObj;
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    public float switchMove;

    IWeaponPivot? IWeaponSights.WeaponPivotComponent => WeaponPivotComponent;
}
