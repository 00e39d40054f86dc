/*
 * Checks how held, pressed and released follow one another across frames, whichever route an input
 * takes into the system. Press sends a change by the route a Query names and Read returns the
 * matching three flags, so one test body covers keys, mouse, pad, named buttons and controls.
 * Changes are queried after a Step, which is what turns them into a new frame's state. The
 * remaining tests cover two sources on one control, key names, the gamepad modifier and the cursor
 * mode.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

public class PressReleaseTests
{
    public enum Query { Key, MouseButton, PadButton, NamedButton, ControlFromKey, ControlFromScreen }

    /// <summary>
    /// Returns held, pressed and released in that order. An arm here must look at the input that
    /// Press drives for the same Query, or the theories would compare unrelated state; the last arm
    /// serves ControlFromScreen.
    /// </summary>
    private static (bool held, bool down, bool up) Read(InputSystem input, Query q) => q switch
    {
        Query.Key => (input.IsHeld(Key.Space), input.WasPressed(Key.Space), input.WasReleased(Key.Space)),
        Query.MouseButton => (input.IsMouseHeld(1), input.WasMousePressed(1), input.WasMouseReleased(1)),
        Query.PadButton => (input.IsPadHeld(GamepadButton.A), input.WasPadPressed(GamepadButton.A), input.GetPadButtonUp(GamepadButton.A)),
        Query.NamedButton => (input.IsButtonHeld("Jump"), input.WasButtonPressed("Jump"), input.WasButtonReleased("Jump")),
        Query.ControlFromKey => (input.Controls.IsButtonHeld("Reload"), input.Controls.WasButtonPressed("Reload"), input.Controls.WasButtonReleased("Reload")),
        _ => (input.Controls.IsButtonHeld("Fire"), input.Controls.WasButtonPressed("Fire"), input.Controls.WasButtonReleased("Fire")),
    };

    private static void Press(InputSystem input, Query q, bool down)
    {
        switch (q)
        {
            // Key and NamedButton share the space bar because Jump is read through it; they differ
            // in Read, not here.
            case Query.Key or Query.NamedButton: input.SetKey("Space", down); break;
            case Query.MouseButton: input.SetMouseButton(1, down); break;
            // Pad buttons can be scripted through SetKey with a "Pad." prefix, so this case needs
            // no fake backend.
            case Query.PadButton: input.SetKey("Pad.A", down); break;
            case Query.ControlFromKey: input.SetKey("R", down); break;
            default: input.Controls.SetButton("Fire", down); break;
        }
    }

    [Theory]
    [InlineData(Query.Key)]
    [InlineData(Query.MouseButton)]
    [InlineData(Query.PadButton)]
    [InlineData(Query.NamedButton)]
    [InlineData(Query.ControlFromKey)]
    [InlineData(Query.ControlFromScreen)]
    public void Pressed_and_released_flags_last_exactly_one_frame(Query q)
    {
        var f = new InputFixture();
        Press(f.Input, q, true);
        f.Step();
        Assert.Equal((true, true, false), Read(f.Input, q));
        f.Step();
        Assert.Equal((true, false, false), Read(f.Input, q));
        // Five more frames without any change show that a long hold doesn't raise the pressed flag
        // again.
        f.Step(5);
        Assert.Equal((true, false, false), Read(f.Input, q));
        Press(f.Input, q, false);
        f.Step();
        Assert.Equal((false, false, true), Read(f.Input, q));
        f.Step();
        Assert.Equal((false, false, false), Read(f.Input, q));
    }

    [Theory]
    [InlineData(Query.Key)]
    [InlineData(Query.ControlFromScreen)]
    public void A_tap_between_two_frames_still_shows_one_pressed_frame(Query q)
    {
        var f = new InputFixture();
        Press(f.Input, q, true);
        // Press and release both arrive before a frame runs. The press takes the first frame, with
        // held still true, and the release is put off to the second, so a fast tap isn't lost.
        Press(f.Input, q, false);
        f.Step();
        Assert.Equal((true, true, false), Read(f.Input, q));
        f.Step();
        Assert.Equal((false, false, true), Read(f.Input, q));
    }

    [Fact]
    public void Keyboard_and_on_screen_control_drive_the_same_name_without_double_presses()
    {
        var f = new InputFixture();
        f.Input.SetKey("R", true);
        f.Step();
        f.Input.Controls.SetButton("Reload", true); // second source while already held: no new press
        f.Step();
        Assert.True(f.Input.Controls.IsButtonHeld("Reload"));
        Assert.False(f.Input.Controls.WasButtonPressed("Reload"));
        // Letting go of the key while the on-screen button is down must not release the control:
        // it is held as long as one of its sources is.
        f.Input.SetKey("R", false);
        f.Step();
        Assert.True(f.Input.Controls.IsButtonHeld("Reload")); // the on-screen button still holds it
        f.Input.Controls.SetButton("Reload", false);
        f.Step();
        Assert.True(f.Input.Controls.WasButtonReleased("Reload"));
    }

    [Theory]
    [InlineData("left alt", Key.LeftAlt)]
    [InlineData("LeftAlt", Key.LeftAlt)]
    [InlineData("insert", Key.Insert)]
    [InlineData("End", Key.End)]
    [InlineData("3", Key.Alpha3)]
    public void Keys_are_found_by_their_spoken_and_enum_names(string name, Key key)
    {
        var f = new InputFixture();
        // SetKey returns whether it knew the name, so a script can notice a misspelt key.
        Assert.True(f.Input.SetKey(name, true));
        f.Step();
        Assert.True(f.Input.WasPressed(key));
        // The same press is read by enum value and by the given name, so both lookups must lead to
        // one key.
        Assert.True(f.Input.WasPressed(name));
    }

    [Fact]
    public void An_unknown_key_name_is_refused_by_scripts_and_reads_up_with_one_log_line()
    {
        var f = new InputFixture();
        Assert.False(f.Input.SetKey("hyperspace", true));
        f.Step();
        Assert.False(f.Input.IsHeld("hyperspace"));
        // The second read is deliberate: the count below stays at one only if a repeated query of
        // the same unknown name doesn't log again.
        Assert.False(f.Input.IsHeld("hyperspace"));
        Assert.Equal(1, f.Test.Engine.Log.Count("Unknown key name 'hyperspace'; it reads as never pressed."));
    }

    [Fact]
    public void The_gamepad_modifier_layer_separates_plain_and_modified_buttons()
    {
        var pad = new FakeBackend();
        var f = new InputFixture(pad);
        pad.Pad(GamepadButton.B, true);
        f.Step();
        Assert.True(f.Input.Controls.IsButtonHeld("Crouch"));
        Assert.False(f.Input.Controls.IsButtonHeld("Prone"));
        // B stays down while the bumper joins it. That alone moves B from Crouch to Prone: Crouch
        // reads up and Prone gets a fresh press, though B itself did not change.
        pad.Pad(GamepadButton.LeftBumper, true);
        f.Step();
        Assert.False(f.Input.Controls.IsButtonHeld("Crouch"));
        Assert.True(f.Input.Controls.WasButtonPressed("Prone"));
    }

    [Fact]
    public void Cursor_mode_is_handed_to_the_backend_each_frame()
    {
        var pad = new FakeBackend();
        var f = new InputFixture(pad);
        f.Input.CursorLocked = true;
        f.Input.CursorVisible = false;
        // FakeBackend starts out unlocked and visible, the opposite of what is set here, so both
        // assertions depend on ApplyCursor having been called during this frame.
        f.Step();
        Assert.True(pad.LastLocked);
        Assert.False(pad.LastVisible);
    }
}
