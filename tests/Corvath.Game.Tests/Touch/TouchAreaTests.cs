/*
 * Checks a touch area by itself, without an engine or a scene: fingers are built by hand and
 * passed straight to its methods. An area must be given a screen size through Initial before it
 * has a place on the screen, and the helper here does that. Placement and hit tests come first,
 * then presses and releases, then the stick and drag readings. Those readings depend on an anchor
 * the area remembers between calls, so the order of calls within a test is part of what it checks.
 */
using System.Numerics;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Game.Player.Touch;
using TouchPoint = Corvath.Engine.Input.Touch;

namespace Corvath.Game.Tests.Touch;

/// <summary>The sniper rig's touch areas: where an anchored area lands, and what fingers on it report.</summary>
public sealed class TouchAreaTests
{
    private const int W = 1920, H = 1080;

    /// <summary>
    /// The rectangle passed in is an offset and size relative to the anchor; Initial turns it into
    /// the on-screen AreaTouch that the tests read.
    /// </summary>
    private static TouchScreenVal1 Area(TouchPosition anchor, float x, float y, float w, float h, int width = W, int height = H)
    {
        var area = new TouchScreenVal1(new Rect(x, y, w, h), anchor);
        area.Initial(width, height);
        return area;
    }

    /// <summary>A finger at a point in GUI pixels (top-left origin), as the engine reports it (bottom-left origin).</summary>
    private static TouchPoint Finger(int id, float guiX, float guiY, TouchStage phase) => new(id, new Vector2(guiX, H - guiY), Vector2.Zero, 1f / 60f, phase, 1);

