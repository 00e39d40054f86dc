using Corvath.Engine.Core;
using Corvath.Engine.Pooling;
using Corvath.Engine;
using Corvath.Game.Levels;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// Credits the player's kills: the score keeper gains <see cref="ScoreAdd"/> and a kill, and the objective handler
/// counts one. A creature killed by anything else (or by nobody) earns nothing.
/// </summary>
public sealed class EnemyDead : FlightOnDead, IReuseHook
{
    public int ScoreAdd = 250;

    public void OnReused()
    {
        if (CreaturePool.ModelOf(this) is { } m) ScoreAdd = m.ScoreAdd;
    }

    public override void OnDead(SceneObject? killer)
    {
        if (killer.Alive() && killer!.GetComponent<FlightPlayerManager>() is not null)
        {
            Engine.Scenes.ActiveScene.FindComponent<GameManager>()?.AddScore(ScoreAdd);
            // Only this scene's handler: one left behind by another engine or an unloaded scene counts nothing.
            if (Objective_Handler_Krt.instance is { } handler && handler.Alive() && handler.Engine == Engine) handler.EnemyKilled();
        }
        base.OnDead(killer);
    }
}
