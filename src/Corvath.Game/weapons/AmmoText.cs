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

    // PERF: each read-out that was shown once is kept, so steady fire (the same counts magazine after magazine)
    // builds no strings; the cache is shared by every read-out (a text and its shadow show the same) and bounded.
    private const int CacheLimit = 2048;
    private static readonly Dictionary<(int, int, string), string> s_cache = new();

    private static string Cached(int magazineRounds, int reserveRounds, string fireMode)
    {
        var key = (magazineRounds, reserveRounds, fireMode);
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var cached)) return cached;
            if (s_cache.Count >= CacheLimit) s_cache.Clear();
            string made = reserveRounds == int.MinValue
                ? magazineRounds.ToString(CultureInfo.InvariantCulture)
                : Format(magazineRounds, reserveRounds, fireMode);
            s_cache[key] = made;
            return made;
        }
    }

    public static string Format(int magazineRounds, int reserveRounds, string fireMode = "") =>
        magazineRounds.ToString(CultureInfo.InvariantCulture) + " / " + reserveRounds.ToString(CultureInfo.InvariantCulture)
        + (fireMode.Length > 0 ? "  " + fireMode : "");
}
