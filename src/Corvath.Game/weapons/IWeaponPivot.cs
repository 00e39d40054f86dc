namespace Corvath.Game.Weapons;

/// <summary>
/// The weapon pivot as the walker sees it: the jump and landing swings of the weapon, asked for when the body
/// leaves the ground and lands. The pivot component under the weapon holder implements it.
/// </summary>
public interface IWeaponPivot
{
    void PlayJumpAnim();

    void PlayLandAnim();
}
