using Corvath.Engine.Maths;

namespace Corvath.Game.Player;

/// <summary>
/// The camera kick of a hit: a random direction whose two angles are kept away from small values, so a kick is
/// always a visible jolt, and an amount that grows with the damage.
/// </summary>
public static class CameraKick
{
    /// <summary>Angles are drawn from (−<see cref="Reach"/>, <see cref="Reach"/>].</summary>
    public const int Reach = 100;
    /// <summary>Drawn angles closer to zero than this (zero itself excepted) are pushed out to it.</summary>
    public const int Band = 50;
    public const float BlockedAmount = 0.025f, MaxAmount = 0.15f;

    /// <summary>
    /// One kick angle. The draw names its bounds high first; the engine reads reversed bounds as (max, min], so
    /// the value lies in (−100, 100] and the draw never throws (a plain [min, max) reading would be empty).
    /// </summary>
    public static int DrawAngle(Rand random) => PushOutOfBand(random.Range(Reach, -Reach));

    /// <summary>1 … 49 become 50 and −49 … −1 become −50; zero and everything from 50 outward stay.</summary>
    public static int PushOutOfBand(int v) => v switch
    {
        > 0 and < Band => Band,
        < 0 and > -Band => -Band,
        _ => v,
    };

    /// <summary>
    /// How far the camera turns toward the kick target (0 … 0.15): damage / (kick divisor × 10), a third of
    /// that while aiming with a weapon that is not a block weapon, and a small fixed jolt for a blocked hit.
    /// </summary>
    public static float Amount(float damage, float kickDivisor, bool aimingWithoutBlock, bool blocked)
    {
        float amount;
        if (blocked) amount = BlockedAmount;
        else
        {
            amount = kickDivisor > 0f ? damage / (kickDivisor * 10f) : 0f;
            if (aimingWithoutBlock) amount /= 3f;
        }
        return float.IsFinite(amount) ? Math.Clamp(amount, 0f, MaxAmount) : 0f;
    }
}