    /// <summary>
    /// Centred anchors take half the screen less half the area, then add the offset: Top gives 960
    /// - 100 + 10 = 870. The screen's half drops its fraction but the area's does not, so a width
    /// of 201 on a 1281 screen gives 640 - 100.5 = 539.5.
    /// </summary>
    public static TheoryData<TouchPosition, float, float, float, float, int, int, float, float> Anchors() => new()
    {
        // anchor, area x, y, w, h, screen w, h → expected x, y
        { TouchPosition.BottomRight, -20, -20, 200, 200, 1920, 1080, 1700, 860 },
        { TouchPosition.Middle, 0, 0, 200, 100, 1920, 1080, 860, 490 },
        { TouchPosition.Top, 10, 5, 200, 100, 1920, 1080, 870, 5 },
        { TouchPosition.Bottom, 10, -5, 200, 100, 1920, 1080, 870, 975 },
        { TouchPosition.TopLeft, 12, 34, 200, 100, 1920, 1080, 12, 34 },
        { TouchPosition.TopRight, -12, 34, 200, 100, 1920, 1080, 1708, 34 },
        { TouchPosition.MiddleLeft, 12, 10, 200, 100, 1920, 1080, 12, 500 },
        { TouchPosition.MiddleRight, -12, 10, 200, 100, 1920, 1080, 1708, 500 },
        { TouchPosition.BottomLeft, 12, -34, 200, 100, 1920, 1080, 12, 946 },
        // Odd screens: the halves are whole numbers (1281 / 2 = 640, 721 / 2 = 360).
        { TouchPosition.Middle, 0, 0, 200, 100, 1281, 721, 540, 310 },
        { TouchPosition.Top, 0, 0, 201, 100, 1281, 721, 539.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void An_area_is_placed_from_its_anchor_on_the_screen(TouchPosition anchor, float x, float y, float w, float h, int sw, int sh, float ex, float ey)
    {
        var area = Area(anchor, x, y, w, h, sw, sh);
        Assert.Equal(new Rect(ex, ey, w, h), area.AreaTouch);
        // The stick's resting point is the centre of the placed area, so it must move whenever the
        // area does.
        Assert.Equal(area.AreaTouch.Center, area.buttonPositionInitial);
    }

    /// <summary>
    /// Initial has already placed the area once, so an anchor value outside the enum must neither
    /// throw nor move it.
    /// </summary>
    [Fact]
    public void An_unknown_anchor_leaves_the_area_where_it_was()
    {
        var area = Area(TouchPosition.TopLeft, 5, 6, 50, 60);
        area.Position = (TouchPosition)42;
        area.Initial(W, H);
        Assert.Equal(new Rect(5, 6, 50, 60), area.AreaTouch);
    }

    /// <summary>
    /// The y passed in counts from the bottom, so 220 becomes 1080 - 220 = 860, exactly the top
    /// edge. Edges are inside; one pixel beyond is not.
    /// </summary>
    [Theory]
    [InlineData(1800f, 100f, true)]    // GUI y 980
    [InlineData(1700f, 220f, true)]    // the left and top edges count (GUI y 860)
    [InlineData(1900f, 20f, true)]     // the right and bottom edges (GUI y 1060)
    [InlineData(1699f, 100f, false)]
    [InlineData(1800f, 221f, false)]   // GUI y 859: above the area
    [InlineData(1800f, 19f, false)]    // GUI y 1061: below it
    [InlineData(1800f, 980f, false)]   // the same numbers unflipped lie at the top of the screen
    public void Touches_are_flipped_to_gui_coordinates_before_the_test(float x, float y, bool inside)
    {
        var area = Area(TouchPosition.BottomRight, -20, -20, 200, 200);
        Assert.Equal(inside, area.Contains(new Vector2(x, y), H));
    }

    /// <summary>
    /// The position is the same in every call on the area, so the phase alone decides: began and
    /// held press, moved and ended do not. IsPressed follows the latest call, and so drops on the
    /// first slide.
    /// </summary>
    [Fact]
    public void A_finger_held_still_on_the_shoot_area_presses_every_frame_and_a_sliding_one_never()
    {
        var area = Area(TouchPosition.BottomRight, -20, -20, 200, 200);
        var still = new[] { TouchStage.Began, TouchStage.Held, TouchStage.Held, TouchStage.Held };
        foreach (var phase in still) Assert.True(area.OnTouchPress([Finger(1, 1800, 960, phase)], H));
        Assert.True(area.IsPressed);

        var slide = new[] { TouchStage.Moved, TouchStage.Moved, TouchStage.Moved };
        foreach (var phase in slide) Assert.False(area.OnTouchPress([Finger(1, 1800, 960, phase)], H));
        Assert.False(area.IsPressed);
        Assert.False(area.OnTouchPress([Finger(1, 1800, 960, TouchStage.Ended)], H));
        // A still finger off the area presses nothing.
        Assert.False(area.OnTouchPress([Finger(2, 100, 100, TouchStage.Held)], H));
    }

    /// <summary>
    /// Cancelled counts as a lift just as ended does, but either must happen inside the area.
    /// </summary>
    [Theory]
    [InlineData(TouchStage.Ended, 1800f, 960f, true)]
    [InlineData(TouchStage.Cancelled, 1800f, 960f, true)]
    [InlineData(TouchStage.Ended, 100f, 960f, false)]
    [InlineData(TouchStage.Held, 1800f, 960f, false)]
    [InlineData(TouchStage.Began, 1800f, 960f, false)]
    public void The_zoom_area_answers_on_the_frame_a_finger_lifts_on_it(TouchStage phase, float x, float y, bool expected)
    {
        var area = Area(TouchPosition.BottomRight, -20, -20, 200, 200);
        Assert.Equal(expected, area.OnTouchRelease([Finger(1, x, y, phase)], H));
    }

    /// <summary>
    /// The sum (30, 40) has length 50, which gives (0.6, 0.8). Up the screen is positive here,
    /// although GUI y falls from 700 to 660.
    /// </summary>
    [Fact]
    public void Two_fingers_on_one_stick_add_their_displacements_before_the_sum_is_normalised()
    {
        var area = Area(TouchPosition.BottomLeft, 0, 0, 600, 600);
        // Both land on the same spot, the area's one drag anchor.
        Assert.Equal(Vector2.Zero, area.OnTouchDirection(false, [Finger(1, 300, 700, TouchStage.Began), Finger(2, 300, 700, TouchStage.Began)], H));
        // One moves 30 px right, the other 40 px up the screen: (30, 0) + (0, 40) → (0.6, 0.8), not either alone.
        var d = area.OnTouchDirection(false, [Finger(1, 330, 700, TouchStage.Moved), Finger(2, 300, 660, TouchStage.Moved)], H);
        Assert.Equal(0.6f, d.X, 4);
        Assert.Equal(0.8f, d.Y, 4);
        Assert.True(area.IsPressed);
        // With several fingers, the position kept is that of the last one in the list.
        Assert.Equal(new Vector2(300f, 660f), area.buttonPosition);
        // Fingers off the area add nothing.
        d = area.OnTouchDirection(false, [Finger(2, 300, 660, TouchStage.Held), Finger(3, 1500, 100, TouchStage.Moved)], H);
        // Without fixdrag the anchor is still at (300, 700), so the resting finger reads (0, 40),
        // normalised to (0, 1).
        Assert.Equal(new Vector2(0f, 1f), d);
    }

    /// <summary>
    /// The direction is taken from the old anchor, 80 px away, and only then does the anchor move
    /// half way, from 100 to 140. The button position stays at the finger.
    /// </summary>
    [Fact]
    public void The_stick_follows_the_finger_half_way_with_fixdrag_so_a_still_finger_eases_to_rest()
    {
        var area = Area(TouchPosition.BottomLeft, 0, 0, 600, 600);
        area.OnTouchDirection(true, [Finger(1, 100, 600, TouchStage.Began)], H);
        Assert.Equal(new Vector2(1f, 0f), area.OnTouchDirection(true, [Finger(1, 180, 600, TouchStage.Moved)], H));
        Assert.Equal(new Vector2(140f, 600f), area.controllerPositionTemp);
        Assert.Equal(new Vector2(180f, 600f), area.buttonPosition);
    }

    /// <summary>
    /// Unlike the stick, a drag is not normalised and keeps the GUI sense of y, so moving up reads
    /// negative. With fixdrag the anchor closes half the gap after each reading: 40, 20, 10.
    /// </summary>
    [Fact]
    public void A_drag_reports_the_raw_difference_which_halves_each_frame_the_finger_rests()
    {
        var area = Area(TouchPosition.MiddleRight, 0, 0, 800, 800);
        var at = area.AreaTouch.Center;
        Assert.Equal(Vector2.Zero, area.OnDragDirection(true, [Finger(1, at.X, at.Y, TouchStage.Began)], H));
        Assert.Equal(new Vector2(40f, -20f), area.OnDragDirection(true, [Finger(1, at.X + 40, at.Y - 20, TouchStage.Moved)], H));
        Assert.Equal(new Vector2(20f, -10f), area.OnDragDirection(true, [Finger(1, at.X + 40, at.Y - 20, TouchStage.Held)], H));
        Assert.Equal(new Vector2(10f, -5f), area.OnDragDirection(true, [Finger(1, at.X + 40, at.Y - 20, TouchStage.Held)], H));
        // Without fixdrag the anchor stays where the finger landed.
        var fixedArea = Area(TouchPosition.MiddleRight, 0, 0, 800, 800);
        fixedArea.OnDragDirection(false, [Finger(1, at.X, at.Y, TouchStage.Began)], H);
        fixedArea.OnDragDirection(false, [Finger(1, at.X + 40, at.Y, TouchStage.Moved)], H);
        Assert.Equal(new Vector2(40f, 0f), fixedArea.OnDragDirection(false, [Finger(1, at.X + 40, at.Y, TouchStage.Held)], H));
    }

    /// <summary>
    /// One Refresh call does both jobs. On the smaller screen the area lands at 1280 - 200 - 20 =
    /// 1060 and 720 - 200 - 20 = 500, with its size unchanged.
    /// </summary>
    [Fact]
    public void Lifted_fingers_let_go_of_the_area_and_a_resized_screen_moves_it()
    {
        var area = Area(TouchPosition.BottomRight, -20, -20, 200, 200);
        area.OnTouchPress([Finger(1, 1800, 960, TouchStage.Began)], H);
        area.Refresh([Finger(1, 1800, 960, TouchStage.Ended)], 1280, 720);
        Assert.False(area.IsPressed);
        Assert.Equal(new Rect(1060, 500, 200, 200), area.AreaTouch);
    }
}
