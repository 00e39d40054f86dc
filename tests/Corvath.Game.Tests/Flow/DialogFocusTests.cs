/*
 * Plays the gameplay scene through simulated keys, pad and mouse, and checks what each press does
 * to the phase, the dialogs, the focus and the help texts. Scene() builds a fixture with the input
 * system installed and returns it with the key sink, which the tests feed directly or through Tap.
 * Every input needs a frame after it, because the game reacts only when the host steps.
 */
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.UI;
using Corvath.Game.Flow;

namespace Corvath.Game.Tests.Flow;

/// <summary>The gameplay scene by keyboard: Enter starts the level from the Play overlay and chooses dialog buttons.</summary>
public sealed class DialogFocusTests
{
    private static (FlowFixture f, IScriptInputSink keys) Scene()
    {
        var f = new FlowFixture();
        // Input is installed before the scene loads, so the scene's scripts find it from their
        // first frame. The 0.6 s that follow pass the half-second start, after which Play is up.
        InputSystem.Install(f.Engine);
        f.InGameScene();
        f.Host.RunFor(0.6f);
        return (f, f.Engine.GetService<IScriptInputSink>()!);
    }

    private static void Tap(FlowFixture f, IScriptInputSink keys, string key)
    {
        // The key is held for one full frame and released in the next. Without the step in
        // between, no frame would run while it is down.
        keys.SetKey(key, true);
        f.Host.Step();
        keys.SetKey(key, false);
        f.Host.Step();
    }

    [Fact]
    public void Enter_starts_the_level_and_the_hint_names_the_keys_of_a_desktop()
    {
        var (f, keys) = Scene();
        Assert.True(f.IsActive("PlayButton"));
        Assert.Equal(DeviceHint.Pointer, f.Object("StartHint").GetComponent<Text>()!.Value);
        Tap(f, keys, "Enter");
        Assert.Equal(GamePhase.Playing, f.Controller.Phase);
        Assert.False(f.Object("PlayButton").ActiveSelf);
    }

    [Fact]
    public void The_help_strip_names_the_controls_of_the_device_in_use()
    {
        var (f, keys) = Scene();
        var strip = f.Object("GameControls").GetComponentDownwards<Text>()!;
        Assert.Equal(Content.GameSceneBuilder.HelpLine, strip.Value);
        // A single pad press is enough to switch the strip to the pad's wording, and one key press
        // switches it back.
        Assert.True(keys.SetPadButton(GamepadButton.A, true));
        f.Host.Step();
        keys.SetPadButton(GamepadButton.A, false);
        f.Host.Step();
        Assert.Equal(Content.GameSceneBuilder.HelpLinePad, strip.Value);
        Tap(f, keys, "R"); // back on the keyboard
        Assert.Equal(Content.GameSceneBuilder.HelpLine, strip.Value);
    }

    [Fact]
    public void In_the_pause_dialog_the_arrows_move_and_enter_chooses()
    {
        var (f, keys) = Scene();
        Tap(f, keys, "Enter");
        Tap(f, keys, "Escape");
        Assert.Equal(GamePhase.Paused, f.Controller.Phase);
        // Focus starts on Resume; down reaches Restart, up returns, Enter resumes.
        Tap(f, keys, "DownArrow");
        Assert.Equal("PausedRestartBtn", FocusedName(f));
        Tap(f, keys, "UpArrow");
        Assert.Equal("ResumeBtn", FocusedName(f));
        Tap(f, keys, "Enter");
        Assert.Equal(GamePhase.Playing, f.Controller.Phase);
        Assert.False(f.IsActive("pausedPanel"));
    }

    [Theory]
    [InlineData("failure")]
    [InlineData("success")]
    public void Behind_a_result_dialog_the_player_neither_fires_nor_turns(string result)
    {
        var (f, keys) = Scene();
        Assert.True(GameSetup.ApplyLevelOption(f.Engine, 1));
        Tap(f, keys, "Enter");
        f.Host.RunFor(2.5f);
        var scene = f.Engine.Scenes.ActiveScene;
        var weapon = scene.FindComponent<Corvath.Game.Weapons.PlayerWeapons_Krt>()!.CurrentWeaponBehaviorComponent!;
        var look = scene.FindComponent<Corvath.Game.Player.SmoothMouseLook>()!;
        if (result == "failure") f.Panels.Dia_Failed();
        else f.Panels.Dia_Success();
        f.Host.Step();
        // Both values are read after the dialog has opened and a frame has run, so only the input
        // that follows can change them.
        int rounds = weapon.bulletsLeft;
        float yaw = look.inputX;
        // A large mouse move and a fire button held for 20 frames would turn the view and use up
        // rounds if play still listened.
        keys.MoveMouse(200f, 0f);
        keys.SetMouseButton(0, true);
        f.Host.Step(20);
        keys.SetMouseButton(0, false);
        f.Host.Step(5);
        Assert.Equal(rounds, weapon.bulletsLeft);
        Assert.Equal(yaw, look.inputX, 3);
    }

    [Fact]
    public void The_clock_goes_away_under_the_pause_dialog_and_comes_back_after_it()
    {
        var (f, keys) = Scene();
        // The clock is hidden by its group's alpha, so its opacity is what has to be checked. The
        // function looks it up again on each call.
        float Alpha() => f.Object("Clock").GetComponent<WidgetGroup>()!.Alpha;
        Assert.True(f.IsActive("Clock"));
        Assert.Equal(1f, Alpha()); // behind Play it shows the level's time
        Tap(f, keys, "Enter");
        Tap(f, keys, "Escape");
        Assert.True(f.IsActive("pausedPanel"));
        Assert.Equal(0f, Alpha());
        // The same key that opened the pause dialog also closes it.
        Tap(f, keys, "Escape");
        Assert.Equal(1f, Alpha());
    }

    /// <summary>
    /// Gives null when the scene has no MenuFocus or nothing is focused, so a test fails on the
    /// name comparison and not with an exception.
    /// </summary>
    private static string? FocusedName(FlowFixture f) =>
        f.Engine.Scenes.ActiveScene.FindComponent<Corvath.Game.Levels.Menu.MenuFocus>()?.Focused?.SceneObject.Name;
}
