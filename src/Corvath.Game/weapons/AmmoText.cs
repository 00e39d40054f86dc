using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Game.Weapons;

/// <summary>
/// The ammunition read-out on a HUD text: rounds in the magazine and, when <see cref="showReserve"/> is set, the
/// reserve after a slash ("12 / 150"). The weapon in hand writes it every frame; the text is rebuilt only when
/// something shown changes, so a steady frame allocates nothing.
/// </summary>
public sealed class AmmoText : Logic, ICreateHook
{
    public Text? text;
    /// <summary>Rounds in the magazine and in reserve, as last shown.</summary>
    public int magazine, reserve;
    public bool showReserve = true;
    /// <summary>The text is shown at all (the weapon hides it for the empty hands and melee weapons).</summary>
    public bool visible = true;

    private int _shownMagazine = int.MinValue, _shownReserve = int.MinValue;
    private bool _shownWithReserve, _shownVisible = true;

    public void OnCreated() => text ??= GetComponent<Text>();

    /// <summary>Puts the counts on the text.</summary>
    public void Show(int magazineRounds, int reserveRounds)
    {
        magazine = magazineRounds;
        reserve = reserveRounds;
        Refresh();
    }

    /// <summary>Rewrites the text when a count, the reserve switch or the visibility changed.</summary>
    public void Refresh()
    {
        text ??= GetComponent<Text>();
        if (text is null) return;
        if (visible != _shownVisible)
        {
            text.Enabled = visible;
            _shownVisible = visible;
        }
        if (magazine == _shownMagazine && showReserve == _shownWithReserve && (!showReserve || reserve == _shownReserve)) return;
        _shownMagazine = magazine;
        _shownReserve = reserve;
        _shownWithReserve = showReserve;
        text.Value = showReserve ? Format(magazine, reserve) : magazine.ToString(CultureInfo.InvariantCulture);
    }

    public static string Format(int magazineRounds, int reserveRounds) =>
        magazineRounds.ToString(CultureInfo.InvariantCulture) + " / " + reserveRounds.ToString(CultureInfo.InvariantCulture);
}
