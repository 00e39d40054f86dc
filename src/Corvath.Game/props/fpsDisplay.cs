using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Gui;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Props;

/// <summary>
/// A frame-time counter in the top-left corner: smoothed milliseconds per frame and the frames per second they
/// make, in white, sized from the screen height; under it, when a window draws, the last frame's draw counts.
/// It measures real frames (the window's clock, else the unscaled frame time), so a paused game still reads true.
/// </summary>
public sealed class fpsDisplay : Logic, IFrameHook, IGuiPassHook
{
    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    private const float Smoothing = 0.1f;
    private static readonly Color Plate = new(0.04f, 0.05f, 0.07f, 0.88f);
    // One style reused every pass; only its size changes with the screen.
    private readonly GuiLook _style = new()
    {
        Name = "fps",
        Alignment = TextPlacement.UpperLeft,
        Padding = 0f,
        WordWrap = false,
        RichText = false,
    };
    private readonly GuiLook _countsStyle = new() { Name = "fps counts", Alignment = TextPlacement.UpperLeft, Padding = 0f, WordWrap = false, RichText = false };
    // The texts are rebuilt only when a shown figure changes.
    private string _text = "";
    private int _shownTenths = -1, _shownFps = -1;
    private string _counts = "";
    private int _shownDraws = -1, _shownTriangles = -1, _shownItems = -1;

    public void OnFrame()
    {
        var stats = Engine.GetService<FrameStatistics>();
        float frame = stats is { RealFrameSeconds: > 0f } ? stats.RealFrameSeconds : Time.UnscaledDeltaTime;
        deltaTime += (frame - deltaTime) * Smoothing;
    }

    public void OnGuiPass()
    {
        int w = Screen.Width, h = Screen.Height;
        var rect = new Rect(0, 0, w, h * 2 / 100);
        _style.FontSize = h * 2 / 20;
        _style.Normal.TextColor = Color.White;
        string text = CurrentText();
        var stats = Engine.GetService<FrameStatistics>();
        bool counts = stats is { HasRenderCounts: true };
        // A dark plate under the figures (about their width), so they read over the HUD's top-left corner.
        float plateHeight = _style.FontSize * 1.2f + (counts ? Math.Max(10, h / 45) * 1.5f : 0f);
        ImmediateGui.DrawRect(new Rect(0, 0, Math.Min(w, _style.FontSize * 0.46f * text.Length + 12f), plateHeight), Plate);
        ImmediateGui.Label(rect, text, _style);
        if (counts)
        {
            _countsStyle.FontSize = Math.Max(10, h / 45);
            _countsStyle.Normal.TextColor = new Color(0.85f, 1f, 0.85f);
            ImmediateGui.Label(new Rect(4, _style.FontSize * 1.15f, w, _countsStyle.FontSize * 1.4f), Counts(stats!), _countsStyle);
        }
    }

    private string CurrentText()
    {
        int tenths = (int)MathF.Round(deltaTime * 10000f);
        int fps = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime) : 0;
        if (tenths != _shownTenths || fps != _shownFps)
        {
            (_shownTenths, _shownFps) = (tenths, fps);
            _text = Text(deltaTime);
        }
        return _text;
    }

    private string Counts(FrameStatistics s)
    {
        if (s.DrawCalls != _shownDraws || s.Triangles != _shownTriangles || s.OverlayItems != _shownItems)
        {
            (_shownDraws, _shownTriangles, _shownItems) = (s.DrawCalls, s.Triangles, s.OverlayItems);
            _counts = string.Format(CultureInfo.InvariantCulture, "draws {0}  tris {1}  2D {2}", s.DrawCalls, s.Triangles, s.OverlayItems);
        }
        return _counts;
    }

    /// <summary>"16.7 ms (60 fps)"; a frame time of zero reads as 0 fps rather than infinity.</summary>
    public static string Text(float frameSeconds)
    {
        float fps = frameSeconds > 0f ? 1f / frameSeconds : 0f;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", frameSeconds * 1000f, fps);
    }
}
