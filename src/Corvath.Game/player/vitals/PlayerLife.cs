namespace Corvath.Game.Player;

/// <summary>
/// The one rule for whether the player is alive. Every player part asks this instead of comparing hit points
/// itself: the damage and healing code, the walker's steering and dead stance, and later the footsteps, the body
/// model and the dragging. Below one hit point the player is dead; at exactly one it is still alive and moves.
/// </summary>
public static class PlayerLife
{
    /// <summary>Hit points below this are death.</summary>
    public const float DeathThreshold = 1f;

    public static bool IsDead(float hitPoints) => hitPoints < DeathThreshold;

    public static bool IsAlive(float hitPoints) => !IsDead(hitPoints);
}
