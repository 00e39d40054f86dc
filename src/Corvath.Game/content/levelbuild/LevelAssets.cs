/*
 * Turns catalog definitions into object trees, sky materials and lights for LevelContentBuilder,
 * which gets its instance through For and then asks for environments, skies and levels.
 * Environments and levels share one path: Maker picks how objects are created, then SetAir,
 * AddScenery and AddLights fill the root, and a level also gets its targets. Environments, skies
 * and asset levels are cached here, while in-scene levels are built again on each call. A build
 * that throws is logged and yields null, so callers must accept null for one item while the others
 * still load.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Levels.Data;
using DataLightType = Corvath.Game.Levels.Data.LightType;
using RenderLightType = Corvath.Engine.Rendering.LightType;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The engine-wide part of the level build: shared meshes and materials, and the templates that live outside
/// every scene, made on first request and kept for the catalog they came from (a registered service, so a new
/// load of the gameplay scene reuses them). Also builds the in-scene level templates on request.
/// </summary>
internal sealed class LevelAssets
{
    private readonly EngineContext _engine;
    private readonly LevelCatalog _catalog;
    private readonly SceneryMaterials _materials;
    private readonly PieceShapes _shapes = new();
    private readonly PieceColliders _colliders;
    private readonly TargetFactory _targets;
    /// <summary>
    /// Null here means either not requested yet or failed; _environmentTried tells the two apart.
    /// </summary>
    private readonly SceneObject?[] _environments = new SceneObject?[LevelContent.EnvironmentCount];
    private readonly bool[] _environmentTried = new bool[LevelContent.EnvironmentCount];
    private readonly Material?[] _skies = new Material?[LevelContent.SkyCount];
    /// <summary>
    /// Keyed by LevelDef.Number. A stored null records a failed build, so that level is neither
    /// rebuilt nor logged again.
    /// </summary>
    private readonly Dictionary<int, (SceneObject Root, SceneObject[] Targets)?> _assetLevels = new();

    private LevelAssets(EngineContext engine, LevelCatalog catalog)
    {
        _engine = engine;
        _catalog = catalog;
        _materials = new SceneryMaterials(catalog.Materials);
        _colliders = new PieceColliders(_shapes);
        _targets = new TargetFactory(engine, _materials, _shapes);
    }

    /// <summary>
    /// Running total over this instance's lifetime, like ColliderCount. Cached templates count
    /// once, but an in-scene level adds its batches again at each scene load, so the figure grows
    /// from load to load.
    /// </summary>
    public int BatchCount { get; private set; }

    /// <summary>The window-glow layers of the facades, which <see cref="SkySun"/> brightens after dark.</summary>
    public IReadOnlyList<Material> GlowMaterials => _materials.GlowMaterials;
    public int ColliderCount { get; private set; }

    /// <summary>
    /// Catalogs are compared by reference, not content: passing another LevelCatalog object, even
    /// an equal one, starts a new instance with empty caches and replaces the registered service.
    /// </summary>
    public static LevelAssets For(EngineContext engine, LevelCatalog catalog)
    {
        var assets = engine.GetService<LevelAssets>();
        if (assets is not null && ReferenceEquals(assets._catalog, catalog)) return assets;
        assets = new LevelAssets(engine, catalog);
        engine.SetService(assets);
        return assets;
    }

    /// <summary>
    /// Gives null for an index outside either the fixed slots or the catalog's list, so a catalog
    /// with fewer skies leaves the remaining slots null.
    /// </summary>
    public Material? Sky(int index)
    {
        if (index < 0 || index >= _skies.Length || index >= _catalog.Skies.Count) return null;
        return _skies[index] ??= SkyMaterials.Make(_catalog.Skies[index]);
    }

    public SceneObject? Environment(int index)
    {
        if (index < 0 || index >= _environments.Length) return null;
        if (_environmentTried[index]) return _environments[index];
        // Set before the build, so a missing definition or an exception also counts as the one
        // attempt and later calls return null at once.
        _environmentTried[index] = true;
        var def = index < _catalog.Environments.Count ? _catalog.Environments[index] : null;
        if (def is null) return null;
        try
        {
            var maker = Maker(inScene: false);
            var root = maker($"Environment_{index}");
            var air = root.AddComponent<Atmosphere>();
            SetAir(air, def.Ambient, def.Fog, def.Indoors);
            AddScenery(root, Placement.Flatten(def.Pieces, _catalog.Props), maker);
            AddLights(root, def.Lights, maker);
            LevelProps.Add(root, index, maker);
            // Stored only once every step has succeeded, so a half-built root never reaches a
            // caller.
            return _environments[index] = root;
        }
        catch (Exception e)
        {
            Log.Error($"level build: environment {index} ({def.File}) could not be built: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset template of a level played as a copy, made once.</summary>
    public (SceneObject Root, SceneObject[] Targets)? AssetLevel(LevelDef level)
    {
        if (_assetLevels.TryGetValue(level.Number, out var built)) return built;
        built = BuildLevel(level, inScene: false);
        _assetLevels[level.Number] = built;
        return built;
    }

    /// <summary>
    /// A level's content: its own scenery and lights, its atmosphere when it brings one, and its targets. In the
    /// scene it is built inactive (level setup switches it on); outside, it is an active asset template.
    /// </summary>
    public (SceneObject Root, SceneObject[] Targets)? BuildLevel(LevelDef level, bool inScene)
    {
        try
        {
            var maker = Maker(inScene);
            var root = maker($"Level_{level.Number:00}");
            // Switched off before anything is attached, so an Atmosphere added below does not
            // become the scene's air until level setup activates the root.
            if (inScene) root.SetActive(false);
            // Either value alone is enough to give the level its own air; the catalog lookups
            // supply both. With no environment to ask, the level counts as outdoors.
            if (level.Ambient is not null || level.Fog is not null)
                SetAir(root.AddComponent<Atmosphere>(), _catalog.AmbientOf(level), _catalog.FogOf(level), _catalog.EnvironmentOf(level)?.Indoors ?? false);
            if (level.Pieces.Count > 0) AddScenery(root, Placement.Flatten(level.Pieces, _catalog.Props), maker);
            AddLights(root, level.Lights, maker);
            var group = maker("Targets");
            group.Transform.SetParent(root.Transform, worldPositionStays: false);
            var targets = new SceneObject[level.Targets.Count];
            for (int i = 0; i < targets.Length; i++)
            {
                targets[i] = _targets.Make(level.Targets[i], maker);
                targets[i].Transform.SetParent(group.Transform, worldPositionStays: false);
            }
            // Targets keep the order of level.Targets; CatalogLevelContent pairs the two by
            // position to find objective targets by id.
            return (root, targets);
        }
        catch (Exception e)
        {
            Log.Error($"level build: level {level.Number} ({level.File}) could not be built: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The one place where in-scene and template builds differ in creating objects. A plain new
    /// SceneObject lands in the engine's active scene, so that must be the scene being built.
    /// </summary>
    private Func<string, SceneObject> Maker(bool inScene) =>
        inScene ? static name => new SceneObject(name) : name => SceneObject.CreateTemplate(name, _engine);

    /// <summary>
    /// Colliders and batches are made from the same flattened list, so what is drawn and what is
    /// solid come from the same placements. A piece for which no collider is made returns null and
    /// is not counted.
    /// </summary>
    private void AddScenery(SceneObject root, List<PlacedPiece> pieces, Func<string, SceneObject> maker)
    {
        var solids = maker("Colliders");
        solids.Transform.SetParent(root.Transform, worldPositionStays: false);
        foreach (var placed in pieces)
            if (_colliders.Add(solids, placed, _materials, maker) is not null) ColliderCount++;
        var batches = maker("Batches");
        batches.Transform.SetParent(root.Transform, worldPositionStays: false);
        BatchCount += StaticBatcher.Build(batches, pieces, _materials, _shapes, maker);
    }

    private static void AddLights(SceneObject root, IReadOnlyList<LightDef> lights, Func<string, SceneObject> maker)
    {
        if (lights.Count == 0) return;
        var group = maker("Lights");
        group.Transform.SetParent(root.Transform, worldPositionStays: false);
        for (int i = 0; i < lights.Count; i++)
        {
            var def = lights[i];
            var go = maker($"Light {i + 1}");
            go.Transform.SetParent(group.Transform, worldPositionStays: false);
            go.Transform.LocalPosition = def.Position;
            go.Transform.LocalRotation = Quat.Euler(def.Rotation);
            var light = go.AddComponent<Light>();
            // Any type other than directional or spot becomes a point light.
            light.Type = def.Type switch
            {
                DataLightType.Directional => RenderLightType.Directional,
                DataLightType.Spot => RenderLightType.Spot,
                _ => RenderLightType.Point,
            };
            // Alpha is forced to 1 whatever the file holds; brightness comes from Intensity alone.
            light.Color = SceneryMaterials.ToColor(def.Colour with { W = 1f });
            light.Intensity = def.Intensity;
            light.Range = def.Range;
            light.SpotAngle = def.SpotAngle;
            light.Shadows = def.Shadows ? LightShadows.Hard : LightShadows.None;
            // Directional lights stay outside the budget. The others carry the file's intensity in
            // FullIntensity as well, so it remains known if light.Intensity is changed.
            if (light.Type != RenderLightType.Directional)
            {
                var budget = go.AddComponent<BudgetedLight>();
                budget.Light = light;
                budget.FullIntensity = def.Intensity;
            }
        }
    }

    private static void SetAir(Atmosphere air, Vector4 ambient, FogDef fog, bool indoors)
    {
        air.Ambient = SceneryMaterials.ToColor(ambient with { W = 1f });
        air.FogColour = SceneryMaterials.ToColor(fog.Colour with { W = 1f });
        air.FogDensity = fog.Density;
        air.FollowSky = fog.FollowSky;
        air.Indoors = indoors;
    }
}
