using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Tests.Enemies;

/// <summary>
/// A headless engine with one "Field" scene: flat ground with its top at y = 0 (or none), an optional terrain, and
/// helpers to place a player marker, templates and components.
/// </summary>
internal sealed class EnemyWorld : HeadlessWorld
{
    public EnemyWorld(bool ground = true, float? terrainHeight = null)
    {
        Engine.Scenes.Add("Field", _ =>
        {
            if (ground)
            {
                var floor = new SceneObject("Ground");
                floor.Transform.Position = new Vector3(0f, -1f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 400f);
            }
            if (terrainHeight is { } h)
            {
                var heights = new float[5, 5];
                for (int x = 0; x < 5; x++) for (int z = 0; z < 5; z++) heights[x, z] = h;
                ArenaTerrain.Build(heights, new Vector2(400f, 400f), new Vector3(-200f, 0f, -200f));
            }
        });
        Open("Field");
    }

    public float Now => Engine.Time.NowFloat();

    public SceneObject Make(string name, Vector3 position, string tag = SceneObject.Untagged)
    {
        Engine.MakeCurrent();
        var go = new SceneObject(name) { Tag = tag };
        go.Transform.Position = position;
        return go;
    }

    public T Add<T>(string name, Vector3 position, string tag = SceneObject.Untagged) where T : Component, new() =>
        Make(name, position, tag).AddComponent<T>();

    /// <summary>A plain template (nothing on it), tagged.</summary>
    public SceneObject Template(string tag = GameTags.Flesh, float scale = 1f)
    {
        Engine.MakeCurrent();
        var t = SceneObject.CreateTemplate("Critter");
        t.Tag = tag;
        t.Transform.LocalScale = new Vector3(scale);
        return t;
    }

    /// <summary>The live copies of a template by name.</summary>
    public List<SceneObject> Copies(string name = "Critter")
    {
        var list = new List<SceneObject>();
        foreach (var o in ActiveScene.Objects) if (o.Name == name && o.Alive()) list.Add(o);
        return list;
    }
}

internal static class TimeExtensions
{
    public static float NowFloat(this TimeState t) => (float)t.Now;
}
