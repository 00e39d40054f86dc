using Corvath.Engine.Core;

namespace Corvath.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels. The window backend keeps it current; headless runs keep the
/// default 1280×720 unless a test sets another size.
/// </summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    public float Dpi { get; set; } = 96f;
    /// <summary>Frames per second the host aims for; -1 leaves it to vsync.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The engine's screen, created on first use.</summary>
    public static ScreenState Of(EngineContext engine)
    {
        var s = engine.GetService<ScreenState>();
        if (s is null)
        {
            s = new ScreenState();
            engine.SetService(s);
        }
        return s;
    }
}

/// <summary>Static view of the current engine's screen, as game code reads it.</summary>
public static class Screen
{
    private static ScreenState State => ScreenState.Of(EngineContext.Current);

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static bool FullScreen { get => State.FullScreen; set => State.FullScreen = value; }
    public static float Dpi => State.Dpi;
}
