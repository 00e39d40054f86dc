using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the aiming component: the link to the weapon pivot and the shared reload flag. Replaced
/// whole when aiming lands.
/// </summary>
public sealed class Ironsights_Krt : Logic
{
    /// <summary>A reload is under way somewhere in the player's weapons.</summary>
    public static bool reloading;

    public WeaponPivot_Krt? WeaponPivotComponent;
}
