using Corvath.Engine.Maths;

namespace Corvath.Engine.Input;

/// <summary>
/// One entry of a named axis or button. Several entries may share a name (keyboard and gamepad); the name then
/// reads the entry with the largest value and is held while any entry is held.
/// Digital inputs ramp the value toward ±1 at <see cref="Sensitivity"/> units per second and back to 0 at
/// <see cref="Gravity"/> (0 or less means at once); analog inputs give their value (past the dead zone, rescaled)
/// times <see cref="Sensitivity"/>.
/// </summary>
public sealed class AxisDefinition
{
    public string Name { get; init; } = "";
    /// <summary>Inputs that push the value to +1 and make the button held.</summary>
    public InputSource[] Positive { get; init; } = [];
    public InputSource[] Negative { get; init; } = [];
    /// <summary>Analog inputs (sticks, triggers, mouse movement, wheel) added on top of the digital ones.</summary>
    public InputSource[] Analog { get; init; } = [];
    public float Gravity { get; init; } = 1000f;
    public float Sensitivity { get; init; } = 1000f;
    public float Dead { get; init; } = 0.001f;
    /// <summary>Pressing the opposite direction jumps to 0 first instead of ramping through it.</summary>
    public bool Snap { get; init; }
    public bool Invert { get; init; }

    public static AxisDefinition Keys(string name, InputSource[] positive, InputSource[]? negative = null,
        float gravity = 1000f, float sensitivity = 1000f, bool snap = false) =>
        new() { Name = name, Positive = positive, Negative = negative ?? [], Gravity = gravity, Sensitivity = sensitivity, Snap = snap };

    public static AxisDefinition Stick(string name, InputSource analog, float dead = 0.19f, float sensitivity = 1f, bool invert = false) =>
        new() { Name = name, Analog = [analog], Dead = dead, Sensitivity = sensitivity, Invert = invert };
}

/// <summary>The running value of one <see cref="AxisDefinition"/>.</summary>
internal sealed class AxisEntryState
{
    public readonly AxisDefinition Def;
    public float Smoothed;
    public float Raw;
    public float Value;
    public bool Held;

    public AxisEntryState(AxisDefinition def) => Def = def;

    /// <summary>Reads the devices and advances the smoothing by <paramref name="dt"/> unscaled seconds.</summary>
    public void Advance(DeviceState d, float dt, GamepadButton? padModifier)
    {
        bool pos = AnyHeld(Def.Positive, d, padModifier);
        bool neg = AnyHeld(Def.Negative, d, padModifier);
        Held = pos;
        float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);

        if (target != 0f)
        {
            if (Def.Snap && Smoothed != 0f && MathF.Sign(Smoothed) != MathF.Sign(target)) Smoothed = 0f;
            Smoothed = Def.Sensitivity <= 0f ? target : Mathx.MoveTowards(Smoothed, target, Def.Sensitivity * dt);
        }
        else
        {
            Smoothed = Def.Gravity <= 0f ? 0f : Mathx.MoveTowards(Smoothed, 0f, Def.Gravity * dt);
        }

        float analog = 0f;
        foreach (var s in Def.Analog)
        {
            if (Suppressed(s, d, padModifier)) continue;
            float v = s.Value(d);
            if (s.Kind is SourceKind.PadAxis) v = ApplyDead(v, Def.Dead);
            v *= Def.Sensitivity;
            if (MathF.Abs(v) > MathF.Abs(analog)) analog = v;
        }

        float sign = Def.Invert ? -1f : 1f;
        Raw = sign * (MathF.Abs(analog) > MathF.Abs(target) ? analog : target);
        Value = sign * (MathF.Abs(analog) > MathF.Abs(Smoothed) ? analog : Smoothed);
    }

    private static bool AnyHeld(InputSource[] sources, DeviceState d, GamepadButton? padModifier)
    {
        foreach (var s in sources)
            if (!Suppressed(s, d, padModifier) && s.Held(d)) return true;
        return false;
    }

    /// <summary>
    /// With a gamepad modifier in use, a plain gamepad button is ignored while the modifier is held, so
    /// "LB + B" does not also fire "B".
    /// </summary>
    private static bool Suppressed(in InputSource s, DeviceState d, GamepadButton? padModifier)
    {
        if (padModifier is not { } m || s.HasModifier || !d.GamepadConnected) return false;
        if (s.Kind is not (SourceKind.PadButton or SourceKind.PadDpadX or SourceKind.PadDpadY)) return false;
        return s.Kind != SourceKind.PadButton || s.Index != (int)m ? d.PadButtons[(int)m] : false;
    }

    private static float ApplyDead(float v, float dead)
    {
        float a = MathF.Abs(v);
        if (a < dead) return 0f;
        if (dead >= 1f) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - dead) / (1f - dead));
    }
}
