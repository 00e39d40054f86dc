using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>A trigger volume that switches on a level's edge-climb trigger box when anything enters it.</summary>
public sealed class EdgeClimbTriggerActivate : Behaviour, ITriggerEnter
{
    public BoxCollider? triggerToActivate;

    public void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate.Alive()) triggerToActivate!.Enabled = true;
    }
}
