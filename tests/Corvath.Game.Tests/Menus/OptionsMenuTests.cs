/*
 * Drives the in-game options menu with simulated keys and touches, in the training scene that
 * OptionsWorld loads and once in the gameplay scene of a LevelFixture. OptionsWorld installs input
 * and UI, sets the screen size and play mode, then opens the scene; tests open the menu with the M
 * key, press grid buttons and read the menu, the player, the time scale and the preferences. Input
 * is followed by a Step before its effect is read. MenuPlatform and MenuInput hold static hooks
 * shared by all worlds, so they are reset on construction and again on Dispose.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Levels.Menu;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Menus;

/// <summary>The training ground (the player with every weapon and the options menu on its rig) with a stored preference file.</summary>
internal sealed class OptionsWorld : HeadlessWorld, IDisposable
{
    /// <summary>
    /// Kept reachable so that a test can hand the same storage to a second world and see what
    /// survives a launch.
    /// </summary>
    public readonly MemoryPreferenceStorage Storage;
    public readonly IScriptInputSink Keys;
    /// <summary>
    /// Records each quit request, so that Exit can be checked without ending the test process.
    /// </summary>
    public readonly List<string> Quits = new();

    public OptionsWorld(MemoryPreferenceStorage? storage = null, int? gameType = 0, int width = 1280, int height = 720)
        : this(storage ?? new MemoryPreferenceStorage(), gameType, width, height, 0) { }

    /// <summary>
    /// The base call and the Storage field need the same instance, so the public constructor
    /// resolves null first and passes the result here. The unused last int only keeps the two
    /// signatures apart, since nullability of a reference type does not.
    /// </summary>
    private OptionsWorld(MemoryPreferenceStorage storage, int? gameType, int width, int height, int _)
        : base(new EngineOptions { RethrowExceptions = true, PreferenceStorage = storage })
    {
        Storage = storage;
        // Resetting comes before the recording Quit is installed, so hooks left from an earlier
        // world are gone and this one stays in force.
        MenuPlatform.Reset();
        MenuInput.Reset();
        MenuPlatform.Quit = () => Quits.Add("quit");
        InputSystem.Install(Engine);
        UiSystem.Install(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        var screen = ScreenState.Of(Engine);
        screen.Width = width;
        screen.Height = height;
        // A null game type leaves the preference as the storage had it, which is how a second
        // launch is tested. It has to be set before the scene opens.
        if (gameType is { } mode) Engine.Preferences.SetInt(MainMunu_Krt.GameTypeKey, mode);
        Engine.Scenes.Add(TrainingSceneBuilder.SceneName, TrainingSceneBuilder.Build);
        Open(TrainingSceneBuilder.SceneName, frames: 2);
        RunFor(1.6f);   // past the level's fade-in
    }

    /// <summary>
    /// Looked up on each access, as is Player, so after a map reload these give the new scene's
    /// components and not the old ones.
    /// </summary>
    public MainMunu_Krt Menu => ActiveScene.FindComponent<MainMunu_Krt>(includeInactive: true)!;
    public FPSPlayer_Krt Player => ActiveScene.FindComponent<FPSPlayer_Krt>()!;
    public float Scale => Engine.Time.TimeScale;

    /// <summary>
    /// Press and release each get a frame of their own, so a following tap counts as a new press
    /// and not as a key still held.
    /// </summary>
    public void TapMenuKey()
    {
        Keys.SetKey("M", true);
        Step();
        Keys.SetKey("M", false);
        Step();
    }

    /// <summary>A finger down and up on the middle of a button of the grid.</summary>
    public void Click(int column, int row)
    {
        var r = Menu.ButtonRect(column, row);
        // Button rects count y from the top and touches from the bottom. On a 1280x720 screen the
        // first row spans 216 to 270, so its middle at 243 becomes 720 - 243 = 477.
        var p = ScreenOrigin.ToBottomLeft(r.Center, ScreenState.Of(Engine).Height);
        Assert.True(Keys.Touch(0, "began", p.X, p.Y));
        Step();
        Assert.True(Keys.Touch(0, "ended", p.X, p.Y));
        Step();
    }

    /// <summary>
    /// Drops the hooks a test has set, whose lambdas would otherwise be called by the next world.
    /// </summary>
    public void Dispose()
    {
        MenuPlatform.Reset();
        MenuInput.Reset();
    }
}

public class OptionsMenuTests
{
    /// <summary>
    /// Width is 0.31 of the screen width, height 0.075 and top 0.3 of the screen height, and the
    /// font is width / 40. The columns keep 5 pixels either side of the centre: at 1280 the right
    /// one starts at 640 + 5 = 645 and the left one at 640 - 5 - 396.8 = 238.2.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 595.2f, 81f, 48, 359.8f, 965f, 324f)]
    [InlineData(1280, 720, 396.8f, 54f, 32, 238.2f, 645f, 216f)]
    [InlineData(2560, 1080, 793.6f, 81f, 64, 481.4f, 1285f, 324f)]
    public void TheGridScalesWithTheScreen(int width, int height, float w, float h, int font, float left, float right, float top)
    {
        using var world = new OptionsWorld(width: width, height: height);
        world.TapMenuKey();
        var menu = world.Menu;
        Assert.True(menu.Enabled);
        for (int c = 0; c < MainMunu_Krt.Columns; c++)
            for (int r = 0; r < MainMunu_Krt.Rows; r++)
            {
                var rect = menu.ButtonRect(c, r);
                Assert.Equal(c == 0 ? left : right, rect.X, 2);
                // The gap between rows is a fixed 10 pixels and does not scale with the screen.
                Assert.Equal(top + r * (h + 10f), rect.Y, 2);
                Assert.Equal(w, rect.Width, 2);
                Assert.Equal(h, rect.Height, 2);
            }
        // What was drawn: every caption in its button's rect at the scaled font size, and the title.
        var drawn = GuiSystem.Of(world.Engine).Draw.Items.ToArray().Where(i => i.Kind == DrawKind.Text).ToList();
        foreach (var caption in MainMunu_Krt.Captions)
        {
            // Checks the count first because its message lists all drawn texts, which tells more
            // on failure than the Assert.Single that fetches the item.
            Assert.True(drawn.Count(i => i.Text == caption) == 1, caption + ": " + string.Join(" | ", drawn.Select(d => d.Text)));
            var text = Assert.Single(drawn, i => i.Text == caption);
            Assert.Equal(font, text.FontSize);
        }
        Assert.Single(drawn, i => i.Text == MainMunu_Krt.Title);
    }

    [Fact]
    public void TheMenuInputFreezesAndResumeRestoresTheScaleItFroze()
    {
        using var world = new OptionsWorld();
        world.Engine.Time.ScaleRequests.Set("held by the test", 0.35f); // a script's slow motion would be eased toward 1
        world.Step();
        world.TapMenuKey();
        var player = world.Player;
        Assert.Equal((true, true, 0f), (world.Menu.Enabled, player.menuDisplayed, world.Scale));
        // The player keeps the scale that was in force before the freeze, and closing the menu
        // goes back to that value instead of to 1.
        Assert.Equal(0.35f, player.menuTime);

        world.Click(0, 0);
        // The click only raises a flag; the menu acts on it a frame later, hence the additional
        // step before the closed state is checked.
        Assert.True(world.Menu.resumePress);
        world.Step();   // the next frame closes it
        Assert.False(world.Menu.Enabled);
        Assert.False(player.menuDisplayed);
        Assert.False(player.paused);
        Assert.Equal(0.35f, world.Scale, 5);

        // The key closes it too.
        world.TapMenuKey();
        Assert.Equal(0f, world.Scale);
        world.TapMenuKey();
        Assert.Equal((false, 0.35f), (world.Menu.Enabled, world.Scale));
    }

    [Theory]
    [InlineData(GameTimeScale.Pause)]
    [InlineData(GameTimeScale.Result)]
    [InlineData(GameTimeScale.CommercialBreak)]
    [InlineData(GameTimeScale.Ready)]
    public void UnderADialogTheMenuNeitherOpensNorRunsTheWorld(string dialog)
    {
        using var world = new OptionsWorld();
        // Only the dialog's named time scale request is set and no dialog is opened, so the
        // request alone has to keep the menu key from working.
        world.Engine.Time.ScaleRequests.Set(dialog, 0f);
        world.TapMenuKey();
        Assert.False(world.Menu.Enabled);
        Assert.Equal(0f, world.Scale);

        // Opened first, then the dialog comes up: resuming from the menu leaves the dialog's freeze in place.
        world.Engine.Time.ScaleRequests.Clear(dialog);
        world.Step();
        world.TapMenuKey();
        world.Engine.Time.ScaleRequests.Set(dialog, 0f);
        world.Click(0, 0);
        world.Step();
        Assert.False(world.Menu.Enabled);
        Assert.Equal(0f, world.Scale);
        // Lets more frames pass, so that a scale creeping back toward 1 after the menu has closed
        // would be noticed.
        world.RunFor(0.5f);
        Assert.Equal(0f, world.Scale);
    }

    [Fact]
    public void HungerAndThirstSwitchOnAtZeroAndOffAgain()
    {
        using var world = new OptionsWorld();
        var player = world.Player;
        // Both start above zero, so the zeros read later must come from switching the needs on.
        player.hungerPoints = 40f;
        player.thirstPoints = 65f;
        world.TapMenuKey();
        Assert.False(world.Menu.hungerThirstActive);
        world.Click(1, 2);
        Assert.True(player.usePlayerHunger && player.usePlayerThirst);
        Assert.Equal((0f, 0f), (player.hungerPoints, player.thirstPoints));
        world.Click(1, 2);
        // Off means that neither flag is left set, just as on required both; one button drives the
        // pair together.
        Assert.False(player.usePlayerHunger || player.usePlayerThirst);
        Assert.True(world.Menu.Enabled);   // the toggles leave the menu open
    }

    [Fact]
    public void InvulnerableTogglesAndGiveAllFillsEveryWeapon()
    {
        using var world = new OptionsWorld();
        var player = world.Player;
        var weapons = player.PlayerWeaponsComponent!;
        // Empties every weapon first, so that owned weapons and full ammo can only come from the
        // give-all button.
        foreach (var w in weapons.weaponBehaviors)
        {
            w.haveWeapon = false;
            w.ammo = 0;
        }
        world.TapMenuKey();
        world.Click(1, 1);
        Assert.True(player.invulnerable);
        // The 30 points must be ignored: hit points stay at 100 where an ordinary hit would leave
        // less.
        player.ApplyDamage(30f);
        Assert.Equal(100f, player.hitPoints);
        world.Click(1, 1);
        Assert.False(player.invulnerable);

        world.Click(1, 0);
        // Guards the loop below, which would pass without checking anything if the rig had no
        // weapons.
        Assert.NotEmpty(weapons.weaponBehaviors);
        foreach (var w in weapons.weaponBehaviors)
        {
            Assert.True(w.haveWeapon, w.Name);
            Assert.Equal(w.maxAmmo, w.ammo);
        }
    }

    [Fact]
    public void ExitStoresStoryModeForTheNextLaunchAndQuits()
    {
        // One storage serves two worlds in turn. The first plays in mode 2, so the 0 found
        // afterwards must have been written by Exit.
        var storage = new MemoryPreferenceStorage();
        using (var world = new OptionsWorld(storage, gameType: 2))
        {
            world.TapMenuKey();
            world.Click(1, 4);
            Assert.Equal(["quit"], world.Quits);
        }
        // Reads the storage itself and not the engine's preferences, which proves that the value
        // was saved before the quit and not just held in memory.
        Assert.Equal(0, storage.Load()[MainMunu_Krt.GameTypeKey].Int);
        // Passing null keeps the constructor from writing a mode of its own, and the default of -1
        // tells a missing key from a stored 0.
        using var next = new OptionsWorld(storage, gameType: null);
        Assert.Equal(0, next.Engine.Preferences.GetInt(MainMunu_Krt.GameTypeKey, -1));
    }

    [Fact]
    public void RestartKeepsThePlayModeAndReloadsTheMap()
    {
        using var world = new OptionsWorld(gameType: 1);
        world.TapMenuKey();
        world.Click(0, 1);
        Assert.False(world.Menu.Enabled);
        Assert.True(world.Player.restarting);
        world.RunFor(2f);   // the fade out and the reload
        // Player now finds the reloaded scene's player, whose flag is down; mode 1 must have come
        // through the reload unchanged.
        Assert.False(world.Player.restarting);
        Assert.Equal(1, world.Engine.Preferences.GetInt(MainMunu_Krt.GameTypeKey));
    }

    [Fact]
    public void WithoutModeGroupsTheModeButtonsOnlyBeep()
    {
        using var world = new OptionsWorld(gameType: 1);
        Assert.True(world.Menu.npcGoupsNull);
        world.TapMenuKey();
        world.Click(0, 4);
        Assert.True(world.Menu.Enabled);
        Assert.False(world.Player.restarting);
        Assert.Equal(1, world.Engine.Preferences.GetInt(MainMunu_Krt.GameTypeKey));
        // The beep clip on the audio source is the only sign that the press arrived, as menu,
        // player and play mode all stay as they were.
        Assert.Same(world.Menu.beepClickFx, world.Menu.aSource!.Clip);
    }

    [Fact]
    public void TheFocusFrameReachesEveryButtonAndBackResumes()
    {
        using var world = new OptionsWorld();
        // The hooks capture these locals, so changing a local changes what the menu reads at its
        // next poll.
        bool down = false, right = false, confirm = false, back = false;
        MenuInput.DownPressed = () => down;
        MenuInput.RightPressed = () => right;
        MenuInput.ConfirmPressed = () => confirm;
        MenuInput.BackPressed = () => back;
        world.TapMenuKey();
        // Holds the flag for exactly one frame; left up, it would count as pressed again in the
        // following step.
        void Press(ref bool flag) { flag = true; world.Step(); flag = false; }
        Press(ref down);   // shows the frame on "Resume Game"
        Assert.Equal(0, world.Menu.focus);
        Press(ref right);
        Press(ref down);
        // Focus runs down one column and then the next: column * Rows + row. Right moves from 0 to
        // Rows and down adds one, which is column 1, row 1, the button that the touch tests press
        // with Click(1, 1).
        Assert.Equal(MainMunu_Krt.Rows + 1, world.Menu.focus);   // "Invulnerable"
        Press(ref confirm);
        Assert.True(world.Player.invulnerable);
        Press(ref back);
        // Back needs a further frame to close the menu, the same as a touch on the resume button.
        world.Step();
        Assert.False(world.Menu.Enabled);
        Assert.Equal(1f, world.Scale);
    }
}

public class OptionsMenuInGameSceneTests
{
    /// <summary>
    /// Before Play the world is already frozen at scale 0, and the menu must stay shut there;
    /// otherwise closing it could set the level running behind the overlay. After Play the same key
    /// has to freeze the world and then free it again.
    /// </summary>
    [Fact]
    public void TheMenuInputWaitsForPlayInTheGameplaySceneThenFreezesAndFreesTheWorld()
    {
        var level = new Objectives.LevelFixture(level: 3);
        var engine = level.Engine;
        InputSystem.Install(engine);
        var keys = engine.GetService<IScriptInputSink>()!;
        void Tap() { keys.SetKey("M", true); level.Host.Step(); keys.SetKey("M", false); level.Host.Step(); }
        level.InScene();
        level.Host.RunFor(0.6f);   // frozen behind Play
        var camera = engine.Scenes.ActiveScene.FindTagged(GameTags.MainCamera)!;
        // The menu sits on the parent of the main camera, so it is reached through the camera's
        // tag and not by an object name.
        var menu = camera.Transform.Parent!.SceneObject.GetComponent<MainMunu_Krt>()!;
        Assert.Equal(0f, level.TimeScale);
        Tap();
        Assert.False(menu.Enabled);

        level.Flow.Click("PlayButton");
        level.Host.Step();
        Assert.Equal(1f, level.TimeScale);
        Tap();
        Assert.True(menu.Enabled);
        Assert.Equal(0f, level.TimeScale);
        Tap();
        Assert.False(menu.Enabled);
        Assert.Equal(1f, level.TimeScale);
    }
}
