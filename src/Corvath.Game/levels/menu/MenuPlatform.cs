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
    public static Action<string> OpenUrl = DefaultOpenUrl;

    /// <summary>Quits the application.</summary>
    public static Action Quit = DefaultQuit;

    /// <summary>Plays a button click: the effects source at volume 1 plays the clip once. Null or empty clip: silence.</summary>
    public static Action<string?> PlayClick = DefaultPlayClick;

    /// <summary>Switches the game's sound on or off (the menus' sound button).</summary>
    public static Action<bool> SetSoundEnabled = DefaultSetSound;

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
