/*
 * Checks which inputs still drive the named controls when Controls.MouseIsFinger is set, and that
 * the wheel is split between two controls by the ctrl key. The theory sends one input per case
 * through a new InputFixture, steps a frame and reads the control, once with the flag off and once
 * with it on.
 */
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

/// <summary>While on-screen controls are shown the mouse is a finger: the control table's mouse entries go quiet, nothing else.</summary>
public class MouseAsFingerTests
{
    public enum Source { MouseLeft, MouseRight, MouseMotion, Key, Wheel, OnScreen, CtrlWheel }

    public static TheoryData<Source, string, bool> Cases() => new()
    {
        // source, control, still counts while the mouse is a finger
        { Source.MouseLeft, "Fire", false },
        { Source.MouseRight, "Zoom", false },
        { Source.MouseMotion, "Mouse X", false },
        { Source.Key, "Reload", true },
        { Source.Wheel, "Mouse Scroll Wheel", true },
        { Source.OnScreen, "Fire", true },
        { Source.CtrlWheel, "Mouse ScrollWheel", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_table_s_mouse_entries_go_quiet_while_the_mouse_is_a_finger(Source source, string control, bool counts)
    {
        // The run with the flag off is the control experiment: it proves that the input does reach
        // the control, so silence in the second run comes from the flag.
        foreach (bool finger in (ReadOnlySpan<bool>)[false, true])
        {
            var f = new InputFixture();
            f.Input.Controls.MouseIsFinger = finger;
            switch (source)
            {
                case Source.MouseLeft: f.Input.SetMouseButton(0, true); break;
                case Source.MouseRight: f.Input.SetMouseButton(1, true); break;
                case Source.MouseMotion: f.Input.MoveMouse(30, 0); break;
                case Source.Key: f.Input.SetKey("R", true); break;
                case Source.Wheel: f.Input.ScrollWheel(1f); break;
                case Source.OnScreen: f.Input.Controls.SetButton("Fire", true); break;
                case Source.CtrlWheel:
                    f.Input.SetKey("left ctrl", true);
                    f.Input.ScrollWheel(1f);
                    break;
            }
            f.Step();
            // The cases mix buttons and axes, so either reading counts: Fire shows as held, Mouse
            // X as a non-zero raw axis.
            bool active = f.Input.Controls.IsButtonHeld(control) || f.Input.Controls.RawAxis(control) != 0f;
            // For MouseLeft, counts is false, so active must be true with the flag off and false
            // with it on; for Key it must be true both times.
            Assert.True(active == (counts || !finger), $"{source} → {control} with the mouse {(finger ? "a finger" : "a mouse")}: {active}");
        }
    }

    [Fact]
    public void The_camera_roll_takes_the_wheel_only_with_ctrl()
    {
        var f = new InputFixture();
        f.Input.ScrollWheel(1f);
        f.Step();
        Assert.Equal(0f, f.Input.Controls.Axis("Mouse ScrollWheel"));
        Assert.NotEqual(0f, f.Input.Controls.Axis("Mouse Scroll Wheel"));
    }
}
