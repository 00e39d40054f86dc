/*
 * Turns the engine's end state into an ordered dictionary and writes it as JSON. Build runs first:
 * it resolves the watched names and requested fields against the active scene, lets contributors
 * add to the same dictionary, then fills in the log and host sections. ToJson and Write serialize
 * that dictionary with shared options, so both give the same text. A watched object or field that
 * cannot be resolved becomes null plus a log warning, and a throwing contributor becomes an error
 * entry, so the rest of the report still comes out.
 */
using Corvath.Engine.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Hosting;

/// <summary>
/// The JSON report of a run's final state: scene, clocks, active objects, the preference store, the log, the
/// errors, watched objects, requested fields, then every section the <see cref="EngineContext.ReportContributors"/> add.
/// </summary>
public static class RunReport
{
    /// <summary>
    /// The serializer skips public fields by default; IncludeFields lets values that keep their
    /// data in fields, such as a Vector3 put in by a contributor, come out with their contents.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        // Quotes and angle brackets stay readable; the report is a file, never embedded in a page.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // A NaN position must still give a report.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Builds the report as ordered sections (the order they appear in the file).</summary>
    public static OrderedDictionary<string, object?> Build(EngineContext engine, IReadOnlyList<string> watch, IReadOnlyList<string> fields)
    {
        var scene = engine.Scenes.ActiveScene;
        // Watched objects and fields first: their warnings belong in the log section.
        var watched = new OrderedDictionary<string, object?>();
        // Assigning through the indexer lets a name given twice keep one entry at its first
        // position, where Add would throw.
        foreach (var name in watch) watched[name] = Watched(engine, scene, name);
        var fieldValues = new OrderedDictionary<string, object?>();
        foreach (var f in fields) fieldValues[f] = FieldValue(engine, scene, f);

        var active = new List<string>();
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy) active.Add(o.Name);
        // Ordinal order does not depend on the machine's culture, so reports of equal runs compare
        // equal. Objects that share a name are all kept.
        active.Sort(StringComparer.Ordinal);

