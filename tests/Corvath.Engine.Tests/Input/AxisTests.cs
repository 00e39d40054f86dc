/*
 * Checks how the input system turns keys, sticks, mouse movement and scripted values into axis
 * readings. Each test feeds input into an InputFixture, steps it and reads an axis, because input
 * takes effect at the next step. Steps last 1/60 s, so ramp times are converted into frame counts.
 * Input.Axis reads the engine's own axes and Input.Controls a second set with its own names.
 */
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

public class AxisTests
{
    private static InputBindings WithAxis(float sensitivity, float gravity, bool snap = false)
    {
        var b = InputBindings.Defaults();
        // The default axis has to go first, so that the one added below is the only one called
        // Horizontal. Note that Keys takes gravity before sensitivity.
        b.Axes.RemoveAll(a => a.Name == "Horizontal");
        b.Axes.Add(AxisDefinition.Keys("Horizontal", [InputSource.OfKey(Key.D)], [InputSource.OfKey(Key.A)], gravity, sensitivity, snap));
        return b;
    }

    /// <summary>Frames until the axis first reads <paramref name="target"/>.</summary>
    private static int FramesUntil(InputFixture f, float target)
    {
        // Gives up after 600 frames, 10 s, and returns -1, which fails the caller's check. The
        // exact comparison works only because the ramp stops on the target itself instead of
        // passing it.
        for (int n = 1; n <= 600; n++)
        {
            f.Step();
            if (f.Input.Axis("Horizontal") == target) return n;
        }
        return -1;
    }

    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(2f, 6f)]
    [InlineData(10f, 1.5f)]
    public void A_key_axis_reaches_one_and_returns_to_zero_in_the_configured_times(float sensitivity, float gravity)
    {
        var f = new InputFixture(bindings: WithAxis(sensitivity, gravity));
        f.Input.SetKey("D", true);
        int up = FramesUntil(f, 1f);
        // Sensitivity is the rise per second: 3 means 1/3 s, or 20 frames. One frame of tolerance
        // allows for rounding in the summed steps.
        Assert.Equal(Math.Ceiling(60 / sensitivity), up, 1.0);
        Assert.Equal(1f, f.Input.RawAxis("Horizontal"));

        f.Input.SetKey("D", false);
        f.Step();
        Assert.Equal(0f, f.Input.RawAxis("Horizontal"));
        Assert.InRange(f.Input.Axis("Horizontal"), 0.001f, 0.999f);
        // Adds the step already taken above, where the raw axis fell to 0 at once while the
        // smoothed one was still on its way down.
        int down = 1 + FramesUntil(f, 0f);
        Assert.Equal(Math.Ceiling(60 / gravity), down, 1.0);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.9f)]
    public void Snap_jumps_to_zero_when_the_opposite_key_is_pressed(bool snap, float afterOneFrameAbove)
    {
        var f = new InputFixture(bindings: WithAxis(3f, 3f, snap));
        f.Input.SetKey("D", true);
        // 30 frames are more than the 20 needed at sensitivity 3, so the axis is at 1 when the
        // keys change over.
        f.Step(30);
        f.Input.SetKey("D", false);
        f.Input.SetKey("A", true);
        f.Step();
        // With snap the value restarts from 0 and ramps down one step; without it it ramps down from 1.
        Assert.True(f.Input.Axis("Horizontal") < 0f == snap);
        Assert.True(f.Input.Axis("Horizontal") >= afterOneFrameAbove - 0.06f);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.595f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void A_stick_reads_zero_inside_its_dead_zone_and_is_rescaled_outside(float stick, float expected)
    {
        var pad = new FakeBackend();
        var f = new InputFixture(pad);
        pad.Axis(GamepadAxis.LeftX, stick);
        f.Step();
        // The rows fit a dead zone of 0.19: (0.595 - 0.19) / (1 - 0.19) = 0.5. Rescaling this way
        // starts the output at 0 on the edge and still reaches 1 at full tilt.
        Assert.Equal(expected, f.Input.Axis("Horizontal"), 3);
    }

    [Fact]
    public void Mouse_movement_feeds_the_look_axes_scaled_by_sensitivity_for_one_frame()
    {
        var f = new InputFixture();
        f.Input.MoveMouse(20, -10);
        f.Step();
        // 20 units of movement read as 2, a factor of 0.1. The next step brings no movement, so
        // the axis must drop to 0 without a ramp.
        Assert.Equal(2f, f.Input.Axis("Mouse X"), 4);
        Assert.Equal(-1f, f.Input.Axis("Mouse Y"), 4);
        Assert.Equal(2f, f.Input.Controls.Axis("Mouse X"), 4);
        f.Step();
        Assert.Equal(0f, f.Input.Axis("Mouse X"));
    }

    [Fact]
    public void The_dpad_down_button_axis_reads_minus_one_while_down_is_held()
    {
        var f = new InputFixture();
        f.Input.SetKey("Pad.DpadDown", true);
        f.Step();
        Assert.Equal(-1f, f.Input.RawAxis("Dpad down button"));
        Assert.Equal(-1f, f.Input.Controls.Axis("Xbox Dpad Y"));
    }

    [Fact]
    public void A_scripted_axis_holds_its_value_until_set_again_or_cleared()
    {
        var f = new InputFixture();
        f.Input.SetAxis("Joystick Move Y", 0.75f);
        f.Input.SetAxis("Vertical", -0.5f);
        f.Step(3);
        Assert.Equal(0.75f, f.Input.Controls.Axis("Joystick Move Y"));
        Assert.Equal(-0.5f, f.Input.Axis("Vertical"));
        // Two ways back to 0: setting 0 keeps the axis under script control, while clearing hands
        // it back to its keys and sticks, which are idle here.
        f.Input.SetAxis("Joystick Move Y", 0f);
        f.Input.ClearAxis("Vertical");
        f.Step();
        Assert.Equal(0f, f.Input.Controls.Axis("Joystick Move Y"));
        Assert.Equal(0f, f.Input.Axis("Vertical"));
    }

    [Fact]
    public void Unknown_axis_names_read_as_idle()
    {
        var f = new InputFixture();
        f.Step();
        // A misspelt name gives 0 or false and does not throw.
        Assert.Equal(0f, f.Input.Axis("Warp Drive"));
        Assert.False(f.Input.IsButtonHeld("Warp Drive"));
        Assert.False(f.Input.Controls.WasButtonPressed("Warp Drive"));
    }
}
