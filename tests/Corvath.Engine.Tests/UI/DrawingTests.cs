/*
 * Checks the draw commands that widgets leave in f.Ui.Draw after a frame: kind, fill, turn, text
 * size and colour. The scene is built in the callback given to UiFixture, and the list can be read
 * as soon as the constructor returns. A test that changes a widget afterwards has to run another
 * frame before it reads the list again.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

/// <summary>What the widget system hands the backend to draw.</summary>
public class DrawingTests
{
    private static (UiFixture F, Image Img) OneImage(FillKind method, float fill)
    {
        Image? img = null;
        var f = new UiFixture(_ =>
        {
            // The callback has to run inside the constructor, because img is handed back as
            // non-null straight after it.
            img = UiFixture.Widget<Image>(UiFixture.Canvas(), "Bar", UiFixture.Corner(0, 0, 0, 0, 200, 20));
            img.FillMethod = method;
            img.FillAmount = fill;
        });
        return (f, img!);
    }

    /// <summary>
    /// An amount above 1 is cut to 1 (1.7 draws as 1), and without a fill method the amount is
    /// dropped, so 0.2 arrives as 0.
    /// </summary>
    [Theory]
    [InlineData(FillKind.Horizontal, 0.3f, DrawKind.FillHorizontal, 0.3f)]
    [InlineData(FillKind.Horizontal, 1.7f, DrawKind.FillHorizontal, 1f)]
    [InlineData(FillKind.Radial360, 0.65f, DrawKind.FillRadial, 0.65f)]
    [InlineData(FillKind.None, 0.2f, DrawKind.Rect, 0f)]   // fill applies only with a fill method
    public void FillAmountsReachTheDrawList(FillKind method, float fill, DrawKind kind, float drawn)
    {
        var (f, _) = OneImage(method, fill);
        var cmd = Assert.Single(f.Ui.Draw.Items.ToArray());
        Assert.Equal(kind, cmd.Kind);
        Assert.Equal(drawn, cmd.Param, 4);
    }

    /// <summary>
    /// The drawn angle is the z turn with its sign flipped and whole turns removed: 350 becomes
    /// -350, which is drawn as 10.
    /// </summary>
    [Theory]
    [InlineData(FillKind.None, 0f, 0f)]
    [InlineData(FillKind.None, 30f, -30f)]      // a turn about z is anticlockwise on screen
    [InlineData(FillKind.Radial360, -90f, 90f)] // a spinner turning the usual way: clockwise
    [InlineData(FillKind.Radial360, 350f, 10f)]
    public void AnImageTurnedAboutItsZAxisIsDrawnTurned(FillKind method, float degreesAboutZ, float clockwise)
    {
        var (f, img) = OneImage(method, 0.5f);
        img.Transform.Rotate(new System.Numerics.Vector3(0f, 0f, 1f), degreesAboutZ);
        f.T.Step();
        var cmd = Assert.Single(f.Ui.Draw.Items.ToArray());
        Assert.Equal(clockwise, cmd.Rotation, 3);
    }

    [Theory]
    [InlineData(FillKind.Horizontal)]
    [InlineData(FillKind.Radial360)]
    public void AnEmptyFillDrawsNothing(FillKind method)
    {
        var (f, img) = OneImage(method, 0f);
        Assert.Equal(0, f.Ui.Draw.Count);
        // A negative amount must act like zero and give no command, not a fill running backwards.
        img.FillAmount = -1;
        f.T.Step();
        Assert.Equal(0, f.Ui.Draw.Count);
    }

    [Fact]
    public void TextsScaleWithTheCanvasAndGroupsFade()
    {
        Text? text = null;
        var f = new UiFixture(_ =>
        {
            var c = UiFixture.Canvas();
            c.AddComponent<WidgetGroup>().Alpha = 0.5f;
            text = UiFixture.Widget<Text>(c, "Ammo", UiFixture.Stretch());
            text.Value = "<size=40>12</size>/30";
            text.FontSize = 20;
        }, 2560, 1440);
        var cmd = Assert.Single(f.Ui.Draw.Items.ToArray());
        // The font size is already scaled, but the tags in the text are passed on unparsed, so the
        // backend needs TextScale to size them.
        Assert.Equal(40f, cmd.FontSize, 3);        // 20 reference pixels at twice the reference size
        Assert.Equal(2f, cmd.TextScale, 3);        // so <size=40> draws at 80 pixels
        Assert.Equal(0.5f, cmd.Color.A, 3);
        Assert.Equal("<size=40>12</size>/30", cmd.Text);
    }

    [Fact]
    public void ButtonsTintTheirImageByState()
    {
        Button? button = null;
        var f = new UiFixture(_ =>
        {
            var c = UiFixture.Canvas();
            var img = UiFixture.Widget<Image>(c, "Play", UiFixture.Corner(0, 0, 0, 0, 100, 100));
            img.Color = Color.White;
            button = img.SceneObject.AddComponent<Button>();
            button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
            button.HighlightedColor = new Color(0.8f, 0.8f, 0.8f);
            button.DisabledColor = new Color(0.2f, 0.2f, 0.2f);
        });
        // The four states have different red values (1, 0.8, 0.5, 0.2), so the red channel alone
        // tells which tint was used.
        float R() => f.Ui.Draw.Items[0].Color.R;
        f.Frame(1000, 10, false);
        Assert.Equal(1f, R(), 3);
        f.Frame(50, 670, false);     // hover (the image sits at the bottom-left)
        Assert.Equal(0.8f, R(), 3);
        f.Frame(50, 670, true);      // pressed
        Assert.Equal(0.5f, R(), 3);
        // The button is released with the pointer still over the image, so the last check shows
        // that disabled wins over hover.
        f.Frame(50, 670, false);
        button!.Interactable = false;
        f.T.Step();
        Assert.Equal(0.2f, R(), 3);
    }
}
