using Corvath.Engine;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Services;
using Corvath.Engine.UI;

namespace Corvath.Game.Flow.Settings;

/// <summary>
/// The settings screen: four pages (display, audio, controls, interface) on a canvas of its own above the screen
/// that opened it. Every change is stored and applied at once; Back (the button, Escape, gamepad B) closes it and
/// saves the preferences, and the screen under it (the main menu, the pause dialog with the world still paused) is
/// where it was. While it is open the screens under it take no keys (see <see cref="IsOpenIn"/>).
/// </summary>
public sealed class SettingsScreen : Logic, IDestroyHook
{
    public const string CanvasName = "SettingsCanvas";
    public const string OpenButtonName = "SettingsBtn";
    public static readonly string[] PageNames = ["DISPLAY", "AUDIO", "CONTROLS", "INTERFACE"];

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public SettingsScreen? _open;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    private static SettingsScreen? _open { get => HeldState._open; set => HeldState._open = value; }
    private bool _refreshing;

    /// <summary>The screen's canvas (inactive while closed).</summary>
    public SceneObject? root;
    public Button[] tabs = [];
    public SceneObject[] pages = [];
    public FocusNavigator? navigator;
    public Button? back;
    /// <summary>The line at the foot of the card: a binding conflict, a reset, a file that could not be written.</summary>
    public Text? notice;

    /// <summary>What puts the stored values back into the widgets when the screen opens.</summary>
    public readonly List<Action> refreshers = new();

    public int Page { get; private set; }

    public event Action? Closed;

    /// <summary>Whether a settings screen is open in <paramref name="engine"/> (the pause key and menus stand aside).</summary>
    public static bool IsOpenIn(EngineContext engine) =>
        _open.Alive() && _open!.Engine == engine && _open.root.Alive() && _open.root!.ActiveInHierarchy;

    public bool IsOpen => root.Alive() && root!.ActiveInHierarchy;

    /// <summary>Set while widgets are filled from the stored values, so their change handlers store nothing.</summary>
    public bool Refreshing => _refreshing;

    public void Open()
    {
        if (!root.Alive()) return;
        _refreshing = true;
        try
        {
            foreach (var r in refreshers) r();
        }
        finally { _refreshing = false; }
        if (notice is not null) notice.Value = "";
        root!.SetActive(true);
        _open = this;
        ShowPage(0);
        navigator?.Focus(tabs.Length > 0 ? tabs[0] : null);
        Engine.GetService<InputSystem>()?.SwallowPresses();
    }

    public void Close()
    {
        if (!IsOpen) return;
        root!.SetActive(false);
        if (_open == this) _open = null;
        Engine.Preferences.Save();
        Engine.GetService<InputSystem>()?.SwallowPresses();
        Closed?.Invoke();
    }

    public void ShowPage(int index)
    {
        if (pages.Length == 0) return;
        Page = ((index % pages.Length) + pages.Length) % pages.Length;
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == Page);
        // A focus on a tab, or left on the page just hidden, follows to the tab of the page shown.
        if (navigator is { } nav && Page < tabs.Length && (nav.Focused is null || Array.IndexOf(tabs, nav.Focused) >= 0 || !nav.Focused.SceneObject.ActiveInHierarchy))
            nav.Focus(tabs[Page]);
        for (int i = 0; i < tabs.Length; i++)
        {
            var img = tabs[i].SceneObject.GetComponent<Image>();
            var fill = i == Page ? SelectedTab : IdleTab;
            tabs[i].NormalColor = fill;
            tabs[i].HighlightedColor = Color.Lerp(fill, Color.White, 0.2f);
            if (img is not null) img.Color = Color.White; // the button's tint is the whole colour
        }
    }

    public static readonly Color SelectedTab = new(0.85f, 0.55f, 0.12f);
    public static readonly Color IdleTab = new(0.22f, 0.26f, 0.34f);

    public void ShowNotice(string text)
    {
        if (notice is not null) notice.Value = text;
    }

    public void OnDestroyed()
    {
        if (_open == this) _open = null;
    }

    // ---- applying ----

    /// <summary>Plays the test sound through the effects group, so the master and effects volumes both apply.</summary>
    public void PlayTestSound()
    {
        var audio = AudioSystem.For(Engine);
        audio.PlayAt(audio.FindClip("rifle_shot"), audio.Listener.Position, 1f, 0f, 1f, 1f, 500f, Rolloff.Logarithmic, AudioGroup.Effects);
    }

    public IDisplayControl Display => HeadlessDisplay.Of(Engine);
}
