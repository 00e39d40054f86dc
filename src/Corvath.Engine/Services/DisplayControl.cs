using Corvath.Engine.Core;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Services;

/// <summary>
/// What a settings screen changes about the display while the game runs. The desktop window implements it;
/// headless runs get <see cref="HeadlessDisplay"/>, which keeps the values and sizes the engine's screen.
/// </summary>
public interface IDisplayControl
{
    bool FullScreen { get; }
    bool VSync { get; }
    /// <summary>Frames per second at most; 0 is no cap.</summary>
    int FrameRateCap { get; }
    /// <summary>Window sizes to offer (the monitor's size and the common ones that fit it), smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> WindowSizes { get; }

    void SetFullScreen(bool on);
    /// <summary>The window's size when not full screen.</summary>
    void SetWindowSize(int width, int height);
    void SetVSync(bool on);
    void SetFrameRateCap(int framesPerSecond);
}

/// <summary>How the host's frame-rate target is chosen from the run's option, the scene's request and the player's cap.</summary>
public static class FrameRateRules
{
    /// <summary>
    /// A rate given on the command line wins (a timed run knows what it measures); then a scene's own request
    /// (<see cref="AppServices.TargetFrameRate"/>) — the player's cap never overrides it; then the cap. −1: none
    /// (the display's rate with vsync, as fast as it goes without).
    /// </summary>
    public static int Effective(int commandLine, int sceneRequest, int cap)
    {
        if (commandLine > 0) return commandLine;
        if (sceneRequest > 0) return sceneRequest;
        return cap > 0 ? cap : -1;
    }
}

/// <summary>The display without a window: the settings are kept, a window size becomes the engine's screen size.</summary>
public sealed class HeadlessDisplay : IDisplayControl
{
    private static readonly (int, int)[] Sizes = [(800, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440)];
    private readonly EngineContext _engine;

    public HeadlessDisplay(EngineContext engine) => _engine = engine;

    /// <summary>The engine's display control, a headless one installed on first use.</summary>
    public static IDisplayControl Of(EngineContext engine)
    {
        if (engine.GetService<IDisplayControl>() is { } d) return d;
        var headless = new HeadlessDisplay(engine);
        engine.SetService<IDisplayControl>(headless);
        return headless;
    }

    public bool FullScreen { get; private set; }
    public bool VSync { get; private set; } = true;
    public int FrameRateCap { get; private set; }
    public IReadOnlyList<(int Width, int Height)> WindowSizes => Sizes;

    public void SetFullScreen(bool on)
    {
        FullScreen = on;
        ScreenState.Of(_engine).FullScreen = on;
    }

    public void SetWindowSize(int width, int height)
    {
        var s = ScreenState.Of(_engine);
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }

    public void SetVSync(bool on) => VSync = on;

    public void SetFrameRateCap(int framesPerSecond)
    {
        FrameRateCap = Math.Max(0, framesPerSecond);
        var app = _engine.GetService<AppServices>();
        ScreenState.Of(_engine).TargetFrameRate = FrameRateRules.Effective(0, app?.TargetFrameRate ?? -1, FrameRateCap);
    }
}
