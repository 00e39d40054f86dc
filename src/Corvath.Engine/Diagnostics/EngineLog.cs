using System.Text;
using Corvath.Engine.Core;

namespace Corvath.Engine.Diagnostics;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(double Time, int Frame, LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level.ToString().ToUpperInvariant()}] {Text}";
}

/// <summary>Where log lines go besides the in-memory list (console, a file).</summary>
public interface ILogSink
{
    void Write(in LogLine line);
    void Flush() { }
}

/// <summary>
/// The engine log: levelled lines kept in memory (tests and reports read them) and passed to sinks.
/// Some lines are behaviour the game promises (quoted messages); <see cref="Contains"/> finds them.
/// </summary>
public sealed class EngineLog
{
    private readonly List<LogLine> _lines = new();
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>How many lines the memory keeps (the oldest go first).</summary>
    public int Capacity { get; set; } = 20000;

    internal Func<(double time, int frame)>? Clock;

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }

    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var (t, f) = Clock?.Invoke() ?? (0, 0);
        var line = new LogLine(t, f, level, text);
        lock (_gate)
        {
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Math.Max(1, Capacity / 10));
            _lines.Add(line);
            foreach (var s in _sinks)
            {
                try { s.Write(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a closed console must not take the game down.
                }
            }
        }
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate)
            foreach (var l in _lines)
                if (l.Text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        lock (_gate)
            foreach (var l in _lines)
                if (l.Text == text) n++;
        return n;
    }

    public void Clear() { lock (_gate) _lines.Clear(); }

    public void Flush()
    {
        lock (_gate)
            foreach (var s in _sinks)
            {
                try { s.Flush(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            }
    }
}

/// <summary>Writes lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        Console.Error.WriteLine(line.ToString());
    }
}

/// <summary>Static log access for game code: lines go to the current engine's log.</summary>
public static class Log
{
    public static void Info(string text) => Target?.Info(text);
    public static void Warn(string text) => Target?.Warn(text);
    public static void Error(string text) => Target?.Error(text);
    public static void Debug(string text) => Target?.Debug(text);

    private static EngineLog? Target => EngineContext.CurrentOrNull?.Log;

    /// <summary>Formats an exception with its type, message and stack for the log.</summary>
    public static string Describe(Exception e)
    {
        var sb = new StringBuilder();
        sb.Append(e.GetType().Name).Append(": ").Append(e.Message);
        if (e.StackTrace is { } st) sb.Append('\n').Append(st);
        return sb.ToString();
    }
}
