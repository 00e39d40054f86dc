using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// What a hit looks and sounds like, one per player on the weapon holder: a burst from the surface's shared impact
/// object, a surface sound at the hit point, and a pooled bullet mark laid on the surface. The surface is the tag of
/// the object hit (<see cref="Surfaces"/>); any other tag is the default surface (metal particles, default sounds,
/// dirt marks). An empty sound or mark list draws nothing: the last sound stays in use, and no mark is placed.
/// Tracers are pooled streaks that fly from the muzzle along the shot; under water the shot leaves bubbles instead.
/// </summary>
public sealed class WeaponEffects_Krt : Logic, IStartHook, IFrameHook
{
    public const int ParticleBufferSize = 256;
    /// <summary>How far a mark's carrier is lifted off the surface along the normal.</summary>
    public const float MarkLift = 0.025f;

    /// <summary>How far a tracer flies when nothing is in its way and the weapon's reach is unknown (m).</summary>
    public const float TracerReach = 200f;

    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    public WeaponBehavior_Krt? WeaponBehaviorComponent;
    /// <summary>The walker, for the under-water test of tracers.</summary>
    public Player.FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public SceneObject? weaponObj;

    public SceneObject? dirtImpact, metalImpact, woodImpact, waterImpact, glassImpact, fleshImpact, stoneImpact;
    public SceneObject? impactObj;
    public SceneObject? explosion, explosionObj;

    public int[] dirtMarksID = [], metalMarksID = [], woodMarksID = [], glassMarksID = [], stoneMarksID = [];
    public int[] dirtMarksMeleeID = [], metalMarksMeleeID = [], woodMarksMeleeID = [];
    /// <summary>Pool index of the mark drawn for the last hit; −1 when its surface has no marks.</summary>
    public int markObjID = -1;

    public AudioClip?[] defaultImpactSounds = [], metalImpactSounds = [], woodImpactSounds = [], waterImpactSounds = [],
        glassImpactSounds = [], fleshImpactSounds = [], stoneImpactSounds = [];
    public AudioClip?[] defaultImpactSoundsMelee = [], metalImpactSoundsMelee = [], woodImpactSoundsMelee = [],
        fleshImpactSoundsMelee = [], stoneImpactSoundsMelee = [];
    public AudioClip? hitSound;
    public float hitVolumeAmt = 1f;

    public ParticleSystem? partSys;
    public bool rotateParticle;
    public float randvel;
    public Particle[] activeParticles = new Particle[ParticleBufferSize];
    public int numParticlesAlive;

    /// <summary>Optional tracer emitters for other shooters' shots and for the player's (scene content; the stock
    /// kit uses pooled streaks instead).</summary>
    public ParticleSystem? npcTracerParticles, playerTracerParticles;
    /// <summary>The emitter chosen for the last tracer.</summary>
    public ParticleSystem? tracerParticles;
    /// <summary>Pool entry of the tracer streaks; −1 draws none.</summary>
    public int tracerPoolIndex = -1;
    /// <summary>The streak launched last.</summary>
    public TracerFlight? lastTracer;
    /// <summary>A visible bullet model moved to each tracer start; while active it moves 0.1 forward every frame.</summary>
    public SceneObject? Bullet_Obj;
    /// <summary>Bubble trail for shots while the player is under water (optional).</summary>
    public ParticleSystem? bubbleParticles;

    /// <summary>Raised for every impact sound played (the clip and its volume); for tests and debugging overlays.</summary>
    public event Action<AudioClip, float>? ImpactSoundPlayed;

    void IStartHook.OnStarted()
    {
        weaponObj ??= SceneObject;
        PlayerWeaponsComponent ??= weaponObj.GetComponentDownwards<PlayerWeapons_Krt>();
        WeaponBehaviorComponent = PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent ?? WeaponBehaviorComponent;
        FPSWalkerComponent ??= PlayerWeaponsComponent?.FPSWalkerComponent
            ?? SceneObject.FindTagged(GameTags.Player)?.GetComponent<Player.FPSRigidBodyWalker_Krt>();
        if (activeParticles.Length != ParticleBufferSize) activeParticles = new Particle[ParticleBufferSize];
    }

    // ---- the surface table ----

