/*
 * Checks how DeviceTouches.Map turns the mouse and the window's touch points into one list of
 * fingers. The Map helper gives each call a fresh list, so a result holds only what that call
 * added. Window y runs down from the top and finger y up from the bottom, so a window y of 50 at
 * height 720 becomes 670.
 */
using System.Numerics;
using Corvath.Desktop.Devices;
using Corvath.Engine.Input;

namespace Corvath.Desktop.Tests;

public class DeviceTouchesTests
{
    private static List<RawTouch> Map(Vector2 mouse, bool down, bool released, int height, params WindowTouchPoint[] points)
    {
        var into = new List<RawTouch>();
        DeviceTouches.Map(mouse, down, released, height, points, into);
        return into;
    }

    [Theory]
    [InlineData(720, 100, 50, 100, 670)]
    [InlineData(600, 100, 50, 100, 550)]
    public void TheHeldMouseIsFingerZeroMeasuredFromTheBottomLeft(int height, float x, float y, float ex, float ey)
    {
        var t = Assert.Single(Map(new(x, y), down: true, released: false, height));
        Assert.Equal(new RawTouch(Touch.MouseFinger, new Vector2(ex, ey)), t);
    }

    [Fact]
    public void TheMouseIsNoFingerWhileUpAndLiftsWhereThePointerIsWhenTheButtonComesUp()
    {
        Assert.Empty(Map(new(10, 10), down: false, released: false, 720));
        var lift = Assert.Single(Map(new(300, 20), down: false, released: true, 720));
        Assert.Equal(new RawTouch(0, new Vector2(300, 700), Lifted: true), lift);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RaylibsMirrorOfThePointerIsLeftOutAndRealTouchPointsFollowAsFurtherFingers(bool held)
    {
        // Finger 0 is the mouse, so touch point n becomes finger n + 1 and gaps stay: 1 and 3 give
        // 2 and 4. Point 0 is dropped even with the button up.
        var fingers = Map(new(200, 100), held, released: false, 720,
            new WindowTouchPoint(0, new Vector2(200.4f, 100f)),  // the mirror
            new WindowTouchPoint(1, new Vector2(900f, 400f)),
            new WindowTouchPoint(3, new Vector2(200f, 100f)));   // a second point there is a real finger
        var expected = new List<RawTouch>();
        if (held) expected.Add(new RawTouch(0, new Vector2(200, 620)));
        expected.Add(new RawTouch(2, new Vector2(900, 320)));
        expected.Add(new RawTouch(4, new Vector2(200, 620)));
        Assert.Equal(expected, fingers);
    }
}
