using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels.Menu;
using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Levels;

/// <summary>
/// The options menu over the gameplay, drawn by the immediate GUI while the component is enabled (the menu input
/// opens and closes it; see <see cref="OptionsMenuKey"/>): a fixed grid of five rows by two columns with resume,
/// restart and the three play modes on the left and the four cheats and options and exit on the right. A play mode
/// stores "Game Type" and restarts the map; the next start shows only that mode's group of characters. It sits on
/// the main camera's parent, next to the player rig. Gamepads and keys move a focus frame over the buttons
/// (arrows or d-pad, Enter or A chooses, Back or B resumes).
/// </summary>
public sealed class MainMunu_Krt : Logic, IStartHook, IFrameHook, IGuiPassHook
{
    public const string GameTypeKey = "Game Type";
    public const string Title = "Corvath - Main Menu";
    public const int Rows = 5, Columns = 2;

    public static readonly string[,] Captions =
    {
        { "Resume Game", "Restart Map", "Story Mode", "Faction War", "Wave Survival" },
        { "Give All Weapons", "Invulnerable", "Hunger and Thirst", "Free Aim Zooming", "Exit Game" },
    };

    // ---- settings ----
    public bool useMainMenu = true;
    public bool scaleWithScreenSize = true;
    /// <summary>One group of characters per play mode, index = "Game Type".</summary>
    public SceneObject?[] NpcGroups = [];
    public Font? font;
    public Color GuiTint = Color.White;
    public Color btnTextColor = new(0.92f, 0.86f, 0.62f);
    public Color btnActiveTextColor = new(0.45f, 0.95f, 0.45f);
    public float fontSizeScaled = 0.025f;
    public float titleFontSizeScaled = 0.025f;
    public int fontSize = 14, titleFontSize = 14;
    public float menuPosV = 0.3f, menuPosH = 0.5f;
    public float buttonHeight = 40f, buttonWidth = 260f;
    public float buttonHeightScaled = 0.075f, buttonWidthScaled = 0.31f;
    public float buttonSpacing = 10f;
    public AudioClip? buttonClickFx, invulClickFx, giveAllClickFx, beepClickFx;
    public float buttonFxVol = 1f, invulFxVol = 1f, giveAllFxVol = 1f, beepFxVol = 1f;

    // ---- state ----
    public FPSPlayer_Krt? FPSPlayerComponent;
    public AudioSource? aSource;
    public bool resumePress;
    public bool npcGoupsNull;
    public bool hungerThirstActive;
    public bool initSyles;
    public float buttonHeightAmt, buttonWidthAmt, buttonH, buttonV;
    public int buttonFontSize, titleFontSizeAmt;
    /// <summary>The button the focus frame is on (column × 5 + row), or −1 before the first arrow press.</summary>
    public int focus = -1;

    private GuiLook? _main, _modes, _invulnerable, _freeAim, _hunger, _title;
    private readonly GuiLook _focusLook = new() { Name = "focus", BackgroundColor = new Color(1f, 1f, 1f, 0.16f), CornerRadius = 4f };

    public void OnStarted()
    {
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        var control = cam?.GetComponent<CameraControl>();
        FPSPlayerComponent = control?.playerObj?.GetComponent<FPSPlayer_Krt>() ?? FPSPlayerComponent
            ?? Engine.Scenes.ActiveScene.FindComponent<FPSPlayer_Krt>();
        aSource = SceneObject.AddComponent<AudioSource>();
        aSource.SpatialBlend = 0f;
        aSource.Volume = 1f;
        aSource.PlayOnAwake = false;
        hungerThirstActive = FPSPlayerComponent?.usePlayerThirst ?? false;

        if (NpcGroups.Length >= 3 && NpcGroups[0].Alive() && NpcGroups[1].Alive() && NpcGroups[2].Alive())
        {
            foreach (var g in NpcGroups) g?.SetActive(false);
            int mode = Engine.Preferences.GetInt(GameTypeKey, 0);
            if ((uint)mode < (uint)NpcGroups.Length) NpcGroups[mode]?.SetActive(true);
            else Engine.Log.Warn($"MainMunu_Krt: stored {GameTypeKey} {mode} has no group of characters; none is shown.");
        }
        else npcGoupsNull = true;
        Enabled = false;
    }

