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
[LongRunning(4)]
public sealed class AutoplayLevelTests
{
    internal static (EngineContext engine, AutoplayBot bot, int exit) Run(int level, IScriptInputSink? hands = null, int? frames = null,
        int? seed = null, ViewWatch? watch = null, Action<EngineContext>? settings = null, string scene = AutoplayBot.SceneName)
    {
        FlowFixture.ResetProcessState();
        LevelFixture.ResetStatics();
        Ironsights_Krt.reloading = false;
        var engine = new EngineContext(new EngineOptions());
        var options = new RunOptions { Headless = true, Scene = scene, Level = level, Autoplay = true, Frames = frames };
        engine.SetService(options);
        GameSetup.Configure(engine);
        settings?.Invoke(engine);
        InputSystem.Install(engine);
        if (hands is not null) engine.SetService(hands);
        var bot = AutoplayBot.Install(engine, seed: seed ?? level);
        if (watch is not null)
        {
            watch.Bot = bot;
            engine.AddSystem(watch);
        }
        int exit = HeadlessRun.Run(engine, options);
        return (engine, bot, exit);
    }

    /// <summary>Levels from <paramref name="first"/> to <paramref name="last"/>; the levels are shared among six
    /// test classes, four each, so they play side by side (cases of one class run one after another).</summary>
    internal static TheoryData<int> Range(int first, int last)
    {
        var data = new TheoryData<int>();
        for (int level = first; level <= Math.Min(last, LevelTables.LevelCount); level++) data.Add(level);
        return data;
    }

    public static TheoryData<int> Levels() => Range(1, 4);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_within_its_time_and_rounds(int level) => WinsLevel(level);

    internal static void WinsLevel(int level)
    {
        var watch = new ViewWatch();
        var (engine, bot, exit) = Run(level, watch: watch);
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
        // And the view itself (the look's yaw and pitch, kick aside) never turned faster.
        Assert.True(watch.Frames > 100, $"level {level}: the view was watched for {watch.Frames} frames only");
        Assert.True(watch.FastestTurn <= limits.TurnRate * 1.05f,
            $"level {level}: the view turned at {watch.FastestTurn:0.#}°/s in frame {watch.FastestFrame}");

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

    [Fact]
    public void The_same_seed_plays_the_same_level_the_same_way()
    {
        var first = Run(4, seed: 7);
        var (a, aFrames) = (first.bot, first.engine.Time.FrameCount);
        var second = Run(4, seed: 7);
        var (b, bFrames) = (second.bot, second.engine.Time.FrameCount);
        Assert.True(a.Won && b.Won);
        Assert.Equal((a.Shots, a.Hits, a.TimeLeft, a.RoundsLeft, aFrames), (b.Shots, b.Hits, b.TimeLeft, b.RoundsLeft, bFrames));
    }
}

/// <summary>Levels 5–8 for the bot, beside the others.</summary>
[LongRunning(4)]
public sealed class AutoplayLevels5To8Tests
{
    public static TheoryData<int> Levels() => AutoplayLevelTests.Range(5, 8);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_within_its_time_and_rounds(int level) => AutoplayLevelTests.WinsLevel(level);
}

/// <summary>Levels 9–12 for the bot.</summary>
[LongRunning(4)]
public sealed class AutoplayLevels9To12Tests
{
    public static TheoryData<int> Levels() => AutoplayLevelTests.Range(9, 12);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_within_its_time_and_rounds(int level) => AutoplayLevelTests.WinsLevel(level);
}

/// <summary>Levels 13–16 for the bot.</summary>
[LongRunning(4)]
public sealed class AutoplayLevels13To16Tests
{
    public static TheoryData<int> Levels() => AutoplayLevelTests.Range(13, 16);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_within_its_time_and_rounds(int level) => AutoplayLevelTests.WinsLevel(level);
}

/// <summary>Levels 17–20 for the bot.</summary>
[LongRunning(4)]
public sealed class AutoplayLevels17To20Tests
{
    public static TheoryData<int> Levels() => AutoplayLevelTests.Range(17, 20);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_within_its_time_and_rounds(int level) => AutoplayLevelTests.WinsLevel(level);
}

/// <summary>Levels 21–24 for the bot.</summary>
[LongRunning(4)]
public sealed class AutoplayLevels21To24Tests
{
    public static TheoryData<int> Levels() => AutoplayLevelTests.Range(21, 24);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_within_its_time_and_rounds(int level) => AutoplayLevelTests.WinsLevel(level);
}

/// <summary>The bot on levels played with a player's own control settings.</summary>
[LongRunning(4)]
public sealed class AutoplaySettingsTests
{
    public static TheoryData<int, float, bool, int> Settings() => new()
    {
        // level, mouse sensitivity, inverted Y, aim mode (0 held, 1 toggled, 2 both)
        { 13, 0.3f, false, 1 },
        { 18, 3f, true, 0 },
        { 7, 1f, true, 2 },
        { 19, 0.5f, true, 1 },
    };

    /// <summary>The bot reads the look's sensitivity and inversion and the sights it gets, so a player's settings do not beat it.</summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void The_bot_wins_with_the_players_own_control_settings(int level, float sensitivity, bool invert, int aimMode)
    {
        var watch = new ViewWatch();
        var (_, bot, _) = AutoplayLevelTests.Run(level, watch: watch, settings: e =>
        {
            e.Preferences.SetFloat(Corvath.Game.Player.ControlSettings.MouseSensitivityKey, sensitivity);
            e.Preferences.SetInt(Corvath.Game.Player.ControlSettings.InvertMouseYKey, invert ? 1 : 0);
            e.Preferences.SetInt(Corvath.Game.Player.ControlSettings.AimModeKey, aimMode);
        });
        Assert.True(bot.Won, $"level {level} lost: {bot.TimeLeft:0.0} s left, {bot.RoundsLeft} bullets left, {bot.Shots} shots, {bot.Hits} hits");
        Assert.True(watch.FastestTurn <= bot.Limits.TurnRate * 1.05f, $"the view turned at {watch.FastestTurn:0.#}°/s");
    }
}

/// <summary>
/// Watches the player's view at the end of every frame of play: the fastest turn of the look's own yaw and pitch
/// (what the mouse moves; the weapons' kick is kept apart from them), in degrees per second of the frame.
/// </summary>
internal sealed class ViewWatch : IEndOfFrameStage
{
    public AutoplayBot? Bot;
    public int Frames, FastestFrame;
    public float FastestTurn;
    private float _yaw, _pitch;
    private bool _has;

    public void EndOfFrame()
    {
        var engine = EngineContext.Current;
        if (Bot is not { Phase: BotPhase.Playing } || engine.Scenes.ActiveScene.FindComponent<Corvath.Game.Player.SmoothMouseLook>() is not { } look)
        {
            _has = false;
            return;
        }
        float dt = engine.Time.UnscaledDeltaTime;
        if (_has && dt > 0f)
        {
            float yaw = Corvath.Engine.Maths.Mathx.DeltaAngle(_yaw, look.inputX), pitch = look.inputY - _pitch;
            float rate = MathF.Sqrt(yaw * yaw + pitch * pitch) / dt;
            Frames++;
            if (rate > FastestTurn)
            {
                FastestTurn = rate;
                FastestFrame = engine.Time.FrameCount;
            }
        }
        _yaw = look.inputX;
        _pitch = look.inputY;
        _has = true;
    }
}
