using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// Counts frames, not seconds: every <see cref="timeSpawnMax"/> frames (10 when unset) it drops a copy of its
/// template from 20 m above a whole-metre point of the square 2 × <see cref="radiun"/> wide around it, stretched
/// to a random x scale of 5 to 19, while fewer than <see cref="enemyCount"/> objects carry the template's tag.
/// It keeps spawning while the world is frozen, since frames still run.
/// </summary>
public sealed class Spawner : Logic, IStartHook, IFrameHook
{
    public SceneObject? Objectman;
    /// <summary>Frames counted since the last spawn.</summary>
    public float timeSpawn;
    public int timeSpawnMax;
    public float enemyCount;
    public int radiun;

    public const int DefaultFrames = 10;
    public const float DropHeight = 20f;

    private bool _emptyLogged;

    public void OnStarted()
    {
        if (GetComponent<Renderer>() is { } renderer) renderer.Enabled = false;
    }

    public void OnFrame()
    {
        timeSpawn += 1f;
        if (!Objectman.Alive())
        {
            if (!_emptyLogged) Engine.Log.Warn($"Spawner '{Name}': no template to spawn from; it spawns nothing.");
            _emptyLogged = true;
            return;
        }
        int every = timeSpawnMax <= 0 ? DefaultFrames : timeSpawnMax;
        if (!(enemyCount > Engine.Scenes.ActiveScene.CountWithTag(Objectman!.Tag)) || timeSpawn < every) return;
        var random = Engine.Random;
        var point = Transform.Position + new Vector3(random.Range(-radiun, radiun), DropHeight, random.Range(-radiun, radiun));
        var copy = SceneObject.Copy(Objectman, point, Quaternion.Identity);
        // The template's x scale stands for all three of its sizes; y and z follow it.
        float x = Objectman.Transform.LocalScale.X;
        copy.Transform.LocalScale = new Vector3(random.Range(5, 20), x, x);
        timeSpawn = 0f;
    }
}