    /// <summary>The shared impact object for a surface tag.</summary>
    public SceneObject? ImpactObjectFor(string? tag) => Surfaces.FromTag(tag) switch
    {
        Surface.Wood => woodImpact,
        Surface.Stone => stoneImpact,
        Surface.Metal => metalImpact,
        Surface.Flesh => fleshImpact,
        Surface.Dirt => dirtImpact,
        Surface.Glass => glassImpact,
        Surface.Water => waterImpact,
        _ => metalImpact,
    };

    /// <summary>Whether the new particles of an impact on this surface are pushed along the normal.</summary>
    public static bool PushesParticles(string? tag) => Surfaces.FromTag(tag) is Surface.Wood or Surface.Stone or Surface.Metal or Surface.Dirt;

    /// <summary>The sounds an impact on this surface draws from (glass and water have one list for both).</summary>
    public AudioClip?[] ImpactSoundsFor(string? tag, bool melee) => Surfaces.FromTag(tag) switch
    {
        Surface.Wood => melee ? woodImpactSoundsMelee : woodImpactSounds,
        Surface.Stone => melee ? stoneImpactSoundsMelee : stoneImpactSounds,
        Surface.Metal => melee ? metalImpactSoundsMelee : metalImpactSounds,
        Surface.Flesh => melee ? fleshImpactSoundsMelee : fleshImpactSounds,
        Surface.Glass => glassImpactSounds,
        Surface.Water => waterImpactSounds,
        _ => melee ? defaultImpactSoundsMelee : defaultImpactSounds, // dirt and every other tag
    };

    /// <summary>The mark variants for this surface (flesh and water have none; stone's melee marks are dirt's).</summary>
    public int[] MarkListFor(string? tag, bool melee) => Surfaces.FromTag(tag) switch
    {
        Surface.Wood => melee ? woodMarksMeleeID : woodMarksID,
        Surface.Stone => melee ? dirtMarksMeleeID : stoneMarksID,
        Surface.Metal => melee ? metalMarksMeleeID : metalMarksID,
        Surface.Glass => glassMarksID,
        Surface.Flesh or Surface.Water => [],
        _ => melee ? dirtMarksMeleeID : dirtMarksID,
    };

    /// <summary>Whether a hit on this object may leave a mark at all (triggers, layers 9 and 13 and the no-mark tags never do).</summary>
    public static bool TakesMarks(Collider? collider)
    {
        if (collider is null || collider.IsTrigger) return false;
        var obj = collider.SceneObject;
        if ((GameLayers.NoMarks & (1 << obj.Layer)) != 0) return false;
        return obj.Tag is not (GameTags.NoHitMark or GameTags.PickUp or GameTags.Flesh or GameTags.Usable or GameTags.Water);
    }

    // ---- impacts ----

    /// <summary>The convenience form of <see cref="ImpactEffects"/> and <see cref="BulletMarks"/> for one traced hit.</summary>
    public SceneObject? ImpactAt(RayHit hit, bool melee)
    {
        if (hit.Collider is null) return null;
        ImpactEffects(hit.Collider, hit.Point, false, melee, hit.Normal);
        return BulletMarks(hit, melee);
    }

    /// <summary>Particles and sound for one hit. Always true.</summary>
    public bool ImpactEffects(Collider? hitcol, Vector3 hitPoint, bool NpcAttack, bool meleeAttack, Vector3 rayNormal)
    {
        if (PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent is { } current) WeaponBehaviorComponent = current;
        string? tag = hitcol?.Tag;
        impactObj = ImpactObjectFor(tag);
        rotateParticle = PushesParticles(tag);
        var sounds = ImpactSoundsFor(tag, meleeAttack);
        // A list without a first entry draws nothing and leaves the last sound in use.
        if (sounds.Length > 0 && sounds[0] is not null) hitSound = sounds[Engine.Random.Range(0, sounds.Length)] ?? hitSound;

        if (impactObj is not null)
        {
            impactObj.SetActive(true);
            var t = impactObj.Transform;
            t.Position = hitPoint;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.GetComponent<ParticleSystem>() is { } ps) EmitRotatedParticle(ps, rayNormal);
        }

