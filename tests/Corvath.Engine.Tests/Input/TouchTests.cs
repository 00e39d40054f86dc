using System.Numerics;
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

public class TouchTests
{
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
        f.Step();
        Assert.Equal(TouchStage.Held, PhaseOf(f.Input, 3));
        f.Input.Touch(3, "moved", 130, 190);
        f.Step();
        Assert.Equal(TouchStage.Moved, PhaseOf(f.Input, 3));
        Assert.Equal(new Vector2(30, -10), f.Input.GetTouch(0).DeltaPosition);
        f.Step();
        Assert.Equal(TouchStage.Held, PhaseOf(f.Input, 3));
        f.Input.Touch(3, "ended", 130, 190);
        f.Step();
        Assert.Equal(TouchStage.Ended, PhaseOf(f.Input, 3));
        Assert.Equal(new Vector2(130, 190), f.Input.GetTouch(0).Position);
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
        f.Input.Touch(0, "ended", 10, 10);
        f.Step();
        Assert.Equal(TouchStage.Ended, PhaseOf(f.Input, 0));
        Assert.Equal(TouchStage.Moved, PhaseOf(f.Input, 1));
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

        f.Input.MouseAsTouch = true;
        f.Step();
        Assert.Equal(TouchStage.Began, PhaseOf(f.Input, 0));
        Assert.Equal(new Vector2(300, 400), f.Input.GetTouch(0).Position);
        f.Input.MoveMouse(5, 0);
        f.Step();
        Assert.Equal(TouchStage.Moved, PhaseOf(f.Input, 0));
        f.Input.SetMouseButton(0, false);
        f.Step();
        Assert.Equal(TouchStage.Ended, PhaseOf(f.Input, 0));
    }
}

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
        f.Step();
        Assert.Equal(TouchStage.Held, f.Input.GetTouch(0).Phase);
        pad.Next.Touches.Clear();
        f.Step();
        Assert.Equal(TouchStage.Ended, f.Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 10), f.Input.GetTouch(0).Position);
        f.Step();
        Assert.Equal(0, f.Input.TouchCount);
    }
}
