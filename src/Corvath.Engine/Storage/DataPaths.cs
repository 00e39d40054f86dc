namespace Corvath.Engine.Storage;

/// <summary>
/// Where settings, saves and logs live. The folder is, in order of precedence: the one given on the command line
/// (<c>--data-dir</c>), the environment variable <c>CORVATH_DATA_DIR</c>, then the platform's usual place:
/// <c>$XDG_DATA_HOME/corvath</c> (or <c>~/.local/share/corvath</c>) on Linux and other Unixes,
/// <c>%APPDATA%\Corvath</c> on Windows, <c>~/Library/Application Support/Corvath</c> on macOS.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "CORVATH_DATA_DIR";

    /// <summary>Resolves the data folder (not created). <paramref name="environment"/> defaults to the process environment.</summary>
    public static string Resolve(string? commandLineDir, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return PlatformDefault(environment);
    }

    private static string PlatformDefault(Func<string, string?> environment)
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var appData = environment("APPDATA") is { Length: > 0 } a ? a : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Corvath");
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Corvath");
        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "corvath");
        return Path.Combine(home, ".local", "share", "corvath");
    }

    /// <summary>Creates the folder if needed; false (with a log line) when it cannot be created.</summary>
    public static bool TryCreate(string folder, Diagnostics.EngineLog? log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log?.Error($"Data folder '{folder}' could not be created ({e.Message}); settings and logs are kept in memory only.");
            return false;
        }
    }
}
