/*
 * Drives the settings screen inside the running game and checks that a change there reaches the
 * display, the mixer, the player's components, the key bindings and the preference store. Each
 * test makes its own SettingsWorld, brings it to the main menu, the pause dialog or a playing
 * level, opens the screen and lets a frame run before it works the widgets. Input goes in as key,
 * gamepad or pointer events where focus and routing matter, and as direct writes to a widget where
 * only the setting's effect does. Results are read back from the live object and often from the
 * store too, as a change has to act at once and be kept.
 */
using Corvath.Engine.Audio;
using Corvath.Engine.Input;
using Corvath.Engine.Services;
using Corvath.Engine.UI;
using Corvath.Game.Flow;
using Corvath.Game.Flow.Settings;
using Corvath.Game.Levels.Menu;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Settings;

public class SettingsScreenTests
{
    /// <summary>
    /// Opening and closing must hand the keys over cleanly in both directions: the Enter that opens
    /// the screen must not press something inside it, and the Escape that closes it must not also
    /// reach the menu behind.
    /// </summary>
    [Fact]
    public void TheMainMenuOpensItByKeyboardAndEscapeComesBackWithoutLeavingTheGame()
    {
        var w = new SettingsWorld().MainMenu();
        // The loop below presses Down until the settings button has the focus, so the test does
        // not depend on the button's place in the menu. Down alone must be able to reach it, as
        // nothing else ends the loop.
        var focus = w.F.Engine.Scenes.ActiveScene.FindComponent<MenuFocus>()!;
        while (focus.Focused?.SceneObject.Name != SettingsScreen.OpenButtonName) w.Tap("DownArrow");
        w.Tap("Enter");
        Assert.True(w.Screen.IsOpen);
        Assert.True(SettingsScreen.IsOpenIn(w.Engine));
        // The Enter that opened it did not act inside it: the first tab has the focus and its first page shows.
        Assert.Equal(0, w.Screen.Page);
        Assert.Same(w.Screen.tabs[0], w.Screen.navigator!.Focused);
        // Arrows move the screen's focus (along the tabs they turn the pages, down they enter the page); the menu's
        // behind it holds none while the screen is open.
        w.Tap("RightArrow");
        Assert.Same(w.Screen.tabs[1], w.Screen.navigator.Focused);
        Assert.Equal(1, w.Screen.Page);
        w.Tap("DownArrow");
        Assert.Same(w.Widget<Slider>("MasterVolume"), w.Screen.navigator.Focused);
        Assert.Null(focus.Focused);
        w.Tap("Escape");
        Assert.False(w.Screen.IsOpen);
        Assert.False(w.F.IsActive("dialogexit")); // Escape was the screen's, not the menu's exit
        Assert.Equal(SettingsScreen.OpenButtonName, focus.Focused?.SceneObject.Name); // the focus is back where it was
        w.Tap("Escape");
        Assert.True(w.F.IsActive("dialogexit")); // and the menu has its keys back
    }

    [Fact]
    public void FromThePauseDialogTheWorldStaysPausedAndBackReturnsToTheDialog()
    {
        var w = new SettingsWorld().Paused();
        // The pause dialog's button has the same object name as the main menu's, so one constant
        // finds it in either place.
        w.F.Click(SettingsScreen.OpenButtonName);
        w.Step();
        Assert.True(w.Screen.IsOpen);
        Assert.Equal(0f, w.F.TimeScale);
        w.Tap("Escape"); // the pause key is Escape too: it must not resume behind the screen
        Assert.False(w.Screen.IsOpen);
        // Phase, panel and time scale are checked together. Had the first Escape also reached the
        // pause key, the phase would already be Playing and the scale 1, which is what only the
        // second Escape may bring about.
        Assert.Equal(GamePhase.Paused, w.F.Controller.Phase);
        Assert.True(w.F.IsActive("pausedPanel"));
        Assert.Equal(0f, w.F.TimeScale);
        w.Tap("Escape");
        Assert.Equal(GamePhase.Playing, w.F.Controller.Phase);
        Assert.Equal(1f, w.F.TimeScale);
    }

