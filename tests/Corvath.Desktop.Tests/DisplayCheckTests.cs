/*
 * Tests the display check at two levels. A table hands DisplayCheck.Problem invented variables and
 * an invented set of sockets, so its results do not depend on the machine; then one test starts
 * the real game against a display number without a server and reads its exit code and output. One
 * reachable display, X11 or Wayland, is enough to pass.
 */
using Corvath.Desktop.Window;

namespace Corvath.Desktop.Tests;

/// <summary>A window run checks that a display can be reached before it asks for a window, and says so (exit 3) when not.</summary>
public class DisplayCheckTests
{
    // Sockets that "exist" in the cases below.
    private static readonly string[] Present = ["/tmp/.X11-unix/X0", "/run/user/1000/wayland-0", "/tmp/xq/org.x:0"];

    /// <summary>
    /// A null problem means the display is accepted; other text is a fragment the message must
    /// contain. The screen suffix plays no part in the lookup: ":0.1" is accepted through socket
    /// X0. A relative Wayland name is joined to the runtime folder, while an absolute path needs
    /// none.
    /// </summary>
    [Theory]
    [InlineData(":0", null, null, null)]
    [InlineData(":0.1", null, null, null)]
    [InlineData("unix:0", null, null, null)]
    [InlineData("remote.example:10.0", null, null, null)]                   // TCP: left to the server
    [InlineData("localhost:10", null, null, null)]
    [InlineData(null, "wayland-0", "/run/user/1000", null)]
    [InlineData(":77", "wayland-0", "/run/user/1000", null)]                // the Wayland socket is enough
    [InlineData(null, "/run/user/1000/wayland-0", null, null)]
    [InlineData(null, null, null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData("", "", null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(":77", null, null, "DISPLAY ':77' has no X server (no socket /tmp/.X11-unix/X77); WAYLAND_DISPLAY is unset")]
    [InlineData("unix:5", null, null, "no socket /tmp/.X11-unix/X5")]
    [InlineData("nonsense", null, null, "DISPLAY 'nonsense' is not of the form [HOST]:NUMBER")]
    [InlineData(":x", null, null, "is not of the form [HOST]:NUMBER")]
    [InlineData("/tmp/xq/gone:0", null, null, "names a socket '/tmp/xq/gone' that does not exist")]
    [InlineData(null, "wayland-1", "/run/user/1000", "DISPLAY is unset; WAYLAND_DISPLAY 'wayland-1' has no compositor (no socket /run/user/1000/wayland-1)")]
    [InlineData(null, "wayland-0", null, "XDG_RUNTIME_DIR is not")]
    public void ADisplayCountsOnlyWhenItsServerCanBeReached(string? display, string? wayland, string? runtimeDir, string? problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtimeDir };
        string? found = DisplayCheck.Problem(n => env.GetValueOrDefault(n), p => Present.Contains(p));
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void ADisplayWithNoServerExitsWithCodeThreeAndSaysSo()
    {
        if (!OperatingSystem.IsLinux()) return; // the check is for X11 and Wayland
        // Counts up to a number with no socket file, so an X server already running on this
        // machine cannot make the display reachable.
        int n = 77;
        while (File.Exists($"{DisplayCheck.X11SocketFolder}/X{n}")) n++;
        // A null screen starts the game without xvfb-run. Run applies these variables after
        // removing DISPLAY, so the value set here reaches the game.
        var r = GameProcess.Run("--frames 5", screen: null, environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = $":{n}",
            ["WAYLAND_DISPLAY"] = null,
        });
        Assert.True(r.ExitCode == WindowHost.NoDisplayExitCode, $"exit code {r.ExitCode}:\n{r.Output}");
        Assert.Contains($"No display found to open the game window (DISPLAY ':{n}' has no X server", r.Output);
        Assert.Contains("Run with --headless", r.Output);
    }
}
