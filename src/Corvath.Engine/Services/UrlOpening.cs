using System.Diagnostics;

namespace Corvath.Engine.Services;

/// <summary>Hands an address to something that can show it (the desktop's browser).</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; false (with the reason) when it could not.</summary>
    bool Open(string url, out string? problem);
}

/// <summary>What the application does with an address of a given scheme.</summary>
public enum UrlAction
{
    /// <summary>Handed to the desktop opener (http, https).</summary>
    Open,
    /// <summary>A link only a phone can follow (app stores): logged and shown to the player as a short notice.</summary>
    Notice,
    /// <summary>Not on the allow-list: logged and ignored.</summary>
    Refuse,
}

/// <summary>The scheme allow-list for opening addresses.</summary>
public static class UrlPolicy
{
    private static readonly string[] OpenSchemes = ["http", "https"];
    private static readonly string[] StoreSchemes = ["market", "itms-apps", "itms-appss", "amzn"];

    /// <summary>Decides what to do with <paramref name="url"/>; for <see cref="UrlAction.Open"/> gives the normalised address.</summary>
    public static UrlAction Classify(string? url, out string normalised)
    {
        normalised = "";
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return UrlAction.Refuse;
        foreach (char ch in url)
            if (char.IsControl(ch)) return UrlAction.Refuse;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return UrlAction.Refuse;
        string scheme = uri.Scheme.ToLowerInvariant();
        if (Array.IndexOf(StoreSchemes, scheme) >= 0) { normalised = uri.OriginalString; return UrlAction.Notice; }
        if (Array.IndexOf(OpenSchemes, scheme) < 0 || string.IsNullOrEmpty(uri.Host)) return UrlAction.Refuse;
        // AbsoluteUri escapes spaces and other characters an opener might split on.
        normalised = uri.AbsoluteUri;
        return UrlAction.Open;
    }
}

/// <summary>
/// Opens an address with the desktop's opener: <c>xdg-open</c> on Linux, <c>open</c> on macOS, <c>explorer.exe</c>
/// on Windows (<c>start</c> is a command-shell built-in, and no shell is ever involved). The address is passed as
/// one argument through <see cref="ProcessStartInfo.ArgumentList"/>, so nothing in it is interpreted.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public static string OpenerProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url, out string? problem)
    {
        var psi = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(psi);
            problem = p is null ? $"{OpenerProgram} did not start" : null;
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            problem = $"{OpenerProgram} could not be started ({e.Message})";
            return false;
        }
    }
}

/// <summary>Records addresses instead of opening them (tests and headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url, out string? problem)
    {
        Opened.Add(url);
        problem = null;
        return true;
    }
}