    public void OnFrame()
    {
        if (!resumePress)
        {
            Navigate();
            return;
        }
        resumePress = false;
        // The menu's freeze ends; what was under it (a slowed world, or a dialog's freeze) decides the scale again.
        GameTimeScale.Clear(OptionsMenuKey.MenuTimeScale);
        if (FPSPlayerComponent is { } player)
        {
            if (!GameTimeScale.HeldByDialog(Time.ScaleRequests.Winner) && Time.ScaleRequests.Winner is null && player.menuTime > 0f
                && Math.Abs(Time.TimeScale - player.menuTime) > 1e-6f)
                Time.ScaleRequests.Set(TimeScaleRequests.Script, player.menuTime);
            player.paused = false;
            player.menuDisplayed = false;
        }
        Enabled = false;
    }

    public void PlayButtonFx(AudioClip? clip, float vol)
    {
        if (aSource is null) return;
        aSource.Volume = vol;
        aSource.Clip = clip;
        aSource.Play();
    }

    /// <summary>Where a button lies after the last layout (column 0 left, 1 right; rows 0 to 4).</summary>
    public Rect ButtonRect(int column, int row) => new(
        buttonH + column * (buttonWidthAmt + buttonSpacing), buttonV + row * (buttonHeightAmt + buttonSpacing), buttonWidthAmt, buttonHeightAmt);

    /// <summary>Sizes and places the grid for a screen.</summary>
    public void Layout(int width, int height)
    {
        if (scaleWithScreenSize)
        {
            buttonHeightAmt = buttonHeightScaled * height;
            buttonWidthAmt = buttonWidthScaled * width;
            buttonFontSize = (int)MathF.Round(fontSizeScaled * width, MidpointRounding.ToEven);
            titleFontSizeAmt = (int)MathF.Round(titleFontSizeScaled * width, MidpointRounding.ToEven);
        }
        else
        {
            buttonHeightAmt = buttonHeight;
            buttonWidthAmt = buttonWidth;
            buttonFontSize = fontSize;
            titleFontSizeAmt = titleFontSize;
        }
        buttonH = menuPosH * width - buttonWidthAmt - 0.5f * buttonSpacing;
        buttonV = menuPosV * height;
    }

    public void OnGuiPass()
    {
        ImmediateGui.Color = GuiTint;
        var skin = ImmediateGui.Skin;
        if (!initSyles) BuildStyles(skin);
        var player = FPSPlayerComponent;
        // The toggles show their option's state as it is now.
        Tint(_modes!, npcGoupsNull ? Grey : btnTextColor, Color.White);
        Tint(_invulnerable!, player is { invulnerable: true } ? btnActiveTextColor : Grey, Color.White);
        Tint(_freeAim!, FreeAim ? btnActiveTextColor : Grey, Color.White);
        Tint(_hunger!, hungerThirstActive ? btnActiveTextColor : Grey, Color.White);
        Tint(_main!, btnTextColor, Color.White);
        _main!.Active.TextColor = btnTextColor;
        _title!.Normal.TextColor = Color.White;

        Layout(Screen.Width, Screen.Height);
        foreach (var look in (ReadOnlySpan<GuiLook>)[_main, _modes!, _invulnerable!, _freeAim!, _hunger!]) look.FontSize = buttonFontSize;
        _title.FontSize = titleFontSizeAmt;

        float s = buttonSpacing, h = buttonHeightAmt, w = buttonWidthAmt;
        var back = new Rect(buttonH - s, buttonV - h - s, 2f * w + 3f * s, 6f * (h + s));
        ImmediateGui.Box(back, "");
        ImmediateGui.Box(new Rect(back.X, back.Y, back.Width, h), Title, _title);
        if (focus >= 0) ImmediateGui.Box(Grow(ButtonRect(focus / Rows, focus % Rows), 4f), "", _focusLook);

        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
                if (ImmediateGui.Button(ButtonRect(c, r), Captions[c, r], StyleOf(c, r))) Choose(c, r);
    }

