using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine;
using Corvath.Game.Levels.Data;
using Corvath.Game.Levels;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The real level content for "Game_Scene": the templates, skies and time limits the level build makes from the
/// catalog, and for each level index its objective list from the level file. A Kill objective gets one entry per
/// target it names; where the level's template is the live content (switched on by level setup) each entry points
/// at that target, otherwise (the live targets are a copy made later) the entries stay unassigned, which a Kill
/// objective does not need. Register it with <see cref="Register"/>; when the catalog does not load it logs that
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
        var live = content.TemplateInScene[level.Index] ? content.LevelTargets[level.Index] : null;
        var byId = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (live is not null)
            for (int k = 0; k < live.Length && k < level.Targets.Count; k++) byId[level.Targets[k].Id] = live[k];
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
