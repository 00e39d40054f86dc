/*
 * Checks the frame-time label: its place and size on the screen, the smoothing of its value and
 * the wording of its text. The drawing tests install the UI system, step the engine and read back
 * what the GUI recorded for the last frame.
 */
using Corvath.Engine.Gui;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Props;

namespace Corvath.Game.Tests.Props;

public class FpsDisplayTests
{
    /// <summary>
    /// Fails on a second text item as well as on none, so a label drawn twice cannot go unnoticed.
    /// </summary>
    private static DrawCommand OnlyText(PropsFixture f)
    {
        DrawCommand? found = null;
        foreach (var c in GuiSystem.Of(f.Engine).Draw.Items)
            if (c.Kind == DrawKind.Text) { Assert.Null(found); found = c; }
        Assert.NotNull(found);
        return found!.Value;
    }

    /// <summary>
    /// The label takes 2% of the screen's height and the font a tenth, both cut to whole numbers:
    /// 1080 gives 21.6, so 21, and 49 gives 0.98 and 4.9, so 0 and 4.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 21, 108)]
    [InlineData(1280, 720, 14, 72)]
    [InlineData(800, 49, 0, 4)]    // integer division rounds the height down
    public void LabelSpansTheTopOfTheScreenAndScalesWithItsHeight(int width, int height, int labelHeight, int fontSize)
    {
        var f = new PropsFixture();
        UiSystem.Install(f.Engine);
        var screen = ScreenState.Of(f.Engine);
        screen.Width = width;
        screen.Height = height;
        f.Spawn<fpsDisplay>();
        f.Host.Step(2);
        var text = OnlyText(f);
        Assert.Equal(new PixelRect(0, 0, width, labelHeight), text.Bounds);
        Assert.Equal(fontSize, text.FontSize);
        Assert.Equal(Color.White, text.Color);
        Assert.Contains(text.Text, GuiSystem.Of(f.Engine).LabelsLastFrame);
    }

    [Fact]
    public void FrameTimeIsSmoothedTowardTheFrameDelta()
    {
        var f = new PropsFixture(frameDelta: 0.02f);
        UiSystem.Install(f.Engine);
        var fps = f.Spawn<fpsDisplay>();
        f.Host.Step(); // the first smoothing step
        // The value starts at zero and the first frame closes a tenth of the gap to 0.02.
        Assert.Equal(0.002f, fps.deltaTime, 5);
        // At a tenth of the gap per frame, the part left after 200 more is about 0.9 to the power
        // 200, far below the five decimals compared.
        f.Host.Step(200);
        Assert.Equal(0.02f, fps.deltaTime, 5);
        Assert.Equal("20.0 ms (50 fps)", GuiSystem.Of(f.Engine).LabelsLastFrame[0]);
    }

    /// <summary>
    /// A zero frame time must read as 0 fps, since one divided by zero has no usable rate.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, "16.7 ms (60 fps)")]
    [InlineData(0.0333f, "33.3 ms (30 fps)")]
    [InlineData(0f, "0.0 ms (0 fps)")]
    public void TextShowsMillisecondsAndWholeFramesPerSecond(float seconds, string expected) =>
        Assert.Equal(expected, fpsDisplay.Text(seconds));
}
