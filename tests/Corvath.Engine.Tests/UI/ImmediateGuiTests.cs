/*
 * Checks how the immediate-mode GUI divides a frame into passes and which pass reports a click.
 * OnGuiPass runs once for each pointer event and once more for the repaint, and the repaint is the
 * pass that fills f.Ui.Gui.Draw. The tests move the pointer with f.Frame, in pixels from the
 * top-left, and then read what the hook logged, counted or drew.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.UI;

public class ImmediateGuiTests
{
    private sealed class Menu : Logic, IGuiPassHook
    {
        public readonly List<string> Log = new();
        public int Passes;
        public Color TintSeenAtStart;

        public void OnGuiPass()
        {
            Passes++;
            // Read before the tint is overwritten, so it holds what the pass started with.
            TintSeenAtStart = ImmediateGui.Color;
            ImmediateGui.Color = Color.Red; // must not leak into the next pass
            ImmediateGui.Box(new Rect(10, 10, 300, 200), "Menu");
            // The event type is logged to show which pass returned true.
            if (ImmediateGui.Button(new Rect(20, 40, 100, 30), "Resume")) Log.Add($"resume:{ImmediateGui.CurrentEvent.Type}");
            if (ImmediateGui.Button(new Rect(20, 80, 100, 30), "Quit")) Log.Add("quit");
        }
    }

    private static (UiFixture F, Menu M) Fixture()
    {
        Menu? m = null;
        var f = new UiFixture(_ => m = new SceneObject("Menu").AddComponent<Menu>());
        return (f, m!);
    }

    [Fact]
    public void AButtonIsTrueOnlyInThePassOfTheReleaseThatCompletesAClick()
    {
        var (f, m) = Fixture();
        f.Frame(50, 55, true);
        Assert.Empty(m.Log);
        f.Frame(50, 55, false);
        Assert.Equal(["resume:MouseUp"], m.Log);
    }

    [Theory]
    [InlineData(50, 55, 50, 95)]    // pressed Resume, released on Quit
    [InlineData(200, 150, 50, 55)]  // pressed on the box, released on Resume
    [InlineData(50, 55, 500, 500)]  // pressed Resume, released outside
    public void PressAndReleaseOnDifferentPlacesClickNothing(float px, float py, float rx, float ry)
    {
        var (f, m) = Fixture();
        f.Frame(px, py, true);
        f.Frame(rx, ry, false);
        Assert.Empty(m.Log);
    }

    [Fact]
    public void EachPointerEventGetsItsOwnPassAndTheTintResets()
    {
        var (f, m) = Fixture();
        // Building the fixture may already have run passes, so counting starts from here.
        m.Passes = 0;
        f.Frame(0, 0, false);
        Assert.Equal(1, m.Passes);            // repaint only
        f.Frame(50, 55, true);
        Assert.Equal(3, m.Passes);            // press, then repaint
        // The touch waits for the next frame, which then has the touch, the release and the
        // repaint: 3 + 3 = 6.
        f.Touch(1, "began", new Vector2(5, 5));
        f.Frame(50, 55, false);               // a touch and a release: three passes
        Assert.Equal(6, m.Passes);
        Assert.Equal(Color.White, m.TintSeenAtStart);
    }

    [Fact]
    public void OnlyTheRepaintPassDrawsAndTheTintColoursIt()
    {
        var (f, _) = Fixture();
        f.Frame(50, 55, true);
        var items = f.Ui.Gui.Draw.Items.ToArray();
        Assert.Contains(items, i => i.Kind == DrawKind.Text && i.Text == "Menu");
        // This frame has a press pass and a repaint pass; if both drew, the two captions would be
        // counted four times.
        Assert.Equal(2, items.Count(i => i.Kind == DrawKind.Text && i.Text is "Resume" or "Quit"));
        var resumeBg = items.First(i => i.Kind == DrawKind.Rect && i.Bounds == new PixelRect(20, 40, 100, 30));
        Assert.Equal(0f, resumeBg.Color.G, 3);   // tinted red by ImmediateGui.Color
    }

    [Fact]
    public void TogglesFlipOnAClickAndDisabledGuiIgnoresThePointer()
    {
        bool value = false, enabled = true;
        var f = new UiFixture(_ => new SceneObject("T").AddComponent<ToggleGui>().Body = () =>
        {
            ImmediateGui.Enabled = enabled;
            // The state lives in the captured local, which is fed in and stored again on every
            // pass. A click must flip it in a single pass, since a second flip would put false
            // back.
            value = ImmediateGui.Toggle(new Rect(0, 0, 100, 20), value, "Sound");
        });
        f.Click(10, 10);
        Assert.True(value);
        enabled = false;
        f.Click(10, 10);
        Assert.True(value);
    }

    private sealed class ToggleGui : Logic, IGuiPassHook
    {
        /// <summary>
        /// The empty default lets a pass run harmlessly until a test assigns its own body.
        /// </summary>
        public Action Body = () => { };
        public void OnGuiPass() => Body();
    }
}
