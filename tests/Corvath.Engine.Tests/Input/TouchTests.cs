/*
 * Checks how fingers become touches with a phase, position and delta from one frame to the next.
 * Fingers come from three places: scripted Touch calls, RawTouch entries in a FakeBackend's Next,
 * and the mouse when MouseAsTouch is on. A finger begins, is held or moved, then shows one frame
 * of Ended or Cancelled before it leaves the list. The tests queue changes, call Step and read
 * Touches; two more cover the screen size and the flip between top-left and bottom-left points.
 */
using System.Numerics;
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

public class TouchTests
{
    /// <summary>
    /// Null means that no touch with this finger id is in the current frame, which is how the tests
    /// tell a finger that is gone from one that has just ended.
    /// </summary>
    private static TouchStage? PhaseOf(InputSystem input, int finger)
    {
        foreach (var t in input.Touches) if (t.FingerId == finger) return t.Phase;
        return null;
    }

    [Fact]
    public void A_scripted_finger_goes_through_began_stationary_moved_and_ended_once()
    {
        var f = new InputFixture();
        f.Input.Touch(3, "began", 100, 200);
        f.Step();
        Assert.Equal(TouchStage.Began, PhaseOf(f.Input, 3));
        Assert.Equal(new Vector2(100, 200), f.Input.GetTouch(0).Position);
        // With no new call the finger stays down by itself and turns from Began to Held.
        f.Step();
        Assert.Equal(TouchStage.Held, PhaseOf(f.Input, 3));
        f.Input.Touch(3, "moved", 130, 190);
        f.Step();
        Assert.Equal(TouchStage.Moved, PhaseOf(f.Input, 3));
        // The delta is the new position less the previous one: (130, 190) - (100, 200) = (30,
        // -10).
        Assert.Equal(new Vector2(30, -10), f.Input.GetTouch(0).DeltaPosition);
        f.Step();
        Assert.Equal(TouchStage.Held, PhaseOf(f.Input, 3));
        f.Input.Touch(3, "ended", 130, 190);
        f.Step();
        Assert.Equal(TouchStage.Ended, PhaseOf(f.Input, 3));
        Assert.Equal(new Vector2(130, 190), f.Input.GetTouch(0).Position);
        // Ended is shown for one frame; in the next the touch is gone.
        f.Step();
        Assert.Equal(0, f.Input.TouchCount);
    }

    [Theory]
    [InlineData("ended", TouchStage.Ended)]
    [InlineData("cancelled", TouchStage.Cancelled)]
    public void A_began_and_a_lift_sent_together_show_a_began_frame_then_the_lift_frame(string lift, TouchStage expected)
    {
        var f = new InputFixture();
        f.Input.Touch(0, "began", 10, 10);
        // Both calls come before a frame, yet a frame has one phase per finger. The lift waits
        // until Began has been shown, so a reader doesn't miss a short tap.
        f.Input.Touch(0, lift, 10, 10);
        f.Step();
        Assert.Equal(TouchStage.Began, PhaseOf(f.Input, 0));
        f.Step();
        Assert.Equal(expected, PhaseOf(f.Input, 0));
        f.Step();
        Assert.Null(PhaseOf(f.Input, 0));
    }

    [Fact]
    public void Two_fingers_keep_their_own_phases_and_a_quick_second_tap_counts_up()
    {
        var f = new InputFixture();
        f.Input.Touch(0, "began", 10, 10);
        f.Input.Touch(1, "began", 500, 300);
        f.Step();
        f.Input.Touch(1, "moved", 520, 300);
        // Finger 0 lifts in the same frame in which finger 1 moves, so a phase mix-up between ids
        // would show in either assertion.
        f.Input.Touch(0, "ended", 10, 10);
        f.Step();
        Assert.Equal(TouchStage.Ended, PhaseOf(f.Input, 0));
        Assert.Equal(TouchStage.Moved, PhaseOf(f.Input, 1));
        // The second tap comes in the frame after Ended and just (2, 1) away from the first, so it
        // counts as tap 2 and not as a new tap 1.
        f.Input.Touch(0, "began", 12, 11);
        f.Step();
        var again = f.Input.Touches.First(t => t.FingerId == 0);
        Assert.Equal(TouchStage.Began, again.Phase);
        Assert.Equal(2, again.TapCount);
    }

    [Fact]
    public void Unknown_phase_names_are_refused()
    {
        var f = new InputFixture();
        Assert.False(f.Input.Touch(0, "hover", 1, 1));
        // The capital B is deliberate: phase names are matched without regard to case here, while
        // "hover" returns false.
        Assert.True(f.Input.Touch(0, "Began", 1, 1));
    }

