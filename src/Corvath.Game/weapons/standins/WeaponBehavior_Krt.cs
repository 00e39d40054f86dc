using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Weapons;

/// <summary>
/// Minimal stand-in for the per-weapon behaviour: only what the player's body reads and calls. It is replaced
/// whole when the weapons land.
/// </summary>
public sealed class WeaponBehavior_Krt : Logic
{
    /// <summary>The weapon can aim (an aim press with it cancels a sprint).</summary>
    public bool canZoom = true;
    /// <summary>A melee swing is under way (cancels a sprint).</summary>
    public bool meleeActive;
    /// <summary>Jumping is allowed while aiming with this weapon.</summary>
    public bool canJumpZoom;

    // Blocking (a melee weapon or shield held up with the aim button) and the firing state the player reads.
    /// <summary>Aiming with this weapon holds a block.</summary>
    public bool zoomIsBlock;
    /// <summary>Share of a blocked hit's damage taken away (0 … 1).</summary>
    public float blockDefenseAmt;
    public bool onlyBlockMelee;
    /// <summary>Cosine of the widest angle between the forward view and an attacker that the block still covers.</summary>
    public float blockCoverage;
    public Engine.Audio.AudioClip? blockSound;
    /// <summary>A hit ends the block.</summary>
    public bool hitCancelsBlock;
    public float shootStartTime, fireRate;
    public bool shooting;

    /// <summary>Calls of <see cref="CancelWeaponPull"/> and <see cref="CheckForReload"/>, for checks in tests.</summary>
    public int pullCancels, reloadChecks;
    /// <summary>The magazine wants a reload (the stand-in's answer to <see cref="CheckForReload"/>).</summary>
    public bool reloadNeeded;

    /// <summary>Starts a reload when one is needed.</summary>
    public bool CheckForReload()
    {
        reloadChecks++;
        return reloadNeeded;
    }

    /// <summary>Drops a half-drawn pull (bow, grenade) when the weapon has to be lowered.</summary>
    public void CancelWeaponPull(bool instant = false) => pullCancels++;
}
