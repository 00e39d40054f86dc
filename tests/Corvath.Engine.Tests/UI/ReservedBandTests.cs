using System.Numerics;
using Corvath.Engine.Services;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

public class ReservedBandTests
{
    /// <summary>A fitted screen with a button at its top and one at its bottom, and a banner canvas that keeps bands.</summary>
    private static UiFixture Build(float top, float bottom, int w, int h, float hudScale = 1f)
    {
        return new UiFixture(_ =>
        {
            var screen = UiFixture.Canvas("Screen");
            screen.GetComponent<Canvas>()!.FitReference = true;
            screen.GetComponent<Canvas>()!.ScaleMultiplier = hudScale;
            UiFixture.Widget<Button>(screen, "Top", UiFixture.Corner(0.5f, 1, 0, 0, 400, 60));
            UiFixture.Widget<Button>(screen, "Bottom", UiFixture.Corner(0.5f, 0, 0, 0, 400, 60));
            var ads = UiFixture.Canvas("Ads", sortOrder: 100);
            var c = ads.GetComponent<Canvas>()!;
            c.FitReference = true;
            c.ReservedTop = top;
            c.ReservedBottom = bottom;
            UiFixture.Widget<Image>(ads, "Banner", UiFixture.Corner(0.5f, 1, 0, 0, 320, Math.Max(top, 1)));
        }, w, h);
    }

    [Theory]
    [InlineData(800, 600, 50, 0)]
    [InlineData(1280, 720, 90, 50)]
    [InlineData(2560, 1080, 50, 90)]
    public void OtherCanvasesLayOutBetweenTheBands(int w, int h, float top, float bottom)
    {
        var f = Build(top, bottom, w, h);
        float scale = MathF.Min(w / 1280f, h / 720f);
        var topButton = f.ScreenRectOf("Top");
        var bottomButton = f.ScreenRectOf("Bottom");
        Assert.Equal(top * scale, topButton.Y, 2);                           // just below the top band
        Assert.Equal(h - bottom * scale, bottomButton.Y + bottomButton.Height, 2); // just above the bottom one
        Assert.Equal(0f, f.ScreenRectOf("Banner").Y, 2);                       // the reserving canvas keeps the whole screen
        // A click in the band reaches the banner's canvas, not a button pushed out of it.
        Assert.True(topButton.Y >= f.ScreenRectOf("Banner").Y + f.ScreenRectOf("Banner").Height - 0.01f);
    }

    [Fact]
    public void NoBandsLeaveTheLayoutAsItWasAndAGreedyBandIsIgnored()
    {
        var plain = Build(0, 0, 1280, 720);
        Assert.Equal(0f, plain.ScreenRectOf("Top").Y, 2);
        var greedy = Build(300, 200, 1280, 720); // would leave less than half the screen
        Assert.Equal(0f, greedy.ScreenRectOf("Top").Y, 2);
    }

    [Fact]
    public void AScaleMultiplierShrinksACanvasTowardItsEdges()
    {
        var f = Build(0, 0, 1280, 720, hudScale: 0.5f);
        var top = f.ScreenRectOf("Top");
        Assert.Equal(200f, top.Width, 2);
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(640f, top.Center.X, 2);
    }

    [Theory]
    [InlineData(0, -1, 60, 60)]     // nothing else asked: the player's cap
    [InlineData(0, 30, 144, 30)]    // the scene's own request wins over the cap
    [InlineData(240, 30, 144, 240)] // a rate on the command line wins over both
    [InlineData(0, -1, 0, -1)]      // nothing at all: left to vsync
    public void TheFrameRateTargetTakesTheCommandLineAndTheSceneBeforeTheCap(int commandLine, int scene, int cap, int expected) =>
        Assert.Equal(expected, FrameRateRules.Effective(commandLine, scene, cap));
}
