using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// What <see cref="LevelContentBuilder.Build"/> hands to level setup, laid out the way level setup indexes it:
/// <see cref="Environments"/>[k] is environment template k (copy it at the origin), <see cref="ActiveLevels"/>[n − 1]
/// the content template of level n, <see cref="Skyboxes"/>[k] sky material k (put it in
/// <see cref="SceneLook.Skybox"/>; <see cref="Sun"/> follows). An element is null when its content did not load.
/// <para>
/// A level whose <see cref="LevelDef.ActivateTemplate"/> is false has an asset template (active, outside the
/// scene): its copy is the live content. A level whose flag is true has a template built inactive in the scene:
/// its copy is inactive too, and the template, switched on by level setup, is the live content. So
/// <see cref="LevelTargets"/>[n − 1] (the template's targets, in the level file's order) are the objects the
/// player shoots exactly when <see cref="TemplateInScene"/>[n − 1] is true; otherwise the live targets are the
/// same-named objects of the copy.
/// </para>
/// </summary>
public sealed class LevelContent
{
    public const int EnvironmentCount = 5, SkyCount = 8;

    /// <summary>Eye height above the spawn point's feet, metres.</summary>
    public const float EyeHeight = 1.6f;

    public SceneObject?[] Environments { get; } = new SceneObject?[EnvironmentCount];
    public SceneObject?[] ActiveLevels { get; } = new SceneObject?[LevelCatalog.LevelCount];
    public Material?[] Skyboxes { get; } = new Material?[SkyCount];

    /// <summary>Where the player starts in level n (element n − 1): feet position and facing.</summary>
    public SpawnDef?[] Spawns { get; } = new SpawnDef?[LevelCatalog.LevelCount];

    /// <summary>The targets of level n's content template (element n − 1), in the level file's order.</summary>
    public SceneObject[]?[] LevelTargets { get; } = new SceneObject[]?[LevelCatalog.LevelCount];

    /// <summary>Whether level n's template is an inactive scene object that level setup switches on.</summary>
    public bool[] TemplateInScene { get; } = new bool[LevelCatalog.LevelCount];

    /// <summary>The scene's sun: a directional light that follows the scene's sky.</summary>
    public SceneObject? Sun { get; internal set; }

    public LevelCatalog Catalog { get; }

    /// <summary>Draw batches and collider objects made, for the benchmark and the docs.</summary>
    public int BatchCount { get; internal set; }
    public int ColliderCount { get; internal set; }

    internal LevelContent(LevelCatalog catalog) => Catalog = catalog;

    /// <summary>Level n's environment template, or null (level 7 brings its own ground).</summary>
    public SceneObject? EnvironmentFor(int levelNumber) =>
        Catalog.GetLevel(levelNumber)?.Environment is int e && e >= 0 && e < Environments.Length ? Environments[e] : null;

    /// <summary>Level n's sky material, or null.</summary>
    public Material? SkyFor(int levelNumber) =>
        Catalog.GetLevel(levelNumber) is { } level && level.Sky >= 0 && level.Sky < Skyboxes.Length ? Skyboxes[level.Sky] : null;
}
