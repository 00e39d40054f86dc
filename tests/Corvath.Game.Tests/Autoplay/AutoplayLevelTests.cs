using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Autoplay;
using Corvath.Game.Levels;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Tests.Objectives;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Autoplay;

/// <summary>
/// The autoplay bot on every level, as <c>--headless --scene Game_Scene --level N --autoplay</c> runs it: the run
/// ends by itself once the bot has its result, and the bot must have won within the countdown, with its turns
/// kept to its limits.
/// </summary>
public sealed class AutoplayLevelTests
{
    internal static (EngineContext engine, AutoplayBot bot, int exit) Run(int level, IScriptInputSink? hands = null, int? frames = null)
    {
        FlowFixture.ResetProcessState();
        LevelFixture.ResetStatics();
        Ironsights_Krt.reloading = false;
        var engine = new EngineContext(new EngineOptions());
        var options = new RunOptions { Headless = true, Scene = "Game_Scene", Level = level, Autoplay = true, Frames = frames };
        engine.SetService(options);
        GameSetup.Configure(engine);
        InputSystem.Install(engine);
        if (hands is not null) engine.SetService(hands);
        var bot = AutoplayBot.Install(engine, seed: level);
        int exit = HeadlessRun.Run(engine, options);
        return (engine, bot, exit);
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelTables.LevelCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_within_its_time_and_rounds(int level)
    {
        var (engine, bot, exit) = Run(level);
        Assert.Equal(ExitCodes.Ok, exit);
        Assert.True(bot.Finished, $"level {level}: the bot had no result ({bot.Phase}) when the run ended");
        Assert.True(bot.Won, $"level {level} lost: {bot.TimeLeft:0.0} s left, {bot.RoundsLeft} bullets left, {bot.Shots} shots, {bot.Hits} hits");
        Assert.True(engine.Scenes.ActiveScene.Find("successPanel") is { ActiveInHierarchy: true });
        Assert.Empty(engine.Errors);

        // Its hands kept to the limits: no turn faster than the turn rate, none toward a target before reacting to it.
        var limits = bot.Limits;
        Assert.True(bot.LargestTurn <= limits.TurnRate * bot.LargestTurnFrame + 1e-3f,
            $"level {level}: a turn of {bot.LargestTurn:0.###}° in a frame of {bot.LargestTurnFrame:0.####} s");
        Assert.Equal(0, bot.ReactionBreaches);

        // The report's section says the same.
        var report = new Dictionary<string, object?>();
        foreach (var c in engine.ReportContributors) c.Contribute(report);
        var section = Assert.IsType<Dictionary<string, object?>>(report["autoplay"]);
        Assert.Equal(true, section["won"]);
        Assert.Equal(level, section["level"]);
        Assert.Equal(ShotTally.Of(engine)!.Fired, section["shots"]);
        Assert.Equal(ShotTally.Of(engine)!.Hits, section["hits"]);
        Assert.True((float)section["timeLeft"]! > 0f);
        Assert.True(bot.Hits >= LevelTables.TargetCounts[level - 1], $"level {level}: {bot.Hits} hits");
    }
}
