using Corvath.Engine;
using Corvath.Engine.Maths;

namespace Corvath.Game.Player;

/// <summary>
/// A ladder: a trigger box in front of a climbable face. While the player's capsule is inside, the walker climbs
/// (no gravity, forward input and jump go up, crouch goes down). Put it on layer 2 so the walker's probes skip it.
/// </summary>
public sealed class LadderVolume : Behaviour, IOnEnable, ITriggerEnter, ITriggerStay, ITriggerExit
{
    /// <summary>Climbing here makes no climbing sounds.</summary>
    public bool silent;

    public void OnEnable()
    {
        if (GetComponent<Collider>() is { } c) c.IsTrigger = true;
        else Engine.Log.Warn($"LadderVolume on '{Name}' has no collider; nothing can climb it.");
    }

    public void OnTriggerEnter(Collider other) => Set(other, true);

    public void OnTriggerStay(Collider other) => Set(other, true);

    public void OnTriggerExit(Collider other) => Set(other, false);

    private void Set(Collider other, bool on)
    {
        if (other.AttachedRigidbody?.GetComponent<FPSRigidBodyWalker_Krt>() is not { } walker || !ReferenceEquals(walker.capsule, other)) return;
        walker.climbing = on;
        walker.noClimbingSfx = on && silent;
    }
}
