/*
 * Checks the engine log and its file sink. The first test writes through a TestEngine and looks at
 * the stored lines and the level filter; the others use a FileLogSink in a temporary folder to
 * check appending, flushing and rotation by size.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Tests;

public class LogTests
{
    [Fact]
    public void LinesCarryLevelFrameAndTimeAndLowerLevelsCanBeDropped()
    {
        var t = new TestEngine(frameDelta: 0.5f);
        t.Step(2);
        t.Engine.Log.Warn("from game code");
        var line = t.Engine.Log.Lines[^1];
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal(3, line.Frame);
        Assert.Equal(1.0, line.Time, 3); // the loading frame was clamped to 1/3 s
        Assert.Equal("[WARNING] from game code", line.ToString());

        t.Engine.Log.MinimumLevel = LogLevel.Info;
        // The static Log calls end up in this engine's log, as the count of "kept" shows; Debug
        // lies below the minimum and is dropped when written.
        Log.Debug("dropped");
        Log.Info("kept");
        Assert.False(t.Engine.Log.Contains("dropped"));
        Assert.Equal(1, t.Engine.Log.Count("kept"));
    }

    [Fact]
    public void FileSinkAppendsAcrossRunsAndFlushesErrorsAtOnce()
    {
        using var dir = new TempFolder();
        var log = new EngineLog();
        var sink = new FileLogSink(dir.Path);
        log.AddSink(sink);
        log.Info("first run");
        log.Error("it broke");
        // Errors are on disk before any flush (a crash right after keeps them).
        Assert.Contains("[ERROR] it broke", ReadShared(sink.Path));
        // Closing the first sink before another opens the same folder plays the part of a program
        // restart.
        sink.Dispose();

        using (var second = new FileLogSink(dir.Path))
        {
            second.Write(new LogLine(0, 0, LogLevel.Info, "second run"));
            second.Flush();
            string text = ReadShared(second.Path);
            Assert.True(text.IndexOf("first run", StringComparison.Ordinal) < text.IndexOf("second run", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void FileSinkRotatesLargeFilesAndKeepsOnlyAFew()
    {
        using var dir = new TempFolder();
        // 5000 bytes is over the 2048 limit given below, so merely opening the sink must move this
        // file aside.
        File.WriteAllText(Path.Combine(dir.Path, "corvath.log"), new string('x', 5000));
        using (var sink = new FileLogSink(dir.Path, maxBytes: 2048, keepFiles: 2))
        {
            // Rotated at start because the old file was large.
            Assert.Equal(5000, new FileInfo(sink.RotatedPath(1)).Length);
            // And again while writing.
            for (int i = 0; i < 200; i++) sink.Write(new LogLine(0, i, LogLevel.Info, $"line {i} " + new string('y', 40)));
            sink.Flush();
            Assert.True(File.Exists(sink.RotatedPath(2)));
            Assert.False(File.Exists(sink.RotatedPath(3)));
            // The 200 extra bytes leave room for a line that carries the file past the limit.
            Assert.True(new FileInfo(sink.Path).Length < 2048 + 200);
            Assert.Contains("line 199", ReadShared(sink.Path));
        }
    }

    private static string ReadShared(string path)
    {
        // The sink may still have the file open for writing; on Windows, opening it without
        // sharing write access would fail.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(fs).ReadToEnd();
    }
}
