using Corvath.Engine.Audio;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Player;

/// <summary>
/// The weapon in hand, scripted: every field the player reads can be set, <see cref="CheckForReload"/> answers
/// <see cref="ReloadAnswer"/>, and the calls the player makes are recorded.
/// </summary>
internal sealed class FakeWeapon : IHeldWeapon, IAimedWeapon
{
    // what the controls read (crosshair, hit marker, use ray)
    public bool unarmed { get; set; }
    public float meleeSwingDelay { get; set; }
    public bool showZoomedCrosshair { get; set; }
    public bool showAimingCrosshair { get; set; } = true;
    public int bulletsPerClip { get; set; } = 30;
    public int bulletsToReload { get; set; } = 30;
    public float reloadLastStartTime { get; set; } = -16f;
    public float reloadLastTime { get; set; } = 1.2f;
    public bool lastReload { get; set; }
    public System.Numerics.Vector3 weaponLookDirection { get; set; } = System.Numerics.Vector3.UnitZ;
    public System.Numerics.Vector3 origin { get; set; }

    public bool canZoom { get; set; } = true;
    public bool meleeActive { get; set; }
    public bool canJumpZoom { get; set; }
    public bool zoomIsBlock { get; set; }
    public float blockDefenseAmt { get; set; }
    public bool onlyBlockMelee { get; set; }
    public float blockCoverage { get; set; }
    public AudioClip? blockSound { get; set; }
    public bool hitCancelsBlock { get; set; }
    public float shootStartTime { get; set; }
    public float fireRate { get; set; }
    public bool shooting { get; set; }

    /// <summary>Whether a reload may start, as the weapon would decide.</summary>
    public bool ReloadAnswer;
    public int ReloadChecks { get; private set; }
    /// <summary>The argument of every <see cref="CancelWeaponPull"/>, in order.</summary>
    public readonly List<bool> PullCancels = [];

    public bool CheckForReload()
    {
        ReloadChecks++;
        return ReloadAnswer;
    }

    public void CancelWeaponPull(bool neutralAnim) => PullCancels.Add(neutralAnim);
}

/// <summary>Counts the jump and landing swings the walker asks of the weapon pivot.</summary>
internal sealed class FakePivot : IWeaponPivot
{
    public int Jumps, Landings;
    public void PlayJumpAnim() => Jumps++;
    public void PlayLandAnim() => Landings++;
}

internal sealed class FakeSights : IWeaponSights
{
    public IWeaponPivot? WeaponPivotComponent { get; set; }
}

internal static class WeaponDoubles
{
    /// <summary>
    /// Puts a fake weapon in the player's hands and a fake pivot behind fake sights, where the player and the
    /// walker look for them (the walker copies the weapon at its next physics step). The rig's own inventory and
    /// the weapon it raised are switched off, so the scripted weapon is the only one that acts.
    /// </summary>
    public static (FakeWeapon weapon, FakePivot pivot) Install(FPSPlayer_Krt player)
    {
        if (player.PlayerWeaponsComponent is { } inventory)
        {
            if (inventory.CurrentWeaponBehaviorComponent is { } real) real.Enabled = false;
            inventory.Enabled = false;
        }
        var weapon = new FakeWeapon();
        var pivot = new FakePivot();
        player.WeaponBehaviorComponent = weapon;
        player.WeaponPivotComponent = pivot;
        player.IronsightsComponent = new FakeSights { WeaponPivotComponent = pivot };
        return (weapon, pivot);
    }
}
