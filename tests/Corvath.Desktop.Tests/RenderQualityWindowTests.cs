using System.Numerics;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering.Demo;
using Corvath.Engine.Rendering;
using StbImageSharp;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Desktop.Tests;

/// <summary>
/// The render quality in the real window: a lowered render scale still fills the window the right way up with the
/// sky where it belongs and the HUD sharp at full size (with and without camera effects); the time demo prints its
/// figures and saves its plot.
/// </summary>
[LongRunning(14)]
public class RenderQualityWindowTests
{
    private static string DataFolder(string preset, float scale)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"corvath-quality-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            $"{{\"version\":1,\"int\":{{}},\"float\":{{\"RenderScale\":{scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}}},\"string\":{{\"QualityPreset\":\"{preset}\"}}}}");
        return dir;
    }

    private static Color Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return Color.FromBytes(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    private static ImageResult Shoot(string scene, string dataDir)
    {
        string file = Path.Combine(dataDir, "shot.png");
        var r = GameProcess.Run($"--scene {scene} --screenshot {file} --frames 20 --fixed-delta 0.0166 --data-dir {dataDir}", "1280x720");
        Assert.True(r.ExitCode == 0 && File.Exists(file), $"the game exited with {r.ExitCode} and no picture:\n{r.Output}");
        Assert.DoesNotContain("[WARNING] The stored", r.Output);
        using var stream = File.OpenRead(file);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    private static Color ExpectedSky(float vx, float vy)
    {
        var dir = Projection.ViewportDirection(new Vector3(vx, vy, 1), Quat.Euler(8f, 0, 0), MathF.Tan(30f * Mathx.Deg2Rad), 1280f / 720f);
        return SkyFactory.GradientColor(SkyFactory.Gradient(RenderDemo.SkyTop, RenderDemo.SkyHorizon), dir);
    }

    [WindowTheory]
    [InlineData("RenderDemoPlain", "low", 1f)]
    [InlineData("RenderDemoPlain", "high", 0.6f)]
    [InlineData("RenderDemo", "medium", 1f)]
    public void AScaledPictureFillsTheWindowTheRightWayUpWithTheHudSharp(string scene, string preset, float scale)
    {
        string dir = DataFolder(preset, scale);
        try
        {
            var img = Shoot(scene, dir);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            if (scene == "RenderDemoPlain")
            {
                // Sky at the top (not flipped to the bottom, not cut off at the scaled size), ground at the bottom.
                Assert.True(Distance(ExpectedSky(0.62f, 0.97f), Pixel(img, 794, 22)) <= 0.06f, $"sky near the top: {Pixel(img, 794, 22)}");
                var ground = Pixel(img, 640, 600);
                Assert.True(ground.G > ground.B && ground.G > 0.1f, $"ground looks wrong: {ground}");
                // The far corner of the window is drawn too (the stretched picture covers it all).
                Assert.True(Distance(ExpectedSky(0.99f, 0.99f), Pixel(img, 1275, 4)) <= 0.08f, $"top-right corner: {Pixel(img, 1275, 4)}");
                // The sky shows through the half-clear pane (it is drawn after the solid pieces, but before this one).
                var v = Projection.WorldToViewport(RenderDemo.VeilPosition, new Vector3(0, 2.2f, -7.5f), Quat.Euler(8f, 0, 0),
                    MathF.Tan(30f * Mathx.Deg2Rad), 1280f / 720f);
                var veilSky = ExpectedSky(v.X, v.Y);
                var c = RenderDemo.VeilColor;
                var expected = new Color(c.R * c.A + veilSky.R * (1 - c.A), c.G * c.A + veilSky.G * (1 - c.A), c.B * c.A + veilSky.B * (1 - c.A));
                var seen = Pixel(img, (int)(v.X * 1280), (int)((1 - v.Y) * 720));
                Assert.True(Distance(expected, seen) <= 0.08f, $"half-clear pane over the sky: {seen}, expected {expected}");
                if (preset == "low")
                {
                    // Low stretches its half-size picture in sharp 2×2 blocks: window rows 2k and 2k + 1 (from the top)
                    // and columns 2k and 2k + 1 show one picture pixel, even across the edges of the box, table and cone.
                    for (int y = 340; y < 450; y += 2)
                        for (int x = 380; x < 880; x += 2)
                        {
                            var block = Pixel(img, x, y);
                            Assert.True(block == Pixel(img, x + 1, y) && block == Pixel(img, x, y + 1) && block == Pixel(img, x + 1, y + 1),
                                $"the block at ({x}, {y}) is not one colour");
                        }
                }
            }
            // The HUD marker keeps its exact colour right up to its edge: drawn at full size, not stretched.
            int inset = (int)RenderDemo.MarkerInset, size = (int)RenderDemo.MarkerSize;
            Assert.True(Distance(RenderDemo.MarkerColor, Pixel(img, 1280 - inset - size / 2, 720 - inset - size / 2)) <= 0.01f, "HUD marker");
            Assert.True(Distance(RenderDemo.MarkerColor, Pixel(img, 1280 - inset - 1, 720 - inset - 1)) <= 0.01f, "HUD marker's corner pixel");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The time demo in the window (beside the pictures above).</summary>
    [LongRunning(4)]
    public class TimeDemo
    {
        [WindowFact]
        public void TheTimeDemoPrintsItsFiguresAndSavesAPlot()
        {
            string dir = DataFolder("auto", 1f);
            try
            {
                var r = GameProcess.Run($"--timedemo --scene RenderDemoPlain --frames 90 --data-dir {dir}", "1280x720");
                Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
                var line = r.Output.Split('\n').FirstOrDefault(l => l.StartsWith("timedemo RenderDemoPlain: frames 30, p50 ", StringComparison.Ordinal));
                Assert.True(line is not null, $"no figures line:\n{r.Output}");
                Assert.Matches(@"p95 [0-9.]+ ms, p99 [0-9.]+ ms, max [0-9.]+ ms, cpu [0-9.]+ ms/frame", line);
                var plot = Path.Combine(dir, "timedemo-RenderDemoPlain.png");
                Assert.True(File.Exists(plot), r.Output);
                using var stream = File.OpenRead(plot);
                Assert.Equal(1200, ImageResult.FromStream(stream, ColorComponents.RedGreenBlue).Width);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}

/// <summary>A table of window checks; skipped where <see cref="WindowFactAttribute"/> would skip.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The window checks run on Linux under Xvfb.";
        else if (GameProcess.XvfbRun is null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri).";
    }
}
