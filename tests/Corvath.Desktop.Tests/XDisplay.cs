using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvath.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb) on a free display, and the few Xlib and XTest calls a test needs to find the game's
/// window and move and press the pointer in it as a player would.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    /// <summary>The X server binary; xvfb-run (which the window tests require) brings it along.</summary>
    private static string Xvfb => GameProcess.XvfbRun is { } run && File.Exists(Path.Combine(Path.GetDirectoryName(run)!, "Xvfb"))
        ? Path.Combine(Path.GetDirectoryName(run)!, "Xvfb")
        : "Xvfb";

    private readonly Process _server;
    private IntPtr _display;

    public string Name { get; }

    private XDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>Starts Xvfb with one screen of that size and connects to it; throws when it does not come up.</summary>
    public static XDisplay Launch(int width, int height)
    {
        // Above the numbers xvfb-run hands out (from 99 up for -a; 400 to 3999 for the window tests' own runs), so a
        // server starting at the same moment does not take the same display.
        int first = 4000 + Random.Shared.Next(2000);
        for (int n = first; n < first + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(Xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var x = new XDisplay(server, $":{n}");
            var until = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < until && !server.HasExited)
            {
                x._display = XOpenDisplay(x.Name);
                if (x._display != IntPtr.Zero) return x;
                Thread.Sleep(100);
            }
            x.Dispose();
        }
        throw new InvalidOperationException($"Xvfb did not start on any display from :{first}.");
    }

    /// <summary>Waits for a top-level window with that title; returns its top-left corner on the screen.</summary>
    public (ulong Window, int X, int Y)? WaitForWindow(string title, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var root = XDefaultRootWindow(_display);
            if (XQueryTree(_display, root, out _, out _, out var children, out uint count) != 0 && children != IntPtr.Zero)
            {
                try
                {
                    for (int i = 0; i < count; i++)
                    {
                        ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                        if (XFetchName(_display, w, out var name) == 0 || name == IntPtr.Zero) continue;
                        string? text = Marshal.PtrToStringUTF8(name);
                        XFree(name);
                        if (text != title) continue;
                        XTranslateCoordinates(_display, w, root, 0, 0, out int x, out int y, out _);
                        return (w, x, y);
                    }
                }
                finally { XFree(children); }
            }
            Thread.Sleep(100);
        }
        return null;
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>The primary (left) button down or up.</summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) { XCloseDisplay(_display); _display = IntPtr.Zero; }
        try
        {
            if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }

    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong w, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr display, ulong src, ulong dest, int x, int y, out int destX, out int destY, out ulong child);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