    /// <summary>What a button does (the GUI and the focus frame both come here).</summary>
    public void Choose(int column, int row)
    {
        switch (column * Rows + row)
        {
            case 0: ResumeGame(); break;
            case 1: RestartMap(); break;
            case 2: case 3: case 4: PlayMode(row - 2); break;
            case 5: GiveAllWeapons(); break;
            case 6: ToggleInvulnerable(); break;
            case 7: ToggleHungerAndThirst(); break;
            case 8: ToggleFreeAimZooming(); break;
            case 9: ExitGame(); break;
        }
    }

    public void ResumeGame()
    {
        resumePress = true;
        PlayButtonFx(buttonClickFx, buttonFxVol);
    }

    public void RestartMap()
    {
        FPSPlayerComponent?.RestartMap();
        PlayButtonFx(buttonClickFx, buttonFxVol);
        Close();
    }

    /// <summary>Story mode 0, faction war 1, wave survival 2: stored, then the map restarts in it.</summary>
    public void PlayMode(int mode)
    {
        if (npcGoupsNull)
        {
            PlayButtonFx(beepClickFx, beepFxVol);
            return;
        }
        Engine.Preferences.SetInt(GameTypeKey, mode);
        FPSPlayerComponent?.RestartMap();
        PlayButtonFx(buttonClickFx, buttonFxVol);
        Close();
    }

    public void GiveAllWeapons()
    {
        FPSPlayerComponent?.PlayerWeaponsComponent?.GiveAllWeaponsAndAmmo();
        PlayButtonFx(giveAllClickFx, giveAllFxVol);
    }

    public void ToggleInvulnerable()
    {
        if (FPSPlayerComponent is not { } player) return;
        player.invulnerable = !player.invulnerable;
        if (player.invulnerable) PlayButtonFx(invulClickFx, invulFxVol);
        else PlayButtonFx(beepClickFx, beepFxVol);
    }

    public void ToggleHungerAndThirst()
    {
        if (FPSPlayerComponent is not { } player) return;
        if (hungerThirstActive)
        {
            player.usePlayerHunger = player.usePlayerThirst = false;
            hungerThirstActive = false;
            PlayButtonFx(beepClickFx, beepFxVol);
            return;
        }
        player.usePlayerHunger = player.usePlayerThirst = true;
        player.UpdateHunger(-player.maxHungerPoints);
        player.UpdateThirst(-player.maxThirstPoints);
        hungerThirstActive = true;
        PlayButtonFx(buttonClickFx, buttonFxVol);
    }

    public void ToggleFreeAimZooming()
    {
        if (Pivot is not { } pivot) return;
        FreeAimSwitch.Toggle(pivot);
        if (FreeAimSwitch.IsOn(pivot)) PlayButtonFx(buttonClickFx, buttonFxVol);
        else PlayButtonFx(beepClickFx, beepFxVol);
        aSource?.Play();
    }

    public void ExitGame()
    {
        Engine.Preferences.SetInt(GameTypeKey, 0);
        Engine.Preferences.Save();
        PlayButtonFx(buttonClickFx, buttonFxVol);
        MenuPlatform.Quit();
    }

    private WeaponPivot_Krt? Pivot =>
        FPSPlayerComponent?.WeaponPivotComponent as WeaponPivot_Krt
        ?? FPSPlayerComponent?.PlayerWeaponsComponent?.SceneObject.GetComponentDownwards<WeaponPivot_Krt>();

    private bool FreeAim => Pivot is { } pivot && FreeAimSwitch.IsOn(pivot);

