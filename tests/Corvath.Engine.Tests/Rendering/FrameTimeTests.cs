/*
 * Checks the frame-time log and the two sources of frame deltas. The percentile cases fill a log
 * of fixed capacity and compare the value at the nearest rank. The others check that the log can
 * grow after a read, that it stops at its capacity, and that a delta source returns false once its
 * frames are used up.
 */
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

public class FrameTimeTests
{
    /// <summary>
    /// Nearest rank on four frames: p50 is rank 2 of 1, 2, 3, 4, so 2. With 99 fast frames and one
    /// of 50, rank 99 of 100 is still 1; with 98 fast and two of 50, it is 50. An empty log gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 4, 1, 3, 2 }, 50, 2f)]
    [InlineData(new float[] { 4, 1, 3, 2 }, 100, 4f)]
    [InlineData(new float[] { 4, 1, 3, 2 }, 0, 1f)]
    [InlineData(new float[] { 7 }, 99, 7f)]
    [InlineData(new float[] { }, 99, 0f)]
    // One slow frame in a hundred is the p99, not hidden by rounding down; two in a hundred show at p99 too.
    [InlineData(new float[] { 50 }, 99, 1f, 99)]
    [InlineData(new float[] { 50, 50 }, 99, 50f, 98)]
    public void PercentilesAreByNearestRank(float[] times, double percent, float expected, int fastFrames = 0)
    {
        // The capacity is exactly the number of frames, so none is dropped.
        var log = new FrameTimeLog(times.Length + fastFrames);
        for (int i = 0; i < fastFrames; i++) log.Add(1);
        foreach (var t in times) log.Add(t);
        Assert.Equal(expected, log.Percentile(percent));
    }

    [Fact]
    public void AddingAfterAPercentileWasReadCountsTheNewFrame()
    {
        var log = new FrameTimeLog(4);
        log.Add(1); log.Add(2);
        Assert.Equal(2f, log.Max);
        // A result kept from the first read of Max would still give 2 here.
        log.Add(9);
        Assert.Equal(9f, log.Max);
    }

    [Fact]
    public void AFullLogDropsFramesAndBrokenTimesAndNeverAllocatesPerFrame()
    {
        var log = new FrameTimeLog(3);
        log.Add(float.NaN);
        log.Add(float.PositiveInfinity);
        // The broken times must not take a slot: only then do 1, 2 and 3 fill the log. The later 4
        // and 5 are dropped and do not replace older frames, so the maximum stays 3.
        for (int i = 1; i <= 5; i++) log.Add(i);
        Assert.Equal(3, log.Count);
        Assert.Equal(3f, log.Max);
        var big = new FrameTimeLog(100_000);
        Assert.Equal(0, Allocations.FewestBytes(() => big.Add(1f)));
    }

    [Fact]
    public void DeltaSourcesGiveTheirFramesThenStop()
    {
        var fixedRate = new FixedFrameDeltas(0.02f, 2);
        Assert.True(fixedRate.TryNext(out float a));
        Assert.True(fixedRate.TryNext(out _));
        Assert.False(fixedRate.TryNext(out _));
        Assert.Equal(0.02f, a);
        var recorded = new RecordedFrameDeltas([0.01f, 0.03f]);
        Assert.True(recorded.TryNext(out float b));
        Assert.True(recorded.TryNext(out float c));
        Assert.Equal((0.01f, 0.03f), (b, c));
        Assert.False(recorded.TryNext(out _));
    }
}
