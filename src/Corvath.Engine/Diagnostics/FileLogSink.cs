using System.Globalization;
using System.Text;

namespace Corvath.Engine.Diagnostics;

/// <summary>
/// Appends log lines to <c>logs/corvath.log</c> in the data folder. When the file has grown past
/// <see cref="MaxBytes"/> (checked when the sink opens and while it writes) it is rotated:
/// <c>corvath.log</c> becomes <c>corvath.1.log</c>, that one <c>corvath.2.log</c>, and so on up to
/// <see cref="KeepFiles"/>; the oldest goes. Errors are flushed at once so a crash keeps them.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string BaseName = "corvath";
    private StreamWriter? _writer;
    private long _written;

    public FileLogSink(string logFolder, long maxBytes = 1024 * 1024, int keepFiles = 3)
    {
        Folder = logFolder;
        MaxBytes = Math.Max(1024, maxBytes);
        KeepFiles = Math.Max(1, keepFiles);
        Path = System.IO.Path.Combine(logFolder, BaseName + ".log");
        Directory.CreateDirectory(logFolder);
        if (File.Exists(Path) && new FileInfo(Path).Length >= MaxBytes) Rotate();
        Open();
        WriteRaw($"---- {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC: log opened ----");
    }

    public string Folder { get; }
    public string Path { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    /// <summary>The path of a rotated file (1 is the newest).</summary>
    public string RotatedPath(int n) => System.IO.Path.Combine(Folder, $"{BaseName}.{n}.log");

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel || _writer is null) return;
        string text = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:HH:mm:ss.fff} f{line.Frame} t{line.Time:0.000} [{Label(line.Level)}] {line.Text}");
        WriteRaw(text);
        if (line.Level >= LogLevel.Error) _writer.Flush();
        if (_written >= MaxBytes)
        {
            Close();
            Rotate();
            Open();
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };

    private void WriteRaw(string text)
    {
        if (_writer is null) return;
        _writer.WriteLine(text);
        _written += Encoding.UTF8.GetByteCount(text) + 1;
    }

    private void Open()
    {
        var fs = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _written = fs.Length;
        _writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = false };
    }

    private void Close()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void Rotate()
    {
        try
        {
            string oldest = RotatedPath(KeepFiles);
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int n = KeepFiles - 1; n >= 1; n--)
                if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1));
            if (File.Exists(Path)) File.Move(Path, RotatedPath(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process holds a file: keep appending to the current one rather than lose lines.
            Console.Error.WriteLine($"[WARNING] Log rotation in '{Folder}' failed ({e.Message}).");
        }
    }

    public void Flush() => _writer?.Flush();

    public void Dispose() => Close();
}
