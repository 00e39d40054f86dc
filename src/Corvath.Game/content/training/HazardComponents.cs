using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Player;

namespace Corvath.Game.Content.Training;

/// <summary>
/// A trigger volume that hurts what stands in it: every <see cref="interval"/> seconds it delivers
/// <see cref="damage"/> to the nearest damage receiver at or above a collider inside (the player's body for its
/// capsule, the lean collider's own relay for the head). Colliders without a receiver do not use up the interval.
/// </summary>
public sealed class DamageVolume : Logic, ITriggerContinueHook
{
    public float damage = 10f;
    public float interval = 1f;
    private float _nextHit = float.NegativeInfinity;

    public void OnTriggerContinue(Collider other)
    {
        float now = Time.Now;
        if (now < _nextHit) return;
        if (Damage.DeliverUpwards(other.SceneObject, damage)) _nextHit = now + interval;
    }
}

/// <summary>
/// A training opponent that stands still, turns to face the player and strikes in melee whenever the player is
/// within <see cref="reach"/>: every <see cref="interval"/> seconds it sends the packed damage array (damage,
/// itself as the attacker, melee) to the player, so a held block in front of it stops most of the blow.
/// </summary>
public sealed class TrainingAttacker : Logic, IStartHook, IFrameHook
{
    public float damage = 12f;
    public float reach = 2.5f;
    public float interval = 1.5f;
    /// <summary>Seconds the player must be in reach before the first blow.</summary>
    public float windUp = 0.6f;
    public SceneObject? target;
    private float _inReachSince = float.NaN, _lastStrike = float.NegativeInfinity;
    private FPSPlayer_Krt? _player;

    public void OnStarted()
    {
        target ??= SceneObject.FindTagged(GameTags.Player);
        _player = target?.GetComponent<FPSPlayer_Krt>();
    }

    public void OnFrame()
    {
        if (_player is null || !_player.Alive() || PlayerLife.IsDead(_player.hitPoints)) return;
        float now = Time.Now;
        Vector3 to = _player.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > reach * reach) { _inReachSince = float.NaN; return; }
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = Quat.LookRotation(to);
        if (float.IsNaN(_inReachSince)) _inReachSince = now;
        if (now < _inReachSince + windUp || now < _lastStrike + interval) return;
        _lastStrike = now;
        _player.SceneObject.Send(nameof(FPSPlayer_Krt.ApplyDamageEmerald), new object[] { damage, Transform, true });
    }
}
