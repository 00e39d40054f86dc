using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// Unpacks damage handed over as an argument array (damage, attacker, melee flag), as some damage senders pack
/// it. Every element is optional past the first and read leniently: the damage may be any number type or a
/// numeric string, the attacker a transform or an object, the flag a bool or a number.
/// </summary>
public static class DamageArguments
{
    /// <summary>False (with <paramref name="problem"/> set) when there is no usable damage in the array.</summary>
    public static bool TryUnpack(object?[]? array, out float damage, out Transform? attacker, out bool melee, out string problem)
    {
        damage = 0f;
        attacker = null;
        melee = false;
        problem = "";
        if (array is null || array.Length == 0) { problem = "no damage given"; return false; }
        if (!TryNumber(array[0], out double d) || !double.IsFinite(d)) { problem = $"damage '{array[0] ?? "null"}' is not a number"; return false; }
        damage = (float)d;
        if (array.Length > 1)
            attacker = array[1] switch
            {
                Transform t => t,
                SceneObject g => g.Transform,
                Component c => c.Transform,
                _ => null,
            };
        if (array.Length > 2)
            melee = array[2] switch
            {
                bool b => b,
                _ when TryNumber(array[2], out double m) => m != 0,
                _ => false,
            };
        return true;
    }

    private static bool TryNumber(object? value, out double number)
    {
        switch (value)
        {
            case float f: number = f; return true;
            case double d: number = d; return true;
            case int i: number = i; return true;
            case long l: number = l; return true;
            case short s: number = s; return true;
            case byte b: number = b; return true;
            case decimal m: number = (double)m; return true;
            case string str:
                return double.TryParse(str, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out number);
            default: number = 0; return false;
        }
    }
}