    /// <summary>
    /// The screen is opened by call here, since the test is about what the gamepad does once it is
    /// open.
    /// </summary>
    [Fact]
    public void AGamepadTurnsPagesAndSetsAVolumeThatTheMixerUsesAtOnce()
    {
        var w = new SettingsWorld().MainMenu();
        w.Screen.Open();
        w.Step();
        w.Pad(GamepadButton.RightBumper);
        Assert.Equal(1, w.Screen.Page);
        Assert.Same(w.Screen.tabs[1], w.Screen.navigator!.Focused); // the focus follows the page's tab
        var master = w.Widget<Slider>("MasterVolume");
        w.Screen.navigator!.Focus(master);
        // No volume is stored, so the slider starts at its default of 1; two presses to the left
        // give 0.9, which makes one press a step of 0.05. Mixer and store must both hold the new
        // value.
        w.Pad(GamepadButton.DpadLeft);
        w.Pad(GamepadButton.DpadLeft);
        var audio = AudioSystem.For(w.Engine);
        Assert.Equal(0.9f, audio.MasterVolume, 3);
        Assert.Equal(0.9f, StoredSettings.MasterVolume.Read(w.Engine.Preferences), 3);
        // Page 1 is showing, so two presses of the left bumper go from 1 to 0 and then round to 3,
        // the last of four pages.
        w.Pad(GamepadButton.LeftBumper);
        w.Pad(GamepadButton.LeftBumper);
        Assert.Equal(3, w.Screen.Page); // pages wrap round
        w.Pad(GamepadButton.B);
        Assert.False(w.Screen.IsOpen);
    }

    /// <summary>
    /// The choice is an entry's index for the two drop-downs and 0 or 1 for the toggle: entry 1 of
    /// the window mode is full screen, entry 3 of the frame rate cap is 120. The key names the
    /// stored setting, which for Fullscreen differs from its widget, WindowMode.
    /// </summary>
    [Theory]
    [InlineData("Fullscreen", 1)]
    [InlineData("FrameRateCap", 3)]
    [InlineData("VSync", 0)]
    public void DisplayChangesReachTheDisplayAtOnce(string key, int choice)
    {
        var w = new SettingsWorld().MainMenu();
        var display = HeadlessDisplay.Of(w.Engine);
        w.Screen.Open();
        w.Step();
        switch (key)
        {
            case "Fullscreen": w.Widget<DropDown>("WindowMode").Selected = choice; break;
            case "FrameRateCap": w.Widget<DropDown>("FrameRateCap").Selected = choice; break;
            case "VSync": w.Widget<Toggle>("VSync").IsOn = choice == 1; break;
        }
        // No frame runs between the change and these checks, so the widget has to pass its value
        // to the display and the store within the assignment itself.
        switch (key)
        {
            case "Fullscreen": Assert.True(display.FullScreen); Assert.True(StoredSettings.Fullscreen.Read(w.Engine.Preferences)); break;
            case "FrameRateCap": Assert.Equal(120, display.FrameRateCap); Assert.Equal(120, StoredSettings.FrameRateCap.Read(w.Engine.Preferences)); break;
            case "VSync": Assert.False(display.VSync); Assert.False(StoredSettings.VSync.Read(w.Engine.Preferences)); break;
        }
    }

    [Fact]
    public void TheWindowSizeListShowsTheStoredSizeAndAChoiceResizes()
    {
        var w = new SettingsWorld().MainMenu();
        // Stored before the screen opens, because opening is what builds the list. The size is
        // none of those the list offers by itself, so it gets an entry of its own, marked as
        // current.
        StoredSettings.WindowWidth.Write(w.Engine.Preferences, 1111);
        StoredSettings.WindowHeight.Write(w.Engine.Preferences, 777);
        w.Screen.Open();
        w.Step();
        var sizes = w.Widget<DropDown>("Resolution");
        Assert.Equal("1111 × 777 (current)", sizes.SelectedText);
        // Chosen by its text, since its index depends on which sizes the display offers.
        sizes.Selected = sizes.Options.IndexOf("1920 × 1080");
        Assert.Equal((1920, 1080), (Engine.Rendering.ScreenState.Of(w.Engine).Width, Engine.Rendering.ScreenState.Of(w.Engine).Height));
        Assert.Equal(1920, StoredSettings.WindowWidth.Read(w.Engine.Preferences));
        // The same drop-down object is used after reopening: its options are filled anew, while
        // the widget itself stays.
        w.Screen.Close();
        w.Screen.Open(); // the list is made again from the display's sizes: the dragged size is gone
        Assert.Equal("1920 × 1080", sizes.SelectedText);
        Assert.DoesNotContain(sizes.Options, o => o.Contains("current"));
    }

