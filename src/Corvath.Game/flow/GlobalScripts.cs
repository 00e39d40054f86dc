namespace Corvath.Game.Flow;

/// <summary>
/// Process-wide game state that survives every scene load (never persisted): the index of the level being
/// played, counted from 0. The selection screens set it, the next-level button raises it, and the countdown,
/// objectives, targets and analytics event names read it. The stored "CurrentLevel" (counted from 1) is separate.
/// </summary>
public static class GlobalScripts
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public int CurrLevelIndex;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static int CurrLevelIndex { get => HeldState.CurrLevelIndex; set => HeldState.CurrLevelIndex = value; }

    /// <summary>As after a cold start (tests).</summary>
    internal static void Reset() => CurrLevelIndex = 0;
}