        hitVolumeAmt = ImpactVolume(NpcAttack, WeaponBehaviorComponent);
        if (hitSound is not null)
        {
            PositionalSound.PlayAt(hitSound, hitPoint, hitVolumeAmt);
            ImpactSoundPlayed?.Invoke(hitSound, hitVolumeAmt);
        }
        return true;
    }

    /// <summary>Impact loudness: full for NPC attacks and melee, quiet for each pellet of a multi-projectile shot,
    /// full for semi-automatic weapons, otherwise 0.8.</summary>
    public static float ImpactVolume(bool npcAttack, WeaponBehavior_Krt? weapon)
    {
        if (npcAttack || weapon is { meleeActive: true }) return 1f;
        if (weapon is null) return 0.8f;
        if (weapon.projectileCount > 1) return 0.2f;
        return weapon.semiAuto ? 1f : 0.8f;
    }

    /// <summary>Emits one second's worth of the system's rate at once; on surfaces that push particles, the new ones
    /// fly along <paramref name="direction"/> at a randomised speed.</summary>
    public void EmitRotatedParticle(ParticleSystem partSysToRotate, Vector3 direction)
    {
        partSys = partSysToRotate;
        int rate = (int)MathF.Round(partSysToRotate.EmissionRate);
        partSysToRotate.Emit(rate);
        if (!rotateParticle) return;
        numParticlesAlive = partSysToRotate.GetParticles(activeParticles);
        float start = partSysToRotate.StartSpeed.Y;
        for (int i = numParticlesAlive - 1; i >= 0 && i > numParticlesAlive - 1 - rate; i--)
        {
            float speed = Engine.Random.Value > 0.5f
                ? start * Math.Clamp(Engine.Random.Value, 0.1f, 1f)
                : start + start * Math.Clamp(Engine.Random.Value, 0.25f, 0.75f);
            randvel = speed;
            activeParticles[i].Velocity = direction * speed;
        }
        partSysToRotate.SetParticles(activeParticles, numParticlesAlive);
    }

    /// <summary>Bursts every particle child of the explosion object at <paramref name="position"/> (activating the
    /// object first, as an impact does, so a burst object kept inactive until needed still shows).</summary>
    public void ExplosionEffect(Vector3 position)
    {
        explosionObj = explosion;
        if (explosionObj is null) return;
        explosionObj.SetActive(true);
        var t = explosionObj.Transform;
        t.Position = position;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<ParticleSystem>() is { } ps) ps.Emit((int)MathF.Round(ps.EmissionRate));
    }

    // ---- tracers ----

    /// <summary>
    /// One tracer for a shot from <paramref name="position"/> along <paramref name="direction"/>. Under water (the
    /// walker holding its breath) the bubbles burst <paramref name="tracerDistSwim"/> behind the start, facing along
    /// the shot, and nothing else is drawn. Otherwise the tracer starts <paramref name="tracerDist"/> ahead: a pooled
    /// streak flies from there until the first solid thing in its way (or the weapon's reach), the optional emitter
    /// bursts there with its newest particle sent along the shot, and the optional bullet model is put there.
    /// </summary>
    public void BulletTracers(Vector3 direction, Vector3 position, float tracerDist, float tracerDistSwim, bool isPlayer)
    {
        var dir = direction.Normalized();
        if (dir == Vector3.Zero) return;
        bool thirdPerson = WeaponBehaviorComponent?.CameraControlComponent is { thirdPerson: true };
        tracerParticles = !isPlayer || thirdPerson ? npcTracerParticles : playerTracerParticles;

        var walker = WeaponBehaviorComponent?.FPSWalkerComponent ?? FPSWalkerComponent;
        if (walker is { holdingBreath: true })
        {
            if (bubbleParticles is not { } bubbles) return;
            bubbles.Transform.SetPositionAndRotation(position - dir * tracerDistSwim, Quat.LookRotation(dir));
            bubbles.Emit((int)MathF.Round(bubbles.EmissionRate));
            return;
        }

        var start = position + dir * tracerDist;
        if (tracerPoolIndex >= 0 && VuqObjectPool_Krt.instance is { } pool && pool.Has(tracerPoolIndex))
        {
            float reach = WeaponBehaviorComponent is { range: > 0f } w ? w.range : TracerReach;
            int mask = WeaponBehaviorComponent?.bulletMask ?? ScenePhysics.DefaultQueryLayers;
            if (ScenePhysics.Raycast(start, dir, out var hit, reach, mask, TriggerQuery.Ignore)) reach = hit.Distance;
            var copy = pool.SpawnPooledObj(tracerPoolIndex, start, Quat.LookRotation(dir));
            lastTracer = copy.GetComponent<TracerFlight>();
            lastTracer?.Launch(start, dir, reach);
        }
        if (tracerParticles is { } emitter)
        {
            emitter.Transform.Position = start;
            emitter.Emit((int)MathF.Round(emitter.EmissionRate));
            numParticlesAlive = emitter.GetParticles(activeParticles);
            if (numParticlesAlive > 0)
            {
                activeParticles[numParticlesAlive - 1].Velocity = dir * emitter.StartSpeed.Y;
                emitter.SetParticles(activeParticles, numParticlesAlive);
            }
        }
        if (Bullet_Obj is { } bullet) bullet.Transform.SetPositionAndRotation(start, Quat.LookRotation(dir));
    }

    // The bullet model creeps forward a fixed step a frame while it is shown.
    void IFrameHook.OnFrame()
    {
        if (Bullet_Obj is { } bullet && bullet.ActiveInHierarchy)
        {
            var t = bullet.Transform;
            t.Position += t.Forward * 0.1f;
        }
    }

    // ---- marks ----

    /// <summary>
    /// Lays one pooled mark on the object hit: its carrier goes under the hit object (scale compensated so the mark
    /// keeps its size), the mark faces out along the normal, turned and sized a little at random. Returns the carrier,
    /// or null when no mark is placed.
    /// </summary>
    public SceneObject? BulletMarks(RayHit hit, bool meleeAttack)
    {
        var list = MarkListFor(hit.Collider?.Tag, meleeAttack);
        markObjID = list.Length > 0 ? list[Engine.Random.Range(0, list.Length)] : -1;
        if (markObjID < 0 || !TakesMarks(hit.Collider)) return null;
        if (VuqObjectPool_Krt.instance is not { } pool || !pool.Has(markObjID)) return null;
        var host = hit.Collider!.Transform;
        if (host.IsDestroyed || host.SceneObject.IsDestroyPending) return null;

        var normal = hit.Normal.Normalized();
        if (normal == Vector3.Zero) normal = Vec.Up;
        var carrierObj = pool.SpawnPooledObj(markObjID, hit.Point + normal * MarkLift, Quaternion.Identity);
        var carrier = carrierObj.Transform;
        if (carrier.ChildCount == 0) return carrierObj;
        var mark = carrier.GetChild(0);
        if (mark.SceneObject.GetComponent<MarkFader>() is { } fader) fader.Initialise(carrier, mark);

        mark.SetParent(null, worldPositionStays: true);
        mark.Rotation = Quat.FromToRotation(Vec.Up, normal);
        var s = mark.LocalScale;

        carrier.SetParent(host, worldPositionStays: true);
        carrier.LocalScale = Vector3.One;
        carrier.Rotation = host.Rotation;
        carrier.LocalScale = CarrierScale(host);

        mark.SetParent(carrier, worldPositionStays: true);
        mark.LocalScale = s;
        if (!meleeAttack)
        {
            float r = Engine.Random.Range(-0.25f, 0.25f);
            mark.LocalScale = s + new Vector3(r, 0f, r);
            mark.RotateAround(hit.Point, normal, Engine.Random.Range(-50, 50));
        }
        else mark.RotateAround(hit.Point, normal, Engine.Random.Range(-70, 70));
        return carrierObj;
    }

    /// <summary>The carrier's local scale under <paramref name="host"/>: undoes the host's own scale (or, when the host
    /// is unscaled and has a parent, that parent's).</summary>
    public static Vector3 CarrierScale(Transform host)
    {
        if (host.LocalScale != Vector3.One || host.Parent is null) return Reciprocal(host.LocalScale);
        if (host.Parent.LocalScale != Vector3.One) return Reciprocal(host.Parent.LocalScale);
        return Vector3.One;
    }

    private static Vector3 Reciprocal(Vector3 v) => new(Inv(v.X), Inv(v.Y), Inv(v.Z));
    private static float Inv(float f) => f == 0f ? 1f : 1f / f;
}
