using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.UI;

/// <summary>One laid-out object of a widget tree, in drawing order.</summary>
public struct UiNode
{
    public SceneObject Object;
    public Canvas Canvas;
    public CanvasRect Local;
    public PixelRect Screen;
    public float Scale;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
}

/// <summary>
/// Lays out every active canvas of the scene into a flat list in drawing order: canvases by sort order, then
/// each tree depth-first, parents before children. An object's rectangle is the one of its first widget; an
/// object without widgets fills its parent.
/// </summary>
public sealed class UiTree
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiNode> _nodes = new();
    // The scene's objects that carried a canvas when it was last scanned, in the scene's order; scanned again only
    // when the scene's content changes (an object or a component added, an object removed).
    private readonly List<SceneObject> _canvasObjects = new();
    private Scene? _scanned;
    private int _scannedVersion;

    public IReadOnlyList<UiNode> Nodes => _nodes;

    /// <summary>Screen pixels kept at the top and bottom by a reserving canvas in the last layout.</summary>
    public float ReservedTopPixels { get; private set; }
    public float ReservedBottomPixels { get; private set; }

    private static bool Reserves(Canvas c) => c.ReservedTop > 0f || c.ReservedBottom > 0f;

    public void Build(Scene scene, Vector2 screen)
    {
        _nodes.Clear();
        _canvases.Clear();
        // PERF: only the objects that carry a canvas are looked at (the scene has thousands of others); their state
        // is read afresh every frame, so the result is the one a pass over every object gives. Only root canvases start a tree.
        var objects = CanvasObjects(scene);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var c = o.GetComponent<Canvas>();
            if (c is null || !c.Enabled || !o.ActiveInHierarchy || HasCanvasAbove(o)) continue;
            _canvases.Add(c);
        }
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        // Bands some canvas keeps for itself (banners): the others lay out between them.
        float top = 0f, bottom = 0f;
        foreach (var canvas in _canvases)
        {
            if (!Reserves(canvas)) continue;
            float s = UiLayout.ScaleOf(canvas, screen);
            top = MathF.Max(top, MathF.Max(0f, canvas.ReservedTop) * s);
            bottom = MathF.Max(bottom, MathF.Max(0f, canvas.ReservedBottom) * s);
        }
        float free = screen.Y - top - bottom;
        if (free < screen.Y * 0.5f) top = bottom = 0f; // a reservation that leaves too little is not honoured
        ReservedTopPixels = top;
        ReservedBottomPixels = bottom;
        foreach (var canvas in _canvases)
        {
            bool whole = Reserves(canvas) || (top <= 0f && bottom <= 0f);
            var area = whole ? screen : new Vector2(screen.X, screen.Y - top - bottom);
            float scale = UiLayout.ScaleOf(canvas, area);
            var root = new CanvasRect(0, whole ? 0 : bottom / scale, area.X / scale, area.Y / scale);
            Visit(canvas.SceneObject, canvas, root, scale, screen.Y, 1f, true, true, isRoot: true);
        }
    }

    private List<SceneObject> CanvasObjects(Scene scene)
    {
        if (_scanned == scene && _scannedVersion == scene.ContentVersion) return _canvasObjects;
        _canvasObjects.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<Canvas>() is not null) _canvasObjects.Add(objects[i]);
        _scanned = scene;
        _scannedVersion = scene.ContentVersion;
        return _canvasObjects;
    }

    private static bool HasCanvasAbove(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return true;
        return false;
    }

    private void Visit(SceneObject o, Canvas canvas, CanvasRect parent, float scale, float screenH, float alpha,
        bool interactable, bool blocks, bool isRoot)
    {
        // PERF: one pass over the components for the first widget (FirstWidget) and the live group.
        Widget? first = null;
        WidgetGroup? group = null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is WidgetGroup g) { if (group is null && !g.IsDestroyed) group = g; }
            else if (first is null && c is Widget w) first = w;
        }
        var rect = parent;
        if (!isRoot && first is not null) rect = UiLayout.Place(parent, first.Rect);
        if (group is { Enabled: true })
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        _nodes.Add(new UiNode
        {
            Object = o, Canvas = canvas, Local = rect, Screen = UiLayout.ToScreen(rect, scale, screenH), Scale = scale,
            Alpha = alpha, Interactable = interactable, BlocksRaycasts = blocks,
        });
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            Visit(child, canvas, rect, scale, screenH, alpha, interactable, blocks, isRoot: false);
        }
    }

    public static Widget? FirstWidget(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Widget w) return w;
        return null;
    }

    /// <summary>Index of the topmost node under <paramref name="p"/> that takes pointer hits, or −1.</summary>
    public int HitTest(Vector2 p)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.BlocksRaycasts || !n.Screen.Contains(p)) continue;
            if (IsRaycastTarget(n.Object)) return i;
        }
        return -1;
    }

    private static bool IsRaycastTarget(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Widget { Enabled: true, RaycastTarget: true }) return true;
        return false;
    }

    /// <summary>The button, toggle or slider that handles a hit on <paramref name="o"/>: on it or its nearest
    /// parent inside the canvas.</summary>
    public static Widget? HandlerFor(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is Button or Toggle or Slider or DropDown or KeyCaptureButton && c is Widget { Enabled: true } w) return w;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    public int IndexOf(SceneObject o)
    {
        for (int i = 0; i < _nodes.Count; i++) if (_nodes[i].Object == o) return i;
        return -1;
    }
}
