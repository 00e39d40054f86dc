using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;

namespace Corvath.Game.Weapons;

// The receivers a weapon hit reaches besides the breakable targets and the player: characters and their body
// parts, fruit that falls when shot, explosive objects and mines. The weapon finds them on the hit collider's
// object by the layer it sits on and calls them directly; each decides for itself what the damage does.

/// <summary>A non-player character on layer 13: takes weapon hits while its AI runs (a dead one does not).</summary>
public interface INpcCharacterReceiver
{
    /// <summary>The character's AI component is enabled.</summary>
    bool AiEnabled { get; }

    /// <summary>
    /// One hit: <paramref name="damage"/> from <paramref name="attackDirection"/>, fired at
    /// <paramref name="attackerPosition"/> by <paramref name="attacker"/>; <paramref name="hitBody"/> and
    /// <paramref name="bodyForce"/> push a ragdoll body (a weapon shot passes none and 0).
    /// </summary>
    void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, Transform? attacker,
        bool isPlayer, bool isExplosion, RigidBody? hitBody, float bodyForce);
}

/// <summary>A collider on a part of a character's body (head, limbs) that passes hits on to its character.</summary>
public interface INpcBodyPartReceiver
{
    /// <summary>The owning character's AI component is enabled.</summary>
    bool AiEnabled { get; }

    void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, Transform? attacker,
        bool isPlayer, bool isExplosion);
}

/// <summary>Fruit hanging in the level (layer 0) that falls when shot.</summary>
public interface IFallingFruitReceiver
{
    void ApplyDamage(float damage);
}

/// <summary>An object on layer 0 that blows up when damaged enough (a barrel, a gas can).</summary>
public interface IExplosiveObjectReceiver
{
    void ApplyDamage(float damage);
}

/// <summary>A mine on layer 0: a hit sets it off.</summary>
public interface IMineReceiver
{
    void ApplyDamage(float damage);
}
