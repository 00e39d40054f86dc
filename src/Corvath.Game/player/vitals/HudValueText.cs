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
    public static string Format(float value) =>
        float.IsFinite(value) ? Mathx.RoundToInt(Math.Clamp(value, -1e9f, 1e9f)).ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";

    private void Bind()
    {
        if (_awake) return;
        _awake = true;
        text ??= GetComponent<Text>();
        if (text is not null) defaultColor = text.Color;
    }
}
