/*
 * Builds the settings screen as widgets whose handlers read, store and apply preferences, and
 * attaches it to a menu that opens it. Build makes the canvas, tabs and pages, then passes one
 * Rows object to the page methods, which describe each setting through read and write delegates.
 * Rows turns each description into a widget, registers a refresher that loads the stored value
 * into it, and adds it to the navigator. A change by the player goes through the widget's event to
 * the write delegate, which is skipped while the screen is refreshing. Widgets join the navigator
 * in the order they are built, so moving a call changes that order.
 */
using System.Globalization;
using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Game.Flow.Settings;
using Corvath.Game.Levels.Menu;
using Corvath.Game.Weapons;

namespace Corvath.Game.Content.UI;

/// <summary>
/// Builds the settings screen on its own canvas (inactive until opened): a card with four tabs, one page per
/// tab of labelled rows, a notice line and Back. Sizes are reference pixels of the fitted 1280 × 720 canvas.
/// </summary>
public static class SettingsBuilder
{
    /// <summary>
    /// On the 1280 × 720 reference canvas this leaves 50 pixels at each side and 30 above and
    /// below. Tab positions and full-width rows are worked out from it.
    /// </summary>
    public static readonly Vector2 CardSize = new(1180, 660);
    /// <summary>A setting's widget is named after its key with this ending ("MasterVolumeSetting"), its row with "Row".</summary>
    public const string WidgetSuffix = "Setting";
    /// <summary>
    /// PageTop and RowHeight count downwards, so they are negated when placed. LabelX and ControlX
    /// are measured from the page's left edge, while a row starts at 36, so Row subtracts 36 from
    /// both. A row panel is 8 shorter than RowHeight, which makes the gap between rows.
    /// </summary>
    private const float PageTop = 150f, RowHeight = 54f, LabelX = 50f, ControlX = 470f, ControlWidth = 500f;
    private const int BindingRowsPerPage = 8;

    private static readonly Color RowFill = new(0.16f, 0.19f, 0.25f);
    private static readonly Color WidgetFill = new(0.22f, 0.27f, 0.36f);
    private static readonly Color Accent = new(0.30f, 0.78f, 0.45f);
    private static readonly Color Muted = new(0.70f, 0.74f, 0.80f);
    private static readonly Color Warning = new(1f, 0.72f, 0.30f);

