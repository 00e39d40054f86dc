using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Game.Weapons;

/// <summary>
/// The row of weapon cells on the HUD, one per weapon number in the inventory's order: a cell shows while its
/// weapon is owned or in hand, the shown cells close up from the right in weapon order, and the one in hand is
/// lit. The cells are made with the HUD (anchored at the row's right end); each frame only compares what the
/// inventory holds with what is shown and touches the cells when that changed.
/// </summary>
public sealed class WeaponStrip : Logic, IFrameHook
{
    public static readonly Color CellColour = new(0.08f, 0.09f, 0.12f, 0.72f), CurrentColour = new(1f, 0.84f, 0.25f, 0.95f),
        LabelColour = new(0.88f, 0.90f, 0.94f), CurrentLabelColour = new(0.08f, 0.09f, 0.12f);

    public PlayerWeapons_Krt? inventory;
    /// <summary>Cell n stands for weapon number n (null for a number without a weapon).</summary>
    public Image?[] cells = [];
    public Text?[] labels = [];
    /// <summary>The small weapon number in the corner of each cell.</summary>
    public Text?[] numbers = [];
    /// <summary>Distance from one cell's right edge to the next one's, reference pixels.</summary>
    public float pitch = 64f;

    private int _shownCurrent = -1;
    private bool[] _shownOwned = [];

    public void OnFrame()
    {
        if (inventory is not { IsEquipped: true } inv) return;
        if (_shownOwned.Length != cells.Length)
        {
            _shownOwned = new bool[cells.Length];
            _shownCurrent = -2;
            for (int i = 0; i < cells.Length; i++) cells[i]?.SceneObject.SetActive(false);
        }
        int current = inv.currentWeapon;
        bool moved = false;
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] is not { } cell) continue;
            bool shown = i == current || inv.BehaviorAt(i) is { haveWeapon: true };
            if (shown != _shownOwned[i])
            {
                cell.SceneObject.SetActive(shown);
                _shownOwned[i] = shown;
                moved = true;
            }
            if (current == _shownCurrent || (i != current && i != _shownCurrent)) continue;
            bool lit = i == current;
            cell.Color = lit ? CurrentColour : CellColour;
            if (labels[i] is { } label) label.Color = lit ? CurrentLabelColour : LabelColour;
            if (numbers[i] is { } number) number.Color = lit ? CurrentLabelColour : LabelColour;
        }
        _shownCurrent = current;
        if (moved) CloseUp();
    }

    /// <summary>Puts the shown cells side by side, the highest number at the right end.</summary>
    private void CloseUp()
    {
        float x = 0f;
        for (int i = cells.Length - 1; i >= 0; i--)
        {
            if (cells[i] is not { } cell || !_shownOwned[i]) continue;
            cell.Rect.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
            x -= pitch;
        }
    }

    /// <summary>The cell's word for a weapon id: the id in capitals, at most seven letters.</summary>
    public static string Caption(string id) => (id.Length > 7 ? id[..7] : id).ToUpperInvariant();
}
