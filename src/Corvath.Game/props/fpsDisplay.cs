using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Props;

/// <summary>
/// A frame-time counter in the top-left corner: smoothed milliseconds per frame and the frames per second they
/// make, in white, sized from the screen height.
/// </summary>
public sealed class fpsDisplay : Logic, IFrameHook, IGuiPassHook
{
    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    private const float Smoothing = 0.1f;
    // One style reused every pass; only its size changes with the screen.
    private readonly GuiLook _style = new()
    {
        Name = "fps",
        Alignment = TextPlacement.UpperLeft,
        Padding = 0f,
        WordWrap = false,
        RichText = false,
    };

    public void OnFrame() => deltaTime += (Time.DeltaTime - deltaTime) * Smoothing;

    public void OnGuiPass()
    {
        int w = Screen.Width, h = Screen.Height;
        var rect = new Rect(0, 0, w, h * 2 / 100);
        _style.FontSize = h * 2 / 20;
        _style.Normal.TextColor = Color.White;
        ImmediateGui.Label(rect, Text(deltaTime), _style);
    }

    /// <summary>"16.7 ms (60 fps)"; a frame time of zero reads as 0 fps rather than infinity.</summary>
    public static string Text(float frameSeconds)
    {
        float fps = frameSeconds > 0f ? 1f / frameSeconds : 0f;
        // PERF: one small string per GUI pass; the label needs fresh text whenever the figure changes.
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", frameSeconds * 1000f, fps);
    }
}
