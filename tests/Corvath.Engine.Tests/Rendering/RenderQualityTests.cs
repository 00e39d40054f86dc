/*
 * Checks how render quality follows the stored preferences, and how the auto preset adjusts the
 * scale from frame times. Make writes the starting values into an in-memory store before building
 * RenderQuality, and hands back the log so that tests can count warnings. Later changes to the
 * store are followed by Refresh, which applies them. The auto tests use Feed to report whole
 * windows of equal frame times, since the scale is judged by the window.
 */
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Tests.Rendering;

public class RenderQualityTests
{
    /// <summary>
    /// The values are stored before RenderQuality is built because its constructor already reads
    /// them: some tests check the result without calling Refresh.
    /// </summary>
    private static (RenderQuality Quality, PreferenceStore Prefs, EngineLog Log) Make(Action<PreferenceStore>? stored = null)
    {
        var log = new EngineLog();
        var prefs = new PreferenceStore(new MemoryPreferenceStorage(), log);
        stored?.Invoke(prefs);
        return (new RenderQuality(prefs, log), prefs, log);
    }

    private static int Warnings(EngineLog log) => log.Lines.Count(l => l.Level == LogLevel.Warning);

    /// <summary>
    /// Null means nothing is stored. High, medium and auto take a stored scale, but low keeps 0.5
    /// whatever is stored. Even so, a broken scale under low still gets its warning. In the last
    /// row both values are broken, an empty preset and a scale under the minimum, so there are two.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, 8, 0)]
    [InlineData("high", 0.8f, 0.8f, 8, 0)]
    [InlineData("medium", null, 0.75f, 4, 0)]
    [InlineData("medium", 0.6f, 0.6f, 4, 0)]
    [InlineData("low", 1f, 0.5f, 2, 0)]
    [InlineData("auto", 0.9f, 0.9f, 8, 0)]
    [InlineData(" Medium ", null, 0.75f, 4, 0)]
    // Broken values fall back to their defaults with one line each.
    [InlineData("ultra", null, 1f, 8, 1)]
    [InlineData("low", 3f, 0.5f, 2, 1)]
    [InlineData("high", 0.1f, 1f, 8, 1)]
    [InlineData("high", float.NaN, 1f, 8, 1)]
    [InlineData("", 0.25f, 1f, 8, 2)]
    public void PresetsAndScaleComeFromTheStoredValues(string? preset, float? scale, float expectedScale, int expectedLights, int warnings)
    {
        var (q, _, log) = Make(p =>
        {
            if (preset is not null) p.SetString(RenderQuality.PresetKey, preset);
            if (scale is { } s) p.SetFloat(RenderQuality.ScaleKey, s);
        });
        q.Refresh();
        // The second refresh shows that a broken value is not reported again while it stays the
        // same.
        q.Refresh();
        Assert.Equal(expectedScale, q.Scale, 3);
        Assert.Equal(expectedLights, q.MaxLights);
        Assert.Equal(warnings, Warnings(log));
    }

    [Theory]
    [InlineData("high", true)]
    [InlineData("medium", true)]
    [InlineData("auto", true)]
    [InlineData("low", false)]      // half size exactly: each picture pixel a sharp 2×2 block
    [InlineData("ultra", true)]     // broken: high
    public void OnlyLowStretchesThePictureInSharpBlocks(string preset, bool smooth)
    {
        var (q, prefs, _) = Make(p => p.SetString(RenderQuality.PresetKey, preset));
        Assert.Equal(smooth, q.SmoothStretch);
        // Switching preset switches the stretch with it.
        prefs.SetString(RenderQuality.PresetKey, smooth ? "low" : "high");
        q.Refresh();
        Assert.Equal(!smooth, q.SmoothStretch);
    }

    [Fact]
    public void AScaleStoredAsTextIsBrokenToo()
    {
        // The text would read as a valid number, but the stored type is wrong, so the scale falls
        // back to 1 with one warning.
        var (q, _, log) = Make(p => p.SetString(RenderQuality.ScaleKey, "0.7"));
        Assert.Equal(1f, q.Scale);
        Assert.Equal(1, Warnings(log));
    }

    [Fact]
    public void AChangedPreferenceIsAppliedAtTheNextRefresh()
    {
        var (q, prefs, log) = Make();
        Assert.Equal(QualityPreset.High, q.Preset);
        prefs.SetString(RenderQuality.PresetKey, "low");
        q.Refresh();
        Assert.Equal((QualityPreset.Low, 0.5f, 2), (q.Preset, q.Scale, q.MaxLights));
        prefs.SetString(RenderQuality.PresetKey, "high");
        prefs.SetFloat(RenderQuality.ScaleKey, 0.7f);
        q.Refresh();
        Assert.Equal((QualityPreset.High, 0.7f, 8), (q.Preset, q.Scale, q.MaxLights));
        // A missing key is not a broken one: the preset's own scale of 1 returns and no warning is
        // logged.
        prefs.DeleteKey(RenderQuality.ScaleKey);
        q.Refresh();
        Assert.Equal(1f, q.Scale);
        Assert.Equal(0, Warnings(log));
    }

