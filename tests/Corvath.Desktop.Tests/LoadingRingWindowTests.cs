using StbImageSharp;

namespace Corvath.Desktop.Tests;

/// <summary>
/// The loading panel's ring in the real window: a radial fill running clockwise is drawn (raylib used to cull its
/// slices), round (a disc's fill, not its square's), and it turns with its panel's animator.
/// </summary>
[LongRunning(9)]
public class LoadingRingWindowTests
{
    // The ring: 180 px across, centred 80 px above the middle of a 1280 × 720 window, in the menus' accent colour.
    private const int CentreX = 640, CentreY = 280, Radius = 84;

    private static bool IsAccent(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return Math.Abs(img.Data[i] - 242) < 30 && Math.Abs(img.Data[i + 1] - 163) < 30 && Math.Abs(img.Data[i + 2] - 58) < 30;
    }

    /// <summary>Which of 36 points round the ring (every 10°, from the top, clockwise) are lit.</summary>
    private static bool[] Lit(ImageResult img)
    {
        var lit = new bool[36];
        for (int k = 0; k < 36; k++)
        {
            double a = k * 10 * Math.PI / 180;
            lit[k] = IsAccent(img, CentreX + (int)Math.Round(Math.Sin(a) * Radius), CentreY - (int)Math.Round(Math.Cos(a) * Radius));
        }
        return lit;
    }

    private static ImageResult Shoot(float seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"corvath-ring-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "ring.script"), "1.0s click freebattle\n");
            string file = Path.Combine(dir, "shot.png");
            var r = GameProcess.Run($"--scene Mission_Selection --seconds {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} " +
                $"--fixed-delta 0.0166 --script {Path.Combine(dir, "ring.script")} --screenshot {file} --data-dir {dir}", "1280x720");
            Assert.True(r.ExitCode == 0 && File.Exists(file), $"the game exited with {r.ExitCode} and no picture:\n{r.Output}");
            using var stream = File.OpenRead(file);
            return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void TheLoadingRingIsDrawnRoundAndTurns()
    {
        var early = Shoot(1.6f);
        var later = Shoot(2.0f);
        var a = Lit(early);
        var b = Lit(later);
        Assert.True(a.Count(x => x) >= 6, "the ring is not drawn");
        Assert.True(b.Count(x => x) >= 6, "the ring is not drawn");
        Assert.NotEqual(a, b); // it filled and turned between the two pictures
        // Round: the square's corners beyond the ring stay dark.
        Assert.False(IsAccent(later, CentreX + 86, CentreY - 86), "the fill sweeps the square, not the disc");
        Assert.False(IsAccent(later, CentreX - 86, CentreY + 86), "the fill sweeps the square, not the disc");
    }
}
