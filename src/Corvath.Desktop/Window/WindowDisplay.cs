using Corvath.Engine.Core;
using Corvath.Engine.Services;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>
/// The window's side of the display settings: full screen (borderless, as F11 does), window size, vsync and the
/// frame-rate cap. The cap is one input of <see cref="FrameRateRules.Effective"/>, which the backend applies each
/// poll, so a scene's own request and the command line's rate keep winning over it. Preferences are the settings
/// screen's to write; the window only keeps its size and mode under the same keys when they change by hand.
/// </summary>
internal sealed class WindowDisplay : IDisplayControl
{
    private static readonly (int W, int H)[] Common =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160)];

    private readonly EngineContext _engine;
    private List<(int Width, int Height)>? _sizes;

    public WindowDisplay(EngineContext engine, bool vsync)
    {
        _engine = engine;
        VSync = vsync;
    }

    public bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    public bool VSync { get; private set; }
    public int FrameRateCap { get; private set; }

    public IReadOnlyList<(int Width, int Height)> WindowSizes
    {
        get
        {
            if (_sizes is not null) return _sizes;
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            _sizes = new();
            foreach (var (w, h) in Common)
                if (mw <= 0 || (w <= mw && h <= mh)) _sizes.Add((w, h));
            if (mw > 0 && !_sizes.Contains((mw, mh))) _sizes.Add((mw, mh));
            _sizes.Sort((a, b) => (a.Width * a.Height).CompareTo(b.Width * b.Height));
            return _sizes;
        }
    }

    public void SetFullScreen(bool on)
    {
        if (on != FullScreen) Raylib.ToggleBorderlessWindowed();
    }

    public void SetWindowSize(int width, int height)
    {
        if (width < 160 || height < 120) return;
        if (FullScreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowSize(width, height);
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public void SetFrameRateCap(int framesPerSecond) => FrameRateCap = Math.Clamp(framesPerSecond, 0, WindowOptions.MaxFrameRate);

    /// <summary>The rate the window aims for now.</summary>
    public int EffectiveFrameRate(int commandLine) =>
        FrameRateRules.Effective(commandLine, _engine.GetService<AppServices>()?.TargetFrameRate ?? -1, FrameRateCap);
}
