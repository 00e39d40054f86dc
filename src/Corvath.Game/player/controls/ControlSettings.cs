using System.Globalization;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;

namespace Corvath.Game.Player;

/// <summary>The crosshair's drawing: a cross, a dot, a circle, or a cross round a dot.</summary>
public enum CrosshairStyle { Cross = 0, Dot = 1, Circle = 2, CrossDot = 3 }

/// <summary>
/// The desktop feel of the controls, kept in the preference store and read when a scene with the player starts
/// (a settings screen writes them): mouse sensitivity (a factor on the mouse look's own, 0.05 … 10, default 1),
/// inverted mouse Y (1 = on), the crosshair's style (<see cref="CrosshairStyle"/>) and colour ("RRGGBB" or
/// "RRGGBBAA", hex). Values out of range or unreadable fall back to the defaults.
/// </summary>
public readonly record struct ControlSettings(float MouseSensitivity, bool InvertMouseY, CrosshairStyle Crosshair, Color CrosshairColour)
{
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string InvertMouseYKey = "InvertMouseY";
    public const string CrosshairStyleKey = "CrosshairStyle";
    public const string CrosshairColourKey = "CrosshairColour";
    public const float MinSensitivity = 0.05f, MaxSensitivity = 10f;

    public static readonly ControlSettings Defaults = new(1f, false, CrosshairStyle.Cross, Color.White);

    public static ControlSettings Read(PreferenceStore prefs)
    {
        float sensitivity = prefs.GetFloat(MouseSensitivityKey, 1f);
        if (!float.IsFinite(sensitivity) || sensitivity <= 0f) sensitivity = 1f;
        sensitivity = Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity);
        int style = prefs.GetInt(CrosshairStyleKey, 0);
        var crosshair = Enum.IsDefined(typeof(CrosshairStyle), style) ? (CrosshairStyle)style : CrosshairStyle.Cross;
        var colour = ParseColour(prefs.GetString(CrosshairColourKey, "")) ?? Defaults.CrosshairColour;
        return new ControlSettings(sensitivity, prefs.GetInt(InvertMouseYKey, 0) == 1, crosshair, colour);
    }

    /// <summary>The aim button's mode: 0 held, 1 toggled, 2 both (a tap toggles, a hold aims while held).</summary>
    public const string AimModeKey = "AimMode";

    /// <summary>The stored aim mode (0 … 2), or null when none is stored or it is out of range (the sights keep theirs).</summary>
    public static int? ReadAimMode(PreferenceStore prefs)
    {
        if (!prefs.HasKey(AimModeKey)) return null;
        int mode = prefs.GetInt(AimModeKey, -1);
        return mode is >= 0 and <= 2 ? mode : null;
    }

    public void Write(PreferenceStore prefs)
    {
        prefs.SetFloat(MouseSensitivityKey, MouseSensitivity);
        prefs.SetInt(InvertMouseYKey, InvertMouseY ? 1 : 0);
        prefs.SetInt(CrosshairStyleKey, (int)Crosshair);
        prefs.SetString(CrosshairColourKey, FormatColour(CrosshairColour));
    }

    /// <summary>"RRGGBB" or "RRGGBBAA" (a leading '#' is allowed); null when it is neither.</summary>
    public static Color? ParseColour(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return null;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static string FormatColour(Color c)
    {
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}");
    }
}

/// <summary>
/// Names of the crosshair's pictures; the HUD paints them into the texture library under these names, and the
/// crosshair image shows one by name.
/// </summary>
public static class Reticles
{
    public const string Cross = "reticle_cross", Dot = "reticle_dot", Circle = "reticle_circle", CrossDot = "reticle_crossdot";
    public const string HitMarker = "reticle_hit", Pickup = "reticle_pickup", Swap = "reticle_swap", NoPickup = "reticle_nopickup";

    public static string ForStyle(CrosshairStyle style) => style switch
    {
        CrosshairStyle.Dot => Dot,
        CrosshairStyle.Circle => Circle,
        CrosshairStyle.CrossDot => CrossDot,
        _ => Cross,
    };
}
