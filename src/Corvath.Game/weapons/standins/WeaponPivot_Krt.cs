using Corvath.Engine.Core;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the weapon pivot: it takes the jump and landing requests the body sends and, having no
/// pivot animator yet, plays nothing. The player reaches it only through <see cref="IWeaponPivot"/>; the real
/// pivot replaces this file whole.
/// </summary>
public sealed class WeaponPivot_Krt : Logic, IWeaponPivot
{
    public void PlayJumpAnim() { }

    public void PlayLandAnim() { }
}
