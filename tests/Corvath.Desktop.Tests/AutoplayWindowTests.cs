using System.Text.Json;

namespace Corvath.Desktop.Tests;

/// <summary>The autoplay bot in the real window: it plays level 1 through the window's input layer, wins, and ends the run.</summary>
public class AutoplayWindowTests
{
    [WindowFact]
    public void The_bot_wins_level_1_in_the_window_and_the_run_ends_by_itself()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"corvath-autoplay-{Guid.NewGuid():N}");
        string report = Path.Combine(dir, "report.json");
        Directory.CreateDirectory(dir);
        try
        {
            // No frame or time limit: only the bot's quit after the result ends the run.
            var r = GameProcess.Run($"--scene Game_Scene --level 1 --autoplay --fixed-delta 0.0166 --size 640x360 --data-dir {dir} --report {report}",
                "800x600", timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0, $"the game exited with {r.ExitCode}:\n{r.Output}");
            Assert.Contains("Autoplay: level 1 won", r.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var autoplay = doc.RootElement.GetProperty("autoplay");
            Assert.True(autoplay.GetProperty("won").GetBoolean());
            Assert.True(autoplay.GetProperty("timeLeft").GetDouble() > 0);
            Assert.True(autoplay.GetProperty("hits").GetInt32() >= 3);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
