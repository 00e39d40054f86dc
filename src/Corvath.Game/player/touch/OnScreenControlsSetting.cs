using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;

namespace Corvath.Game.Player.Touch;

/// <summary>
/// The setting "on-screen controls: off / on", kept under "OnScreenControls" (1 on, 0 off; off by default on the
/// desktop). The controls read it every frame, so the settings screen's change shows at once. A stored value that is
/// not 0 or 1 reads as off, with one log line per value.
/// </summary>
public static class OnScreenControlsSetting
{
    public const string Key = "OnScreenControls";

    // The value last reported, per store, so a broken value is logged once however many frames read it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PreferenceStore, string> Reported = new();

    public static bool Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(Key)) return false;
        int v = prefs.GetInt(Key, int.MinValue);
        if (v is 0 or 1) return v == 1;
        string shown = v == int.MinValue ? "a value that is not a whole number" : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!Reported.TryGetValue(prefs, out var last) || last != shown)
        {
            Reported.AddOrUpdate(prefs, shown);
            Log.Warn($"OnScreenControls: stored {shown}, not 0 or 1; the on-screen controls stay off.");
        }
        return false;
    }

    public static void Write(PreferenceStore prefs, bool on) => prefs.SetInt(Key, on ? 1 : 0);

    /// <summary>The desktop's quick way to switch the controls on or off in play (the settings screen shows the same value).</summary>
    public const Engine.Input.Key QuickKey = Engine.Input.Key.F8;

    /// <summary>Reads the setting, first flipping it when the quick key went down this frame.</summary>
    public static bool ReadWithQuickKey(PreferenceStore prefs)
    {
        bool on = Read(prefs);
        if (!Engine.Input.PlayerInput.WasPressed(QuickKey)) return on;
        Write(prefs, !on);
        return !on;
    }
}
