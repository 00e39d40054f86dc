using Corvath.Engine.Storage;

namespace Corvath.Game.Weapons;

/// <summary>
/// The player's field of view at the hip, in whole degrees, kept in the preference store under <see cref="Key"/>.
/// The aiming component reads it when its scene starts and makes it the hip view; the sprint and aimed views keep
/// their differences from it. A settings screen writes it with <see cref="Write"/>; a missing, unreadable or
/// out-of-range value reads as the nearest allowed one (missing: <see cref="Default"/>).
/// </summary>
public static class FieldOfViewSetting
{
    /// <summary>Preference key of the hip field of view (an integer, degrees).</summary>
    public const string Key = "FieldOfView";
    public const int Min = 60, Max = 110, Default = 75;

    /// <summary>The stored hip field of view, clamped to <see cref="Min"/> … <see cref="Max"/>. A number stored
    /// as a float (a slider's raw value) is taken too.</summary>
    public static float Read(PreferenceStore store)
    {
        if (!store.HasKey(Key)) return Default;
        float v = store.GetInt(Key, int.MinValue) is var i and not int.MinValue ? i : store.GetFloat(Key, float.NaN);
        return float.IsFinite(v) ? Math.Clamp(v, Min, Max) : Default;
    }

    /// <summary>Stores a hip field of view, rounded to whole degrees and clamped; it takes effect at the next scene start.</summary>
    public static void Write(PreferenceStore store, float degrees)
    {
        int v = float.IsFinite(degrees) ? (int)MathF.Round(Math.Clamp(degrees, Min, Max), MidpointRounding.ToEven) : Default;
        store.SetInt(Key, v);
    }
}
