using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Game.Content.PlayerRig;
using Corvath.Game.Targets;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Effects;

namespace Corvath.Game.Tests.Weapons;

/// <summary>
/// <see cref="WeaponWorld"/> with what a shot needs to land: the stock impact effects and pool on the holder, the
/// hit-point marker, the rig's shot mask, the shot grid's pause as the raise sets it, and a shot tally. Targets are
/// boxes straight ahead of the camera; the fixture counts impact effects (one sound each) and reads marks and
/// markers off a target's children.
/// </summary>
internal sealed class ShotRange
{
    public readonly WeaponWorld World;
    /// <summary>The impact sounds played, one per impact effect: clip name and volume.</summary>
    public readonly List<(string Clip, float Volume)> Impacts = new();
    public VuqObjectPool_Krt Pool = null!;
    public WeaponEffects_Krt Effects = null!;

    public ShotRange(Action<WeaponBehavior_Krt, VuqObjectPool_Krt>? configure = null)
    {
        World = new WeaponWorld(weapon =>
        {
            var holder = weapon.Transform.Parent!.SceneObject;
            (Effects, Pool) = ImpactKit.Build(holder, marksPerVariant: 4);
            weapon.hitposs = PlayerArmoury.HitPointMarker(weapon.Engine);
            weapon.bulletMask = GameLayers.Shots;
            weapon.bulletsLeft = 30;
            configure?.Invoke(weapon, Pool);
            weapon.firingPauseMinimumTime = weapon.fireRate; // as the raise sets it
        });
        Tally = ShotTally.Install(World.Engine);
        Effects.ImpactSoundPlayed += (clip, volume) => Impacts.Add((clip.Name, volume));
    }

    public ShotTally Tally { get; }
    public WeaponBehavior_Krt Weapon => World.Weapon;
    public Transform Camera => Weapon.mainCamTransform!;

    /// <summary>A box of <paramref name="size"/> centred <paramref name="distance"/> m straight ahead of the camera.</summary>
    public SceneObject Target(string name, float distance, int layer = GameLayers.Default, string tag = GameTags.Untagged,
        float size = 1f, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer, Tag = tag };
        obj.Transform.Position = Camera.Position + Camera.Forward * distance;
        obj.Transform.Rotation = Camera.Rotation;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return obj;
    }

    public static BreakableObject_Krt Breakable(SceneObject target, float hitPoints = 1000f)
    {
        var b = target.AddComponent<BreakableObject_Krt>();
        b.hitPoints = hitPoints;
        return b;
    }

    /// <summary>One pull of the trigger: held for one frame, then let go.</summary>
    public void Shoot()
    {
        World.HoldFire();
        World.Step();
        World.ReleaseFire();
        World.Step();
    }

    public static int MarksOn(SceneObject target) => Count(target, t => t.SceneObject.Name.EndsWith("Carrier", StringComparison.Ordinal));

    public static int MarkersOn(SceneObject target) => Count(target, t => t.SceneObject.HasTag(GameTags.HitPointMarker));

    private static int Count(SceneObject target, Func<Transform, bool> which)
    {
        int n = 0;
        foreach (var child in target.Transform.Children) if (which(child)) n++;
        return n;
    }
}

/// <summary>A character receiver that records every hit it is given.</summary>
internal sealed class RecordingNpc : Logic, INpcCharacterReceiver
{
    public bool ai = true;
    public readonly List<(float Damage, Vector3 Direction, Vector3 From, Transform? Attacker, bool IsPlayer)> Hits = new();
    public bool AiEnabled => ai;

    public void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, Transform? attacker,
        bool isPlayer, bool isExplosion, RigidBody? hitBody, float bodyForce) =>
        Hits.Add((damage, attackDirection, attackerPosition, attacker, isPlayer));
}

/// <summary>A body part that records every hit it is given.</summary>
internal sealed class RecordingBodyPart : Logic, INpcBodyPartReceiver
{
    public bool ai = true;
    public int Hits;
    public bool AiEnabled => ai;

    public void ApplyDamage(float damage, Vector3 attackDirection, Vector3 attackerPosition, Transform? attacker,
        bool isPlayer, bool isExplosion) => Hits++;
}

/// <summary>A package receiver that records the damage it is given.</summary>
internal abstract class RecordingReceiver : Logic
{
    public readonly List<float> Hits = new();
    public void ApplyDamage(float damage) => Hits.Add(damage);
}

internal sealed class RecordingExplosive : RecordingReceiver, IExplosiveObjectReceiver;
internal sealed class RecordingMine : RecordingReceiver, IMineReceiver;
internal sealed class RecordingFruit : RecordingReceiver, IFallingFruitReceiver;
