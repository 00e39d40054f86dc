using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Pooling;

namespace Corvath.Game.Weapons.Effects;

/// <summary>One pooled kind: a template, how many copies, and whether the copies may touch the player's body.</summary>
public sealed class MultiDimensionalPool
{
    public SceneObject? sourceObj;
    public int poolSize;
    public bool ignorePlayerCollision;
    internal ObjectPool? Pool;

    /// <summary>Index of the copy handed out next.</summary>
    public int nextActive => Pool?.NextIndex ?? 0;

    /// <summary>The copies, in the order they were made.</summary>
    public IReadOnlyList<SceneObject> pooledObjs => Pool is { } p ? p.Copies : Array.Empty<SceneObject>();
}

/// <summary>
/// The scene's pool of marks, shell casings and projectiles. Each registry entry becomes an engine pool made when the
/// scene starts; copies are handed out in turn (the oldest is taken over once all are out) and are never destroyed,
/// only parked again under this object. An entry's position in <see cref="objRegistry"/> is its pool index.
/// </summary>
public sealed class VuqObjectPool_Krt : Logic, ICreateHook, IStartHook, IDestroyHook
{
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public VuqObjectPool_Krt? instance;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static VuqObjectPool_Krt? instance { get => HeldState.instance; set => HeldState.instance = value; }

    public List<MultiDimensionalPool> objRegistry = new();
    public Collider? FPSWalkerCapsule;
    public Transform? myTransform;

    /// <summary>True once the start step has filled the registry's pools.</summary>
    public bool IsFilled { get; private set; }

    // Registered before any start step runs, so every start may already reach the pool.
    void ICreateHook.OnCreated() => instance = this;

    void IStartHook.OnStarted() => Fill();

    void IDestroyHook.OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes every entry's copies (once; later calls do nothing).</summary>
    public void Fill()
    {
        if (IsFilled) return;
        IsFilled = true;
        myTransform ??= Transform;
        FPSWalkerCapsule ??= SceneObject.FindTagged(GameTags.Player)?.GetComponent<Collider>();
        foreach (var entry in objRegistry)
        {
            if (entry.sourceObj is null || entry.poolSize <= 0) continue;
            var pool = new ObjectPool(entry.sourceObj, myTransform);
            pool.WarmUp(entry.poolSize);
            entry.Pool = pool;
            if (entry.ignorePlayerCollision && FPSWalkerCapsule is not null)
                foreach (var copy in pool.Copies)
                    foreach (var c in copy.GetComponentsDownwards<Collider>(true))
                        ScenePhysics.IgnoreCollision(c, FPSWalkerCapsule);
        }
    }

    /// <summary>Whether <paramref name="objRegIndex"/> names an entry that has copies to hand out.</summary>
    /// <summary>Hands a pooled copy back to the scene's pool, or hides it where there is no such pool entry.</summary>
    public static void Park(int index, SceneObject obj)
    {
        if (instance is { } pool && pool.Has(index)) pool.RecyclePooledObj(index, obj);
        else obj.SetActive(false);
    }

    public bool Has(int objRegIndex) =>
        (uint)objRegIndex < (uint)objRegistry.Count && objRegistry[objRegIndex].Pool is { IsOpen: true, Count: > 0 };

    /// <summary>The next copy of entry <paramref name="objRegIndex"/>, active, at the given world pose.</summary>
    public SceneObject SpawnPooledObj(int objRegIndex, Vector3 spawnPosition, Quaternion spawnRotation)
    {
        Fill();
        var pool = objRegistry[objRegIndex].Pool
            ?? throw new InvalidOperationException($"Pool entry {objRegIndex} has no copies (no template or size 0).");
        return pool.Take(spawnPosition, spawnRotation);
    }

    /// <summary>Parks a copy of entry <paramref name="objRegIndex"/> again; the turn does not move.</summary>
    public SceneObject RecyclePooledObj(int objRegIndex, SceneObject obj)
    {
        objRegistry[objRegIndex].Pool?.Return(obj);
        return obj;
    }
}
