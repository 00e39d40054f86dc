namespace Corvath.Game.Weapons;

/// <summary>
/// The aiming component on the player body, as the walker and the vitals see it: the way to the weapon pivot (the
/// walker reaches the pivot through the sights) and the aiming mode the player's aiming toggle follows. The aiming
/// component implements it and keeps its own, concretely typed pivot reference behind
/// <see cref="WeaponPivotComponent"/>; a scripted stand-in need only give the pivot.
/// </summary>
public interface IWeaponSights
{
    IWeaponPivot? WeaponPivotComponent { get; }

    /// <summary>How the aim input aims (hold, toggle or both).</summary>
    zoomType zoomMode => zoomType.both;

    /// <summary>The delay that tells a tap of the aim input from a hold: 0 s, 999 s or 0.4 s by <see cref="zoomMode"/>.</summary>
    float ZoomDelay => Ironsights_Krt.ZoomDelayFor(zoomMode);
}
