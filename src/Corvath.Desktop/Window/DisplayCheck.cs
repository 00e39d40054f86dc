namespace Corvath.Desktop.Window;

/// <summary>
/// Whether a display can be reached before the window library is asked for a window: with a display variable that
/// names no running server, opening the window crashes the process instead of failing. On Linux and FreeBSD an X
/// display (DISPLAY) counts when its local socket exists or it names a host to reach over TCP; a Wayland display
/// (WAYLAND_DISPLAY) when its socket exists in XDG_RUNTIME_DIR (or at the absolute path given).
/// </summary>
public static class DisplayCheck
{
    /// <summary>Where an X server on this machine listens for display N.</summary>
    public const string X11SocketFolder = "/tmp/.X11-unix";

    /// <summary>What stands in the way of opening a window, or null when a display is reachable.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Problem(Environment.GetEnvironmentVariable, p => File.Exists(p) || Directory.Exists(p))
            : null;

    /// <summary>The check over a given environment and file system (tests pass their own).</summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> exists)
    {
        string? x = env("DISPLAY"), wayland = env("WAYLAND_DISPLAY");
        bool hasX = !string.IsNullOrEmpty(x), hasWayland = !string.IsNullOrEmpty(wayland);
        if (!hasX && !hasWayland) return "DISPLAY and WAYLAND_DISPLAY are unset";
        string? xProblem = hasX ? X11Problem(x!, exists) : null;
        string? waylandProblem = hasWayland ? WaylandProblem(wayland!, env("XDG_RUNTIME_DIR"), exists) : null;
        if (hasX && xProblem is null) return null;
        if (hasWayland && waylandProblem is null) return null;
        return string.Join("; ", new[] { xProblem ?? "DISPLAY is unset", waylandProblem ?? "WAYLAND_DISPLAY is unset" });
    }

    private static string? X11Problem(string display, Func<string, bool> exists)
    {
        // [HOST]:NUMBER[.SCREEN]; no host (or "unix") means this machine's socket.
        int colon = display.LastIndexOf(':');
        string host = colon >= 0 ? display[..colon] : "";
        string rest = colon >= 0 ? display[(colon + 1)..] : "";
        int dot = rest.IndexOf('.');
        string number = dot >= 0 ? rest[..dot] : rest;
        if (colon < 0 || number.Length == 0 || !number.All(char.IsAsciiDigit))
            return $"DISPLAY '{display}' is not of the form [HOST]:NUMBER";
        if (host.StartsWith('/')) // a socket path given in full
            return exists(host) ? null : $"DISPLAY '{display}' names a socket '{host}' that does not exist";
        if (host.Length > 0 && host != "unix") return null; // reached over TCP: only the server can say
        string socket = $"{X11SocketFolder}/X{number}";
        return exists(socket) ? null : $"DISPLAY '{display}' has no X server (no socket {socket})";
    }

    private static string? WaylandProblem(string name, string? runtimeDir, Func<string, bool> exists)
    {
        string socket;
        if (name.StartsWith('/')) socket = name;
        else if (string.IsNullOrEmpty(runtimeDir)) return $"WAYLAND_DISPLAY '{name}' is set but XDG_RUNTIME_DIR is not";
        else socket = Path.Combine(runtimeDir, name);
        return exists(socket) ? null : $"WAYLAND_DISPLAY '{name}' has no compositor (no socket {socket})";
    }
}
