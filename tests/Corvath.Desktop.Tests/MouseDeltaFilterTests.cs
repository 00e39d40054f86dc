/*
 * Checks that MouseDeltaFilter returns zero for a fixed number of readings after a cursor jump,
 * then passes movement again. Warp stands for the jump and Move for real movement. The filter
 * keeps state between calls, so the order of readings in each test matters.
 */
using System.Numerics;
using Corvath.Desktop.Devices;
using Xunit;

namespace Corvath.Desktop.Tests;

/// <summary>The cursor's own jumps (lock, resize, focus) never reach the view as mouse movement.</summary>
public sealed class MouseDeltaFilterTests
{
    private static readonly Vector2 Warp = new(640f, -360f);
    private static readonly Vector2 Move = new(3f, 1f);

    /// <summary>
    /// Uses up the readings a new filter drops, so later zeros come from the event under test.
    /// </summary>
    private static MouseDeltaFilter Settled()
    {
        var f = new MouseDeltaFilter();
        for (int i = 0; i < MouseDeltaFilter.SkippedReadings; i++) f.Filter(Warp, false, true);
        return f;
    }

    public enum Event { CursorLocked, Resized, FocusLost, FocusRegained }

    [Theory]
    [InlineData(Event.CursorLocked)]
    [InlineData(Event.Resized)]
    [InlineData(Event.FocusLost)]
    [InlineData(Event.FocusRegained)]
    public void The_readings_after_a_warp_count_as_no_movement_and_later_ones_pass(Event e)
    {
        var f = Settled();
        Assert.Equal(Move, f.Filter(Move, false, true));
        bool focused = e != Event.FocusLost;
        // This unfocused reading makes the next focused one a change of focus, which starts the
        // full count again.
        if (e == Event.FocusRegained) f.Filter(Vector2.Zero, false, false); // focus left earlier (and that was dropped too)
        if (e == Event.CursorLocked) f.CursorModeChanged();
        bool resized = e == Event.Resized;

        Assert.Equal(Vector2.Zero, f.Filter(Warp, resized, focused));
        // Starts at 1 because the reading above was the first one dropped; the resize flag is
        // raised only there.
        for (int i = 1; i < MouseDeltaFilter.SkippedReadings; i++) Assert.Equal(Vector2.Zero, f.Filter(Warp, false, focused));
        Assert.Equal(Move, f.Filter(Move, false, focused));
    }

    [Fact]
    public void A_new_window_drops_its_first_readings()
    {
        var f = new MouseDeltaFilter();
        for (int i = 0; i < MouseDeltaFilter.SkippedReadings; i++) Assert.Equal(Vector2.Zero, f.Filter(Warp, false, true));
        Assert.Equal(Move, f.Filter(Move, false, true));
    }
}
