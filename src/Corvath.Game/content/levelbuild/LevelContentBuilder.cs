using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// Turns the level catalog into scene objects: the five environment templates, the 24 level-content templates
/// with their targets, the eight sky materials, and the scene's sun. Templates that live outside the scene
/// (environments, the levels played as copies, skies, shatter pieces) are made once per engine and catalog and
/// reused by every later load of the scene; the level templates that live in the scene (built inactive, switched
/// on by level setup) are made anew for each scene. A template that fails to build is logged and left null, so
/// the rest of the game goes on.
/// </summary>
public static class LevelContentBuilder
{
    /// <summary>
    /// Builds everything into <paramref name="scene"/>, which must be the scene being built (the engine's active
    /// scene), and returns the arrays level setup copies from.
    /// </summary>
    public static LevelContent Build(Scene scene, LevelCatalog catalog)
    {
        var engine = scene.Engine;
        if (!ReferenceEquals(engine.Scenes.ActiveScene, scene))
            Log.Warn($"level build: scene '{scene.Name}' is not the scene being built; its in-scene templates go to '{engine.Scenes.ActiveScene.Name}'");
        var assets = LevelAssets.For(engine, catalog);
        var content = new LevelContent(catalog);
        for (int k = 0; k < LevelContent.EnvironmentCount; k++) content.Environments[k] = assets.Environment(k);
        for (int k = 0; k < LevelContent.SkyCount; k++) content.Skyboxes[k] = assets.Sky(k);
        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            var level = catalog.GetLevel(n);
            if (level is null) continue;
            content.Spawns[n - 1] = level.Spawn;
            content.TemplateInScene[n - 1] = level.ActivateTemplate;
            var built = level.ActivateTemplate ? assets.BuildLevel(level, inScene: true) : assets.AssetLevel(level);
            if (built is null) continue;
            content.ActiveLevels[n - 1] = built.Value.Root;
            content.LevelTargets[n - 1] = built.Value.Targets;
        }
        content.Sun = MakeSun();
        content.BatchCount = assets.BatchCount;
        content.ColliderCount = assets.ColliderCount;
        return content;
    }

    /// <summary>Builds with the embedded catalog; logs and returns null when the shared content files are broken.</summary>
    public static LevelContent? Build(Scene scene)
    {
        var result = LevelCatalog.Load();
        if (result.Catalog is null)
        {
            Log.Error("level build: the level content did not load; no levels can start");
            return null;
        }
        return Build(scene, result.Catalog);
    }

    private static SceneObject MakeSun()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = Engine.Rendering.LightType.Directional;
        sun.AddComponent<SkySun>().Light = light;
        sun.AddComponent<LightBudget>();
        return sun;
    }
}