        var prefs = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in engine.Preferences.Snapshot()) prefs[k] = v.Boxed;

        var errors = new List<object>();
        foreach (var e in engine.Errors) errors.Add(new ErrorEntry(e.Frame, e.Where, e.Type, e.Message, e.Stack));

        // This order is the file's order. The log key is set to null here only to hold its place,
        // and the errors list is shared by reference, so entries added to it later still appear.
        var report = new OrderedDictionary<string, object?>
        {
            ["scene"] = scene.Name,
            ["buildIndex"] = scene.BuildIndex,
            ["frame"] = engine.Time.FrameCount,
            ["seed"] = engine.Random.Seed,
            ["time"] = engine.Time.Now,
            ["unscaledTime"] = engine.Time.UnscaledTime,
            ["timeScale"] = engine.Time.TimeScale,
            ["activeObjects"] = active,
            ["prefs"] = prefs,
            ["log"] = null,
            ["errors"] = errors,
            ["watched"] = watched,
            ["fields"] = fieldValues,
        };
        foreach (var c in engine.ReportContributors)
        {
            // Caught per contributor, so one failure does not stop the next. Whatever a
            // contributor added before it threw stays in the report.
            try
            {
                c.Contribute(report);
            }
            catch (Exception e)
            {
                engine.Log.Error($"Report section of {c.GetType().Name} failed: {Diagnostics.Log.Describe(e)}");
                errors.Add(new ErrorEntry(engine.Time.FrameCount, $"report {c.GetType().Name}", e.GetType().Name, e.Message, e.StackTrace ?? ""));
            }
        }
        // Copied only after the contributors have run, so their failure lines are included.
        // Setting an existing key keeps its position, so the log stays ahead of the errors.
        var log = new List<string>();
        foreach (var l in engine.Log.Lines) log.Add(l.ToString());
        report["log"] = log;
        // Last and apart: what depends on the machine and the wall clock. Comparisons of runs leave it out.
        report["host"] = new OrderedDictionary<string, object?>
        {
            ["machine"] = Environment.MachineName,
            ["processors"] = Environment.ProcessorCount,
            ["runtime"] = System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription,
            ["wallSeconds"] = Math.Round((DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds, 3),
            ["outsideWaits"] = Services.OutsideWaits.Of(engine)?.Waits ?? 0,
            ["finishedUtc"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
        };
        return report;
    }

    /// <summary>
    /// The property: target puts the JSON name on the generated property; without it the attribute
    /// would go to the constructor parameter and the keys would be capitalized.
    /// </summary>
    public sealed record ErrorEntry(
        [property: JsonPropertyName("frame")] int Frame,
        [property: JsonPropertyName("where")] string Where,
        [property: JsonPropertyName("type")] string Type,
        [property: JsonPropertyName("message")] string Message,
        [property: JsonPropertyName("stack")] string Stack);

    public static string ToJson(OrderedDictionary<string, object?> report) => JsonSerializer.Serialize(report, Json);

    /// <summary>Writes the report durably; false with the reason when the file cannot be written.</summary>
    public static bool Write(string path, OrderedDictionary<string, object?> report, out string? problem)
    {
        problem = null;
        try
        {
            // The full path gives a bare name such as "run.json" a directory to create. A root
            // path has none; the resulting ArgumentNullException is caught below as an
            // ArgumentException and gives false.
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The bytes are complete before the file call starts, so a serialization failure
            // leaves an existing file untouched.
            AtomicFile.WriteAllBytes(full, JsonSerializer.SerializeToUtf8Bytes(report, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static float[] Arr(Vector3 v) => [v.X, v.Y, v.Z];

    private static object? Watched(EngineContext engine, Scene scene, string name)
    {
        // The second lookup runs only when the first finds nothing, so an active object wins over
        // an inactive one of the same name.
        var go = scene.Find(name) ?? scene.FindIncludingInactive(name);
        if (go is null || go.IsDestroyed)
        {
            engine.Log.Warn($"Report: watched object {LogText.Quote(name)} is not in scene '{scene.Name}'.");
            return null;
        }
        var entry = new OrderedDictionary<string, object?>
        {
            ["position"] = Arr(go.Transform.Position),
            ["rotation"] = Arr(go.Transform.EulerAngles),
        };
        // Without a velocity source the key is absent, not null.
        if (go.GetComponent<IVelocitySource>() is { } v) entry["velocity"] = Arr(v.Velocity);
        return entry;
    }

    private static object? FieldValue(EngineContext engine, Scene scene, string typeAndMember)
    {
        int dot = typeAndMember.LastIndexOf('.');
        // Splitting at the last dot keeps a qualified type name whole: "Game.Player.Health" gives
        // type "Game.Player" and member "Health". With no dot, or only a leading one, the whole
        // text is the type and the member is empty, which ends in the warning about a missing
        // field.
        string typeName = dot > 0 ? typeAndMember[..dot] : typeAndMember, member = dot > 0 ? typeAndMember[(dot + 1)..] : "";
        Component? target = null;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            // The first match in scene order is taken, on active objects only. This break leaves
            // just the component loop; the check after it ends the object loop.
            foreach (var c in o.Components)
                if (!c.IsDestroyed && ScriptContext.TypeMatches(c.GetType(), typeName)) { target = c; break; }
            if (target is not null) break;
        }
        if (target is null)
        {
            engine.Log.Warn($"Report: no live component of type {LogText.Quote(typeName)} for field {LogText.Quote(typeAndMember)}.");
            return null;
        }
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // Goes from the most derived type upward, because reflection on a derived type does not
        // return a base type's private fields. With DeclaredOnly a member that hides a base member
        // of the same name is found first.
        for (var t = target.GetType(); t is not null; t = t.BaseType)
        {
            try
            {
                // At each level a field wins over a property of the same name. Static members are
                // read with a null target.
                if (t.GetField(member, flags | BindingFlags.DeclaredOnly) is { } f) return JsonValue(f.GetValue(f.IsStatic ? null : target));
                // Indexers and write-only properties are passed over and the search goes on in the
                // base type. CanRead also ensures that GetMethod is not null below.
                if (t.GetProperty(member, flags | BindingFlags.DeclaredOnly) is { } p && p.GetIndexParameters().Length == 0 && p.CanRead)
                    return JsonValue(p.GetValue(p.GetMethod!.IsStatic ? null : target));
            }
            catch (Exception e) when (e is TargetInvocationException or AmbiguousMatchException)
            {
                // A throwing getter arrives wrapped in TargetInvocationException, so the inner
                // message is the useful one; an ambiguous match has no inner exception and shows
                // its own.
                engine.Log.Warn($"Report: field {LogText.Quote(typeAndMember)} could not be read ({(e.InnerException ?? e).Message}).");
                return null;
            }
        }
        engine.Log.Warn($"Report: {target.GetType().Name} has no field or property {LogText.Quote(member)}.");
        return null;
    }

    /// <summary>Numbers and bools stay as they are; everything else is text.</summary>
    private static object? JsonValue(object? v) => v switch
    {
        null => null,
        bool or int or long or short or byte or sbyte or uint or ulong or ushort or float or double or decimal => v,
        string s => s,
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString(),
    };
}
