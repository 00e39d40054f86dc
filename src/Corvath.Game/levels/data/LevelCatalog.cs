using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Physics;

namespace Corvath.Game.Levels.Data;

/// <summary>
/// Everything a level is made of, read from the content files and checked: 24 levels, the environment
/// templates, the 8 skies, materials, prop groups, bottle and fruit types, the 25 countdown limits and
/// the bullet budgets. A level whose file (or environment) has errors is left out, so it never starts
/// half-built; <see cref="CatalogResult.Errors"/> says why.
/// </summary>
public sealed class LevelCatalog
{
    public const int LevelCount = 24;
    public const int TimeLimitCount = 25;

    internal LevelCatalog(LevelDef?[] levels, EnvironmentDef?[] environments, IReadOnlyList<SkyDef> skies,
        ReadContext ctx, TargetTypes targets, int[] timeLimits, int firstBudgetLevel, int[] budgets)
    {
        Levels = levels;
        Environments = environments;
        Skies = skies;
        Materials = ctx.Materials;
        Props = ctx.Props;
        Targets = targets;
        TimeLimits = timeLimits;
        FirstBudgetLevel = firstBudgetLevel;
        BulletBudgets = budgets;
    }

    /// <summary>Element n − 1 is level n; null when that level's content did not load.</summary>
    public IReadOnlyList<LevelDef?> Levels { get; }
    /// <summary>Environment templates by index; null when that file did not load.</summary>
    public IReadOnlyList<EnvironmentDef?> Environments { get; }
    /// <summary>Skies by index, 0 to 7.</summary>
    public IReadOnlyList<SkyDef> Skies { get; }
    public IReadOnlyDictionary<string, MaterialDef> Materials { get; }
    public IReadOnlyDictionary<string, PropGroupDef> Props { get; }
    public TargetTypes Targets { get; }
    /// <summary>Countdown limits in whole seconds, indexed by level index modulo 25.</summary>
    public IReadOnlyList<int> TimeLimits { get; }
    /// <summary>The level number of <see cref="BulletBudgets"/>[0].</summary>
    public int FirstBudgetLevel { get; }
    /// <summary>Rounds in the magazine when a level starts, for consecutive levels from <see cref="FirstBudgetLevel"/>.</summary>
    public IReadOnlyList<int> BulletBudgets { get; }

    private static readonly Lazy<CatalogResult> EmbeddedResult =
        new(() => new CatalogLoader(EmbeddedContent.Instance).Run(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static int s_errorsLogged;

    /// <summary>
    /// The content embedded in the game, read and checked once per process (it never changes while the
    /// game runs, and every load of the gameplay scene asks for it). Its errors go to the log of the engine that
    /// asks first, whichever thread read the files.
    /// </summary>
    public static CatalogResult Load()
    {
        var result = EmbeddedResult.Value;
        if (Interlocked.Exchange(ref s_errorsLogged, 1) == 0)
            foreach (var error in result.Errors) Log.Error("content: " + error);
        return result;
    }

    /// <summary>Starts reading the embedded content on a worker thread (once per process), so the first level
    /// finds it read; asking before the worker is done waits for it.</summary>
    public static void WarmUp() => Warming.Start();

    private static readonly OnceOnWorker Warming = new(static () => _ = EmbeddedResult.Value);

    /// <summary>Reads and checks content from any source; every error is also written to the engine log.</summary>
    public static CatalogResult Load(IContentSource source)
    {
        var result = new CatalogLoader(source).Run();
        foreach (var error in result.Errors) Log.Error("content: " + error);
        return result;
    }

    /// <summary>Level n (1 to 24), or null when out of range or not loaded.</summary>
    public LevelDef? GetLevel(int number) => number is >= 1 and <= LevelCount ? Levels[number - 1] : null;

    /// <summary>The objective list of a level index (0 to 23), or null.</summary>
    public IReadOnlyList<ObjectiveDef>? ObjectivesFor(int levelIndex) => GetLevel(levelIndex + 1)?.Objectives;

    /// <summary>The countdown limit for a level index: the table is read modulo its 25 entries.</summary>
    public int TimeLimitFor(int levelIndex) => TimeLimits[((levelIndex % TimeLimitCount) + TimeLimitCount) % TimeLimitCount];

    /// <summary>The bullet budget of a level number, or null for levels the table does not cover.</summary>
    public int? BulletBudgetFor(int levelNumber)
    {
        int i = levelNumber - FirstBudgetLevel;
        return i >= 0 && i < BulletBudgets.Count ? BulletBudgets[i] : null;
    }

    public EnvironmentDef? EnvironmentOf(LevelDef level) =>
        level.Environment is int e && e < Environments.Count ? Environments[e] : null;

    public SkyDef SkyOf(LevelDef level) => Skies[level.Sky];

    /// <summary>The ambient colour a level is lit with: its own, else its environment's.</summary>
    public System.Numerics.Vector4 AmbientOf(LevelDef level) => level.Ambient ?? EnvironmentOf(level)?.Ambient ?? System.Numerics.Vector4.One;

    /// <summary>The fog of a level: its own, else its environment's, else none.</summary>
    public FogDef FogOf(LevelDef level) => level.Fog ?? EnvironmentOf(level)?.Fog ?? new FogDef(System.Numerics.Vector4.One, 0f, false);

    /// <summary>The environment's lights followed by the level's own.</summary>
    public List<LightDef> LightsOf(LevelDef level)
    {
        var lights = new List<LightDef>(EnvironmentOf(level)?.Lights ?? []);
        lights.AddRange(level.Lights);
        return lights;
    }

    /// <summary>The playable box of a level: its own, or its environment's.</summary>
    public Bounds BoundsOf(LevelDef level) => level.OwnBounds ?? EnvironmentOf(level)?.Bounds ?? default;

    /// <summary>All scenery of a level in world space: the environment's and the level's own pieces.</summary>
    public List<PlacedPiece> SceneryOf(LevelDef level)
    {
        var pieces = new List<PieceDef>(level.Pieces);
        if (EnvironmentOf(level) is EnvironmentDef env) pieces.AddRange(env.Pieces);
        return Placement.Flatten(pieces, Props);
    }
}

/// <summary>The outcome of a load: the catalog (null when shared files are broken) and every error found.</summary>
public sealed record CatalogResult(LevelCatalog? Catalog, IReadOnlyList<ContentError> Errors)
{
    public bool Ok => Catalog is not null && Errors.Count == 0;
}
