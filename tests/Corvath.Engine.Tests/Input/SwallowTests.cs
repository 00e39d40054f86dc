/*
 * Checks that SwallowPresses hides new presses from readers until the input is let go. Claim is
 * registered as the engine's IInputClaim service, is called back with the polled input during a
 * frame, and swallows when it sees its press. The tests then read keys, buttons, controls and
 * touches over the following frames, while the raw input in the FakeBackend stays down.
 */
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

/// <summary>A claim that takes the frame's input, and presses swallowed for the rest of a frame.</summary>
public class SwallowTests
{
    private sealed class Claim : IInputClaim
    {
        public bool Active = true;
        public int Claimed;
        public void OnInputPolled(InputSystem input)
        {
            // One condition covers all three devices, as a theory case presses just one of them.
            // An inactive claim returns before counting or swallowing.
            if (!Active || !(input.WasPressed(Key.Escape) || input.WasPadPressed(GamepadButton.B) || input.WasMousePressed(0))) return;
            Claimed++;
            input.SwallowPresses();
        }
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void AClaimedPressNeverReachesAnyReaderNorTurnsIntoALaterPress(string device)
    {
        var backend = new FakeBackend();
        var f = new InputFixture(backend, InputBindings.Defaults());
        var claim = new Claim();
        f.Test.Engine.SetService<IInputClaim>(claim);
        f.Step();
        void Set(bool down)
        {
            // The mouse case reports a raw finger 0 along with the button, so the touch list is
            // tested too. Clearing first keeps a second press from adding the finger twice.
            if (device == "key") backend.Next.Keys[(int)Key.Escape] = down;
            else if (device == "pad") backend.Pad(GamepadButton.B, down);
            else { backend.Next.MouseButtons[0] = down; backend.Next.Touches.Clear(); if (down) backend.Next.Touches.Add(new RawTouch(0, new(50, 50))); }
        }
        Set(true);
        f.Step();
        Assert.Equal(1, claim.Claimed);
        Assert.True(f.Input.PressesSwallowed);
        Assert.False(f.Input.WasButtonPressed("Cancel"));
        Assert.False(f.Input.Controls.WasButtonPressed("Pause"));
        Assert.False(f.Input.Controls.WasButtonPressed("Fire"));
        Assert.Empty(f.Input.Touches);
        // Still held, after the claim has gone: it reads as up, never as a fresh press.
        claim.Active = false;
        // The raw input is still down in Next, so without a memory of the swallowed press this
        // frame would show a new one.
        f.Step();
        Assert.False(f.Input.IsHeld(Key.Escape) || f.Input.IsPadHeld(GamepadButton.B) || f.Input.IsMouseHeld(0));
        Assert.False(f.Input.Controls.IsButtonHeld("Pause") || f.Input.Controls.IsButtonHeld("Fire"));
        Assert.Empty(f.Input.Touches);
        Set(false);
        // The release has to be polled in a frame of its own; it ends the swallowing, so that the
        // next down counts.
        f.Step();
        Assert.Empty(f.Input.Touches); // no lift of a finger never seen down
        // The next press is an ordinary one again.
        Set(true);
        f.Step();
        Assert.True(f.Input.WasPressed(Key.Escape) || f.Input.WasPadPressed(GamepadButton.B) || f.Input.WasMousePressed(0));
    }

    [Fact]
    public void SwallowingLeavesWhatWasHeldBeforeHeld()
    {
        var backend = new FakeBackend();
        var f = new InputFixture(backend, InputBindings.Defaults());
        backend.Next.Keys[(int)Key.W] = true;
        f.Step();
        backend.Next.Keys[(int)Key.Enter] = true;
        f.Step();
        // Called after the frame here, not from a claim: Enter, pressed in this frame, reads up at
        // once, while W, down since the frame before, stays held.
        f.Input.SwallowPresses();
        Assert.False(f.Input.WasPressed(Key.Enter));
        Assert.True(f.Input.IsHeld(Key.W));
        f.Step();
        Assert.True(f.Input.IsHeld(Key.W));
        Assert.False(f.Input.IsHeld(Key.Enter));
        // The flag lasts for the frame of the swallow, but Enter, still down in Next, goes on
        // reading as up.
        Assert.False(f.Input.PressesSwallowed);
    }
}
