/*
 * Turns the files of an IContentSource into a CatalogResult. Run reads the shared files one after
 * another, collecting lookups in _ctx and errors in _errors, then the environments, and last the
 * levels, which are read in parallel. File reads go through ReadFile, which turns a missing file,
 * bad JSON or an unexpected shape into a ContentError and a default result. A stage tells success
 * from failure by comparing error counts as well as checking for null, because a reader can report
 * a problem and still return an object. Errors and lookups pile up in the instance, so each load
 * needs a loader of its own.
 */
using System.Text.Json;

namespace Corvath.Game.Levels.Data;

/// <summary>
/// Reads the content files in dependency order (materials, props, skies, target types, environments,
/// levels, tables) and runs the cross-file checks. Shared files that fail make the whole load fail;
/// a broken environment takes only the levels built on it, a broken level only itself.
/// </summary>
internal sealed class CatalogLoader(IContentSource source)
{
    /// <summary>
    /// This name and the next two must stay constants: ReadEnvironments matches them in a pattern
    /// to skip the shared files in its folder.
    /// </summary>
    public const string MaterialsFile = "environments/materials.json";
    public const string PropsFile = "environments/props.json";
    public const string SkiesFile = "environments/skies.json";
    public const string TargetsFile = "levels/targets.json";
    public const string TimeLimitsFile = "levels/timelimits.json";
    public const string BudgetsFile = "levels/budgets.json";

    /// <summary>Starts the message of a file that failed in a way the readers do not check for.</summary>
    public const string UnreadableMark = "could not be read";

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly List<ContentError> _errors = [];
    private readonly ReadContext _ctx = new();

    public CatalogResult Run()
    {
        int before = _errors.Count;
        // Weapon ids come from the file names alone, so "weapons/abc.json" gives "abc". They are
        // gathered before any reader receives _ctx.
        foreach (var name in source.Names)
            if (name.StartsWith("weapons/", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)
                && name != "weapons/order.json")
                _ctx.WeaponIds.Add(name["weapons/".Length..^".json".Length]);
        ReadFile(MaterialsFile, o => SceneryReaders.ReadMaterials(o, _ctx));
        ReadFile(PropsFile, o => SceneryReaders.ReadProps(o, _ctx));
        // The empty list only keeps skies.Count usable below; a missing or unparsable file has
        // already added an error, which makes sharedOk false.
        var skies = ReadFile(SkiesFile, SceneryReaders.ReadSkies) ?? [];
        var targets = ReadFile(TargetsFile, o => TargetTypeReader.Read(o, _ctx));
        var limits = ReadFile(TimeLimitsFile, TableReaders.ReadTimeLimits);
        var budgets = ReadFile(BudgetsFile, TableReaders.ReadBudgets);
        // Taken before the environments are read, so that a broken environment does not fail the
        // whole load.
        bool sharedOk = _errors.Count == before && targets is not null && limits is not null && budgets is not null;

        var environments = ReadEnvironments();
        // Environments are read even after a shared failure, so their errors land in the same
        // result. Levels are skipped then, since they cannot be read without the target types.
        var levels = sharedOk ? ReadLevels(environments, skies.Count, targets!) : new LevelDef?[LevelCatalog.LevelCount];
        if (!sharedOk) return new CatalogResult(null, _errors);
        return new CatalogResult(
            new LevelCatalog(levels, environments, skies, _ctx, targets!, limits!, budgets!.Value.First, budgets.Value.Rounds),
            _errors);
    }

    private EnvironmentDef?[] ReadEnvironments()
    {
        var found = new List<EnvironmentDef>();
        foreach (var name in source.Names)
        {
            if (!name.StartsWith("environments/", StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            if (name is MaterialsFile or PropsFile or SkiesFile) continue;
            // The count before the read shows whether this file added errors; an environment that
            // came back with errors is dropped too.
            int before = _errors.Count;
            var env = ReadFile(name, o => SceneryReaders.ReadEnvironment(o, _ctx));
            if (env is null || _errors.Count != before) continue;
            // The first file in the order of source.Names keeps the index; a later one is reported
            // and left out.
            if (found.Exists(e => e.Index == env.Index))
            {
                _errors.Add(new ContentError(name, "index", $"environment {env.Index} is defined twice"));
                continue;
            }
            found.Add(env);
        }
        // The array is as long as the highest index needs: indexes 0 and 3 give four slots, with 1
        // and 2 left null.
        int count = found.Count == 0 ? 0 : found.Max(e => e.Index) + 1;
        var result = new EnvironmentDef?[count];
        foreach (var e in found) result[e.Index] = e;
        return result;
    }

    private LevelDef?[] ReadLevels(EnvironmentDef?[] environments, int skyCount, TargetTypes targets)
    {
        var levels = new LevelDef?[LevelCatalog.LevelCount];
        var names = new List<string>();
        foreach (var name in source.Names)
            if (name.StartsWith("levels/level", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)) names.Add(name);
        // PERF: the level files are read and checked side by side (they share only tables that are no longer
        // written); each keeps its own errors, added below in file order as if read one after another.
        var read = new (LevelDef? Level, List<ContentError> Errors)[names.Count];
        // Each worker writes only its own slot of read, and the call returns when all are done, so
        // neither the array nor _errors needs a lock.
        Parallel.For(0, names.Count, i => read[i] = ReadLevel(names[i], environments, skyCount, targets));
        foreach (var (level, errors) in read)
        {
            _errors.AddRange(errors);
            if (level is not null) levels[level.Index] = level;
        }
        // Only a level with no error under its expected name is called missing; a file that failed
        // has already said why. Slot 6 looks for "levels/level07.json".
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] is null && !_errors.Exists(e => e.File == $"levels/level{i + 1:00}.json"))
                _errors.Add(new ContentError($"levels/level{i + 1:00}.json", "", $"level {i + 1} is missing"));
        return levels;
    }

