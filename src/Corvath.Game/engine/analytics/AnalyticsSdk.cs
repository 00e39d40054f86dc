using System.Buffers;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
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

    private readonly List<string> _events = new(32);
    private readonly string? _filePath;
    private bool _fileFailed;
    // PERF: a line is written into a buffer kept for the next one and appended through a handle kept open, so an
    // event logged in play (a level's result) allocates nothing once the first one has opened the file.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _writer;
    private SafeFileHandle? _file;
    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time"), FrameName = JsonEncodedText.Encode("frame"),
        EventName = JsonEncodedText.Encode("event"), StartedName = JsonEncodedText.Encode("started"), KeyName = JsonEncodedText.Encode("key");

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
            WriteLine(eventName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported once; the events are still kept in memory.
            _fileFailed = true;
            _file?.Dispose();
            _file = null;
            Log.Error($"Analytics events could not be written to '{_filePath}' ({e.Message}); they are kept in memory only.");
        }
    }

    /// <summary>One JSON line: {"time":"…","frame":N,"event":"…","started":bool,"key":"…"}, the time as a round-trip UTC stamp.</summary>
    private void WriteLine(string eventName)
    {
        _line.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_line);
        w.Reset(_line);
        Span<char> time = stackalloc char[40];
        DateTime.UtcNow.TryFormat(time, out int length, "O");
        w.WriteStartObject();
        w.WriteString(TimeName, time[..length]);
        w.WriteNumber(FrameName, EngineContext.CurrentOrNull?.Time.FrameCount ?? 0);
        w.WriteString(EventName, eventName);
        w.WriteBoolean(StartedName, IsStarted);
        w.WriteString(KeyName, Key ?? "");
        w.WriteEndObject();
        w.Flush();
        _line.Write("\n"u8);
        if (_file is null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            _file = File.OpenHandle(_filePath!, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        // Written at the file's end as it is now, so a line another writer added meanwhile is kept.
        RandomAccess.Write(_file, _line.WrittenSpan, RandomAccess.GetLength(_file));
    }

    public void Contribute(IDictionary<string, object?> report) => report["analytics"] = _events.ToArray();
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
