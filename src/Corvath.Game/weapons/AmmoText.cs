using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Game.Weapons;

/// <summary>
/// The ammunition read-out on a HUD text: rounds in the magazine and, when <see cref="showReserve"/> is set, the
/// reserve after a slash, then the fire mode when there is one ("12 / 150  SEMI"). The weapon in hand writes it every
/// frame; the text is rebuilt only when something shown changes, so a steady frame allocates nothing.
/// </summary>
public sealed class AmmoText : Logic, ICreateHook
{
    public Text? text;
    /// <summary>Rounds in the magazine and in reserve, as last shown.</summary>
    public int magazine, reserve;
    public bool showReserve = true;
    /// <summary>The fire mode's word (<see cref="Semi"/>, <see cref="Auto"/>, <see cref="Burst"/>), shown after the reserve; empty for none.</summary>
    public string mode = "";
    public const string Semi = "SEMI", Auto = "AUTO", Burst = "BURST";
    /// <summary>The text is shown at all (the weapon hides it for the empty hands and melee weapons).</summary>
    public bool visible = true;

    private int _shownMagazine = int.MinValue, _shownReserve = int.MinValue;
    private bool _shownWithReserve, _shownVisible = true;
    private string _shownMode = "";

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
        if (magazine == _shownMagazine && showReserve == _shownWithReserve
            && (!showReserve || (reserve == _shownReserve && ReferenceEquals(mode, _shownMode)))) return;
        _shownMagazine = magazine;
        _shownReserve = reserve;
        _shownWithReserve = showReserve;
        _shownMode = mode;
        text.Value = Cached(magazine, showReserve ? reserve : int.MinValue, showReserve ? mode : "");
    }

    // PERF: the read-outs of one reserve and fire mode are made together, every magazine count from empty to the
    // fullest seen, when the reserve or the mode changes (a reload, a pick-up, a switch), so a shot only looks its
    // count up and builds nothing. The rows are shared by every read-out (a text and its shadow show the same),
    // never changed once published (a longer row replaces a shorter one), and bounded.
    private const int RowLimit = 512, LongestRow = 4096;
    private static readonly Dictionary<(int reserve, string mode), string[]> s_rows = new();

    private static string Cached(int magazineRounds, int reserveRounds, string fireMode)
    {
        if ((uint)magazineRounds >= LongestRow) return Make(magazineRounds, reserveRounds, fireMode);
        var key = (reserveRounds, fireMode);
        lock (s_rows)
        {
            if (s_rows.TryGetValue(key, out var row) && magazineRounds < row.Length) return row[magazineRounds];
            if (row is null && s_rows.Count >= RowLimit) s_rows.Clear();
            var longer = new string[magazineRounds + 1];
            int kept = row?.Length ?? 0;
            if (row is not null) Array.Copy(row, longer, kept);
            for (int m = kept; m < longer.Length; m++) longer[m] = Make(m, reserveRounds, fireMode);
            s_rows[key] = longer;
            return longer[magazineRounds];
        }
    }

    private static string Make(int magazineRounds, int reserveRounds, string fireMode) =>
        reserveRounds == int.MinValue ? magazineRounds.ToString(CultureInfo.InvariantCulture) : Format(magazineRounds, reserveRounds, fireMode);

    public static string Format(int magazineRounds, int reserveRounds, string fireMode = "") =>
        magazineRounds.ToString(CultureInfo.InvariantCulture) + " / " + reserveRounds.ToString(CultureInfo.InvariantCulture)
        + (fireMode.Length > 0 ? "  " + fireMode : "");
}