    [Fact]
    public void ABrokenValueIsReportedOnceNotEveryFrameAndAgainOnlyWhenItChanges()
    {
        var (q, prefs, log) = Make(p => p.SetString(RenderQuality.PresetKey, "fast"));
        for (int i = 0; i < 100; i++) q.Refresh();
        Assert.Equal(1, Warnings(log));
        // Another broken text is a new value, so it earns a second warning although the preset in
        // use does not change.
        prefs.SetString(RenderQuality.PresetKey, "quick");
        q.Refresh();
        Assert.Equal(2, Warnings(log));
    }

    [Fact]
    public void RefreshingUnchangedPreferencesAllocatesNothing()
    {
        // Both preferences are stored so that reading each of them is measured, along with
        // reporting a frame time.
        var (q, _, _) = Make(p => { p.SetString(RenderQuality.PresetKey, "auto"); p.SetFloat(RenderQuality.ScaleKey, 0.9f); });
        Assert.Equal(0, Allocations.FewestBytes(() => { q.Refresh(); q.FrameTime(12f); }));
    }

    /// <summary>
    /// Feeds whole windows only, so the next call starts on a fresh window. A partial window left
    /// over would shift every count that follows.
    /// </summary>
    private static void Feed(RenderQuality q, float ms, int windows)
    {
        for (int i = 0; i < windows * RenderQuality.AutoWindow; i++) q.FrameTime(ms);
    }

    [Fact]
    public void AutoLowersTheScaleWhileFramesMissTheBudgetAndNeverBelowHalf()
    {
        var (q, _, _) = Make(p => p.SetString(RenderQuality.PresetKey, "auto"));
        Feed(q, 25f, 1);
        Assert.Equal(0.9f, q.Scale, 3);
        // The first window took one step of 0.1. Ten more such steps would go below zero, so the
        // result shows that the scale stops at the minimum.
        Feed(q, 25f, 10);
        Assert.Equal(RenderQuality.MinScale, q.Scale);
    }

    [Fact]
    public void AutoRaisesTheScaleSlowlyWithTimeToSpareUpToTheStoredScale()
    {
        var (q, prefs, _) = Make(p => { p.SetString(RenderQuality.PresetKey, "auto"); p.SetFloat(RenderQuality.ScaleKey, 0.8f); });
        // From 0.8, ten slow windows are more than enough to reach the floor of 0.5.
        Feed(q, 30f, 10);
        Assert.Equal(0.5f, q.Scale, 3);
        Feed(q, 5f, 2);
        Assert.Equal(0.5f, q.Scale, 3); // two spare windows are not yet enough
        // The third spare window in a row raises the scale, and by 0.05, half the size of a step
        // down.
        Feed(q, 5f, 1);
        Assert.Equal(0.55f, q.Scale, 3);
        // Six steps of 0.05 lead from 0.5 to 0.8. A hundred windows are far more than those need,
        // so the stored scale is what stops the rise.
        Feed(q, 5f, 100);
        Assert.Equal(0.8f, q.Scale, 3);
        // Frames near the budget hold the scale where it is.
        Feed(q, 14f, 10);
        Assert.Equal(0.8f, q.Scale, 3);
        // Lowering the stored scale under auto takes the current scale down with it.
        prefs.SetFloat(RenderQuality.ScaleKey, 0.6f);
        q.Refresh();
        Assert.Equal(0.6f, q.Scale, 3);
    }

    [Fact]
    public void OneSlowFrameInAWindowDoesNotMoveTheScale()
    {
        var (q, _, _) = Make(p => p.SetString(RenderQuality.PresetKey, "auto"));
        for (int w = 0; w < 5; w++)
        {
            // One frame of 80 ms among frames of 10 ms must not count as a slow window, so the
            // worst frame alone can't decide. The scale can't rise either, as it already stands at
            // its ceiling of 1.
            q.FrameTime(80f);
            for (int i = 1; i < RenderQuality.AutoWindow; i++) q.FrameTime(10f);
        }
        Assert.Equal(1f, q.Scale);
    }

    [Fact]
    public void FixedPresetsIgnoreFrameTimes()
    {
        var (q, _, _) = Make(p => p.SetString(RenderQuality.PresetKey, "medium"));
        // Ten windows of 40 ms would drive the auto preset down to its minimum.
        Feed(q, 40f, 10);
        Assert.Equal(0.75f, q.Scale);
    }
}
