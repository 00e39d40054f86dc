/*
 * Runs the real game on a data folder seeded with a preferences file, clicks through the settings
 * screen by script, then checks the screenshot's size and the preferences file left behind. The
 * same prefs.json is input and output, so it must be written before the run and read after it.
 */
using System.Text.Json;
using StbImageSharp;

namespace Corvath.Desktop.Tests;

/// <summary>The real window over a data folder of its own: it opens at the stored size, and the settings screen stores.</summary>
[LongRunning(4)]
public class WindowSettingsTests
{
    private static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "corvath-window-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [WindowFact]
    public void TheWindowOpensAtTheStoredSizeAndTheScreenStoresVSync()
    {
        string dir = NewFolder();
        try
        {
            // There is no VSync entry here, so finding one after the run shows that the game
            // stored it.
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                """{ "version": 1, "int": { "WindowWidth": 800, "WindowHeight": 600, "Fullscreen": 0 }, "float": {}, "string": {} }""");
            string script = Path.Combine(dir, "script.txt");
            // All three clicks fall before the one-second limit, in the order open, switch, go
            // back.
            File.WriteAllText(script, "0.3s click SettingsBtn\n0.5s click VSyncSetting\n0.7s click SettingsBackBtn\n");
            string shot = Path.Combine(dir, "shot.png");
            // The virtual screen is larger than 800x600, so a window that merely filled the screen
            // would fail the size check.
            var r = GameProcess.Run($"--scene Main_Menu --seconds 1 --fixed-delta 0.0166 --script {script} --screenshot {shot} --data-dir {dir}", "1920x1080");
            Assert.True(r.ExitCode == 0, $"the game exited with {r.ExitCode}:\n{r.Output}");
            using (var stream = File.OpenRead(shot))
            {
                var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
                Assert.Equal((800, 600), (img.Width, img.Height));
            }
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("int");
            Assert.Equal(0, ints.GetProperty("VSync").GetInt32());
            Assert.Equal(800, ints.GetProperty("WindowWidth").GetInt32());
        }
        finally
        {
            // A folder that cannot be removed must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
