using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.UI;

/// <summary>
/// A choice among named options. Closed it shows the chosen option; a click, Enter or gamepad A opens the list
/// below it (above when there is no room below), where a click, Enter or A chooses and a click beside the list,
/// Escape or B closes it unchanged. Left and right step through the options while it is closed. The open list is
/// a set of widget objects on top of the drop-down's canvas, so it is drawn over everything else there and takes
/// the pointer before what lies under it.
/// </summary>
public sealed class DropDown : Widget, INavigable
{
    public const string ListSuffix = " List";
    private int _selected;
    private SceneObject? _list;
    private readonly List<Image> _rows = new();
    private readonly List<Text> _labels = new();

    public List<string> Options { get; } = new();
    public bool Interactable { get; set; } = true;
    public int FontSize { get; set; } = 24;
    public Color TextColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color ListColor { get; set; } = new(0.10f, 0.12f, 0.16f, 0.98f);
    public Color HighlightColor { get; set; } = new(0.25f, 0.45f, 0.80f);

    /// <summary>Raised with the new index when the choice changes (not when it is set to the same one).</summary>
    public event Action<int>? SelectionChanged;

    public int Selected
    {
        get => _selected;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _selected) return;
            _selected = v;
            SelectionChanged?.Invoke(v);
        }
    }

    public string SelectedText => (uint)_selected < (uint)Options.Count ? Options[_selected] : "";

    public bool IsOpen => _list.Alive() && _list!.ActiveSelf;

    /// <summary>The option the keyboard or gamepad points at in the open list.</summary>
    public int Highlighted { get; private set; }

    /// <summary>The open list's object (null while closed).</summary>
    public SceneObject? List => IsOpen ? _list : null;

    public bool HoldsFocus => IsOpen;

    public bool Navigate(NavCommand command)
    {
        if (!IsOpen)
        {
            switch (command)
            {
                case NavCommand.Confirm: Open(); return true;
                case NavCommand.Left: Selected = _selected - 1; return true;
                case NavCommand.Right: Selected = _selected + 1; return true;
                default: return false;
            }
        }
        switch (command)
        {
            case NavCommand.Up: Highlight(Highlighted - 1); break;
            case NavCommand.Down: Highlight(Highlighted + 1); break;
            case NavCommand.Confirm: Choose(Highlighted); break;
            case NavCommand.Back: Close(); break;
        }
        return true;
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Choose(int index)
    {
        Close();
        Selected = index;
    }

    public void Close()
    {
        if (_list.Alive()) _list!.SetActive(false);
    }

    /// <summary>Opens the list under (or over) the drop-down, laid out from the last GUI phase's rectangles.</summary>
    public void Open()
    {
        if (Options.Count == 0 || !IsActiveAndEnabled) return;
        var canvas = CanvasRoot();
        var tree = Engine.GetService<UiSystem>()?.Tree;
        int self = tree?.IndexOf(SceneObject) ?? -1, root = canvas is null || tree is null ? -1 : tree.IndexOf(canvas);
        if (canvas is null || self < 0 || root < 0) return;
        var own = tree!.Nodes[self].Local;
        var area = tree.Nodes[root].Local;
        BuildList(canvas);
        float rowH = own.Height, listH = rowH * Options.Count;
        float y = own.Y - listH;
        if (y < area.Y && own.Y + own.Height + listH <= area.Y + area.Height) y = own.Y + own.Height;
        y = Math.Clamp(y, area.Y, MathF.Max(area.Y, area.Y + area.Height - listH));
        var box = _list!.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        box.Rect = new WidgetRect
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(own.X - area.X, y - area.Y), SizeDelta = new Vector2(own.Width, listH),
        };
        Highlight(_selected);
        _list.Transform.SetAsLastSibling();
        _list.SetActive(true);
    }

    private void Highlight(int index)
    {
        Highlighted = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        for (int i = 0; i < _rows.Count; i++) _rows[i].Color = i == Highlighted ? HighlightColor : ListColor;
    }

    private SceneObject? CanvasRoot()
    {
        SceneObject? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) found = t.SceneObject;
        return found;
    }

    private void BuildList(SceneObject canvas)
    {
        if (_list.Alive() && SameOptions()) return;
        if (_list.Alive()) SceneObject.Destroy(_list);
        _rows.Clear();
        _labels.Clear();
        _list = Child(canvas, SceneObject.Name + ListSuffix);
        // Beside the list: a click anywhere else closes it and reaches nothing under it.
        var blocker = _list.AddComponent<Image>();
        blocker.Rect = StretchRect();
        blocker.Color = Color.Clear;
        var closer = _list.AddComponent<Button>();
        closer.Rect = blocker.Rect;
        closer.AddListener(Close);
        var box = Child(_list, "Options").AddComponent<Image>();
        box.Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var row = Child(box.SceneObject, "Option " + i);
            var img = row.AddComponent<Image>();
            img.Rect = new WidgetRect
            {
                AnchorMin = new Vector2(0, 1f - (i + 1f) / Options.Count), AnchorMax = new Vector2(1, 1f - (float)i / Options.Count),
                Pivot = new Vector2(0.5f, 0.5f), SizeDelta = Vector2.Zero,
            };
            img.Color = ListColor;
            var b = row.AddComponent<Button>();
            b.Rect = img.Rect;
            b.AddListener(() => Choose(index));
            var label = Child(row, "Text").AddComponent<Text>();
            label.Rect = StretchRect(12);
            label.Value = Options[i];
            label.FontSize = FontSize;
            label.Color = TextColor;
            label.Alignment = TextPlacement.MiddleLeft;
            _rows.Add(img);
            _labels.Add(label);
        }
        _list.SetActive(false);
    }

    private bool SameOptions()
    {
        if (_labels.Count != Options.Count) return false;
        for (int i = 0; i < _labels.Count; i++)
            if (_labels[i].Value != Options[i]) return false;
        return true;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static WidgetRect StretchRect(float inset = 0) => new()
    {
        AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 0.5f), SizeDelta = new Vector2(-2 * inset, 0),
    };
}