    private (LevelDef? Level, List<ContentError> Errors) ReadLevel(string name, EnvironmentDef?[] environments, int skyCount, TargetTypes targets)
    {
        var errors = new List<ContentError>();
        var report = new FileReport(name, errors);
        // The report is passed in because this runs on worker threads; without it ReadFile would
        // add to the shared _errors list.
        var level = ReadFile(name, o => LevelReader.Read(o, _ctx, targets), report);
        if (level is null || report.Count > 0) return (null, errors);
        // Ties each level to one file name, so differently named files cannot fill the same slot.
        // Number 7 must be in "level07.json"; "level7.json" is refused.
        if (name != $"levels/level{level.Number:00}.json")
        {
            report.Error("level", $"{level.Number} does not match the file name (level {level.Number} lives in levels/level{level.Number:00}.json)");
            return (null, errors);
        }
        // The checks run outside ReadFile and its handlers, and an exception leaving a worker
        // would abort the whole parallel loop.
        try
        {
            LevelChecks.Check(level, report, environments, skyCount, _ctx.Props);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            report.Error("", $"{UnreadableMark}: {ex.Message}");
        }
        return (report.Count == 0 ? level : null, errors);
    }

    private T? ReadFile<T>(string name, Func<ObjReader, T> read, FileReport? report = null)
    {
        report ??= new FileReport(name, _errors);
        string? text = source.Read(name);
        if (text is null)
        {
            report.Error("", "missing file");
            return default;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // The document is disposed on return, so read must copy out what it needs and keep no
            // JsonElement.
            var root = ObjReader.From(report, doc.RootElement, "");
            return root is null ? default : read(root);
        }
        catch (JsonException ex)
        {
            // The parser counts lines and positions from zero, hence the + 1. The column counts
            // bytes, so it runs ahead of the visible one after non-ASCII text.
            report.Error("", $"not valid JSON at line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1}");
            return default;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // A shape the readers did not expect: still only this file's problem, never a crash of the game.
            report.Error("", $"{UnreadableMark}: {ex.Message}");
            return default;
        }
    }

    /// <summary>
    /// For readers that only fill _ctx: the bool is discarded, and a failure shows only as a new
    /// entry in _errors.
    /// </summary>
    private void ReadFile(string name, Action<ObjReader> read) => ReadFile<bool>(name, o =>
    {
        read(o);
        return true;
    });
}

/// <summary>Readers of the two per-level number tables.</summary>
internal static class TableReaders
{
    public static int[]? ReadTimeLimits(ObjReader root)
    {
        SceneryReaders.CheckSchema(root);
        var limits = ReadInts(root, "limits", 0, 3600);
        root.End();
        if (limits.Count != LevelCatalog.TimeLimitCount)
            root.Report.Error("limits", $"needs {LevelCatalog.TimeLimitCount} entries (one per level index modulo 25), has {limits.Count}");
        // Null for a wrong count makes Run fail the load, so a finished catalog has an entry for
        // every remainder.
        return limits.Count == LevelCatalog.TimeLimitCount ? limits.ToArray() : null;
    }

    public static (int First, int[] Rounds)? ReadBudgets(ObjReader root)
    {
        SceneryReaders.CheckSchema(root);
        int first = root.Int("firstLevel", 1, LevelCatalog.LevelCount);
        var rounds = ReadInts(root, "rounds", 1, 999);
        root.End();
        // With first 20, five rounds cover levels 20 to 24 (19 + 5 = 24) and pass; a sixth is an
        // error. The tuple is still returned, and the error count stops the load.
        if (first - 1 + rounds.Count > LevelCatalog.LevelCount)
            root.Report.Error("rounds", $"covers levels past {LevelCatalog.LevelCount}");
        return (first, rounds.ToArray());
    }

    /// <summary>
    /// A missing or non-list field gives an empty list, which for the time limits then also draws
    /// the wrong-count error.
    /// </summary>
    private static List<int> ReadInts(ObjReader root, string field, int min, int max)
    {
        var list = new List<int>();
        if (!root.TryGet(field, true, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            root.Report.Error(field, "expected a list of whole numbers");
            return list;
        }
        int i = 0;
        // Every element adds one entry, so positions in the list match the indexes named in error
        // paths, such as "rounds[2]".
        foreach (var e in v.EnumerateArray())
            list.Add(Values.Int(root.Report, e, $"{field}[{i++}]", min, max, 0));
        return list;
    }
}
