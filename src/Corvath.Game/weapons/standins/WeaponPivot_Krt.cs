using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the weapon pivot: it counts the jump and land animation requests the body sends. Replaced
/// whole when the weapon pivot lands.
/// </summary>
public sealed class WeaponPivot_Krt : Logic
{
    public int jumpAnims, landAnims;

    public void PlayJumpAnim() => jumpAnims++;

    public void PlayLandAnim() => landAnims++;
}