    /// <summary>Restart and the play modes close the menu: the reload under way takes the world from here.</summary>
    private void Close()
    {
        GameTimeScale.Clear(OptionsMenuKey.MenuTimeScale);
        if (FPSPlayerComponent is { } player) player.paused = player.menuDisplayed = false;
        Enabled = false;
    }

    private void Navigate()
    {
        bool left = MenuInput.LeftPressed(), right = MenuInput.RightPressed(), up = MenuInput.UpPressed(), down = MenuInput.DownPressed();
        if (MenuInput.BackPressed())
        {
            ResumeGame();
            return;
        }
        if (left || right || up || down)
        {
            if (focus < 0) focus = 0;   // the first press only shows the frame
            else
            {
                int c = focus / Rows, r = focus % Rows;
                if (left || right) c = 1 - c;
                if (up) r = (r + Rows - 1) % Rows;
                if (down) r = (r + 1) % Rows;
                focus = c * Rows + r;
            }
            return;
        }
        if (focus >= 0 && MenuInput.ConfirmPressed()) Choose(focus / Rows, focus % Rows);
    }

    private GuiLook StyleOf(int column, int row) => (column, row) switch
    {
        (0, >= 2) => _modes!,
        (1, 1) => _invulnerable!,
        (1, 2) => _hunger!,
        (1, 3) => _freeAim!,
        _ => _main!,
    };

    private static readonly Color Grey = new(0.6f, 0.6f, 0.6f);

    private void BuildStyles(GuiTheme skin)
    {
        initSyles = true;
        if (font is not null) skin.Font = font;
        _main = Centred(new GuiLook(skin.Button) { Name = "menu button" });
        _modes = Centred(new GuiLook(skin.Button) { Name = "mode button" });
        _invulnerable = Centred(new GuiLook(skin.Button) { Name = "invulnerable toggle" });
        _freeAim = Centred(new GuiLook(skin.Button) { Name = "free aim toggle" });
        _hunger = Centred(new GuiLook(skin.Button) { Name = "hunger toggle" });
        _title = Centred(new GuiLook(skin.Box) { Name = "menu title" });
    }

    private static GuiLook Centred(GuiLook look)
    {
        look.Alignment = TextPlacement.MiddleCenter;
        return look;
    }

    private static void Tint(GuiLook look, Color normal, Color hover)
    {
        look.Normal.TextColor = normal;
        look.Active.TextColor = normal;
        look.Hover.TextColor = hover;
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);
}

/// <summary>
/// The weapon pivot's free-aim zooming switch (<c>ToggleDeadzoneZooming</c>, <c>deadzoneZooming</c>), reached by name:
/// a pivot without them (the stand-in) reads as off and ignores the toggle. PERF: the flag's reader is compiled once,
/// so the menu's every GUI pass reads it without reflection or boxing.
/// </summary>
internal static class FreeAimSwitch
{
    public const string ToggleOperation = "ToggleDeadzoneZooming", Flag = "deadzoneZooming";

    private static readonly Func<WeaponPivot_Krt, bool>? Reader = CompileReader();

    public static bool IsOn(WeaponPivot_Krt pivot) => Reader?.Invoke(pivot) ?? false;

    public static void Toggle(WeaponPivot_Krt pivot) =>
        Messaging.TryInvoke(pivot, ToggleOperation, null, false);

    private static Func<WeaponPivot_Krt, bool>? CompileReader()
    {
        var p = System.Linq.Expressions.Expression.Parameter(typeof(WeaponPivot_Krt), "pivot");
        System.Linq.Expressions.Expression? body =
            typeof(WeaponPivot_Krt).GetField(Flag) is { FieldType: var ft } f && ft == typeof(bool) ? System.Linq.Expressions.Expression.Field(p, f)
            : typeof(WeaponPivot_Krt).GetProperty(Flag) is { PropertyType: var pt } prop && pt == typeof(bool) ? System.Linq.Expressions.Expression.Property(p, prop)
            : null;
        return body is null ? null : System.Linq.Expressions.Expression.Lambda<Func<WeaponPivot_Krt, bool>>(body, p).Compile();
    }
}
