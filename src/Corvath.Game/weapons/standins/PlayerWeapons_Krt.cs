using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the weapon inventory: the throw flags that the player's body clears when the weapon is
/// lowered. Replaced whole when the inventory lands.
/// </summary>
public sealed class PlayerWeapons_Krt : Logic
{
    public bool pullGrenadeState;
    public bool offhandThrowActive;
    public bool grenadeThrownState;
}
