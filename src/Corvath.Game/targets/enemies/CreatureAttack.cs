using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Pooling;
using Corvath.Engine;
using Corvath.Game.Player;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// The creature's bite. While <see cref="hunt"/> is on (a <see cref="triggerattack"/> switches it while the player
/// stands in its volume) the creature runs at the player instead of wandering, and within <see cref="reach"/> it
/// bites every <see cref="interval"/> seconds through the player's damage entry (a melee hit with the creature as
/// attacker, so blocking, the pain flash and death all apply). Otherwise it walks its wanderer's rounds.
/// </summary>
public sealed class CreatureAttack : Logic, IStartHook, IFrameHook, IReuseHook
{
    public SceneObject? hunt;
    public FPSPlayer_Krt? player;
    public float damage = 8f;
    public float reach = 2.2f;
    public float interval = 1.1f;
    public float walkSpeed = 2.2f, runSpeed = 5.5f;
    public string WalkPose = "Walk", RunPose = "Run", AttackPose = "Attack";
    public AudioClip? biteSound, growlSound;
    public float nextBite;
    /// <summary>Bites that reached the player.</summary>
    public int bites;

    private Enemy? _enemy;
    private bool _hunting;
    private float _biteEnds;

    public const float BiteLength = 0.45f;

    public void OnStarted()
    {
        _enemy = GetComponent<Enemy>();
        player ??= Engine.Scenes.ActiveScene.FindComponent<FPSPlayer_Krt>();
    }

    /// <summary>A reused creature takes its template's bite again, with no bites counted and no hunt under way.</summary>
    public void OnReused()
    {
        _hunting = false;
        _biteEnds = 0f;
        if (CreaturePool.ModelOf(this) is not { } m) return;
        (hunt, player, damage, reach, interval, walkSpeed, runSpeed) = (m.hunt, m.player, m.damage, m.reach, m.interval, m.walkSpeed, m.runSpeed);
        (WalkPose, RunPose, AttackPose, biteSound, growlSound, nextBite, bites) = (m.WalkPose, m.RunPose, m.AttackPose, m.biteSound, m.growlSound, m.nextBite, m.bites);
    }

    public void OnFrame()
    {
        if (_enemy is null) return;
        bool hunting = hunt is { ActiveSelf: true } && player.Alive() && PlayerLife.IsAlive(player!.hitPoints);
        if (hunting != _hunting)
        {
            _hunting = hunting;
            if (hunting) PositionalSound.PlayAt(growlSound, Transform.Position, 0.7f);
        }
        if (!hunting)
        {
            _enemy.chase = null;
            _enemy.RunPose = WalkPose;
            _enemy.Speed = walkSpeed;
            return;
        }
        float now = Time.Now;
        _enemy.chase = player!.Transform;
        // The bite plays through the wanderer's run pose while it lasts.
        _enemy.RunPose = now < _biteEnds ? AttackPose : RunPose;
        _enemy.Speed = runSpeed;
        var offset = player.Transform.Position - Transform.Position;
        offset.Y = 0f;
        if (offset.Length() > reach || now < nextBite) return;
        nextBite = now + interval;
        _biteEnds = now + BiteLength;
        bites++;
        PositionalSound.PlayAt(biteSound, Transform.Position);
        player.ApplyDamage(damage, Transform, true);
    }
}
