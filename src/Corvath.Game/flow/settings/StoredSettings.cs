using Corvath.Game.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Flow.Settings;

/// <summary>
/// Every setting the settings screen shows, by preference key with its default and range. Components that
/// apply one read it here (the mixer its volumes, the HUD its scale); the touch controls, the frame-time counter and
/// the renderer's quality read the same keys.
/// </summary>
public static class StoredSettings
{
    // Display. The window keeps its own size when it is resized by hand, under the same keys.
    public static readonly BoolSetting Fullscreen = new("Fullscreen", false);
    public static readonly IntSetting WindowWidth = new("WindowWidth", 1280, 320, 7680);
    public static readonly IntSetting WindowHeight = new("WindowHeight", 720, 180, 4320);
    public static readonly BoolSetting VSync = new("VSync", true);
    /// <summary>Frames per second at most; 0 is no cap. A scene's own frame-rate request wins over it.</summary>
    public static readonly IntSetting FrameRateCap = new("FrameRateCap", 0, 0, 1000);
    public static readonly ChoiceSetting QualityPreset = new("QualityPreset", "high", "low", "medium", "high", "auto");
    public static readonly FloatSetting RenderScale = new("RenderScale", 1f, 0.5f, 1f);
    public static readonly IntSetting FieldOfView = new(FieldOfViewSetting.Key, FieldOfViewSetting.Default, FieldOfViewSetting.Min, FieldOfViewSetting.Max);

    // Audio: 0 … 1 each; the mixer multiplies a group's volume by the master volume.
    public static readonly FloatSetting MasterVolume = new("MasterVolume", 1f, 0f, 1f);
    public static readonly FloatSetting EffectsVolume = new("EffectsVolume", 1f, 0f, 1f);
    public static readonly FloatSetting MusicVolume = new("MusicVolume", 1f, 0f, 1f);
    public static readonly FloatSetting InterfaceVolume = new("InterfaceVolume", 1f, 0f, 1f);

    // Controls.
    public static readonly FloatSetting MouseSensitivity = new(ControlSettings.MouseSensitivityKey, 1f, ControlSettings.MinSensitivity, ControlSettings.MaxSensitivity);
    public static readonly BoolSetting InvertMouseY = new(ControlSettings.InvertMouseYKey, false);
    /// <summary>0 held, 1 toggled, 2 both (the sights' own default).</summary>
    public static readonly IntSetting AimMode = new(ControlSettings.AimModeKey, 2, 0, 2);

    // Interface.
    /// <summary>1 is the largest: the fitted HUD then just fits every screen shape, and a smaller one keeps to the edges.</summary>
    public static readonly FloatSetting HudScale = new("HudScale", 1f, 0.7f, 1f);
    public static readonly IntSetting CrosshairStyle = new(ControlSettings.CrosshairStyleKey, 0, 0, 3);
    public static readonly ColourSetting CrosshairColour = new(ControlSettings.CrosshairColourKey, "FFFFFFFF",
        "FFFFFFFF", "4CFF4CFF", "FFD633FF", "33E0FFFF", "FF4C4CFF");
    public static readonly BoolSetting OnScreenControls = new("OnScreenControls", false);
    public static readonly BoolSetting FrameTimeCounter = new("FrameTimeCounter", false);
    public static readonly BoolSetting AdPlaceholders = new(GameSetup.AdPlaceholdersKey, false);

    /// <summary>Keys an earlier version stored these settings under, and their names now.</summary>
    public static readonly (string Old, string New)[] RenamedKeys =
    [
        ("Audio Master Volume", "MasterVolume"), ("Audio Effects Volume", "EffectsVolume"),
        ("Audio Music Volume", "MusicVolume"), ("Audio Interface Volume", "InterfaceVolume"),
        ("window.width", "WindowWidth"), ("window.height", "WindowHeight"), ("window.fullscreen", "Fullscreen"),
    ];

    /// <summary>A player's volumes and window stored under the earlier keys are carried over to the current ones.</summary>
    public static void CarryOverRenamedKeys(Engine.Storage.PreferenceStore store, Engine.Diagnostics.EngineLog? log)
    {
        foreach (var (old, now) in RenamedKeys)
            if (store.Rename(old, now)) log?.Info($"settings: \"{old}\" is now stored as \"{now}\"");
    }

    /// <summary>Reads every setting once, so a broken stored value is reported at start-up, not first when it is used.</summary>
    public static void CheckAll(Engine.Storage.PreferenceStore store, Engine.Diagnostics.EngineLog? log)
    {
        foreach (var s in All)
        {
            switch (s)
            {
                case IntSetting i: i.Read(store, log); break;
                case BoolSetting b: b.Read(store, log); break;
                case FloatSetting f: f.Read(store, log); break;
                case ChoiceSetting c: c.Read(store, log); break;
                case ColourSetting c: c.Read(store, log); break;
            }
        }
    }

    /// <summary>Every setting, in the screen's order (the bindings file is kept apart).</summary>
    public static readonly Setting[] All =
    [
        Fullscreen, WindowWidth, WindowHeight, VSync, FrameRateCap, QualityPreset, RenderScale, FieldOfView,
        MasterVolume, EffectsVolume, MusicVolume, InterfaceVolume,
        MouseSensitivity, InvertMouseY, AimMode,
        HudScale, CrosshairStyle, CrosshairColour, OnScreenControls, FrameTimeCounter, AdPlaceholders,
    ];
}
