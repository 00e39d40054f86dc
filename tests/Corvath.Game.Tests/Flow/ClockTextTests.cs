/*
 * Pins the exact text TimeController.ClockText gives, odd inputs included, and checks that calling
 * it for every second of a countdown allocates nothing.
 */
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

public class ClockTextTests
{
    [Theory]
    [InlineData(0, 0, "00:00")]
    [InlineData(0, 9, "00:09")]
    [InlineData(1, 35, "01:35")]
    [InlineData(9, 59, "09:59")]
    [InlineData(10, 5, "010:05")]
    [InlineData(0, 60, "00:60")]
    [InlineData(-1, 5, "0-1:05")]
    public void TheClockReadsAsItAlwaysHas(int minutes, int seconds, string expected) =>
        Assert.Equal(expected, TimeController.ClockText(minutes, seconds));

    [Fact]
    public void ACountdownThroughEverySecondOfTenMinutesAllocatesNothing()
    {
        // A first call before measuring keeps one-time costs, such as static initialisation, out
        // of the byte count.
        _ = TimeController.ClockText(0, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 599; t >= 0; t--) _ = TimeController.ClockText(t / 60, t % 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
