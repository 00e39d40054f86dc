/*
 * Drives the menus by simulated key presses and checks which object holds the focus afterwards.
 * Each test opens a scene in a MenuWorld and then creates Keys, which replaces the static
 * MenuInput delegates. Press runs one frame per key, and Focused reads the resulting name from
 * MenuFocus. Extra steps appear where focus or a scene change is checked a frame after the press
 * that caused it.
 */
using Corvath.Game.Content.Menus;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Tests.Menus;

public class FocusNavigationTests
{
    /// <summary>Keys pressed for exactly one frame through the menu input seam.</summary>
    private sealed class Keys
    {
        private readonly MenuWorld _w;
        /// <summary>
        /// The key held in the current frame, or null when none is.
        /// </summary>
        private string? _down;

        public Keys(MenuWorld w)
        {
            _w = w;
            // These delegates are static and read _down when called, so one registration serves
            // later presses. Create Keys after the MenuWorld, whose constructor resets MenuInput
            // and would discard them.
            MenuInput.LeftPressed = () => _down == "left";
            MenuInput.RightPressed = () => _down == "right";
            MenuInput.UpPressed = () => _down == "up";
            MenuInput.DownPressed = () => _down == "down";
            MenuInput.ConfirmPressed = () => _down == "confirm";
            MenuInput.BackPressed = () => _down == "back";
        }

        public void Press(params string[] keys)
        {
            foreach (var k in keys)
            {
                // Set, step, clear: the key is down for a single frame, so pressing "down" twice
                // in a row moves two rows.
                _down = k;
                _w.Step();
                _down = null;
            }
        }
    }

    private static string? Focused(MenuWorld w) => w.Get<MenuFocus>().Focused?.Name;

    [Fact]
    public void LevelGridMovesByColumnAndRowAndConfirmChoosesTheFocusedLevel()
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt("LevelOpen", 24);
        w.Open(MenuScenes.LevelSelection);
        var keys = new Keys(w);
        var focus = w.Get<MenuFocus>();

        // The frame is on the first level from the start: the first press already moves.
        w.Step();
        Assert.True(focus.FrameShown);
        Assert.Equal("Level1", Focused(w));
        Assert.True(w.Object("FocusFrame").ActiveInHierarchy);

        // A row holds eight levels, so the path is 1, 9, 10, 11, 3, 2. The two presses down that
        // follow lead through 10 to 18.
        keys.Press("down", "right", "right", "up", "left");
        Assert.Equal("Level2", Focused(w));
        keys.Press("down", "down");
        Assert.Equal("Level18", Focused(w));

        keys.Press("confirm");
        Assert.Equal(18, w.Preferences.GetInt("CurrentLevel"));
        w.Step();
        Assert.Equal(MenuWorld.GameScene, w.SceneName);
    }

    [Fact]
    public void LockedLevelsAreSkippedAndNeverFocused()
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt("LevelOpen", 3);
        w.Open(MenuScenes.LevelSelection);
        var keys = new Keys(w);

        keys.Press("right", "right");
        Assert.Equal("Level3", Focused(w));
        // Level 4 is locked, so moving right passes the locked rest of the grid and lands on
        // SpecialOps.
        keys.Press("right");
        Assert.Equal("SpecialOps", Focused(w));
        keys.Press("left");
        Assert.Equal("Level3", Focused(w));
        keys.Press("up");
        Assert.Equal("Level3", Focused(w)); // nothing above the first row
        keys.Press("down");
        Assert.Equal("SpecialOps", Focused(w)); // levels 11 and 19 are locked
        keys.Press("up");
        Assert.Equal("Level1", Focused(w));
    }

    [Fact]
    public void BackOpensTheExitDialogWhereFocusStartsOnNoAndBackClosesIt()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MainMenu);
        var keys = new Keys(w);

        keys.Press("back");
        Assert.True(w.Object("dialogexit").ActiveSelf);
        w.Step();
        Assert.Equal("ButtonNo", Focused(w));
        Assert.True(w.Object("FocusFrame").ActiveInHierarchy);
        keys.Press("right");
        Assert.Equal("ButtonYes", Focused(w));
        // Left returns the focus to No before back is pressed, and back must close the dialog
        // without a confirm.
        keys.Press("left", "back");
        Assert.False(w.Object("dialogexit").ActiveSelf);
        w.Step();
        Assert.Equal("play", Focused(w));
    }

    [Fact]
    public void WhileLoadingNothingHasFocusAndConfirmDoesNothing()
    {
        using var w = new MenuWorld();
        // With the delay switch at 1 the load waits, so the loading panel stays up long enough for
        // the checks below.
        w.Preferences.SetInt(LevelSel_Krt.DelayKey, 1);
        w.Open(MenuScenes.LevelSelection);
        var keys = new Keys(w);
        keys.Press("confirm"); // the first level, chosen at once
        Assert.True(w.Object("loading").ActiveSelf);

        // Both keys must be ignored under the loading panel. If back still worked, the scene name
        // below would change.
        keys.Press("confirm", "back");
        Assert.Null(Focused(w));
        Assert.False(w.Object("FocusFrame").ActiveSelf);
        Assert.Equal(MenuScenes.LevelSelection, w.SceneName);
    }
}
