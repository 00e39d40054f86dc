/*
 * Starts the game headless as a child process, sends it SIGTERM or SIGHUP and checks that it exits
 * with code 0, its preferences saved and its report written. The order matters: the signal goes
 * out only once the log shows a scene loading and half a second has passed, and the files are read
 * only after the process has ended. Both output streams gather in one locked buffer, which serves
 * the failure messages and the final search for the signal's name.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Corvath.Desktop.Tests;

/// <summary>A service manager or a closing terminal ending the game: the run stops as a quit would.</summary>
[Collection(WallClockRuns.Name)]
public class StopSignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP
    public void AStopSignalSavesThePreferencesAndWritesTheReport(int signal)
    {
        // On other systems the early return counts as a pass, not as a skipped test.
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(Path.GetTempPath(), "corvath-signal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string report = Path.Combine(data, "report.json");
            string prefs = Path.Combine(data, "prefs.json");
            var psi = new ProcessStartInfo
            {
                FileName = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet",
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = data,
            };
            GameProcess.UseTestRuntimeSettings(psi);
            psi.ArgumentList.Add(GameProcess.ExecutablePath);
            // The 600-second limit far exceeds the 60-second waits below, so a timely exit comes
            // from the signal and not from the run's own limit.
            foreach (var a in new[] { "--headless", "--seconds", "600", "--data-dir", data, "--report", report }) psi.ArgumentList.Add(a);
            using var proc = Process.Start(psi)!;
            var output = new StringBuilder();
            var started = new ManualResetEventSlim();
            proc.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                // The two streams can raise their events on different threads at once, and
                // StringBuilder does not support concurrent writes.
                lock (output) output.AppendLine(e.Data);
                if (e.Data.Contains("Loading scene")) started.Set();
            };
            proc.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            proc.BeginErrorReadLine();
            proc.BeginOutputReadLine();
            try
            {
                Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the game never loaded its first scene:\n" + output);
                // The start-up scene writes its preferences in its first frame; they are saved at the next scene
                // load or at a clean stop, never on the load that built the scene.
                Thread.Sleep(500);
                Assert.Equal(0, kill(proc.Id, signal));
                Assert.True(proc.WaitForExit(60_000), "the game did not stop on the signal");
            }
            finally
            {
                // A failed assertion above can leave the game running; it has to end before the
                // outer block deletes its folder.
                if (!proc.HasExited) proc.Kill(entireProcessTree: true);
            }
            // The timed wait can return before the redirected output is read to its end; this
            // overload waits for that too, so the log is complete.
            proc.WaitForExit();
            string log;
            lock (output) log = output.ToString();
            Assert.True(proc.ExitCode == 0, $"exit {proc.ExitCode}:\n{log}");
            Assert.True(File.Exists(prefs), "no preferences file:\n" + log);
            Assert.Contains("\"BundleIdentifier\"", File.ReadAllText(prefs));
            using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
            Assert.True(doc.RootElement.GetProperty("frame").GetInt32() > 0);
            Assert.Contains(signal == 15 ? "SIGTERM" : "SIGHUP", log);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
