using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Pooling;
using Corvath.Engine;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// Spawns copies of its templates inside the box of its own local scale (x wide, z deep), one every
/// <see cref="TimeSpawn"/> seconds, while a player object is closer than the box's x scale and fewer than
/// <see cref="MaxObject"/> of its copies are alive. Copies stand on the ground under a whole-metre point of the box.
/// </summary>
public sealed class EnemySpawner1 : Logic, IStartHook, IFrameHook
{
    public SceneObject?[] Objectman = [];
    public float TimeSpawn = 3f;
    public int MaxObject = 10;
    public string PlayerTag = GameTags.Player;
    public bool PlayerEnter = true;
    public float timetemp;
    public int indexSpawn;
    public List<SceneObject> spawnList = new();
    public bool OnActive;
    public int ObjectsNumber;
    /// <summary>Hands out made-ahead copies of a template it serves (the arena's creatures); else each is copied anew.</summary>
    public CreaturePool? pool;

    /// <summary>How far down a spawn point looks for the ground.</summary>
    public const float GroundReach = 1000f;

    private bool _emptyLogged;
    // For each entry of spawnList: the pool's take count of that copy when this spawner took it (-1 for a plain copy).
    // A pooled copy counts only while it is out on that same take: once handed back it may serve another spawner.
    private readonly List<int> _takes = new();

    public void OnStarted()
    {
        indexSpawn = Draw();
        timetemp = Time.Now;
    }

    public void OnFrame()
    {
        OnActive = false;
        if (PlayerEnter)
        {
            float reach = Transform.LocalScale.X;
            var position = Transform.Position;
            var objects = Engine.Scenes.ActiveScene.Objects;
            // PERF: an indexed walk; a tag search would make an array every frame.
            for (int i = 0; i < objects.Count; i++)
            {
                var o = objects[i];
                if (o.HasTag(PlayerTag) && o.ActiveInHierarchy && Vector3.Distance(o.Transform.Position, position) < reach)
                {
                    OnActive = true;
                    break;
                }
            }
            if (!OnActive) return;
        }
        else OnActive = true;

        int alive = 0;
        for (int i = 0; i < spawnList.Count; i++)
            if (Counts(i)) alive++;
        ObjectsNumber = alive;

        if (Objectman.Length == 0)
        {
            if (!_emptyLogged) Engine.Log.Warn($"EnemySpawner1 '{Name}': no templates to spawn from; it spawns nothing.");
            _emptyLogged = true;
            return;
        }
        // The list may have been replaced since the last draw.
        if ((uint)indexSpawn >= (uint)Objectman.Length) indexSpawn = Draw();
        var template = Objectman[indexSpawn];
        if (!template.Alive() || ObjectsNumber >= MaxObject) return;

        float now = Time.Now;
        if (!(now > timetemp + TimeSpawn)) return;
        timetemp = now;
        var scale = Transform.LocalScale;
        int halfX = (int)(scale.X / 2f), halfZ = (int)(scale.Z / 2f);
        var random = Engine.Random;
        var point = Transform.Position + new Vector3(random.Range(-halfX, halfX), 0f, random.Range(-halfZ, halfZ));
        if (ScenePhysics.Raycast(point, -Vec.Up, out var hit, GroundReach, ~0)) point = hit.Point;
        if (pool is not null && pool.Serves(template)) Track(pool.Take(point, Quaternion.Identity));
        else Track(SceneObject.Copy(template!, point, Quaternion.Identity));
        indexSpawn = Draw();
    }

    private bool Counts(int i)
    {
        var o = spawnList[i];
        if (!o.Alive()) return false;
        int take = i < _takes.Count ? _takes[i] : -1;
        if (take < 0) return true;
        var p = ObjectPool.Of(o);
        int index = p?.IndexOf(o) ?? -1;
        return index >= 0 && p!.IsOut(index) && p.Takes(index) == take;
    }

    // A pooled copy taken again keeps its one entry (the list stays as long as the pool); a plain copy is added.
    private void Track(SceneObject copy)
    {
        while (_takes.Count < spawnList.Count) _takes.Add(-1);
        var p = ObjectPool.Of(copy);
        int index = p?.IndexOf(copy) ?? -1;
        int take = index >= 0 ? p!.Takes(index) : -1;
        int at = take >= 0 ? spawnList.IndexOf(copy) : -1;
        if (at >= 0)
        {
            _takes[at] = take;
            return;
        }
        spawnList.Add(copy);
        _takes.Add(take);
    }

    private int Draw() => Engine.Random.Range(0, Objectman.Length);
}
