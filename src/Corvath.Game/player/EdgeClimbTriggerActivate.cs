using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>A trigger volume that switches on a level's edge-climb trigger box when anything enters it.</summary>
public sealed class EdgeClimbTriggerActivate : Logic, ITriggerBeginHook
{
    public BoxCollider? triggerToActivate;

    public void OnTriggerBegin(Collider other)
    {
        if (triggerToActivate.Alive()) triggerToActivate!.Enabled = true;
    }
}
