using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Autoplay;
using Corvath.Game.Flow;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Autoplay;

/// <summary>Writes down what the bot's hands do and passes nothing on: a player whose keyboard is unplugged.</summary>
internal sealed class UnpluggedHands : IScriptInputSink
{
    public readonly List<string> Keys = new();
    public int MouseMoves, ButtonPresses;
    public bool SetKey(string keyName, bool down)
    {
        if (down) Keys.Add(keyName);
        return true;
    }
    public void MoveMouse(float dx, float dy) => MouseMoves++;
    public void SetMouseButton(int button, bool down) { if (down) ButtonPresses++; }
    public bool Touch(int fingerId, string phase, float x, float y) => true;
    public void SetAxis(string axisName, float value) { }
}

/// <summary>The bot's limits: it plays only through the input layer, turns no faster than its hand and reacts late.</summary>
[LongRunning(3)]
public sealed class BotHandsTests
{
    [Fact]
    public void Without_the_input_layer_the_bot_presses_Play_in_vain_then_gives_the_level_up_and_ends_the_run()
    {
        var hands = new UnpluggedHands();
        var (engine, bot, exit) = AutoplayLevelTests.Run(1, hands);
        Assert.Equal(ExitCodes.Ok, exit);
        // It kept pressing Enter on the Play button, as a player would, and the world stayed frozen behind it.
        Assert.True(hands.Keys.Count(k => k == "enter") > 100, $"{hands.Keys.Count} presses");
        Assert.Equal(GamePhase.Ready, Game_Script_Krt.instance!.Phase);
        Assert.Equal(0, ShotTally.Of(engine)!.Fired);
        // With no result after its give-up time it counts the level as lost and the run ends by itself.
        Assert.True(bot.Finished);
        Assert.False(bot.Won);
        Assert.True(engine.QuitRequested);
        float seconds = engine.Time.FrameCount / 60f;
        Assert.InRange(seconds, AutoplayBot.GiveUpSeconds, AutoplayBot.GiveUpSeconds + AutoplayBot.QuitDelay + 1f);
    }

    [Fact]
    public void A_run_that_never_reaches_the_gameplay_scene_still_ends()
    {
        var (engine, bot, exit) = AutoplayLevelTests.Run(1, scene: "Main_Menu");
        Assert.Equal(ExitCodes.Ok, exit);
        Assert.Equal("Main_Menu", engine.Scenes.ActiveScene.Name);
        Assert.True(bot.Finished && !bot.Won);
        Assert.True(engine.QuitRequested);
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("the bot plays \"Game_Scene\" only"));
    }

    private static readonly BotLimits Limits = BotLimits.Default;

    public static TheoryData<float, float, float> Turns() => new()
    {
        // yaw off, pitch off (degrees), frame (seconds)
        { 90f, 0f, 1f / 60f },
        { -170f, 20f, 1f / 60f },
        { 30f, -40f, 1f / 144f },
        { 0.5f, 0.2f, 1f / 30f },
        { 120f, 10f, 1f / 3f },   // a stalled frame turns no further than the rate allows
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_hand_waits_its_reaction_then_turns_no_faster_than_its_rate_and_eases_in_without_overshoot(float yaw, float pitch, float dt)
    {
        var aim = new BotAim(Limits);
        aim.NewTarget();
        float seconds = 0f, offYaw = yaw, offPitch = pitch, distance = Length(yaw, pitch), moving = -1f;
        for (int frame = 0; frame < 10000 && Length(offYaw, offPitch) > 1e-3f; frame++)
        {
            var (turnYaw, turnPitch) = aim.Step(offYaw, offPitch, dt);
            float turn = Length(turnYaw, turnPitch);
            if (turn > 0f && moving < 0f) moving = seconds;
            Assert.True(turn <= Limits.TurnRate * dt + 1e-4f, $"a turn of {turn}° in {dt} s");
            // Each turn goes toward the point and never past it.
            Assert.True(turnYaw * offYaw >= 0f && MathF.Abs(turnYaw) <= MathF.Abs(offYaw) + 1e-5f);
            Assert.True(turnPitch * offPitch >= 0f && MathF.Abs(turnPitch) <= MathF.Abs(offPitch) + 1e-5f);
            offYaw -= turnYaw;
            offPitch -= turnPitch;
            seconds += dt;
        }
        Assert.True(Length(offYaw, offPitch) <= 1e-3f, "the hand never got there");
        Assert.True(moving >= Limits.ReactionTime - 1e-4f, $"it moved after {moving} s, before its reaction time");
        Assert.True(seconds >= Limits.ReactionTime + distance / Limits.TurnRate - 1e-4f, $"{distance}° in {seconds} s");
    }

    [Fact]
    public void A_hand_already_on_a_target_turns_at_once_and_a_new_target_brings_the_delay_back()
    {
        var aim = new BotAim(Limits);
        Assert.NotEqual((0f, 0f), aim.Step(10f, 0f, 1f / 60f));
        aim.NewTarget();
        Assert.True(aim.Reacting);
        Assert.Equal((0f, 0f), aim.Step(10f, 0f, 1f / 60f));
        aim.Ready();
        Assert.NotEqual((0f, 0f), aim.Step(10f, 0f, 1f / 60f));
    }

    /// <summary>
    /// The levels are tuned to a human hand: a level the bot cannot win is mended in its data, never by a faster,
    /// quicker or steadier bot.
    /// </summary>
    [Fact]
    public void The_bots_limits_stay_those_of_a_human_hand()
    {
        Assert.InRange(Limits.TurnRate, 90f, 720f);
        Assert.InRange(Limits.ReactionTime, 0.15f, 0.5f);
        Assert.True(Limits.EaseTime > 0f);
        Assert.True(Limits.AimError > 0f && Limits.MinAimErrorDegrees > 0f);
        Assert.True(Limits.SteadyFrames >= 1);
    }

    private static float Length(float a, float b) => MathF.Sqrt(a * a + b * b);

    public static TheoryData<float, int, float, float, float, float> Chances() => new()
    {
        // spread (rad), projectiles, half width, half height (m), distance (m), chance
        { 0f, 1, 0.03f, 0.1f, 40f, 1f },               // no spread: every aimed shot lands
        { 0.001f, 1, 0.03f, 0.1f, 10f, 1f },           // the target is wider than the spread
        { 0.006f, 1, 0.03f, 0.1f, 10f, 0.5f },         // half the width, the whole height
        { 0.006f, 1, 0.03f, 0.03f, 10f, 0.25f },       // half by half
        { 0.006f, 1, 0.03f, 0.03f, 20f, 0.0625f },     // twice as far: a quarter
        { 0.006f, 2, 0.03f, 0.03f, 10f, 0.4375f },     // two pellets: one of them lands
    };

    [Theory]
    [MemberData(nameof(Chances))]
    public void A_shot_lands_as_often_as_the_target_covers_the_spread(float spread, int projectiles, float halfWidth, float halfHeight, float distance, float chance) =>
        Assert.Equal(chance, WeaponChoice.HitChance(spread, projectiles, halfWidth, halfHeight, distance), 3);

    [Fact]
    public void The_command_line_option_turns_the_bot_on()
    {
        Assert.True(CommandLine.Parse(["--headless", "--autoplay", "--level", "3"], out _)!.Autoplay);
        Assert.False(CommandLine.Parse(["--headless"], out _)!.Autoplay);
        Assert.Null(CommandLine.Parse(["--autoplay=yes"], out var problem));
        Assert.NotNull(problem);
    }
}