    [Fact]
    public void The_mouse_is_finger_zero_only_when_the_setting_asks_for_it()
    {
        var f = new InputFixture();
        f.Input.SetMousePosition(300, 400);
        f.Input.SetMouseButton(0, true);
        f.Step();
        Assert.Equal(0, f.Input.TouchCount);

        // The button has been down since the frame before. Turning the setting on still starts the
        // finger with Began, not in the middle of its life.
        f.Input.MouseAsTouch = true;
        f.Step();
        Assert.Equal(TouchStage.Began, PhaseOf(f.Input, 0));
        Assert.Equal(new Vector2(300, 400), f.Input.GetTouch(0).Position);
        // Motion of the mouse while the button is held becomes Moved for finger 0.
        f.Input.MoveMouse(5, 0);
        f.Step();
        Assert.Equal(TouchStage.Moved, PhaseOf(f.Input, 0));
        f.Input.SetMouseButton(0, false);
        f.Step();
        Assert.Equal(TouchStage.Ended, PhaseOf(f.Input, 0));
    }
}

/// <summary>
/// Covers fingers that a backend reports as a plain list of who is down, without any phase.
/// </summary>
public class DeviceTouchTests
{
    [Fact]
    public void Fingers_reported_by_a_device_get_phases_from_frame_to_frame()
    {
        var pad = new FakeBackend();
        var f = new InputFixture(pad);
        pad.Next.Touches.Add(new RawTouch(5, new Vector2(10, 10)));
        f.Step();
        Assert.Equal(TouchStage.Began, f.Input.GetTouch(0).Phase);
        // Next still holds the same entry, so a second poll with an unchanged position gives Held.
        f.Step();
        Assert.Equal(TouchStage.Held, f.Input.GetTouch(0).Phase);
        // Leaving the list counts as a lift. There is no final position in that case, so Ended
        // repeats the last one seen, (10, 10).
        pad.Next.Touches.Clear();
        f.Step();
        Assert.Equal(TouchStage.Ended, f.Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 10), f.Input.GetTouch(0).Position);
        f.Step();
        Assert.Equal(0, f.Input.TouchCount);
    }
}

public class TouchOriginTests
{
    [Theory]
    [InlineData(720, 0, 0, 0, 720)]          // the bottom-left corner is the bottom edge from the top
    [InlineData(720, 1280, 720, 1280, 0)]    // the top-right corner
    [InlineData(720, 100, 200, 100, 520)]
    [InlineData(600, 100, 200, 100, 400)]    // the same point on a smaller window lies nearer the top
    [InlineData(600, 400, 300, 400, 300)]    // the centre stays the centre
    public void BottomLeftAndTopLeftPointsFlipAboutTheScreenHeight(int h, float x, float y, float topX, float topY)
    {
        // x is kept and y becomes the height less y: 720 - 200 = 520, but 600 - 200 = 400 for the
        // same point in a smaller window.
        var top = ScreenOrigin.ToTopLeft(new Vector2(x, y), h);
        Assert.Equal(new Vector2(topX, topY), top);
        // The flip undoes itself with the same height, so converting there and back must return
        // the starting point.
        Assert.Equal(new Vector2(x, y), ScreenOrigin.ToBottomLeft(top, h));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void HeadlessInputIsMeasuredOnTheEnginesScreen(int w, int h)
    {
        var f = new InputFixture();
        // ScreenState belongs to the engine and is shared with the input system: a size set here
        // is seen by Input after a frame.
        var screen = Corvath.Engine.Rendering.ScreenState.Of(f.Test.Engine);
        screen.Width = w;
        screen.Height = h;
        f.Step();
        Assert.Equal((w, h), (f.Input.ScreenWidth, f.Input.ScreenHeight));
        f.Input.SetScreenSize(640, 480);
        // SetScreenSize writes to the same shared state, and it does so at once, as no Step comes
        // before this check.
        Assert.Equal((640, 480), (screen.Width, screen.Height));
    }
}

/// <summary>
/// Covers where and when a finger ends, including lifts and cancels that the device states
/// outright.
/// </summary>
public class TouchLiftTests
{
    /// <summary>
    /// Single throws if two touches share an id, so this lookup also guards against a finger being
    /// listed twice.
    /// </summary>
    private static Touch Finger(InputSystem input, int id) => input.Touches.Single(t => t.FingerId == id);

    /// <summary>
    /// Any is asked first because Single would throw for a finger that is absent; that case is null
    /// here.
    /// </summary>
    private static TouchStage? PhaseOf(InputSystem input, int id) =>
        input.Touches.Any(t => t.FingerId == id) ? Finger(input, id).Phase : null;

