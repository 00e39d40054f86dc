/*
 * Covers what surrounds play: the start level option, the run report, the analytics file, the
 * stored prompt counts, the timing of level content and the script command that sends an operation
 * to an object. Tests that need a game use a FlowFixture and read back its preferences, log,
 * report or errors. The analytics file tests give AnalyticsSdk a temporary path and clean up in a
 * finally block. The script tests share SendByScript, which runs one line and returns the error
 * text or null.
 */
using System.Text.Json;
using Corvath.Engine.Hosting;
using Corvath.Engine.Storage;
using Corvath.Game.Analytics;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

public class SessionAndReportTests
{
    /// <summary>
    /// Levels count from 1 and the index from 0: level 7 is stored as 7 under "CurrentLevel" and
    /// gives index 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 6)]
    [InlineData(24, 23)]
    public void TheLevelOptionStoresTheLevelAndSetsTheIndex(int level, int index)
    {
        var f = new FlowFixture();
        Assert.True(GameSetup.ApplyLevelOption(f.Engine, level));
        Assert.Equal(level, f.Engine.Preferences.GetInt("CurrentLevel"));
        Assert.Equal(index, GlobalScripts.CurrLevelIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void ALevelOptionBelowOneIsRefusedWithALogLine(int level)
    {
        var f = new FlowFixture();
        Assert.False(GameSetup.ApplyLevelOption(f.Engine, level));
        // HasKey tells a key that was never written from one holding 0, so a refused level must
        // leave the store untouched.
        Assert.False(f.Engine.Preferences.HasKey("CurrentLevel"));
        Assert.Equal(0, GlobalScripts.CurrLevelIndex);
        Assert.Contains(f.Engine.Log.Lines, l => l.Text.StartsWith($"--level {level} "));
    }

    [Fact]
    public void TheReportListsTheAdCallsAndTheAnalyticsEventsInOrder()
    {
        var f = new FlowFixture().Playing();
        GlobalScripts.CurrLevelIndex = 2;
        f.Panels.Dia_Failed();
        f.Controller.OnTapRestart();

        // The contributors fill one shared dictionary, each under its own key; "analytics" and
        // "ads" are the two read here.
        var report = new Dictionary<string, object?>();
        foreach (var c in f.Engine.ReportContributors) c.Contribute(report);

        Assert.Equal(["Level-2-Failed", "Level-2-Restart"], (string[])report["analytics"]!);
        var ads = (string[])report["ads"]!;
        // The first three calls come from the level's start and the fourth from the failure
        // dialog, so the report also covers what happened before the result.
        Assert.Equal(["hideBanner2", "hideBigBanner", "showBanner", "showAd:" + FlowFixture.GpEnd], ads.Take(4));
    }

    [Fact]
    public void EventsAreAppendedAsJsonLinesInTheDataFolder()
    {
        // The new GUID gives each run its own folder. As events are appended, an old file would
        // upset the line count. The test does not create the folder, so the SDK has to.
        string dir = Path.Combine(Path.GetTempPath(), "corvath-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sdk = new AnalyticsSdk(dir);
            // Logged before StartWithKey, so the event must be written at once with "started"
            // false, not held back or dropped.
            sdk.LogEvent("Level-0-Failed");
            sdk.StartWithKey("key-1");
            sdk.LogEvent("Level-0-Restart");

            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsSdk.FileName));
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("Level-0-Failed", first.RootElement.GetProperty("event").GetString());
            Assert.False(first.RootElement.GetProperty("started").GetBoolean());
            Assert.Equal("key-1", second.RootElement.GetProperty("key").GetString());
            Assert.Equal(["Level-0-Failed", "Level-0-Restart"], sdk.Events);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnUnwritableDataFolderKeepsTheEventsInMemoryAndSaysSoOnce()
    {
        // The SDK is not given this fixture, but its warning is read from the fixture's engine
        // log, so the fixture has to exist first.
        var f = new FlowFixture();
        string file = Path.Combine(Path.GetTempPath(), "corvath-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        try
        {
            // The parent path is an ordinary file, so the folder cannot be created whatever rights
            // the user has.
            var sdk = new AnalyticsSdk(Path.Combine(file, "sub"));
            sdk.LogEvent("a");
            sdk.LogEvent("b");
            Assert.Equal(["a", "b"], sdk.Events);
            // Two events fail to be written but only one warning may appear.
            Assert.Single(f.Engine.Log.Lines, l => l.Text.StartsWith("Analytics events could not be written"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void TheRateAndLaterPromptsKeepTheirCountsInTheStore()
    {
        var f = new FlowFixture().Playing();
        f.Controller.OnLater();
        f.Controller.OnLater();
        f.Host.Step();
        f.Engine.Preferences.Save();
        // Each OnLater adds one to RateSeen, so two calls give 2, and Rated is left alone.
        Assert.Equal(2, Preferences.GetInt("RateSeen"));
        Assert.Equal(0, Preferences.GetInt("Rated"));
    }
}

public class WarmUpTimingTests
{
    // A run that starts on the start-up screen or a menu needs no level content for its first frame (making it then
    // only delays that frame); a run that starts in a level, or in a scene the game does not list, does.
    [Theory]
    [InlineData(null, false)]
    [InlineData("Startup", false)]
    [InlineData("Main_Menu", false)]
    [InlineData("Level_Selection", false)]
    [InlineData("Tank_Missions_4", false)]
    [InlineData("Game_Scene", true)]
    [InlineData("GamePlay", true)]
    [InlineData("Training", true)]
    [InlineData("SniperRange", true)]
    [InlineData("RenderDemo", true)]
    public void LevelContentIsMadeAtOnceOnlyWhenTheRunStartsInALevel(string? scene, bool atOnce)
    {
        // The answer depends on the scene name alone, so no engine is needed; null gives the same
        // answer as the start-up screen.
        Assert.Equal(atOnce, GameSetup.WarmsUpAtOnce(scene));
    }
}

public class ScriptMessageTests
{
    /// <summary>
    /// A null error means the operation was delivered. An unknown target, an unknown operation and
    /// an argument that does not fit each have their own message, of which the test compares a
    /// part.
    /// </summary>
    [Theory]
    [InlineData("Game_Script_Krt", "OnFailAfter", "0", null)]
    [InlineData("Game_Panels_Krt", "Dia_Failed", null, null)]
    [InlineData("TimeController", "OnStarted", null, null)] // a component type name reaches its object
    [InlineData("Game_Script_Krt", "NoSuchOperation", null, "'Game_Script_Krt' has no operation 'NoSuchOperation'")]
    [InlineData("Game_Script_Krt", "OnFailAfter", "soon", "'Game_Script_Krt' has no operation 'OnFailAfter' taking 'soon'")]
    [InlineData("Nobody", "OnFail", null, "no active object or component type named 'Nobody'")]
    public void SendReachesAnOperationByObjectOrComponentName(string target, string operation, string? argument, string? error)
    {
        var f = new FlowFixture().Playing();
        string? problem = SendByScript(f, target, operation, argument);
        if (error is null) Assert.Null(problem);
        else Assert.Contains(error, problem);
    }

    /// <summary>Runs one "send" line through the script machinery; the failure text, or null when it was delivered.</summary>
    private static string? SendByScript(FlowFixture f, string target, string operation, string? argument)
    {
        // Errors may already hold entries, so only growth past this count is put down to the line
        // being sent.
        int before = f.Engine.Errors.Count;
        // With rethrowing off, a failed send is recorded in Errors instead of thrown. The finally
        // block sets it back to true, whatever it was before.
        f.Engine.RethrowExceptions = false;
        try
        {
            // The line is stamped with the coming frame so that BeforeFrame runs it at once: at
            // frame count 12 it reads "f13 send Game_Script_Krt OnFailAfter 0". A null argument
            // leaves the last word out.
            string line = $"f{f.Engine.Time.FrameCount + 1} send {target} {operation}{(argument is null ? "" : " " + argument)}";
            new ScriptRunner(f.Engine, Script.Parse(line, "test")).BeforeFrame(f.Host.FrameDelta);
        }
        finally
        {
            f.Engine.RethrowExceptions = true;
        }
        return f.Engine.Errors.Count > before ? f.Engine.Errors[^1].Message : null;
    }

    /// <summary>
    /// Without an argument the ten-second overload runs: closed at 9.5 seconds, open at 10.5. With
    /// "true" the one-second overload runs: closed at 0.5, open at 1.5, and ContinueBtn is hidden.
    /// </summary>
    [Theory]
    [InlineData(null, 10.5f)]
    [InlineData("true", 1.5f)]
    public void SendPicksTheOverloadTheArgumentFits(string? argument, float successAfter)
    {
        var f = new FlowFixture().Playing();
        Assert.Null(SendByScript(f, "Game_Script_Krt", "OnSuccessAfter", argument));
        f.Host.RunFor(successAfter - 1f);
        Assert.False(f.IsActive("successPanel"));
        f.Host.RunFor(1f);
        Assert.True(f.IsActive("successPanel"));
        Assert.Equal(argument is null, f.Object("ContinueBtn").ActiveSelf);
    }
}
