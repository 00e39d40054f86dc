/*
 * Passes both trigger events to one method, which logs whatever object crossed the volume and lets
 * only one tagged as the player reach the switch.
 */
#pragma warning disable CS8981 // the scenes know this component by its lower-case name
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Targets.Enemies;

/// <summary>A trigger volume that switches <see cref="fireset"/> on while the player is inside it.</summary>
public sealed class triggerattack : Logic, ITriggerBeginHook, ITriggerEndHook
{
    public SceneObject? fireset;

    public void OnTriggerBegin(Collider other) => Report(other, true);

    public void OnTriggerEnd(Collider other) => Report(other, false);

    private void Report(Collider other, bool inside)
    {
        var go = other.SceneObject;
        Engine.Log.Info(go.Name);
        if (!go.HasTag(GameTags.Player)) return;
        Engine.Log.Info(go.Name);
        // Begin passes true and end false, so the last player event decides the state; with no
        // fireset, nothing is switched.
        fireset?.SetActive(inside);
    }
}