    [Fact]
    public void AScriptedLiftLandsWhereTheScriptSaysWithItsDelta()
    {
        var f = new InputFixture();
        f.Input.Touch(2, "began", 100, 100);
        f.Step();
        f.Input.Touch(2, "ended", 160, 90);
        f.Step();
        var t = Finger(f.Input, 2);
        Assert.Equal(TouchStage.Ended, t.Phase);
        Assert.Equal(new Vector2(160, 90), t.Position);
        // A lift may carry movement of its own: (160, 90) - (100, 100) = (60, -10), reported with
        // Ended and not in a separate Moved frame.
        Assert.Equal(new Vector2(60, -10), t.DeltaPosition);
    }

    [Fact]
    public void TheDesktopPointerAndARealFingerGoThroughTheirPhasesSideBySide()
    {
        // What the desktop backend reports: the mouse as finger 0 while held and once more where it lifted,
        // a touch screen finger as finger 1.
        var pad = new FakeBackend();
        var f = new InputFixture(pad);
        // A row is one frame: the raw fingers the device reports, then the phase expected for
        // finger 0 and for finger 1. In the fourth row finger 0 moves and lifts together, and
        // Ended wins over Moved.
        var frames = new (RawTouch[] Raw, TouchStage? Mouse, TouchStage? Finger)[]
        {
            ([new(0, new(10, 10))], TouchStage.Began, null),
            ([new(0, new(10, 10)), new(1, new(500, 300))], TouchStage.Held, TouchStage.Began),
            ([new(0, new(14, 10)), new(1, new(500, 300))], TouchStage.Moved, TouchStage.Held),
            ([new(0, new(20, 12), Lifted: true), new(1, new(510, 300))], TouchStage.Ended, TouchStage.Moved),
            // The lifted mouse is gone the frame after its Ended; the system takes finger 1 away.
            ([new(1, new(510, 300), Cancelled: true)], null, TouchStage.Cancelled),
            ([], null, null),
        };
        foreach (var (raw, mouse, finger) in frames)
        {
            // Next keeps its touches between polls, so the list is emptied before the row's own
            // fingers go in.
            pad.Next.Touches.Clear();
            pad.Next.Touches.AddRange(raw);
            f.Step();
            Assert.Equal(mouse, PhaseOf(f.Input, 0));
            Assert.Equal(finger, PhaseOf(f.Input, 1));
        }
    }

    [Fact]
    public void ALiftOrCancelOfAFingerNeverSeenDownIsIgnored()
    {
        var pad = new FakeBackend();
        var f = new InputFixture(pad);
        pad.Next.Touches.Add(new RawTouch(3, new(1, 1), Lifted: true));
        pad.Next.Touches.Add(new RawTouch(4, new(1, 1), Cancelled: true));
        // With no earlier down there is nothing to end, so neither entry may produce a touch.
        f.Step();
        Assert.Equal(0, f.Input.TouchCount);
    }

    [Fact]
    public void TheMouseSettingAddsNoSecondFingerZeroWhenTheDeviceReportsTheMouseItself()
    {
        var pad = new FakeBackend();
        var f = new InputFixture(pad);
        f.Input.MouseAsTouch = true;
        pad.Next.MouseButtons[0] = true;
        pad.Next.MousePosition = new(300, 200);
        // Finger 0 now has two possible sources, the held mouse button through the setting and the
        // device's own entry; they must give one touch.
        pad.Next.Touches.Add(new RawTouch(0, new(300, 200)));
        f.Step();
        Assert.Single(f.Input.Touches);
        pad.Next.MouseButtons[0] = false;
        pad.Next.Touches.Clear();
        // MousePosition stays at (300, 200), so an end at (310, 200) can come only from the
        // device's entry.
        pad.Next.Touches.Add(new RawTouch(0, new(310, 200), Lifted: true));
        f.Step();
        var t = Assert.Single(f.Input.Touches);
        Assert.Equal((TouchStage.Ended, new Vector2(310, 200)), (t.Phase, t.Position));
        // The lifted entry is still in Next. By now its finger is no longer down, so it is ignored
        // and doesn't end a second time.
        f.Step();
        Assert.Equal(0, f.Input.TouchCount);
    }

    [Fact]
    public void AScriptedMouseFingerLiftsWhereTheMouseIsWhenTheButtonComesUp()
    {
        var f = new InputFixture();
        f.Input.MouseAsTouch = true;
        f.Input.SetMousePosition(100, 100);
        f.Input.SetMouseButton(0, true);
        f.Step();
        f.Input.SetMousePosition(400, 100);
        // The mouse moves and the button comes up before the same frame, so the finger must end at
        // (400, 100), not where it was last seen.
        f.Input.SetMouseButton(0, false);
        f.Step();
        var t = Assert.Single(f.Input.Touches);
        Assert.Equal((TouchStage.Ended, new Vector2(400, 100)), (t.Phase, t.Position));
    }
}
