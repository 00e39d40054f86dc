using Corvath.Engine.Core;

namespace Corvath.Engine.Diagnostics;

/// <summary>
/// What the frame-time display shows, in one place: whether it is shown, the real length of the last frame and,
/// when a window draws, the last frame's draw counts. The window backend fills the figures each frame; the game's
/// display reads them and owns the switch (its preference and the F3 key).
/// </summary>
public sealed class FrameStatistics
{
    /// <summary>Whether the display is on.</summary>
    public bool Visible { get; set; }

    /// <summary>The last frame's length in real seconds, as the window measured it; 0 when no window reports.</summary>
    public float RealFrameSeconds { get; set; }

    /// <summary>Whether the draw counts below come from a renderer.</summary>
    public bool HasRenderCounts { get; set; }
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }
    /// <summary>2D overlay items (widgets, GUI controls, text) drawn.</summary>
    public int OverlayItems { get; set; }

    public static FrameStatistics Of(EngineContext engine)
    {
        if (engine.GetService<FrameStatistics>() is { } s) return s;
        s = new FrameStatistics();
        engine.SetService(s);
        return s;
    }
}