    [Fact]
    public void TheFieldOfViewIsTheSightsHipViewAndSprintKeepsItsDifference()
    {
        var w = new SettingsWorld();
        w.F.Playing();
        var sights = w.Engine.Scenes.ActiveScene.FindComponent<Ironsights_Krt>()!;
        // The difference is measured on the level's own sights before the change, so the test
        // holds for whatever two values they start with. A sprint view set to a fixed number would
        // fail below.
        float gain = sights.sprintFov - sights.defaultFov;
        // Escape pauses the level, which brings up the dialog that holds the settings button.
        w.Tap("Escape");
        w.F.Click(SettingsScreen.OpenButtonName);
        w.Step();
        w.Widget<Slider>("FieldOfView").Value = 90;
        Assert.Equal(90f, sights.defaultFov);
        Assert.Equal(90f + gain, sights.sprintFov);
        Assert.Equal(90f, FieldOfViewSetting.Read(w.Engine.Preferences));
    }

    [Fact]
    public void MouseFeelAndCrosshairChangeInTheRunningLevel()
    {
        var w = new SettingsWorld();
        w.F.Playing();
        var look = w.Engine.Scenes.ActiveScene.FindComponent<Corvath.Game.Player.SmoothMouseLook>()!;
        var player = w.Engine.Scenes.ActiveScene.FindComponent<Corvath.Game.Player.FPSPlayer_Krt>()!;
        // The level's own sensitivity is the base that the slider's factor multiplies, so it must
        // be read before the first change.
        float before = look.sensitivity;
        w.Tap("Escape");
        w.F.Click(SettingsScreen.OpenButtonName);
        w.Step();
        w.Widget<Slider>("MouseSensitivity").Value = 2f;
        w.Widget<Slider>("MouseSensitivity").Value = 0.5f; // twice: the factor replaces the last one, never compounds
        // With factors 2 and then 0.5 the result is half the base. Had they compounded, it would
        // be base × 2 × 0.5, the base again.
        Assert.Equal(before * 0.5f, look.sensitivity, 3);
        w.Widget<Toggle>("InvertMouseY").IsOn = true;
        Assert.True(look.invertY);
        w.Widget<DropDown>("CrosshairStyle").Selected = 1;
        w.Widget<DropDown>("CrosshairColour").Selected = 1;
        Assert.Equal(Corvath.Game.Player.Reticles.Dot, player.aimingReticle);
        // Entry 1 of the colour list stands for this value. It goes through the game's own parser,
        // so that the two colours can be compared exactly.
        Assert.Equal(Corvath.Game.Player.ControlSettings.ParseColour("4CFF4CFF"), player.initialReticleColor);
    }

    [Fact]
    public void AColourOfThePlayersOwnIsShownAndKeptUntilAnotherIsChosen()
    {
        var w = new SettingsWorld().MainMenu();
        // Written as a raw string, in lower case and without alpha, as a player might type it. The
        // list shows it in full form: ff8000 becomes #FF8000FF, with a leading sign, capitals and
        // an opaque alpha.
        w.Engine.Preferences.SetString("CrosshairColour", "ff8000");
        w.Screen.Open();
        w.Step();
        var colour = w.Widget<DropDown>("CrosshairColour");
        Assert.Equal("#FF8000FF", colour.SelectedText);
        colour.Selected = 0;
        // The stored form has no leading sign, unlike the text shown in the list.
        Assert.Equal("FFFFFFFF", w.Engine.Preferences.GetString("CrosshairColour"));
    }

    [Fact]
    public void OpeningShowsTheStoredValuesWithoutWritingAnything()
    {
        var w = new SettingsWorld().MainMenu();
        StoredSettings.EffectsVolume.Write(w.Engine.Preferences, 0.25f);
        // Medium is entry 1 of the list and differs from the default, high, so a drop-down that
        // ignored the store would be caught.
        w.Engine.Preferences.SetString("QualityPreset", "medium");
        w.Engine.Preferences.Save();
        w.Screen.Open();
        w.Step();
        Assert.Equal(0.25f, w.Widget<Slider>("EffectsVolume").Value, 3);
        Assert.Equal(1, w.Widget<DropDown>("QualityPreset").Selected);
        // Filling a widget sets its value, and a change handler that ran at that moment would
        // store it. The keys being absent shows that opening did not write the defaults out.
        Assert.False(w.Engine.Preferences.HasKey("MasterVolume"));
        Assert.False(w.Engine.Preferences.HasKey("Fullscreen"));
    }

