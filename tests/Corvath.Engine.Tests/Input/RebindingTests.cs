/*
 * Checks editing, saving and applying of InputBindings. The first tests work on the bindings
 * alone: a source is put in a control's keyboard or gamepad slot, saved and loaded, or compared
 * with other controls for conflicts. The last two hand an edited clone to a running InputSystem
 * through Rebind and press raw keys on a FakeBackend to see which controls react.
 */
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

public class RebindingTests
{
    /// <summary>
    /// The names given to ConflictsOf to look through. Reload and Jump are in the list themselves,
    /// so the tests also show that a control isn't reported against itself.
    /// </summary>
    private static readonly string[] Actions = ["Reload", "Jump", "Crouch", "Prone", "Use", "Forward"];

    [Theory]
    [InlineData("Reload", BindingSlot.Keyboard, "T", "Pad.X")]          // replaces the key, keeps the pad button
    [InlineData("Reload", BindingSlot.Gamepad, "Pad.Y", "R")]           // and the other way round
    [InlineData("Fire Mode", BindingSlot.Gamepad, "Pad.RightStick", "B")] // a control with no pad button gets one
    [InlineData("Prone", BindingSlot.Gamepad, "Pad.LeftBumper+Pad.X", "Z")]
    public void ARebindSurvivesTheFileAndLeavesTheOtherDeviceAlone(string control, BindingSlot slot, string source, string otherExpected)
    {
        using var dir = new TempFolder();
        var path = dir.File(InputBindings.FileName);
        // The edit goes into a clone because the last assertion compares the result with Defaults,
        // which must still hold the old source.
        var b = InputBindings.Defaults().Clone();
        Assert.True(InputSource.TryParse(source, out var s, out _));
        Assert.True(b.SetSource(control, slot, s));
        Assert.True(b.Save(path, null));

        var loaded = InputBindings.Load(path, null);
        Assert.Equal(s, loaded.SourceOf(control, slot));
        // The slot that was not rebound is read as text: with Reload moved to T on the keyboard,
        // the gamepad slot must still give Pad.X after loading.
        var other = slot == BindingSlot.Keyboard ? BindingSlot.Gamepad : BindingSlot.Keyboard;
        Assert.Equal(otherExpected, loaded.SourceOf(control, other)?.ToString());
        // The defaults the copy came from are untouched.
        Assert.NotEqual(s, InputBindings.Defaults().SourceOf(control, slot));
    }

    [Fact]
    public void ASecondKeyOfAControlStaysWhenTheFirstIsRebound()
    {
        var b = InputBindings.Defaults().Clone();
        b.SetSource("Forward", BindingSlot.Keyboard, InputSource.OfKey(Key.I));
        var f = b.Controls.Find(d => d.Name == "Forward")!;
        Assert.Equal([InputSource.OfKey(Key.I), InputSource.OfKey(Key.UpArrow)], f.Positive);
    }

    [Fact]
    public void ConflictsNameTheOtherControlsOnTheSameInputAndOnlyExactMatches()
    {
        var b = InputBindings.Defaults();
        Assert.Equal(["Jump"], b.ConflictsOf("Reload", InputSource.OfKey(Key.Space), Actions));
        Assert.Equal(["Crouch"], b.ConflictsOf("Reload", InputSource.OfPad(GamepadButton.B), Actions)); // LB + B is Prone's, not this
        // A modifier is part of the source, so LeftBumper+B matches Prone and not Crouch, which is
        // on plain B.
        Assert.Equal(["Prone"], b.ConflictsOf("Reload", InputSource.OfPad(GamepadButton.B).WithPadModifier(GamepadButton.LeftBumper), Actions));
        Assert.Empty(b.ConflictsOf("Jump", InputSource.OfKey(Key.Space), Actions)); // its own binding is no conflict
    }

    [Fact]
    public void ALiveRebindDrivesTheControlAtOnce()
    {
        var backend = new FakeBackend();
        var f = new InputFixture(backend, InputBindings.Defaults());
        var b = f.Input.Bindings.Clone();
        b.SetSource("Reload", BindingSlot.Keyboard, InputSource.OfKey(Key.T));
        // Only now does the running system get the edited clone; the T press below is the first
        // input it sees.
        f.Input.Rebind(b);
        backend.Next.Keys[(int)Key.T] = true;
        f.Step();
        Assert.True(f.Input.Controls.WasButtonPressed("Reload"));
        backend.Next.Keys[(int)Key.T] = false;
        // T goes up and R down in the same frame. Were the old key still bound, R would keep
        // Reload held here.
        backend.Next.Keys[(int)Key.R] = true;
        f.Step();
        Assert.False(f.Input.Controls.IsButtonHeld("Reload"));
    }

    [Fact]
    public void A_name_only_the_on_screen_controls_use_never_reads_a_binding_before_or_after_a_rebind()
    {
        var backend = new FakeBackend();
        var f = new InputFixture(backend, InputBindings.Defaults());
        // Setting the name to up is enough to make it known to the controls without giving it a
        // binding, and R must then drive Reload alone.
        f.Input.Controls.SetButton("Touch Only", false);
        backend.Next.Keys[(int)Key.R] = true;
        f.Step();
        Assert.True(f.Input.Controls.IsButtonHeld("Reload"));
        Assert.False(f.Input.Controls.IsButtonHeld("Touch Only"));

        var b = f.Input.Bindings.Clone();
        b.SetSource("Reload", BindingSlot.Keyboard, InputSource.OfKey(Key.T));
        b.Controls.Reverse(); // the same controls in another order: each name's state moves
        f.Input.Rebind(b);
        // R and T swap in one frame, so Reload can be held afterwards only through its new key.
        // Jump and Touch Only must not pick up that state after the list was reversed.
        backend.Next.Keys[(int)Key.R] = false;
        backend.Next.Keys[(int)Key.T] = true;
        f.Step();
        Assert.True(f.Input.Controls.IsButtonHeld("Reload"));
        Assert.False(f.Input.Controls.IsButtonHeld("Jump"));
        Assert.False(f.Input.Controls.IsButtonHeld("Touch Only"));
        // The on-screen name still has to work after the rebind, not just stay silent.
        f.Input.Controls.SetButton("Touch Only", true);
        f.Step();
        Assert.True(f.Input.Controls.IsButtonHeld("Touch Only"));
    }
}
