/*
 * Build lays out one row per rebindable action and wires its two capture buttons to Bind, and the
 * pager and reset buttons to ShowPage and ResetToDefaults. The lists of actions, rows and captures
 * share one index, so they must be filled together and in the same order. Bind and ResetToDefaults
 * prepare a separate set of bindings and pass it to Use, which puts it in force, saves it and has
 * Refresh copy the result back to the buttons. Paging only switches rows on and off; it changes no
 * binding.
 */
using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Services;
using Corvath.Engine.UI;
using Corvath.Game.Content.UI;

namespace Corvath.Game.Flow.Settings;

/// <summary>
/// Every action of the control table with its key and its gamepad button, a page of rows at a time. Capturing a
/// new input binds it at once, writes `input-bindings.json` in the data folder and warns when another action
/// already uses that input (both keep it: the player decides). "Reset to defaults" puts the shipped bindings back.
/// </summary>
public sealed class BindingsList : Logic
{
    /// <summary>Names in the control table that only repeat another action for an older rig.</summary>
    private static readonly string[] Aliases = ["Fire1", "Fire2"];

    public readonly List<string> actions = new();
    public readonly List<SceneObject> rows = new();
    public readonly List<(KeyCaptureButton key, KeyCaptureButton pad)> captures = new();
    public Text? pageLabel;
    public SettingsScreen? screen;
    /// <summary>
    /// Must be above zero, since the page arithmetic divides by it, and must stay as Build set it:
    /// the rows' heights were worked out from the same number.
    /// </summary>
    public int rowsPerPage = 8;
    /// <summary>
    /// Stands in for the live bindings only while the engine has no input system.
    /// </summary>
    private InputBindings? _own;

    public int Page { get; private set; }
    /// <summary>
    /// Rounds up, so a part-filled page counts: 17 actions at 8 a page give (17 + 7) / 8 = 3. An
    /// empty list still has one page, which keeps the clamp in ShowPage valid.
    /// </summary>
    public int PageCount => Math.Max(1, (actions.Count + rowsPerPage - 1) / rowsPerPage);

    /// <summary>The actions a player can rebind: button entries of the control table, in its order, once each.</summary>
    public static List<string> RebindableActions(InputBindings bindings)
    {
        var list = new List<string>();
        foreach (var d in bindings.Controls)
        {
            // Analog controls and those with a negative side are left out, because a row captures
            // just one plain input per device.
            if (d.Analog.Length > 0 || d.Negative.Length > 0 || list.Contains(d.Name) || Array.IndexOf(Aliases, d.Name) >= 0) continue;
            bool any = false;
            // One positive source that fits either column is enough; an action with none gets no
            // row.
            foreach (var s in d.Positive) any |= InputBindings.IsOf(BindingSlot.Keyboard, s) || s.Kind == SourceKind.PadButton;
            if (any) list.Add(d.Name);
        }
        return list;
    }

    public InputBindings Current => Engine.GetService<InputSystem>()?.Bindings ?? (_own ??= InputBindings.Defaults());

    /// <summary>
    /// Null without the app services; Use then skips saving and the bindings still apply.
    /// </summary>
    public string? FilePath => Engine.GetService<AppServices>() is { } app ? Path.Combine(app.PersistentDataPath, InputBindings.FileName) : null;

