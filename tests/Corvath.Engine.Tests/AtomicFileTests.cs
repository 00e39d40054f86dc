/*
 * Checks AtomicFile against paths that are not plain files, and then a headless run whose report
 * goes to such a path. Links and pipes must keep their kind while the bytes reach the file or
 * reader behind them; folders and loops of links must fail and stay as they were. The pipe tests
 * make and recognise pipes through the mkfifo and test commands and return early, checking
 * nothing, on systems other than Linux.
 */
using System.Diagnostics;
using System.Text;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Tests;

/// <summary>What a whole-file write does with what it finds at its path: links, pipes and folders.</summary>
public class AtomicFileTests
{
    private static void MakeFifo(string path)
    {
        // ArgumentList passes the path as one argument without a shell, so spaces in it need no
        // quoting.
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static bool IsFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("test") { ArgumentList = { "-p", path }, UseShellExecute = false })!;
        // ExitCode can be read only once the process has ended. The command test -p exits with 0
        // when the path is a pipe.
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public async Task APipeIsWrittenThroughAndStaysAPipe()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        string fifo = dir.File("out.json");
        MakeFifo(fifo);
        // Opening a pipe waits until the other end is opened too, so the reader runs on another
        // thread and is started before the write.
        var reader = Task.Run(() => File.ReadAllText(fifo));
        AtomicFile.WriteAllBytes(fifo, "{\"frame\":3}"u8);
        // If the pipe had been replaced by a file, the reader could wait for ever; the limit turns
        // that into a failed test.
        Assert.Equal("{\"frame\":3}", await reader.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(IsFifo(fifo), "the pipe was replaced by a file");
        Assert.False(File.Exists(fifo + AtomicFile.TempSuffix));
    }

    [Fact]
    public void ALinkIsFollowedAndStaysALink()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("real"));
        string target = dir.File("real/prefs.json");
        File.WriteAllText(target, "old");
        string link = dir.File("prefs.json");
        File.CreateSymbolicLink(link, target);

        AtomicFile.WriteAllBytes(link, "new"u8);

        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        // No temporary file may be left beside the target or beside the link, whichever of the two
        // folders the write used.
        Assert.False(File.Exists(target + AtomicFile.TempSuffix));
        Assert.False(File.Exists(link + AtomicFile.TempSuffix));

        // A link to nothing yet makes the file it names.
        string dangling = dir.File("report.json");
        File.CreateSymbolicLink(dangling, dir.File("real/report.json"));
        AtomicFile.WriteAllBytes(dangling, "r"u8);
        Assert.Equal("r", File.ReadAllText(dir.File("real/report.json")));
        // LinkTarget is null for an ordinary file, so a value here means that the link itself was
        // not replaced.
        Assert.NotNull(new FileInfo(dangling).LinkTarget);
    }

    [Fact]
    public void AFolderOrALoopOfLinksCannotBeWritten()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("folder"));
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(dir.File("folder"), "x"u8));
        Assert.Contains("is a folder", e.Message);
        Assert.True(Directory.Exists(dir.File("folder")));

        // a leads to b and b back to a, so following them never arrives at a file. ThrowsAny
        // accepts types derived from IOException, where Throws above wants exactly that type.
        File.CreateSymbolicLink(dir.File("a"), dir.File("b"));
        File.CreateSymbolicLink(dir.File("b"), dir.File("a"));
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(dir.File("a"), "x"u8));
        Assert.NotNull(new FileInfo(dir.File("a")).LinkTarget);
    }

    [Fact]
    public async Task AReportToAPipeReachesItsReaderAndAReportOnAFolderIsBadUsage()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        string fifo = dir.File("report.pipe");
        MakeFifo(fifo);
        // The reader must be waiting before the run starts, because writing the report to the pipe
        // would otherwise block.
        var reader = Task.Run(() => File.ReadAllText(fifo));
        var engine = EngineBootstrap.Create(new RunOptions { Headless = true, DataDir = dir.Path }, new AppIdentity("com.test", "Test"), console: false);
        engine.Scenes.Add("Level", _ => new SceneObject("Player"));
        Assert.Equal(ExitCodes.Ok, HeadlessRun.Run(engine, new RunOptions { Headless = true, Frames = 2, ReportPath = fifo }));
        string text = await reader.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.StartsWith("{", text.TrimStart());
        Assert.Contains("\"scene\": \"Level\"", text);
        Assert.True(IsFifo(fifo));

        Directory.CreateDirectory(dir.File("folder"));
        // The second run gets an engine of its own, as the first has already run its two frames.
        var again = EngineBootstrap.Create(new RunOptions { Headless = true, DataDir = dir.Path }, new AppIdentity("com.test", "Test"), console: false);
        again.Scenes.Add("Level", _ => new SceneObject("Player"));
        var errors = new StringWriter();
        // The folder is reported through the exit code and the errors writer, so the caller sees
        // no exception.
        Assert.Equal(ExitCodes.Usage, HeadlessRun.Run(again, new RunOptions { Headless = true, Frames = 2, ReportPath = dir.File("folder") }, errors));
        Assert.Contains("is a folder", errors.ToString());
    }
}
