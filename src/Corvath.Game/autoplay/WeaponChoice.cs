using System.Numerics;
using Corvath.Game.Targets;
using Corvath.Game.Weapons;

namespace Corvath.Game.Autoplay;

/// <summary>
/// How a player picks a weapon for a target: the chance that one aimed shot through the sights lands on it, from the
/// weapon's spread (single shots of a selectable weapon and a crouch tighten it), its pellets and the target's size
/// and distance. The weapon in hand is kept unless another owned one is clearly better, as changing costs time.
/// </summary>
public static class WeaponChoice
{
    /// <summary>Another weapon is taken when its chance is at least this many times the one in hand's.</summary>
    public const float SwitchGain = 1.6f;

    /// <summary>A weapon that fires straight along the sights: no bow or thrown weapon, no blade, not the empty hands.</summary>
    public static bool Shoots(WeaponBehavior_Krt w) => w.haveWeapon && !w.unarmed && !w.IsMelee && !w.fireOnRelease;

    /// <summary>Rounds the weapon can still fire: its magazine and, when it reloads, its reserve.</summary>
    public static int Rounds(WeaponBehavior_Krt w) => w.bulletsLeft + (w.doReload ? w.ammo : 0);

    /// <summary>
    /// The spread of an aimed, crouched shot (the largest offset of a projectile from the line of the sights, in
    /// radians per axis), with the fire mode the bot selects (single where the weapon offers it).
    /// </summary>
    public static float AimedSpread(WeaponBehavior_Krt w)
    {
        float spread = w.fireModeSelectable ? w.shotSpread / 5f : w.shotSpread / 3f;
        return spread * 0.75f * (w.useRecoilIncrease ? 1.2f : 1f);
    }

    /// <summary>
    /// The chance that a shot aimed at the middle of a target <paramref name="halfWidth"/> by
    /// <paramref name="halfHeight"/> metres, <paramref name="distance"/> away, hits it with at least one projectile.
    /// </summary>
    public static float HitChance(float spread, int projectiles, float halfWidth, float halfHeight, float distance)
    {
        if (distance <= 0f || spread <= 0f) return 1f;
        float x = MathF.Min(1f, halfWidth / distance / spread), y = MathF.Min(1f, halfHeight / distance / spread);
        float one = x * y;
        return 1f - MathF.Pow(1f - one, Math.Max(1, projectiles));
    }

    public static float HitChance(WeaponBehavior_Krt w, Vector3 eye, BreakableObject_Krt target)
    {
        var size = BotWorld.SizeOf(target);
        float distance = Vector3.Distance(eye, BotWorld.CentreOf(target));
        return HitChance(AimedSpread(w), w.projectileCount, 0.5f * MathF.Min(size.X, size.Z), 0.5f * size.Y, distance);
    }

    /// <summary>
    /// The number key of an owned weapon clearly better than <paramref name="inHand"/> at <paramref name="target"/>
    /// (with rounds to fire), or −1 to keep the one in hand.
    /// </summary>
    public static int Better(PlayerWeapons_Krt inventory, WeaponBehavior_Krt inHand, Vector3 eye, BreakableObject_Krt target)
    {
        float keep = Shoots(inHand) && Rounds(inHand) > 0 ? HitChance(inHand, eye, target) : 0f;
        int best = -1;
        float bestChance = keep * SwitchGain;
        int last = Math.Min(9, inventory.LastWeapon);
        for (int i = 1; i <= last; i++)
        {
            if (i == inventory.currentWeapon || inventory.BehaviorAt(i) is not { } w || !Shoots(w) || Rounds(w) == 0) continue;
            float chance = HitChance(w, eye, target);
            if (chance > bestChance)
            {
                bestChance = chance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The farthest distance (between <paramref name="nearest"/> and <paramref name="farthest"/>) from which an aimed
    /// shot of <paramref name="w"/> lands on <paramref name="target"/> with at least <paramref name="chance"/>.
    /// </summary>
    public static float RangeFor(WeaponBehavior_Krt w, BreakableObject_Krt target, float chance, float nearest, float farthest)
    {
        var size = BotWorld.SizeOf(target);
        float spread = AimedSpread(w), halfWidth = 0.5f * MathF.Min(size.X, size.Z), halfHeight = 0.5f * size.Y;
        if (HitChance(spread, w.projectileCount, halfWidth, halfHeight, farthest) >= chance) return farthest;
        float lo = nearest, hi = farthest;
        for (int i = 0; i < 20; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (HitChance(spread, w.projectileCount, halfWidth, halfHeight, mid) >= chance) lo = mid;
            else hi = mid;
        }
        return lo;
    }
}
