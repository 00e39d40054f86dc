using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Levels;

/// <summary>
/// Stand-in templates until the level content catalog builds the real ones: an empty environment per element and,
/// per level, a content template holding that level's number of targets (tagged "BreakableGlass", layer 0) in a
/// row in front of the spawn point, and the catalog's skies.
/// <para>
/// How the templates go live follows the level's row: a level that plays a copy gets an asset template (built
/// active, outside the scene), so only its copy is live; a level that switches its template on gets a template
/// built inactive in the scene, so its copy is inactive and the template itself holds the live targets.
/// </para>
/// </summary>
public sealed class LevelPlaceholders : ILevelContentSource
{
    public const int EnvironmentCount = 5, SkyCount = 8;

    public static readonly LevelPlaceholders Instance = new();

    /// <summary>The placeholders with the defaults of <see cref="LevelTables"/>; each level's objective entries point
    /// at its template's targets (level setup points them at the copy where the copy is the live content).</summary>
    public LevelSceneContent Build(EngineContext engine)
    {
        var contents = Contents(engine, out var targets);
        return new LevelSceneContent(Environments(engine), contents, Skies(), LevelTables.Objectives(i => targets[i]),
            (int[])LevelTables.TimeLimits.Clone());
    }

    public static SceneObject?[] Environments(EngineContext engine)
    {
        var environments = new SceneObject?[EnvironmentCount];
        for (int i = 0; i < environments.Length; i++) environments[i] = SceneObject.CreateTemplate("Environment_" + i, engine);
        return environments;
    }

    /// <summary>The eight gradient skies of the content catalog (its times of day), or plain gradients named
    /// "Sky_0".."Sky_7" when the catalog does not load.</summary>
    public static object?[] Skies()
    {
        var catalog = LevelCatalog.Load().Catalog;
        var skies = new object?[SkyCount];
        for (int i = 0; i < skies.Length; i++)
        {
            if (catalog is not null && i < catalog.Skies.Count)
            {
                var sky = catalog.Skies[i];
                skies[i] = SkyFactory.Gradient(ToColor(sky.Zenith), ToColor(sky.Horizon), ToColor(sky.Ground), ToColor(sky.SunColour),
                    sky.SunSize, sky.Name);
            }
            else skies[i] = SkyFactory.Gradient(name: "Sky_" + i);
        }
        return skies;
    }

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The 24 content templates; <paramref name="targets"/> receives, per level index, the template's
    /// targets (the objects the player will shoot, or the originals of those in the copy level setup places).</summary>
    public static SceneObject?[] Contents(EngineContext engine, out SceneObject[]?[] targets)
    {
        var contents = new SceneObject?[LevelTables.LevelCount];
        targets = new SceneObject[]?[LevelTables.LevelCount];
        for (int i = 0; i < contents.Length; i++)
        {
            int number = i + 1;
            bool inScene = LevelTables.ActivatesTemplate(number);
            string name = "Level_" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            var root = inScene ? new SceneObject(name) : SceneObject.CreateTemplate(name, engine);
            int count = LevelTables.TargetCounts[i];
            var levelTargets = new SceneObject[count];
            for (int k = 0; k < count; k++) levelTargets[k] = Target(root, k, count, inScene);
            if (inScene) root.SetActive(false);
            targets[i] = levelTargets;
            contents[i] = root;
        }
        return contents;
    }

    private static SceneObject Target(SceneObject parent, int k, int count, bool inScene)
    {
        var target = inScene ? new SceneObject("Target_" + (k + 1)) : SceneObject.CreateTemplate("Target_" + (k + 1), parent.Engine);
        target.Tag = GameTags.BreakableGlass;
        target.Layer = GameLayers.Default;
        target.Transform.SetParent(parent.Transform, worldPositionStays: false);
        target.Transform.LocalPosition = new Vector3((k - (count - 1) / 2f) * 0.6f, 1f, 6f);
        return target;
    }
}
