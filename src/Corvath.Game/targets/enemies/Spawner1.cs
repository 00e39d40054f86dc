using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// Drops a copy of its template onto the terrain every <see cref="timeSpawn"/> seconds, at a whole-metre point of
/// the square 2 × <see cref="radiun"/> wide around it, while fewer than <see cref="enemyCount"/> objects carry the
/// template's tag. The spawner's own height is added to the point once more, as its layout has always done.
/// </summary>
public sealed class Spawner1 : Logic, IStartHook, IFrameHook
{
    public SceneObject? Objectman;
    public float timeSpawn = 3f;
    public float timetemp;
    public int enemyCount;
    public int radiun;
    /// <summary>Hands out made-ahead copies of the template when set (the arena's creatures); else each is copied anew.</summary>
    public CreaturePool? pool;

    /// <summary>How far above a point the terrain ray starts.</summary>
    public const float RayHeight = 100f;
    /// <summary>How far above the ground (or the ray's start) copies appear.</summary>
    public const float Lift = 1f;

    private bool _emptyLogged;

    public void OnStarted()
    {
        if (GetComponent<Renderer>() is { } renderer) renderer.Enabled = false;
        timetemp = Time.Now;
    }

    public void OnFrame()
    {
        if (!Objectman.Alive())
        {
            if (!_emptyLogged) Engine.Log.Warn($"Spawner1 '{Name}': no template to spawn from; it spawns nothing.");
            _emptyLogged = true;
            return;
        }
        if (Engine.Scenes.ActiveScene.CountWithTag(Objectman!.Tag) >= enemyCount) return;
        float now = Time.Now;
        if (!(now > timetemp + timeSpawn)) return;
        timetemp = now;
        var random = Engine.Random;
        var position = Transform.Position;
        var point = position + new Vector3(random.Range(-radiun, radiun), position.Y, random.Range(-radiun, radiun));
        if (pool is not null && pool.Serves(Objectman)) pool.Take(TerrainFloor(point), Quaternion.Identity);
        else SceneObject.Copy(Objectman, TerrainFloor(point), Quaternion.Identity);
    }

    /// <summary>
    /// The point on the scene's terrain under <paramref name="p"/>, one metre up: a ray down from 100 m above it;
    /// without a terrain, or when the ray misses, the ray's start.
    /// </summary>
    public static Vector3 TerrainFloor(Vector3 p)
    {
        var q = p + Vec.Up * RayHeight;
        var ground = q;
        if (ArenaTerrain.Active is not null && ScenePhysics.Raycast(q, -Vec.Up, out var hit)) ground = hit.Point;
        return new Vector3(p.X, ground.Y + Lift, p.Z);
    }
}
