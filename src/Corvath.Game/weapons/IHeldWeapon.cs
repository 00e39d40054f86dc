using Corvath.Engine.Audio;

namespace Corvath.Game.Weapons;

/// <summary>
/// The weapon in the player's hands, as the walker and the vitals see it: what sprinting, jumping, aiming and
/// blocking ask of it, and the two calls the body makes into it. The weapon component implements it; its fields
/// keep these names, so each member maps onto its field in one line. The inventory puts the weapon it raises
/// into <c>FPSPlayer_Krt.WeaponBehaviorComponent</c>, which the walker copies at every physics step.
/// </summary>
public interface IHeldWeapon
{
    /// <summary>The weapon can aim: an aim press with it ends a sprint.</summary>
    bool canZoom { get; }
    /// <summary>A melee swing is under way (it ends a sprint).</summary>
    bool meleeActive { get; }
    /// <summary>Jumping is allowed while aiming with this weapon.</summary>
    bool canJumpZoom { get; }

    /// <summary>Aiming with this weapon holds a block (a melee weapon or shield held up).</summary>
    bool zoomIsBlock { get; }
    /// <summary>Share of a blocked hit's damage taken away (0 … 1).</summary>
    float blockDefenseAmt { get; }
    /// <summary>The block stops melee blows only.</summary>
    bool onlyBlockMelee { get; }
    /// <summary>Cosine of the widest angle between the forward view and an attacker that the block still covers.</summary>
    float blockCoverage { get; }
    AudioClip? blockSound { get; }
    /// <summary>A hit ends the block (the player stops aiming).</summary>
    bool hitCancelsBlock { get; }
    /// <summary>Game time of the last shot; a block holds only once <see cref="fireRate"/> has passed since.</summary>
    float shootStartTime { get; }
    float fireRate { get; }
    /// <summary>A shot was fired within the last moments; a level restart clears it.</summary>
    bool shooting { get; set; }

    /// <summary>Starts a reload when one may start (the reload press of a sprinting player) and says whether it did.</summary>
    bool CheckForReload();

    /// <summary>Drops a half-drawn pull (bow, grenade); <paramref name="neutralAnim"/> also returns the weapon to its neutral pose.</summary>
    void CancelWeaponPull(bool neutralAnim);
}
