using System.Text.Json;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine;

namespace Corvath.Game.Analytics;

/// <summary>
/// The analytics SDK as this build ships it: started with a key, it logs events by name into an in-memory list
/// and, when a data folder is given, appends them as JSON lines to "analytics.jsonl" there. Nothing leaves the
/// machine. Events logged before the start are kept too (marked "started": false), so no outcome is lost.
/// One instance per engine; it fills the run report's "analytics" section.
/// </summary>
public sealed class AnalyticsSdk : IReportContributor
{
    public const string FileName = "analytics.jsonl";

    private readonly List<string> _events = new();
    private readonly string? _filePath;
    private bool _fileFailed;

    /// <param name="dataFolder">The game's data folder, or null to keep events in memory only.</param>
    public AnalyticsSdk(string? dataFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(dataFolder)) _filePath = Path.Combine(dataFolder, FileName);
    }

    /// <summary>The key the SDK was started with, or null before the start.</summary>
    public string? Key { get; private set; }

    public bool IsStarted => Key is not null;

    /// <summary>Event names in the order they were logged.</summary>
    public IReadOnlyList<string> Events => _events;

    public string? FilePath => _filePath;

    public void StartWithKey(string key)
    {
        Key = key ?? "";
        Log.Info($"Analytics started (key '{Key}'); events stay on this machine.");
    }

    public void LogEvent(string eventName)
    {
        eventName ??= "";
        _events.Add(eventName);
        if (_filePath is null || _fileFailed) return;
        try
        {
            var line = JsonSerializer.Serialize(new EventLine(DateTime.UtcNow.ToString("O"), EngineContext.CurrentOrNull?.Time.FrameCount ?? 0, eventName, IsStarted, Key ?? ""));
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            File.AppendAllText(_filePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once; the events are still kept in memory.
            _fileFailed = true;
            Log.Error($"Analytics events could not be written to '{_filePath}' ({e.Message}); they are kept in memory only.");
        }
    }

    public void Contribute(IDictionary<string, object?> report) => report["analytics"] = _events.ToArray();

    private sealed record EventLine(string time, int frame, string @event, bool started, string key);
}

/// <summary>Static access for game code: events go to the analytics SDK of the engine on this thread.</summary>
public static class GameAnalytics
{
    public static void StartWithKey(string key) => Current?.StartWithKey(key);

    public static void LogEvent(string eventName)
    {
        var sdk = Current;
        if (sdk is null) Log.Debug($"Analytics event '{eventName}' dropped: no analytics SDK is registered.");
        else sdk.LogEvent(eventName);
    }

    public static AnalyticsSdk? Current => EngineContext.CurrentOrNull?.GetService<AnalyticsSdk>();
}