    [Fact]
    public void RebindingByKeyWarnsOfAConflictAndResetPutsTheDefaultsBack()
    {
        var w = new SettingsWorld().MainMenu();
        w.Screen.Open();
        w.Step();
        // The list is looked up among active objects, so the controls tab has to be showing first.
        w.ClickOn("TabControls");
        var list = w.Engine.Scenes.ActiveScene.FindComponent<BindingsList>()!;
        int reload = list.actions.IndexOf("Reload");
        // The two lists run in parallel: an action's index in one is the index of its pair of
        // captures, key and gamepad button, in the other.
        var (key, pad) = list.captures[reload];
        w.Screen.navigator!.Focus(key);
        w.Tap("Enter");
        Assert.True(key.Listening);
        // Space already belongs to Jump. The new binding is accepted all the same and the clash
        // only reported, so both actions have the key until one is changed.
        w.Tap("Space");
        Assert.False(key.Listening);
        Assert.Equal(InputSource.OfKey(Key.Space), w.Input.Bindings.SourceOf("Reload", BindingSlot.Keyboard));
        Assert.Contains("Space is also bound to Jump", w.Screen.notice!.Value);
        Assert.True(w.Screen.IsOpen); // the captured key did nothing else
        // Across the row to the gamepad column, which takes a pad button and leaves the key alone.
        w.Pad(GamepadButton.DpadRight);
        Assert.Same(pad, w.Screen.navigator.Focused);
        // A only starts the listening; the next button pressed, Y, is the one that gets bound.
        w.Pad(GamepadButton.A);
        Assert.True(pad.Listening);
        w.Pad(GamepadButton.Y);
        Assert.Equal(InputSource.OfPad(GamepadButton.Y), w.Input.Bindings.SourceOf("Reload", BindingSlot.Gamepad));
        Assert.Equal(InputSource.OfKey(Key.Space), w.Input.Bindings.SourceOf("Reload", BindingSlot.Keyboard));

        w.F.Click("BindingsResetBtn");
        w.Step();
        Assert.Equal(InputSource.OfKey(Key.R), w.Input.Bindings.SourceOf("Reload", BindingSlot.Keyboard));
        // The capture is the same object as before the reset, so its caption must follow the
        // binding without the page being built again.
        Assert.Equal("R", key.Caption);
        // Down the keyboard column: the next action's key, not its gamepad button.
        w.Screen.navigator.Focus(key);
        w.Tap("DownArrow");
        Assert.Same(list.captures[reload + 1].key, w.Screen.navigator.Focused);
    }

    [Fact]
    public void TheBindingsListCoversEveryButtonActionAndPagesThroughThem()
    {
        var w = new SettingsWorld().MainMenu();
        w.Screen.Open();
        w.Step();
        // Page 2 is the one that holds the bindings list.
        w.Screen.ShowPage(2);
        var list = w.Engine.Scenes.ActiveScene.FindComponent<BindingsList>()!;
        foreach (var name in new[] { "Forward", "Fire", "Reload", "Jump", "Crouch", "Prone", "Pause", "Main Menu", "Select Weapon 0", "Xbox Dpad Down" })
            Assert.Contains(name, list.actions);
        Assert.DoesNotContain("Fire1", list.actions);
        Assert.DoesNotContain("Joystick Move X", list.actions);
        // Only active rows are counted, page by page. The sum equals the number of actions just
        // when none is left out and the last page hides the rows it does not need.
        int shown = 0;
        for (int p = 0; p < list.PageCount; p++)
        {
            list.ShowPage(p);
            foreach (var row in list.rows) shown += row.ActiveInHierarchy ? 1 : 0;
        }
        Assert.Equal(list.actions.Count, shown);
        // Movement and the triggers have no button: the gamepad column says what drives them instead.
        Assert.Equal("Left stick", list.captures[list.actions.IndexOf("Forward")].pad.Caption);
        Assert.Equal("Right trigger", list.captures[list.actions.IndexOf("Fire")].pad.Caption);
        Assert.Equal("Pad X", list.captures[list.actions.IndexOf("Reload")].pad.Caption);
    }
}
