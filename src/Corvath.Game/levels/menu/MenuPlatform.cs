using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// The few application services the menus use, as replaceable delegates. The game's start-up points them at the
/// application services (address opening through the allow-list, quitting, the effects audio source); until then
/// they only write a log line, so a menu button never fails for want of a platform.
/// </summary>
public static class MenuPlatform
{
    /// <summary>Opens an address (store page, developer page).</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Action<string> OpenUrl = DefaultOpenUrl;
        public Action Quit = DefaultQuit;
        public Action<string?> PlayClick = DefaultPlayClick;
        public Action<bool> SetSoundEnabled = DefaultSetSound;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Action<string> OpenUrl { get => HeldState.OpenUrl; set => HeldState.OpenUrl = value; }

    /// <summary>Quits the application.</summary>
    public static Action Quit { get => HeldState.Quit; set => HeldState.Quit = value; }

    /// <summary>Plays a button click: the effects source at volume 1 plays the clip once. Null or empty clip: silence.</summary>
    public static Action<string?> PlayClick { get => HeldState.PlayClick; set => HeldState.PlayClick = value; }

    /// <summary>Switches the game's sound on or off (the menus' sound button).</summary>
    public static Action<bool> SetSoundEnabled { get => HeldState.SetSoundEnabled; set => HeldState.SetSoundEnabled = value; }

    /// <summary>Puts every delegate back to its default (tests call this).</summary>
    public static void Reset()
    {
        OpenUrl = DefaultOpenUrl;
        Quit = DefaultQuit;
        PlayClick = DefaultPlayClick;
        SetSoundEnabled = DefaultSetSound;
    }

    private static void DefaultOpenUrl(string url) =>
        EngineContext.CurrentOrNull?.Log.Info($"Menu: open address '{url}' (no address opener wired).");

    private static void DefaultQuit()
    {
        var engine = EngineContext.CurrentOrNull;
        engine?.Log.Info("Menu: quit.");
        engine?.Quit();
    }

    private static void DefaultPlayClick(string? clip) { }

    private static void DefaultSetSound(bool on) { }
}
