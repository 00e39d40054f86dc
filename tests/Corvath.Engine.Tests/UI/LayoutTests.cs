/*
 * Checks the layout arithmetic, first by calling UiLayout directly, then by laying out whole
 * canvases through UiFixture and reading back pixel rectangles. Canvas rectangles measure y
 * upwards from the bottom, screen rectangles downwards from the top, so the expected values of the
 * later tests subtract from the screen height. The scale is screen pixels per reference pixel,
 * with 1280×720 as the reference.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The blend multiplies powers of the two ratios. For 1920×720 they are 1.5 and 1, so match 0.5
    /// gives √1.5 = 1.2247, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 720, 0f, 1.5f)]   // match width
    [InlineData(1920, 720, 1f, 1f)]     // match height
    [InlineData(1920, 720, 0.5f, 1.2247f)] // geometric blend of 1.5 and 1
    [InlineData(640, 720, 0.5f, 0.7071f)]
    public void CanvasScaleBlendsWidthAndHeightRatios(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, UiLayout.ScaleFactor(new Vector2(w, h), new Vector2(1280, 720), match), 3);
    }

    /// <summary>
    /// Fitting takes the smaller ratio: 800×600 has 0.625 and 0.833, and the larger one would push
    /// the sides of the reference area off the screen.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1080, 1.5f)]  // wide: by the height, room at the sides
    [InlineData(800, 600, 0.625f)]  // squarer: by the width, room above and below
    [InlineData(1920, 1440, 1.5f)]
    public void A_fitted_canvas_keeps_the_whole_reference_area_on_screen(int w, int h, float expected)
    {
        var engine = new EngineContext();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.FitReference = true;
        // If it were used, 0 would mean width alone and 2560×1080 would give 2 instead of 1.5.
        canvas.MatchWidthOrHeight = 0f; // not used when fitted
        Assert.Equal(expected, UiLayout.ScaleOf(canvas, new Vector2(w, h)), 3);
    }

    /// <summary>
    /// The size is the anchor span times the parent plus the size delta, and the pivot decides
    /// which point of the rectangle sits at the anchored position. Bottom-right corner: x = 1000 -
    /// 20 - 1 × 200 = 780. Stretched: width = 1000 - 40 = 960, centred on 500, so x = 20.
    /// </summary>
    [Theory]
    // anchors min/max, pivot, anchored position, size delta → rect x, y, w, h inside a 1000×500 parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 225, 100, 50)]      // centred
    [InlineData(1, 0, 1, 0, 1, 0, -20, 20, 200, 100, 780, 20, 200, 100)]                 // bottom-right corner
    [InlineData(0, 1, 0, 1, 0, 1, 10, -10, 50, 50, 10, 440, 50, 50)]                     // top-left corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 960, 480)]               // stretched with margins
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 60, 0, 0, 1000, 60)]                       // bottom strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 10, 10, 100, 100, 510, 260, 100, 100)]     // pivot at its corner
    public void ChildRectanglesFollowAnchorsPivotAndSize(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float x, float y, float sw, float sh, float ex, float ey, float ew, float eh)
    {
        var r = UiLayout.Place(new CanvasRect(0, 0, 1000, 500), new WidgetRect
        {
            AnchorMin = new(aminx, aminy), AnchorMax = new(amaxx, amaxy), Pivot = new(px, py),
            AnchoredPosition = new(x, y), SizeDelta = new(sw, sh),
        });
        Assert.Equal(new CanvasRect(ex, ey, ew, eh), r);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void CornerWidgetsStayInTheirCornersAtEveryScreenSize(int w, int h)
    {
        var f = new UiFixture(_ =>
        {
            var c = UiFixture.Canvas();
            UiFixture.Widget<Image>(c, "BottomRight", UiFixture.Corner(1, 0, -24, 24, 96, 96));
            UiFixture.Widget<Image>(c, "TopLeft", UiFixture.Corner(0, 1, 24, -24, 200, 40));
            UiFixture.Widget<Image>(c, "Full", UiFixture.Stretch());
        }, w, h);
        // Offsets and sizes grow with the same scale. At 1920×1080 it is 1.5, so the 24 pixel
        // margin becomes 36 and the right edge lies at 1884.
        float s = UiLayout.ScaleFactor(new Vector2(w, h), new Vector2(1280, 720), 0.5f);
        var br = f.ScreenRectOf("BottomRight");
        Assert.Equal(w - 24 * s, br.XMax, 2);
        Assert.Equal(h - 24 * s, br.YMax, 2);   // screen y runs down
        Assert.Equal(96 * s, br.Width, 2);
        var tl = f.ScreenRectOf("TopLeft");
        Assert.Equal(24 * s, tl.X, 2);
        Assert.Equal(24 * s, tl.Y, 2);
        Assert.Equal(new PixelRect(0, 0, w, h), f.ScreenRectOf("Full"));
    }

    [Fact]
    public void ObjectsWithoutWidgetsFillTheirParentAndInactiveOnesAreSkipped()
    {
        var f = new UiFixture(_ =>
        {
            var c = UiFixture.Canvas();
            var panel = UiFixture.Widget<Image>(c, "Panel", UiFixture.Corner(0, 0, 100, 100, 400, 200));
            // Group has no widget, so it takes the whole panel, 100 to 500 across and 100 to 300
            // up. Inner, pinned to the top-right corner, therefore ends at 500 and has its top 300
            // above the bottom of the screen.
            var group = new SceneObject("Group");
            group.Transform.SetParent(panel.Transform, false);
            UiFixture.Widget<Image>(group, "Inner", UiFixture.Corner(1, 1, 0, 0, 50, 50));
            UiFixture.Widget<Image>(c, "Hidden", UiFixture.Stretch()).SceneObject.SetActive(false);
        });
        var inner = f.ScreenRectOf("Inner");
        Assert.Equal(500f, inner.XMax, 2);
        Assert.Equal(720f - 300f, inner.Y, 2);
        // An object left out of the layout has index -1. The lookup has to include inactive
        // objects, or there would be nothing to ask about.
        Assert.Equal(-1, f.Ui.Tree.IndexOf(f.T.Engine.Scenes.ActiveScene.FindIncludingInactive("Hidden")!));
    }
}
