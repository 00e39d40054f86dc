using System.Collections.Concurrent;
using System.Text.Json;

namespace Corvath.Desktop.Tests;

/// <summary>
/// The autoplay bot through the executable's command line: every level headless, eight game processes at a time
/// (the in-process level tests take them four to a class), and level 1 in the real window (the class below).
/// </summary>
[LongRunning(12)]
public class AutoplayRunTests
{
    internal static JsonElement Autoplay(string report) => JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("autoplay").Clone();


    [Fact]
    public void Every_level_is_won_by_the_bot_in_headless_runs_of_the_executable_side_by_side()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"corvath-autoplay-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var lost = new ConcurrentBag<string>();
        try
        {
            Parallel.For(1, 25, new ParallelOptions { MaxDegreeOfParallelism = 8 }, level =>
            {
                string report = Path.Combine(dir, $"level{level}.json"), data = Path.Combine(dir, $"data{level}");
                var r = GameProcess.Run($"--headless --scene Game_Scene --level {level} --autoplay --data-dir {data} --report {report}", screen: null);
                if (r.ExitCode != 0 || !File.Exists(report))
                {
                    lost.Add($"level {level}: exit {r.ExitCode}, no report");
                    return;
                }
                var a = Autoplay(report);
                if (!a.GetProperty("won").GetBoolean())
                    lost.Add($"level {level}: lost with {a.GetProperty("timeLeft").GetDouble():0.0} s left, {a.GetProperty("roundsLeft").GetInt32()} bullets left, " +
                             $"{a.GetProperty("shots").GetInt32()} shots, {a.GetProperty("hits").GetInt32()} hits");
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Assert.True(lost.IsEmpty, string.Join("\n", lost.OrderBy(l => l, StringComparer.Ordinal)));
    }

}

/// <summary>The autoplay bot in the real window, beside the headless runs.</summary>
[LongRunning(10)]
public class AutoplayWindowRunTests
{
    [WindowFact]
    public void The_bot_wins_level_1_in_the_window_and_the_run_ends_by_itself()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"corvath-autoplay-{Guid.NewGuid():N}");
        string report = Path.Combine(dir, "report.json");
        Directory.CreateDirectory(dir);
        try
        {
            // No frame or time limit: only the bot's quit after the result ends the run. A small window: the bot plays
            // the same at any size (the same frames, shots and hits), and software GL's cost is in the pixels.
            var r = GameProcess.Run($"--scene Game_Scene --level 1 --autoplay --fixed-delta 0.0166 --size 320x180 --data-dir {dir} --report {report}",
                "800x600", timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0, $"the game exited with {r.ExitCode}:\n{r.Output}");
            Assert.Contains("Autoplay: level 1 won", r.Output);
            var autoplay = AutoplayRunTests.Autoplay(report);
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