    /// <summary>The screen and its canvas, closed; the opener wires a button to <see cref="SettingsScreen.Open"/>.</summary>
    public static SettingsScreen Build(int sortOrder = 400)
    {
        var canvas = UiKit.Canvas(SettingsScreen.CanvasName, sortOrder);
        var screen = canvas.AddComponent<SettingsScreen>();
        screen.root = canvas;
        var nav = canvas.AddComponent<FocusNavigator>();
        screen.navigator = nav;

        UiKit.FullScreen("Dim", canvas, new Color(0f, 0f, 0f, 0.8f));
        // Alpha is forced to 1 so that nothing behind the card shows through it, whatever alpha
        // the shared panel colour has.
        var card = UiKit.Panel("Card", canvas, UiKit.Centre, CardSize, Vector2.Zero, UiKit.PanelColor with { A = 1f }, radius: 28f).SceneObject;
        UiKit.Label("Title", card, "<b>SETTINGS</b>", 48, UiKit.TopCentre, new Vector2(600, 64), new Vector2(0, -18), UiKit.TitleColor);

        var tabs = new Button[SettingsScreen.PageNames.Length];
        var pages = new SceneObject[tabs.Length];
        const float tabW = 250f, tabGap = 14f;
        // Centres the strip of tabs: four tabs take 4 × 250 + 3 × 14 = 1042, so the first starts
        // at (1180 − 1042) / 2 = 69.
        float tabsX = (CardSize.X - (tabs.Length * tabW + (tabs.Length - 1) * tabGap)) / 2f;
        for (int i = 0; i < tabs.Length; i++)
        {
            // The listener needs its own copy: a for loop has one variable for all its turns, so
            // capturing i would make each tab ask for page tabs.Length once the loop has ended.
            int page = i;
            tabs[i] = UiKit.Button("Tab" + Capitalised(SettingsScreen.PageNames[i]), card, SettingsScreen.PageNames[i], UiKit.TopLeft,
                new Vector2(tabW, 52), new Vector2(tabsX + i * (tabW + tabGap), -84), SettingsScreen.IdleTab, fontSize: 26);
            tabs[i].AddListener(() => screen.ShowPage(page));
            nav.Items.Add(tabs[i]);
            pages[i] = UiKit.Container(Capitalised(SettingsScreen.PageNames[i]) + "Page", card, active: i == 0);
        }
        screen.tabs = tabs;
        screen.pages = pages;

        // The page methods take fixed indices, so PageNames must keep the order display, audio,
        // controls, interface, or a tab would open another tab's rows.
        var ctx = new Rows(screen, nav);
        DisplayPage(ctx, pages[0]);
        AudioPage(ctx, pages[1]);
        ControlsPage(ctx, pages[2]);
        InterfacePage(ctx, pages[3]);

        screen.notice = UiKit.Label("Notice", card, "", 24, new Vector2(0, 0), new Vector2(820, 60), new Vector2(40, 22), Warning,
            TextPlacement.MiddleLeft);
        var back = UiKit.Button("SettingsBackBtn", card, "BACK", new Vector2(1, 0), new Vector2(240, 64), new Vector2(-36, 20),
            UiKit.SecondaryButton, fontSize: 30);
        back.AddListener(screen.Close);
        screen.back = back;
        // Added after the tabs and all page widgets, so Back is the last item in the navigator's
        // list.
        nav.Items.Add(back);
        nav.BackRequested += screen.Close;
        // The event's number is a step from the current page, not a page index. The sum is passed
        // on without a range check here.
        nav.PageRequested += d => screen.ShowPage(screen.Page + d);
        // Along the tabs the arrows turn the pages, as a tab strip does.
        nav.FocusChanged += w =>
        {
            // A focused slider, toggle or drop-down casts to null, which is not in the filled tabs
            // array, so the index is -1 and the page stays. Focus on the tab of the page already
            // open does nothing either.
            int tab = Array.IndexOf(tabs, w as Button);
            if (tab >= 0 && tab != screen.Page) screen.ShowPage(tab);
        };
        // Closed only after everything is built and wired; the caller gets a complete screen that
        // waits for Open.
        canvas.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The screen for a menu whose focus is <paramref name="focus"/>, opened by <paramref name="opener"/>: the menu's
    /// focus holds still while the screen is open (an empty group in front of the menu's own; the screen has its
    /// own focus) and is back on the opener when it closes.
    /// </summary>
    public static SettingsScreen BuildFor(MenuFocus focus, Button opener)
    {
        var screen = Build();
        // Inserted at the front because the menu may already have groups in its list; GameDialogs,
        // for one, adds the pause dialog's group before calling this. Added at the end, the empty
        // group would come after them.
        focus.scopes.Insert(0, new FocusScope { root = screen.root });
        opener.AddListener(screen.Open);
        screen.Closed += () => focus.Focus(opener);
        return screen;
    }

    /// <summary>
    /// Keeps the first character and lowers the rest, so "AUDIO" would give "Audio" for object
    /// names. The invariant culture keeps those names the same in every locale. The text must not
    /// be empty, since s[0] would throw.
    /// </summary>
    private static string Capitalised(string s) => s[0] + s[1..].ToLowerInvariant();

    // ---- pages ----

    private static void DisplayPage(Rows r, SceneObject page)
    {
        // A delegate rather than a stored value, so the display is looked up when a handler or
        // refresher runs, not while the page is being built.
        var display = () => r.Screen.Display;
        r.Choice(page, 0, "WindowMode", "Window", ["Windowed", "Full screen"],
            p => StoredSettings.Fullscreen.Read(p) ? 1 : 0,
            (p, i) => { StoredSettings.Fullscreen.Write(p, i == 1); display().SetFullScreen(i == 1); });
        // The options are null and the read result is a dummy because fill supplies both the list
        // and the selection; Choice does not call read when fill is given.
        r.Choice(page, 1, "Resolution", "Window size", null,
            p => -1,
            (p, i) =>
            {
                var sizes = display().WindowSizes;
                // One unsigned comparison rejects both ends: -1 becomes a huge number, and the
                // extra "(current)" entry has index sizes.Count. In either case the stored size
                // and the window are left alone.
                if ((uint)i >= (uint)sizes.Count) return;
                StoredSettings.WindowWidth.Write(p, sizes[i].Width);
                StoredSettings.WindowHeight.Write(p, sizes[i].Height);
                display().SetWindowSize(sizes[i].Width, sizes[i].Height);
            },
            fill: d =>
            {
                var sizes = display().WindowSizes;
                d.Options.Clear();
                foreach (var (w, h) in sizes) d.Options.Add($"{w} × {h}");
                // Compares the stored width and height with the offered sizes. With three sizes
                // and a stored 1000 × 700 that matches none, a fourth option is added and index 3
                // is returned.
                int want = StoredSettings.WindowWidth.Read(r.Screen.Engine.Preferences), wantH = StoredSettings.WindowHeight.Read(r.Screen.Engine.Preferences);
                for (int i = 0; i < sizes.Count; i++)
                    if (sizes[i].Width == want && sizes[i].Height == wantH) return i;
                // A size dragged by hand is shown as it is; choosing it again changes nothing.
                d.Options.Add($"{want} × {wantH} (current)");
                return d.Options.Count - 1;
            });
        r.Switch(page, 2, "VSync", "Vertical sync", p => StoredSettings.VSync.Read(p),
            (p, on) => { StoredSettings.VSync.Write(p, on); display().SetVSync(on); });
        // Runs parallel to the labels in the next call, with 0 for "None"; change both together. A
        // stored cap that is not listed, such as 75, gives -1, which Math.Max turns into 0, so the
        // row shows "None".
        int[] caps = [0, 30, 60, 120, 144, 240];
        r.Choice(page, 3, "FrameRateCap", "Frame-rate cap", ["None", "30", "60", "120", "144", "240"],
            p => Math.Max(0, Array.IndexOf(caps, StoredSettings.FrameRateCap.Read(p))),
            (p, i) => { StoredSettings.FrameRateCap.Write(p, caps[i]); display().SetFrameRateCap(caps[i]); });
        // The selected index is used directly in QualityPreset.Choices, so these labels must
        // follow that order. An unknown stored preset shows the first label. The handler only
        // stores the choice.
        r.Choice(page, 4, "QualityPreset", "Quality", ["Low", "Medium", "High", "Auto"],
            p => Math.Max(0, StoredSettings.QualityPreset.IndexOf(StoredSettings.QualityPreset.Read(p))),
            (p, i) => StoredSettings.QualityPreset.Write(p, StoredSettings.QualityPreset.Choices[i]));
        // Rounds to steps of 0.05: 0.73 × 20 = 14.6, rounded to 15, gives 0.75. The label applies
        // the same rounding, so it shows 75%, the value being stored, although the slider itself
        // is not snapped.
        r.Range(page, 5, "RenderScale", "Render scale", 0.5f, 1f, false, p => StoredSettings.RenderScale.Read(p),
            (p, v) => StoredSettings.RenderScale.Write(p, MathF.Round(v * 20f) / 20f), v => Percent(MathF.Round(v * 20f) / 20f));
        // The value is read back after writing, so the cameras get what FieldOfViewSetting returns
        // rather than the raw slider value. The slider holds whole numbers, so the cast to int in
        // the label drops nothing.
        r.Range(page, 6, "FieldOfView", "Field of view", FieldOfViewSetting.Min, FieldOfViewSetting.Max, true,
            p => FieldOfViewSetting.Read(p),
            (p, v) => { FieldOfViewSetting.Write(p, v); SettingsApply.FieldOfView(r.Screen.Engine, FieldOfViewSetting.Read(p)); },
            v => ((int)v).ToString(CultureInfo.InvariantCulture) + "°");
    }

    /// <summary>
    /// Sliders load from StoredSettings, but their write delegates call only the audio system and
    /// leave the preference store argument unused.
    /// </summary>
    private static void AudioPage(Rows r, SceneObject page)
    {
        AudioSystem Audio() => AudioSystem.For(r.Screen.Engine);
        r.Range(page, 0, "MasterVolume", "Master volume", 0, 1, false, p => StoredSettings.MasterVolume.Read(p),
            (p, v) => Audio().MasterVolume = v, Percent);
        r.Range(page, 1, "EffectsVolume", "Effects", 0, 1, false, p => StoredSettings.EffectsVolume.Read(p),
            (p, v) => Audio().SetGroupVolume(AudioGroup.Effects, v), Percent);
        r.Range(page, 2, "MusicVolume", "Music", 0, 1, false, p => StoredSettings.MusicVolume.Read(p),
            (p, v) => Audio().SetGroupVolume(AudioGroup.Music, v), Percent);
        r.Range(page, 3, "InterfaceVolume", "Interface", 0, 1, false, p => StoredSettings.InterfaceVolume.Read(p),
            (p, v) => Audio().SetGroupVolume(AudioGroup.Interface, v), Percent);
        // Takes the place of a fifth row, 150 + 4 × 54 + 8 = 374 below the top. It is not made by
        // Rows, so it has to be added to the navigator by hand.
        var test = UiKit.Button("TestSoundBtn", page, "PLAY TEST SOUND", UiKit.TopLeft, new Vector2(300, 50),
            new Vector2(ControlX, -(PageTop + 4 * RowHeight + 8)), UiKit.PrimaryButton, fontSize: 24);
        test.AddListener(r.Screen.PlayTestSound);
        r.Nav.Items.Add(test);
    }

    private static void ControlsPage(Rows r, SceneObject page)
    {
        // Left column: the feel of the mouse and the aim button; right: every action's key and gamepad button.
        r.Range(page, 0, "MouseSensitivity", "Mouse sensitivity", 0.1f, 4f, false, p => Math.Clamp(StoredSettings.MouseSensitivity.Read(p), 0.1f, 4f),
            (p, v) =>
            {
                // Must be read before the write, because SettingsApply receives both the old and
                // the new sensitivity; read afterwards, the two would be equal.
                float was = StoredSettings.MouseSensitivity.Read(p);
                StoredSettings.MouseSensitivity.Write(p, MathF.Round(v * 20f) / 20f);
                SettingsApply.MouseSensitivity(r.Screen.Engine, was, StoredSettings.MouseSensitivity.Read(p));
            }, v => (MathF.Round(v * 20f) / 20f).ToString("0.00", CultureInfo.InvariantCulture) + "×",
            narrow: true);
        r.Switch(page, 1, "InvertMouseY", "Invert mouse Y", p => StoredSettings.InvertMouseY.Read(p),
            (p, on) => { StoredSettings.InvertMouseY.Write(p, on); SettingsApply.InvertMouseY(r.Screen.Engine, on); }, narrow: true);
        r.Choice(page, 2, "AimMode", "Aiming", ["Hold", "Toggle", "Both"], p => StoredSettings.AimMode.Read(p),
            (p, i) => { StoredSettings.AimMode.Write(p, i); SettingsApply.AimMode(r.Screen.Engine, i); }, narrow: true);
        // Narrow rows end at 36 + 500 = 536, so a list starting at 600 stays clear of them.
        BindingsList.Build(r.Screen, r.Nav, page, new Vector2(600, -PageTop + 6), BindingRowsPerPage);
    }

    private static void InterfacePage(Rows r, SceneObject page)
    {
        r.Range(page, 0, "HudScale", "HUD scale", 0.7f, 1f, false, p => StoredSettings.HudScale.Read(p),
            (p, v) => StoredSettings.HudScale.Write(p, MathF.Round(v * 20f) / 20f), v => Percent(MathF.Round(v * 20f) / 20f));
        r.Choice(page, 1, "CrosshairStyle", "Crosshair", ["Cross", "Dot", "Circle", "Cross and dot"], p => StoredSettings.CrosshairStyle.Read(p),
            (p, i) => { StoredSettings.CrosshairStyle.Write(p, i); SettingsApply.Crosshair(r.Screen.Engine); });
        // Must match CrosshairColour.Choices in order and length: IndexOf picks the label, and the
        // write delegate treats any index from Choices.Count upwards as the extra entry.
        string[] colours = ["White", "Green", "Yellow", "Cyan", "Red"];
        r.Choice(page, 2, "CrosshairColour", "Crosshair colour", null, _ => 0,
            (p, i) =>
            {
                if (i >= StoredSettings.CrosshairColour.Choices.Count) return; // the player's own colour, kept
                StoredSettings.CrosshairColour.Write(p, StoredSettings.CrosshairColour.Choices[i]);
                SettingsApply.Crosshair(r.Screen.Engine);
            },
            fill: d =>
            {
                d.Options.Clear();
                d.Options.AddRange(colours);
                string stored = StoredSettings.CrosshairColour.Read(r.Screen.Engine.Preferences);
                int i = StoredSettings.CrosshairColour.IndexOf(stored);
                if (i >= 0) return i;
                // A stored colour outside the choices gets its own option at the end, index 5
                // after the five names, so the drop-down can show it without replacing it.
                d.Options.Add("#" + stored);
                return d.Options.Count - 1;
            });
        r.Switch(page, 3, "OnScreenControls", "On-screen touch controls", p => StoredSettings.OnScreenControls.Read(p),
            (p, on) => StoredSettings.OnScreenControls.Write(p, on));
        r.Switch(page, 4, "FrameTimeCounter", "Frame-time counter", p => StoredSettings.FrameTimeCounter.Read(p),
            (p, on) => StoredSettings.FrameTimeCounter.Write(p, on));
        r.Switch(page, 5, "AdPlaceholders", "Ad placeholders", p => StoredSettings.AdPlaceholders.Read(p),
            (p, on) => { StoredSettings.AdPlaceholders.Write(p, on); SettingsApply.AdPlaceholders(r.Screen.Engine, on); });
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Row builders: a label on the left, the widget on the right, each wired to store and apply its value.</summary>
    private sealed class Rows(SettingsScreen screen, FocusNavigator nav)
    {
        public SettingsScreen Screen => screen;
        public FocusNavigator Nav => nav;
        /// <summary>
        /// Looked up on each use, so the rows can be built without touching the screen's engine;
        /// only handlers and refreshers need it.
        /// </summary>
        private Engine.Storage.PreferenceStore Prefs => screen.Engine.Preferences;

        /// <summary>
        /// Returns the panel, the control's position inside it and the width it may use. Index 2
        /// lies at 150 + 2 × 54 = 258 in a full-width page, but at 150 + 2 × 91.8 = 333.6 when
        /// narrow, where the label sits above the control.
        /// </summary>
        private (SceneObject row, Vector2 at, float width) Row(SceneObject page, int index, string name, string label, bool narrow)
        {
            float top = PageTop + index * RowHeight * (narrow ? 1.7f : 1f);
            float width = narrow ? 500f : CardSize.X - 2 * 36f;
            var row = UiKit.Panel(name + "Row", page, UiKit.TopLeft, new Vector2(width, RowHeight - 8), new Vector2(36, -top), RowFill, radius: 10f).SceneObject;
            // The background is only decoration, so it must not take the pointer.
            row.GetComponent<Image>()!.RaycastTarget = false;
            if (narrow)
            {
                // Replaces the one-line size set above: 54 × 1.7 − 10 = 81.8 high, which leaves 10
                // before the next narrow row.
                row.GetComponent<Image>()!.Rect = UiKit.At(UiKit.TopLeft, new Vector2(width, RowHeight * 1.7f - 10), new Vector2(36, -top));
                UiKit.Label("Label", row, label, 24, UiKit.TopLeft, new Vector2(width - 28, 34), new Vector2(14, -4), UiKit.TextColor, TextPlacement.MiddleLeft);
                return (row, new Vector2(14, -42), width - 28);
            }
            UiKit.Label("Label", row, label, 26, UiKit.TopLeft, new Vector2(ControlX - LabelX, RowHeight - 8), new Vector2(LabelX - 36, 0),
                UiKit.TextColor, TextPlacement.MiddleLeft);
            return (row, new Vector2(ControlX - 36, -4), ControlWidth);
        }

        public void Range(SceneObject page, int index, string name, string label, float min, float max, bool whole,
            Func<Engine.Storage.PreferenceStore, float> read, Action<Engine.Storage.PreferenceStore, float> write, Func<float, string> show,
            bool narrow = false)
        {
            var (row, at, width) = Row(page, index, name, label, narrow);
            // The 130 makes room for the value text: at full width the slider is 370 wide and runs
            // from 10 to 380, and the text runs from 392 to 502.
            float sliderW = width - 130f;
            var go = UiKit.Child(name + WidgetSuffix, row);
            var slider = go.AddComponent<Slider>();
            slider.Rect = UiKit.At(UiKit.TopLeft, new Vector2(sliderW, 38), at + new Vector2(10, 0));
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            slider.Color = Accent;
            var value = UiKit.Label("Value", row, "", 24, UiKit.TopLeft, new Vector2(110, 38), at + new Vector2(sliderW + 22, 0), Muted,
                TextPlacement.MiddleRight);
            // Subscribed after the limits are set, so setting them up cannot reach the write
            // delegate. The text follows every change, but the value is written only outside a
            // refresh; otherwise loading a setting would store it again.
            slider.ValueChanged += v =>
            {
                value.Value = show(v);
                if (!screen.Refreshing) write(Prefs, v);
            };
            screen.refreshers.Add(() =>
            {
                float v = read(Prefs);
                slider.Value = v;
                // Set here as well, so the text is right even if the assignment raises no event.
                // It uses the slider's own value, which may differ from the stored one if the
                // slider limits or rounds it.
                value.Value = show(slider.Value);
            });
            nav.Items.Add(slider);
        }

        public void Switch(SceneObject page, int index, string name, string label, Func<Engine.Storage.PreferenceStore, bool> read,
            Action<Engine.Storage.PreferenceStore, bool> write, bool narrow = false)
        {
            var (row, at, _) = Row(page, index, name, label, narrow);
            var go = UiKit.Child(name + WidgetSuffix, row);
            var toggle = go.AddComponent<Toggle>();
            toggle.Rect = UiKit.At(UiKit.TopLeft, new Vector2(140, 38), at + new Vector2(10, 0));
            var state = UiKit.Label("State", go, "", 24, new Vector2(0, 0.5f), new Vector2(90, 38), new Vector2(52, 0), Muted, TextPlacement.MiddleLeft);
            state.Rect.Pivot = new Vector2(0, 0.5f);
            toggle.ValueChanged += on =>
            {
                state.Value = on ? "On" : "Off";
                if (!screen.Refreshing) write(Prefs, on);
            };
            screen.refreshers.Add(() =>
            {
                // The state text is then set directly, since assigning a value the toggle already
                // has may raise no event.
                toggle.IsOn = read(Prefs);
                state.Value = toggle.IsOn ? "On" : "Off";
            });
            nav.Items.Add(toggle);
        }

        /// <summary>
        /// Pass either fixed options with read, or fill, which rebuilds the list at each refresh
        /// and returns the index to select. Write receives an index, so each caller maps it to its
        /// own value.
        /// </summary>
        public void Choice(SceneObject page, int index, string name, string label, string[]? options,
            Func<Engine.Storage.PreferenceStore, int> read, Action<Engine.Storage.PreferenceStore, int> write,
            Func<DropDown, int>? fill = null, bool narrow = false)
        {
            var (row, at, width) = Row(page, index, name, label, narrow);
            var go = UiKit.Child(name + WidgetSuffix, row);
            var drop = go.AddComponent<DropDown>();
            drop.Rect = UiKit.At(UiKit.TopLeft, new Vector2(Math.Min(width - 10, 360), 40), at + new Vector2(10, 1));
            drop.Color = WidgetFill;
            if (options is not null) drop.Options.AddRange(options);
            drop.SelectionChanged += i =>
            {
                if (!screen.Refreshing) write(Prefs, i);
            };
            screen.refreshers.Add(() =>
            {
                // Fill must run before Selected is assigned, because the index it returns refers
                // to the list it has just rebuilt.
                int i = fill is not null ? fill(drop) : read(Prefs);
                drop.Selected = i;
            });
            nav.Items.Add(drop);
        }
    }
}
