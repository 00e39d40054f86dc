using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine;
using Corvath.Game.Levels.Data;
using Corvath.Game.Levels;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The real level content for "Game_Scene": the templates, skies and time limits the level build makes from the
/// catalog, and for each level index its objective list from the level file. A Kill objective gets one entry per
/// target it names, pointing at that target in the level's template; where the live targets are a copy of the
/// template (levels whose template level setup does not switch on), level setup points the entries at the copy
/// once it has placed it. Register it with <see cref="Register"/>; when the catalog does not load it logs that
/// and hands out the placeholders, so the scene still starts.
/// </summary>
public sealed class CatalogLevelContent : ILevelContentSource
{
    public static void Register(EngineContext engine) => engine.SetService<ILevelContentSource>(new CatalogLevelContent());

    /// <summary>The most recent build (the arrays with spawns and targets), for tools and tests.</summary>
    public LevelContent? Last { get; private set; }

    public LevelSceneContent Build(EngineContext engine)
    {
        var result = LevelCatalog.Load();
        if (result.Catalog is not { } catalog)
        {
            Log.Error("level build: the level content did not load; the gameplay scene uses placeholder levels");
            return LevelPlaceholders.Instance.Build(engine);
        }
        var content = LevelContentBuilder.Build(engine.Scenes.ActiveScene, catalog);
        Last = content;
        var objectives = new Level[LevelCatalog.LevelCount];
        for (int i = 0; i < objectives.Length; i++) objectives[i] = ObjectivesOf(catalog.GetLevel(i + 1), content);
        var limits = new int[LevelCatalog.TimeLimitCount];
        for (int i = 0; i < limits.Length && i < catalog.TimeLimits.Count; i++) limits[i] = catalog.TimeLimits[i];
        return new LevelSceneContent(content.Environments, content.ActiveLevels, content.Skyboxes, objectives, limits);
    }

    private static Level ObjectivesOf(LevelDef? level, LevelContent content)
    {
        if (level is null) return new Level();
        var targets = content.LevelTargets[level.Index];
        var byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (targets is not null)
            for (int k = 0; k < targets.Length && k < level.Targets.Count; k++) byId[level.Targets[k].Id] = targets[k];
        var list = new Objective[level.Objectives.Count];
        for (int o = 0; o < list.Length; o++)
        {
            var def = level.Objectives[o];
            var entries = new AssociatedObject[def.Objects.Count];
            for (int e = 0; e < entries.Length; e++)
                entries[e] = new AssociatedObject(byId.GetValueOrDefault(def.Objects[e]), def.DisableOnNext);
            list[o] = new Objective((ObjectiveTypes)(int)def.Type, entries);
        }
        return new Level(list);
    }
}
