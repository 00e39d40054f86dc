using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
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

    /// <summary>How far down a spawn point looks for the ground.</summary>
    public const float GroundReach = 1000f;

    private bool _emptyLogged;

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
            if (spawnList[i].Alive()) alive++;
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
        spawnList.Add(SceneObject.Copy(template!, point, Quaternion.Identity));
        indexSpawn = Draw();
    }

    private int Draw() => Engine.Random.Range(0, Objectman.Length);
}
