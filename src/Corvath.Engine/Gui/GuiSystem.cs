using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.UI;

namespace Corvath.Engine.Gui;

public enum GuiEventType { Repaint, MouseDown, MouseUp, Layout }

/// <summary>
/// The event a GUI pass handles: a finger going down or lifting (at its place in pixels from the top-left, with its
/// finger id), or the repaint that draws (at the hover point, pointer id −1).
/// </summary>
public readonly record struct GuiEvent(GuiEventType Type, Vector2 MousePosition, int PointerId);

/// <summary>
/// Runs the immediate-mode GUI: one pass per finger that went down or lifted this frame (the desktop's mouse is
/// finger 0), then a repaint pass that draws. Controls get ids in call order within a pass; a button is clicked when the
/// release comes over the same button that took the press, and it returns true in that release's pass.
/// </summary>
public sealed class GuiSystem
{
    private readonly EngineContext _engine;
    private readonly List<GuiEvent> _events = new();
    private readonly Dictionary<int, int> _hot = new();
    private List<string> _labels = new();
    private List<string> _lastLabels = new();

    public GuiSystem(EngineContext engine)
    {
        _engine = engine;
        Skin = DefaultSkin;
    }

    /// <summary>What the last frame's repaint drew, in order.</summary>
    public DrawList Draw { get; } = new();

    /// <summary>The labels the last completed frame drew (for run reports).</summary>
    public IReadOnlyList<string> LabelsLastFrame => _lastLabels;

    public GuiEvent CurrentEvent { get; private set; } = new(GuiEventType.Layout, Vector2.Zero, -1);

    /// <summary>Passes run so far this frame (tests and the statistics overlay read it).</summary>
    public int PassesThisFrame { get; private set; }

    internal int NextControlId;
    internal Vector2 HoverPosition;

    // Per-pass state the facade exposes; reset at the start of every pass.
    internal Color Tint = Color.White;
    internal Color BackgroundTint = Color.White;
    internal Color ContentTint = Color.White;
    internal bool Enabled = true;
    internal GuiTheme Skin;

    /// <summary>This engine's skin when a pass starts; games may change its styles and font once.</summary>
    public GuiTheme DefaultSkin { get; } = new();

    public void RunPasses(Action runGuiHooks, in PointerFrame pointer)
    {
        _events.Clear();
        var pos = pointer.Hover ?? new Vector2(-1, -1);
        // PERF: indexed loops; a foreach over the interface would allocate an enumerator every frame.
        var touches = pointer.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchStage.Began) _events.Add(new GuiEvent(GuiEventType.MouseDown, pointer.PositionOf(i), touches[i].FingerId));
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // A cancelled finger lets go of its control without a pass: it clicks nothing.
            if (t.Phase == TouchStage.Cancelled) _hot.Remove(t.FingerId);
            else if (t.Phase == TouchStage.Ended) _events.Add(new GuiEvent(GuiEventType.MouseUp, pointer.PositionOf(i), t.FingerId));
        }
        _events.Add(new GuiEvent(GuiEventType.Repaint, pos, -1));
        HoverPosition = pos;
        Draw.Clear();
        _labels.Clear();
        PassesThisFrame = 0;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            BeginPass(e);
            runGuiHooks();
            if (e.Type == GuiEventType.MouseUp) _hot.Remove(e.PointerId);
        }
        CurrentEvent = new GuiEvent(GuiEventType.Layout, pos, -1);
        (_lastLabels, _labels) = (_labels, _lastLabels);
    }

    /// <summary>Runs the hooks for one event (tests drive passes directly with it).</summary>
    internal void BeginPass(GuiEvent e)
    {
        CurrentEvent = e;
        NextControlId = 0;
        Tint = BackgroundTint = ContentTint = Color.White;
        Enabled = true;
        Skin = DefaultSkin;
        PassesThisFrame++;
    }

    internal bool IsRepaint => CurrentEvent.Type == GuiEventType.Repaint;

    internal void RecordLabel(string text) { if (IsRepaint) _labels.Add(text); }

    /// <summary>Press and release handling of one clickable control; true on the release that completes a click.</summary>
    internal bool Clickable(int id, Rect r)
    {
        var e = CurrentEvent;
        if (!Enabled) return false;
        if (e.Type == GuiEventType.MouseDown && r.Contains(e.MousePosition)) { _hot[e.PointerId] = id; return false; }
        if (e.Type == GuiEventType.MouseUp && _hot.TryGetValue(e.PointerId, out int hot) && hot == id)
        {
            _hot.Remove(e.PointerId);
            return r.Contains(e.MousePosition);
        }
        return false;
    }

    internal bool IsHot(int id)
    {
        foreach (var kv in _hot) if (kv.Value == id) return true;
        return false;
    }

    public static GuiSystem Of(EngineContext engine)
    {
        var g = engine.GetService<GuiSystem>();
        if (g is null) { g = new GuiSystem(engine); engine.SetService(g); }
        return g;
    }
}
