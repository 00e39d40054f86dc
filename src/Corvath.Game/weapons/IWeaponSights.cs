namespace Corvath.Game.Weapons;

/// <summary>
/// The aiming component on the player body, as the walker and the vitals see it: for now only the way to the
/// weapon pivot (the walker reaches the pivot through the sights). The aiming component implements it and keeps
/// its own, concretely typed pivot reference behind <see cref="WeaponPivotComponent"/>.
/// </summary>
public interface IWeaponSights
{
    IWeaponPivot? WeaponPivotComponent { get; }
}