    /// <summary>
    /// Out-of-range pages are clamped, so the pager buttons can pass Page - 1 or Page + 1
    /// unchecked. With 8 rows a page, row 9 belongs to page 9 / 8 = 1, the second.
    /// </summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (int i = 0; i < rows.Count; i++) rows[i].SetActive(i / rowsPerPage == Page);
        if (pageLabel is not null) pageLabel.Value = $"{Page + 1} / {PageCount}";
    }

    /// <summary>
    /// Sources are looked up by action name, so the order of the control table in force need not
    /// match the rows.
    /// </summary>
    public void Refresh()
    {
        var b = Current;
        for (int i = 0; i < captures.Count; i++)
        {
            captures[i].key.Source = b.SourceOf(actions[i], BindingSlot.Keyboard);
            captures[i].pad.Source = b.SourceOf(actions[i], BindingSlot.Gamepad);
        }
    }

    public void Bind(string action, BindingSlot slot, InputSource source)
    {
        // Works on a copy, so the bindings in force stay untouched until Use swaps in the finished
        // set.
        var b = Current.Clone();
        // Asked before the new source is set, and limited to the listed actions, so a clash with
        // an action that has no row is not named.
        var conflicts = b.ConflictsOf(action, source, actions);
        b.SetSource(action, slot, source);
        Use(b);
        string said = KeyCaptureButton.Describe(source);
        if (conflicts.Count > 0) screen?.ShowNotice($"⚠ {said} is also bound to {string.Join(", ", conflicts)}.");
        else screen?.ShowNotice("");
    }

    public void ResetToDefaults()
    {
        var b = InputBindings.Defaults();
        // Not a key or button of the list, so the player's present choice is carried over; it has
        // to be read before Use replaces Current.
        b.MouseAsTouch = Current.MouseAsTouch;
        Use(b);
        screen?.ShowNotice("Every action is back on its default key and button.");
    }

    private void Use(InputBindings b)
    {
        // Must come before Refresh, which reads Current and would otherwise show the old inputs. A
        // failed save does not undo it.
        if (Engine.GetService<InputSystem>() is { } input) input.Rebind(b);
        else _own = b;
        if (FilePath is { } path && !b.Save(path, Engine.Log))
            screen?.ShowNotice("The bindings could not be saved; they last until the game closes.");
        Refresh();
    }

    // ---- building ----

    private static readonly Color CaptureFill = new(0.22f, 0.27f, 0.36f);
    private static readonly Color RowFill = new(0.16f, 0.19f, 0.25f);

    /// <summary>The list at <paramref name="topLeft"/> of <paramref name="parent"/> (from its top-left corner, y up).</summary>
    public static BindingsList Build(SettingsScreen screen, FocusNavigator nav, SceneObject parent, Vector2 topLeft, int rowsPerPage)
    {
        const float width = 540f, rowH = 38f;
        var group = UiKit.Panel("Bindings", parent, UiKit.TopLeft, new Vector2(width, 404), topLeft, Color.Clear, radius: 0f).SceneObject;
        group.GetComponent<Image>()!.RaycastTarget = false;
        var list = group.AddComponent<BindingsList>();
        list.screen = screen;
        list.rowsPerPage = rowsPerPage;
        var muted = new Color(0.70f, 0.74f, 0.80f);
        UiKit.Label("ActionHeader", group, "ACTION", 20, UiKit.TopLeft, new Vector2(220, 28), new Vector2(8, 0), muted, TextPlacement.MiddleLeft);
        UiKit.Label("KeyHeader", group, "KEYBOARD", 20, UiKit.TopLeft, new Vector2(150, 28), new Vector2(230, 0), muted);
        UiKit.Label("PadHeader", group, "GAMEPAD", 20, UiKit.TopLeft, new Vector2(150, 28), new Vector2(388, 0), muted);

        // Rows come from the defaults, not the player's bindings, so the same actions are listed
        // whatever was rebound.
        list.actions.AddRange(RebindableActions(InputBindings.Defaults()));
        for (int i = 0; i < list.actions.Count; i++)
        {
            string action = list.actions[i];
            // Each page reuses the same places: at 8 rows a page, row 9 sits in slot 1, at -32 -
            // 42 = -74, where row 1 also lies. ShowPage keeps the pages from overlapping.
            float y = -32 - (i % rowsPerPage) * (rowH + 4);
            var row = UiKit.Panel("Binding " + action, group, UiKit.TopLeft, new Vector2(width, rowH), new Vector2(0, y), RowFill, radius: 8f).SceneObject;
            row.GetComponent<Image>()!.RaycastTarget = false;
            UiKit.Label("Action", row, action, 21, UiKit.TopLeft, new Vector2(220, rowH), new Vector2(10, 0), UiKit.TextColor, TextPlacement.MiddleLeft);
            var key = Capture(row, "Key", CaptureDevice.Keyboard, new Vector2(230, -3));
            var pad = Capture(row, "Pad", CaptureDevice.Gamepad, new Vector2(388, -3));
            // Shown for want of a button, so a move or trigger action does not look unbound on the
            // gamepad.
            if (AnalogOnPad(action) is { } analog) pad.EmptyText = analog;
            // The action variable is declared inside the loop, so each handler keeps its own row's
            // action.
            key.Captured += s => list.Bind(action, BindingSlot.Keyboard, s);
            pad.Captured += s => list.Bind(action, BindingSlot.Gamepad, s);
            list.rows.Add(row);
            list.captures.Add((key, pad));
            nav.Items.Add(key);
            nav.Items.Add(pad);
        }

        // Just below a full page: 8 rows give -32 - 336 - 6 = -374, so the pager stays put on a
        // shorter last page.
        float pagerY = -32 - rowsPerPage * (rowH + 4) - 6;
        var prev = UiKit.Button("BindingsPrevBtn", group, "◀", UiKit.TopLeft, new Vector2(56, 40), new Vector2(0, pagerY), UiKit.SecondaryButton, fontSize: 22);
        list.pageLabel = UiKit.Label("BindingsPage", group, "", 22, UiKit.TopLeft, new Vector2(90, 40), new Vector2(60, pagerY), muted);
        var next = UiKit.Button("BindingsNextBtn", group, "▶", UiKit.TopLeft, new Vector2(56, 40), new Vector2(154, pagerY), UiKit.SecondaryButton, fontSize: 22);
        var reset = UiKit.Button("BindingsResetBtn", group, "RESET TO DEFAULTS", UiKit.TopLeft, new Vector2(260, 40), new Vector2(width - 260, pagerY),
            UiKit.DangerButton, fontSize: 20);
        prev.AddListener(() => list.ShowPage(list.Page - 1));
        next.AddListener(() => list.ShowPage(list.Page + 1));
        reset.AddListener(list.ResetToDefaults);
        nav.Items.Add(prev);
        nav.Items.Add(next);
        nav.Items.Add(reset);

        // Build leaves the buttons' sources unset; this fills them when the screen runs its
        // refreshers, and returns to the first page.
        screen.refreshers.Add(() =>
        {
            list.Refresh();
            list.ShowPage(0);
        });
        list.ShowPage(0);
        return list;
    }

    /// <summary>What drives an action on the gamepad when no button does: the stick or trigger of its own control.</summary>
    private static string? AnalogOnPad(string action) => action switch
    {
        "Forward" or "Back" or "Left" or "Right" => "Left stick",
        "Fire" => "Right trigger",
        "Zoom" => "Left trigger",
        _ => null,
    };

    /// <summary>
    /// At 32 high in a 38 high row, the callers' offset of -3 centres the button.
    /// </summary>
    private static KeyCaptureButton Capture(SceneObject row, string name, CaptureDevice device, Vector2 at)
    {
        var go = UiKit.Child(name, row);
        var k = go.AddComponent<KeyCaptureButton>();
        k.Rect = UiKit.At(UiKit.TopLeft, new Vector2(148, 32), at);
        k.Device = device;
        k.Color = CaptureFill;
        k.FontSize = 20;
        k.ListeningText = device == CaptureDevice.Keyboard ? "Press a key…" : "Press a button…";
        return k;
    }
}
