using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Pooling;
using Corvath.Engine;
using Corvath.Game.Props;
using Corvath.Game.Weapons;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// A creature's health on layer 13: weapon hits lower <see cref="health"/>, and the hit that takes it to 0 or below
/// kills it once: the AI stops (<see cref="AiEnabled"/> false, the wanderer and the attack off), every death relay
/// on it is told the killer, the death clip and cry play, the tag is cleared so spawners count it gone, and the body
/// is removed <see cref="removeAfter"/> seconds later by <see cref="DestroyObject"/>, the death clip at 0.3 of its speed. Later hits change nothing.
/// </summary>
public sealed class CreatureHealth : Logic, IStartHook, INpcCharacterReceiver, IReuseHook
{
    public float health = 100f;
    public float maximumHealth = 100f;
    public bool dead;
    /// <summary>Who killed it (none until it dies, or for a death without a killer).</summary>
    public SceneObject? killer;
    /// <summary>Seconds a dead body lies before it is removed (<see cref="DestroyObject"/> removes it).</summary>
    public float removeAfter => DestroyObject.Lifetime;
    public string DeathPose = DestroyObject.DiedState;
    public AudioClip? painSound, deathSound;
    /// <summary>Damaging hits taken, the killing one included.</summary>
    public int hits;

    private Enemy? _enemy;
    private CreatureAttack? _attack;
    private readonly List<FlightOnDead> _relays = new();

    public bool AiEnabled => !dead && IsActiveAndEnabled && (_enemy ??= GetComponent<Enemy>()) is not { Enabled: false };

    public void OnStarted()
    {
        _enemy ??= GetComponent<Enemy>();
        _attack ??= GetComponent<CreatureAttack>();
    }

    public void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, Transform? attacker,
        bool isPlayer, bool isExplosion, RigidBody? hitBody, float bodyForce) =>
        TakeHit(damage, attacker, isPlayer);

    /// <summary>One hit from <paramref name="attacker"/> (a body part passes its hits on here).</summary>
    public void TakeHit(float damage, Transform? attacker, bool isPlayer)
    {
        if (dead || !float.IsFinite(damage) || damage <= 0f) return;
        hits++;
        health -= damage;
        if (health > 0f)
        {
            PositionalSound.PlayAt(painSound, Transform.Position, 0.8f);
            return;
        }
        Die(KillerOf(attacker, isPlayer));
    }

    /// <summary>
    /// The killer's object: the nearest object above the attacker that carries the player marker, else the player's
    /// body when the hit says it came from the player, else the attacker's root.
    /// </summary>
    public SceneObject? KillerOf(Transform? attacker, bool isPlayer)
    {
        for (var t = attacker; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<FlightPlayerManager>() is not null) return t.SceneObject;
        if (isPlayer && SceneObject.FindTagged(GameTags.Player) is { } body) return body;
        return attacker?.Root.SceneObject;
    }

    public void Die(SceneObject? by)
    {
        if (dead) return;
        dead = true;
        killer = by;
        health = MathF.Min(health, 0f);
        if (_enemy is not null) _enemy.Enabled = false;
        if (_attack is not null) _attack.Enabled = false;
        SceneObject.Tag = SceneObject.Untagged;
        GetComponentDownwards<ClipPlayer>()?.CrossFade(DeathPose, 0.15f);
        PositionalSound.PlayAt(deathSound, Transform.Position);
        SceneObject.GetComponents(_relays);
        for (int i = 0; i < _relays.Count; i++) _relays[i].OnDead(by);
        // The body stops taking shots at once, so it shields nothing behind it.
        if (GetComponent<Collider>() is { } body) body.Enabled = false;
        // The body lies a while, its fall slowed, then goes (a template may carry the remover switched off).
        if (GetComponent<DestroyObject>() is { } remover) remover.Enabled = true;
        else SceneObject.AddComponent<DestroyObject>();
    }

    /// <summary>A reused creature is whole again: the template's health and sounds, no killer, no hits, its clips stopped.</summary>
    public void OnReused()
    {
        GetComponentDownwards<ClipPlayer>(includeInactive: true)?.Stop();
        if (CreaturePool.ModelOf(this) is not { } m) return;
        (health, maximumHealth, dead, killer, DeathPose, painSound, deathSound, hits) =
            (m.health, m.maximumHealth, m.dead, m.killer, m.DeathPose, m.painSound, m.deathSound, m.hits);
    }
}

/// <summary>A body part of a creature (its head): hits pass on to the creature, times <see cref="multiplier"/>.</summary>
public sealed class CreatureBodyPart : Logic, INpcBodyPartReceiver
{
    public CreatureHealth? creature;
    public float multiplier = 2f;

    public bool AiEnabled => (creature ??= GetComponentUpwards<CreatureHealth>()) is { AiEnabled: true };

    public void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, Transform? attacker,
        bool isPlayer, bool isExplosion)
    {
        if ((creature ??= GetComponentUpwards<CreatureHealth>()) is not { } c) return;
        c.TakeHit(damage * multiplier, attacker, isPlayer);
        if (c.dead && GetComponent<Collider>() is { } part) part.Enabled = false;
    }
}
