using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// A HUD number (health, hunger, thirst): shows <see cref="Value"/> rounded to the nearest whole number, halves to
/// the even neighbour, on the text widget of its object. <see cref="defaultColor"/> is the text's own colour, taken
/// at creation, to which warning colours return.
/// </summary>
public sealed class HudValueText : Logic, ICreateHook
{
    public Text? text;
    public Color defaultColor = Color.White;
    /// <summary>The HUD row the number sits in (caption, bar), shown and hidden with the number; may be absent.</summary>
    public SceneObject? row;
    private float _value = float.NaN;
    private bool _awake;

    public void OnCreated() => Bind();

    /// <summary>The number shown; the text is rewritten only when the rounded number changes.</summary>
    public float Value
    {
        get => _value;
        set
        {
            Bind();
            bool same = float.IsFinite(_value) && float.IsFinite(value) && Mathx.RoundToInt(_value) == Mathx.RoundToInt(value);
            _value = value;
            if (!same && text is not null) text.Value = Format(value);
        }
    }

    /// <summary>The shown text of a value: the rounded whole number, or "0" for a value that is not a number.</summary>
    public static string Format(float value)
    {
        if (!float.IsFinite(value)) return "0";
        int n = Mathx.RoundToInt(Math.Clamp(value, -1e9f, 1e9f));
        return (uint)(n - LowestKept) < (uint)Kept.Length ? Kept[n - LowestKept] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // PERF: the numbers a meter shows in play are made once for every process, so a hit or a sip builds no string;
    // never changed after they are made, so every engine shares them.
    private const int LowestKept = -200;
    private static readonly string[] Kept = MakeKept(LowestKept, 1000);

    private static string[] MakeKept(int lowest, int highest)
    {
        var t = new string[highest - lowest + 1];
        for (int i = 0; i < t.Length; i++) t[i] = (lowest + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    private void Bind()
    {
        if (_awake) return;
        _awake = true;
        text ??= GetComponent<Text>();
        if (text is not null) defaultColor = text.Color;
    }
}
