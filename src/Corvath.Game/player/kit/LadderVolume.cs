using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// A ladder: a trigger box in front of a climbable face. While the player's capsule is inside, the walker climbs
/// (no gravity, forward input and jump go up, crouch goes down). Put it on layer 2 so the walker's probes skip it.
/// </summary>
public sealed class LadderVolume : Logic, IEnableHook, ITriggerBeginHook, ITriggerContinueHook, ITriggerEndHook
{
    /// <summary>Climbing here makes no climbing sounds.</summary>
    public bool silent;

    public void OnEnabled()
    {
        if (GetComponent<Collider>() is { } c) c.IsTrigger = true;
        else Engine.Log.Warn($"LadderVolume on '{Name}' has no collider; nothing can climb it.");
    }

    public void OnTriggerBegin(Collider other) => Set(other, true);

    public void OnTriggerContinue(Collider other) => Set(other, true);

    public void OnTriggerEnd(Collider other) => Set(other, false);

    private void Set(Collider other, bool on)
    {
        if (other.AttachedRigidbody?.GetComponent<FPSRigidBodyWalker_Krt>() is not { } walker || !ReferenceEquals(walker.capsule, other)) return;
        walker.climbing = on;
        walker.noClimbingSfx = on && silent;
    }
}
