using System.Diagnostics;

namespace Corvath.Desktop.Tests;

/// <summary>Starts the real executable (built next to these tests) and collects its output.</summary>
internal static class GameProcess
{
    public static readonly string? XvfbRun = Find("xvfb-run");

    public static string ExecutablePath
    {
        get
        {
            // The test and the game are built in the same configuration: …/tests/Corvath.Desktop.Tests/bin/<Config>/net10.0/
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            string config = here.Parent!.Name;
            string framework = here.Name;
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Corvath.slnx"))) root = root.Parent;
            if (root is null) throw new InvalidOperationException("Cannot find the repository root (Corvath.slnx) above " + here.FullName);
            return Path.Combine(root.FullName, "src", "Corvath.Desktop", "bin", config, framework, "Corvath.dll");
        }
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>
    /// The runtime settings of a game process a test starts. The test host's own setting (hot methods promoted
    /// without the start-up delay, tests.runsettings) is left out: a game process of a second or two spends more
    /// processor time with it. Without the instrumented tier of profile-guided optimisation such a short process
    /// takes about 5 % less. Neither changes what the game does, only how its code is compiled.
    /// </summary>
    public static void UseTestRuntimeSettings(ProcessStartInfo psi)
    {
        psi.Environment.Remove("DOTNET_TC_CallCountingDelayMs");
        psi.Environment["DOTNET_TieredPGO"] = "0";
    }

    /// <summary>Runs the game; under Xvfb when <paramref name="screen"/> is given, else with no display at all.
    /// <paramref name="environment"/> then sets (or, with null, removes) variables of the game's environment.</summary>
    public static Result Run(string gameArgs, string? screen, int timeoutSeconds = 120, IReadOnlyDictionary<string, string?>? environment = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            var r = RunOnce(gameArgs, screen, timeoutSeconds, environment);
            // Two X servers started at the same moment may still pick the same display; the one that lost never
            // started the game, so it is simply started again.
            if (screen is null || attempt == 3 || r.ExitCode == 0 || !r.Output.Contains("Xvfb failed to start", StringComparison.Ordinal)) return r;
        }
    }

    /// <summary>
    /// A display number for xvfb-run that no server holds. Its own choice (-a) takes the lowest free one, which every
    /// window test started at the same moment (and every other test run on the machine) reaches for at once; a
    /// random one from a wide range seldom meets another.
    /// </summary>
    private static int FreeDisplayNumber()
    {
        for (int tries = 0; ; tries++)
        {
            int n = 400 + Random.Shared.Next(3600);
            if (tries >= 50 || (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))) return n;
        }
    }

    private static Result RunOnce(string gameArgs, string? screen, int timeoutSeconds, IReadOnlyDictionary<string, string?>? environment)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        if (screen is not null)
        {
            psi.FileName = XvfbRun!;
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {screen}x24");
            psi.ArgumentList.Add(dotnet);
        }
        else
        {
            psi.FileName = dotnet;
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in gameArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment["CORVATH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "corvath-window-tests");
        UseTestRuntimeSettings(psi);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        using var proc = Process.Start(psi)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(timeoutSeconds * 1000))
        {
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutSeconds} s.");
        }
        return new Result(proc.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Runs the game on an X display the test made, calls <paramref name="whileRunning"/> on the test's thread while
    /// it runs, then waits for it to exit.
    /// </summary>
    public static Result RunOnDisplay(string gameArgs, string display, string dataFolder, Action whileRunning, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in gameArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["CORVATH_DATA_DIR"] = dataFolder;
        UseTestRuntimeSettings(psi);
        using var proc = Process.Start(psi)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        try { whileRunning(); }
        finally
        {
            if (!proc.WaitForExit(timeoutSeconds * 1000))
            {
                proc.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not exit within {timeoutSeconds} s.");
            }
        }
        return new Result(proc.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var full = Path.Combine(dir, tool);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that needs an X server made by xvfb-run; skipped where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The window checks run on Linux under Xvfb.";
        else if (GameProcess.XvfbRun is null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri).";
    }
}
