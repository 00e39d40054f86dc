using Corvath.Engine.Core;
using Corvath.Engine.Scenes;

namespace Corvath.Game.Weapons;

/// <summary>
/// Counts the player's shots in the scene: every shot taken (a firearm shot, a swing or a throw) and every hit that
/// delivered damage, by the name of the object hit. Weapons record into it when the scene has one; the run report
/// reads it. Recording a hit on a name seen before allocates nothing. The counts belong to one scene: a scene load
/// starts them again.
/// </summary>
public sealed class ShotTally : ISceneListener
{
    // PERF: room for the names one scene hits, so the first hits on a new target add no table space.
    private readonly Dictionary<string, int> _hitsByName = new(32, StringComparer.Ordinal);

    /// <summary>Shots taken.</summary>
    public int Fired { get; private set; }
    /// <summary>Hits that delivered damage.</summary>
    public int Hits { get; private set; }
    /// <summary>Damaging hits by the name of the object hit.</summary>
    public IReadOnlyDictionary<string, int> HitsByName => _hitsByName;

    /// <summary>The engine's tally, or null when nothing counts shots.</summary>
    public static ShotTally? Of(EngineContext engine) => engine.GetService<ShotTally>();

    /// <summary>Installs a tally on the engine (once; later calls return the first). It clears itself at each scene load.</summary>
    public static ShotTally Install(EngineContext engine)
    {
        if (engine.GetService<ShotTally>() is { } t) return t;
        t = new ShotTally();
        engine.SetService(t);
        engine.AddSystem(t);
        return t;
    }

    void ISceneListener.OnSceneUnloading(Scene scene) => Clear();

    public void RecordShot() => Fired++;

    public void RecordHit(SceneObject hit)
    {
        Hits++;
        string name = hit.Name;
        _hitsByName[name] = _hitsByName.TryGetValue(name, out int n) ? n + 1 : 1;
    }

    /// <summary>Forgets every count (a new scene).</summary>
    public void Clear()
    {
        Fired = Hits = 0;
        _hitsByName.Clear();
    }
}
