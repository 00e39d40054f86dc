using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine;

namespace Corvath.Game.Levels;

/// <summary>
/// Reports hits of the ballistic bullets on its object as kills, at most once per 3 s of scaled time: a counted
/// hit lowers the process-wide <see cref="chek"/>, and the objective handler raises it again 3 s after every kill
/// report (<see cref="Objective_Handler_Krt.setcheck"/>). Hits while it is down are not reported.
/// </summary>
public sealed class AS_BulletHiter : Logic, IDamageReceiver
{
    /// <summary>A hit may be reported. True at process start; survives scene loads.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool chek = true;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool chek { get => HeldState.chek; set => HeldState.chek = value; }

    /// <summary>A ballistic bullet hit this object.</summary>
    public void OnBulletHit()
    {
        if (!chek) return;
        chek = false;
        Log.Info("Its Hit ");
        Objective_Handler_Krt.instance?.EnemyKilled();
    }

    /// <summary>Weapons deliver hits through the damage entry; the damage itself does not matter here.</summary>
    public void ApplyDamage(float damage) => OnBulletHit();

    /// <summary>As after a cold start (tests).</summary>
    internal static void ResetStatics() => chek = true;
}
