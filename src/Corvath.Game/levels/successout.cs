using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Physics;
using Corvath.Engine;

#pragma warning disable CS8981 // the scenes know this component by its lower-case name
namespace Corvath.Game.Levels;

/// <summary>A trigger volume that counts as one kill when the player enters it (a "reach the exit" objective).</summary>
public sealed class successout : Logic, ITriggerBeginHook
{
    public void OnTriggerBegin(Collider other) => Entered(other.SceneObject);

    /// <summary><paramref name="other"/> entered the volume.</summary>
    public void Entered(SceneObject? other)
    {
        if (other is null) return;
        Log.Info(other.Name);
        if (!other.HasTag(GameTags.Player)) return;
        Log.Info(other.Name);
        Objective_Handler_Krt.instance?.EnemyKilled();
    }
}
