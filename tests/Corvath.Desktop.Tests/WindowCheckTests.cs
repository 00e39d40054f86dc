using System.Numerics;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering.Demo;
using Corvath.Engine.Rendering;
using StbImageSharp;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Desktop.Tests;

/// <summary>
/// Starts the real game under Xvfb on the render demo scene, saves a screenshot and reads it back: the picture
/// is not blank, the sky shows its colour at the top and the HUD marker sits in its corner at every size.
/// </summary>
[LongRunning(15)]
public class WindowCheckTests
{
    private static ImageResult Shoot(string scene, string screen, string? size = null, string limit = "--frames 20")
    {
        string file = Path.Combine(Path.GetTempPath(), $"corvath-{scene}-{screen}-{Guid.NewGuid():N}.png");
        string sizeArg = size is null ? "" : $" --size {size}";
        var r = GameProcess.Run($"--scene {scene} --screenshot {file} {limit} --fixed-delta 0.0166{sizeArg}", screen);
        Assert.True(r.ExitCode == 0, $"the game exited with {r.ExitCode}:\n{r.Output}");
        Assert.True(File.Exists(file), $"no screenshot was written:\n{r.Output}");
        using var stream = File.OpenRead(file);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        File.Delete(file);
        return img;
    }

    private static Color Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return Color.FromBytes(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static void Near(Color expected, Color actual, float tolerance, string what)
    {
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d <= tolerance, $"{what}: expected about {expected}, got {actual}");
    }

    /// <summary>The sky colour the demo camera sees through a viewport point (no effects, sun far away).</summary>
    private static Color ExpectedSky(float vx, float vy, float aspect)
    {
        var rot = Quat.Euler(8f, 0, 0);
        var dir = Projection.ViewportDirection(new Vector3(vx, vy, 1), rot, MathF.Tan(30f * Mathx.Deg2Rad), aspect);
        return SkyFactory.GradientColor(SkyFactory.Gradient(RenderDemo.SkyTop, RenderDemo.SkyHorizon), dir);
    }

    [WindowFact]
    public void TheDemoSceneShowsItsSkyAndHudMarker()
    {
        var img = Shoot("RenderDemoPlain", "1280x720");
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);

        // Not blank: many distinct colours.
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 3 * 97) seen.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(seen.Count > 200, $"only {seen.Count} colours: the frame looks blank");

        Near(ExpectedSky(0.62f, 0.97f, 1280f / 720f), Pixel(img, 794, 22), 0.05f, "sky near the top");
        int cx = 1280 - (int)(RenderDemo.MarkerInset + RenderDemo.MarkerSize / 2);
        int cy = 720 - (int)(RenderDemo.MarkerInset + RenderDemo.MarkerSize / 2);
        Near(RenderDemo.MarkerColor, Pixel(img, cx, cy), 0.02f, "HUD marker");
        // The ground fills the bottom middle: neither sky nor black.
        var ground = Pixel(img, 640, 600);
        Assert.True(ground.G > ground.B && ground.G > 0.1f, $"ground looks wrong: {ground}");
    }

    [WindowFact]
    public void A_run_that_quits_itself_saves_the_frame_it_ends_on()
    {
        // No --frames or --seconds: the menu's exit answer ends the run (as the bot does after its result).
        string script = Path.Combine(Path.GetTempPath(), $"corvath-quit-{Guid.NewGuid():N}.script");
        File.WriteAllText(script, "1s send Main_Krt_Script ButtonYes\n");
        try
        {
            var img = Shoot("Main_Menu", "1280x720", limit: $"--script {script}");
            Assert.Equal(1280, img.Width);
            var seen = new HashSet<int>();
            for (int i = 0; i < img.Data.Length; i += 3 * 97) seen.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            Assert.True(seen.Count > 20, $"only {seen.Count} colours: the menu's picture looks blank");
        }
        finally { File.Delete(script); }
    }

    [WindowFact]
    public void A_run_limited_by_seconds_saves_its_last_frame_too()
    {
        var img = Shoot("RenderDemoPlain", "1280x720", limit: "--seconds 0.5");
        Assert.Equal(1280, img.Width);
        int cx = 1280 - (int)(RenderDemo.MarkerInset + RenderDemo.MarkerSize / 2);
        int cy = 720 - (int)(RenderDemo.MarkerInset + RenderDemo.MarkerSize / 2);
        Near(RenderDemo.MarkerColor, Pixel(img, cx, cy), 0.02f, "HUD marker");
    }

    [WindowFact]
    public void Without_a_sound_card_the_start_up_says_so_in_one_line()
    {
        var r = GameProcess.Run("--scene RenderDemoPlain --frames 5 --fixed-delta 0.0166", "800x600");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("ALSA lib", r.Output);
        Assert.DoesNotContain("AUDIO: Failed", r.Output);
        // Machines with a card say nothing about audio at all.
        Assert.True(r.Output.Split('\n').Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, r.Output);
    }

    /// <summary>The window keys through a script (beside the other window checks).</summary>
    [LongRunning(3)]
    public class WindowKeys
    {
        [WindowFact]
        public void The_window_keys_answer_a_script_too()
        {
            string dir = Path.Combine(Path.GetTempPath(), $"corvath-keys-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            try
            {
                string script = Path.Combine(dir, "keys.script");
                File.WriteAllText(script, "f5 key F12 down\nf6 key F12 up\n");
                var r = GameProcess.Run($"--scene RenderDemoPlain --frames 12 --fixed-delta 0.0166 --script {script} --data-dir {dir}", "800x600");
                Assert.Equal(0, r.ExitCode);
                Assert.Single(Directory.GetFiles(dir, "screenshot-*.png"));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [WindowFact]
    public void TheHudFollowsTheWindowSize()
    {
        var img = Shoot("RenderDemoPlain", "1920x1080", size: "800x600");
        Assert.Equal(800, img.Width);
        Assert.Equal(600, img.Height);
        float s = Engine.UI.UiLayout.ScaleFactor(new Vector2(800, 600), new Vector2(1280, 720), 0.5f);
        int cx = 800 - (int)((RenderDemo.MarkerInset + RenderDemo.MarkerSize / 2) * s);
        int cy = 600 - (int)((RenderDemo.MarkerInset + RenderDemo.MarkerSize / 2) * s);
        Near(RenderDemo.MarkerColor, Pixel(img, cx, cy), 0.02f, "HUD marker at 800×600");
        Near(ExpectedSky(0.62f, 0.97f, 800f / 600f), Pixel(img, (int)(0.62f * 800), 18), 0.05f, "sky at 800×600");
    }

    /// <summary>Two pictures, with and without the camera effects (a class of its own, so beside the other window checks).</summary>
    [LongRunning(6)]
    public class CameraEffects
    {
        [WindowFact]
        public void CameraEffectsChangeThePicture()
        {
            var plain = Shoot("RenderDemoPlain", "1280x720");
            var effects = Shoot("RenderDemo", "1280x720");
            double diff = 0;
            for (int i = 0; i < plain.Data.Length; i++) diff += Math.Abs(plain.Data[i] - effects.Data[i]);
            diff /= plain.Data.Length;
            Assert.True(diff > 3, $"mean difference {diff:0.00} per channel: the effects do not show");
            // The HUD is drawn after the effects and stays exactly as it is.
            Assert.Equal(Pixel(plain, 1180, 640), Pixel(effects, 1180, 640));
        }
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndSuggestsHeadless()
    {
        if (!OperatingSystem.IsLinux()) return;
        var r = GameProcess.Run("--scene RenderDemoPlain --frames 2", screen: null);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("--headless", r.Output);
    }
}
