using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.UI;

/// <summary>
/// The widget system: once per frame in the GUI phase it lays out the canvases for the current screen size,
/// routes each finger of the input system's touch list (the desktop's mouse is finger 0) to the topmost widget in
/// drawing order (so a dialog over the HUD takes the click), runs button, toggle and slider handlers, runs the
/// immediate-mode GUI passes, and fills the overlay draw list. A click needs the finger to go down and lift over
/// the same control; a cancelled finger clicks nothing. Works headless: scripts touch the screen or click by
/// object name, and reports read the texts.
/// </summary>
public sealed class UiSystem : IGuiStage, IScriptUiSink, IReportContributor
{
    private readonly EngineContext _engine;
    private readonly UiTree _tree = new();
    private readonly Dictionary<int, Widget?> _pressed = new();
    private readonly List<Component> _scriptClicks = new();
    private readonly UiPainter _painter;
    private Widget? _hover;
    private FocusNavigator? _navigator;

    public UiSystem(EngineContext engine)
    {
        _engine = engine;
        Gui = new GuiSystem(engine);
        _painter = new UiPainter(Draw);
    }

    /// <summary>Creates the widget system and the immediate-mode GUI and plugs them into the engine.</summary>
    public static UiSystem Install(EngineContext engine)
    {
        var existing = engine.GetService<UiSystem>();
        if (existing is not null) return existing;
        var ui = new UiSystem(engine);
        engine.AddSystem(ui);
        engine.SetService(ui);
        engine.SetService<IScriptUiSink>(ui);
        engine.SetService(ui.Gui);
        return ui;
    }

    public GuiSystem Gui { get; }

    /// <summary>The widget overlay of the last GUI phase (the immediate-mode GUI has its own in <see cref="GuiSystem.Draw"/>).</summary>
    public DrawList Draw { get; } = new();

    /// <summary>
    /// Whether the GUI phase fills <see cref="Draw"/>. On by default; a headless run turns it off, as nothing shows
    /// the overlay there (layout, pointer handling and the widgets' state are the same either way).
    /// </summary>
    public bool PaintsOverlay
    {
        get => _paints;
        set
        {
            _paints = value;
            if (!value) Draw.Clear();
        }
    }

    private bool _paints = true;

    public UiTree Tree => _tree;

    /// <summary>The keyboard and gamepad focus of the screen on top: its focused widget is drawn with a ring.</summary>
    public FocusNavigator? Navigator => _navigator.Alive() && _navigator!.IsActiveAndEnabled ? _navigator : null;

    internal void SetNavigator(FocusNavigator navigator) => _navigator = navigator;

    internal void ClearNavigator(FocusNavigator navigator)
    {
        if (_navigator == navigator) _navigator = null;
    }

    /// <summary>Raised after a button's handlers ran (the audio system plays its click sound).</summary>
    public event Action<Button>? ButtonClicked;

    private Vector2 ScreenSize
    {
        get { var s = ScreenState.Of(_engine); return new Vector2(s.Width, s.Height); }
    }

    public void RunGui(Action runGuiHooks)
    {
        var scene = _engine.Scenes.ActiveScene;
        var pointer = PointerFrame.Of(_engine);
        // PERF: the layout before the handlers serves fingers, script clicks and the hover highlight; an unpainted
        // frame with no finger and no script click needs only the layout after the passes.
        if (_paints || pointer.Touches.Count > 0 || _scriptClicks.Count > 0)
        {
            _tree.Build(scene, ScreenSize);
            RoutePointer(pointer);
            RunScriptClicks();
        }
        else _hover = null;
        Gui.RunPasses(runGuiHooks, pointer);
        // Handlers may have opened dialogs or changed texts: lay out again so this frame shows it.
        _tree.Build(scene, ScreenSize);
        if (_paints) _painter.Paint(_tree, _hover, _pressed.GetValueOrDefault(Touch.MouseFinger), Navigator?.Focused, TextureLibrary.Of(_engine));
    }

    // ---- pointer ----

    // PERF: indexed loops; a foreach over the interface would allocate an enumerator every frame.
    private void RoutePointer(in PointerFrame p)
    {
        _hover = p.Hover is { } hover ? HandlerAt(hover) : null;
        var touches = p.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchStage.Cancelled) { _pressed.Remove(t.FingerId); continue; }
            Handle(t.FingerId, p.PositionOf(i), t.Phase == TouchStage.Began, !t.IsOver, t.Phase == TouchStage.Ended);
        }
    }

    private Widget? HandlerAt(Vector2 p)
    {
        int hit = _tree.HitTest(p);
        return hit < 0 ? null : UiTree.HandlerFor(_tree.Nodes[hit].Object);
    }

    private void Handle(int id, Vector2 pos, bool pressed, bool down, bool released)
    {
        if (pressed)
        {
            var target = HandlerAt(pos);
            _pressed[id] = target is not null && IsInteractable(target) ? target : null;
        }
        var held = _pressed.GetValueOrDefault(id);
        if (held is Slider slider && (down || released)) DragSlider(slider, pos);
        if (released)
        {
            _pressed.Remove(id);
            if (held is null || held is Slider) return;
            if (HandlerAt(pos) == held && IsInteractable(held)) Activate(held);
        }
    }

    private void DragSlider(Slider s, Vector2 pos)
    {
        int i = _tree.IndexOf(s.SceneObject);
        if (i < 0 || !IsInteractable(s)) return;
        var r = _tree.Nodes[i].Screen;
        float t = r.Width <= 0 ? 0 : Math.Clamp((pos.X - r.X) / r.Width, 0f, 1f);
        s.Value = s.MinValue + (s.MaxValue - s.MinValue) * t;
    }

    private void Activate(Component c)
    {
        switch (c)
        {
            case Button b:
                b.Click();
                ButtonClicked?.Invoke(b);
                break;
            case Toggle t:
                t.IsOn = !t.IsOn;
                break;
            case DropDown d:
                d.Toggle();
                break;
            case KeyCaptureButton k:
                k.BeginListening();
                break;
        }
        if (c is Widget w) _navigator?.Focus(w);
    }

    /// <summary>The control's own switch and every canvas group above it allow interaction.</summary>
    public static bool IsInteractable(Widget w)
    {
        if (!w.IsActiveAndEnabled) return false;
        bool own = w switch
        {
            Button b => b.Interactable, Toggle t => t.Interactable, Slider s => s.Interactable, DropDown d => d.Interactable,
            KeyCaptureButton k => k.Interactable, _ => true,
        };
        if (!own) return false;
        for (var t = w.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<WidgetGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    // ---- scripts and reports ----

    public string? Click(string objectName)
    {
        var scene = _engine.Scenes.ActiveScene;
        var go = scene.Find(objectName);
        if (go is null)
            return scene.FindIncludingInactive(objectName) is null
                ? $"No object named '{objectName}' in scene '{scene.Name}'."
                : $"'{objectName}' is inactive.";
        Widget? target = go.GetComponent<Button>();
        target ??= go.GetComponent<Toggle>();
        if (target is null) return $"'{objectName}' has no button or toggle to click.";
        if (!target.Enabled) return $"The {target.GetType().Name.ToLowerInvariant()} on '{objectName}' is disabled.";
        if (!IsInteractable(target)) return $"'{objectName}' is not interactable.";
        _scriptClicks.Add(target);
        return null;
    }

    private void RunScriptClicks()
    {
        if (_scriptClicks.Count == 0) return;
        // PERF: rare; copy so a handler that clicks again waits for the next frame.
        var batch = _scriptClicks.ToArray();
        _scriptClicks.Clear();
        foreach (var c in batch)
            if (c.Alive() && c is Widget w && IsInteractable(w)) Activate(c);
    }

    public void Contribute(IDictionary<string, object?> report)
    {
        var texts = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var o in _engine.Scenes.ActiveScene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            var t = o.GetComponent<Text>();
            if (t is { Enabled: true } && !texts.ContainsKey(o.Name)) texts[o.Name] = t.Value;
        }
        report["texts"] = texts;
        report["labels"] = Gui.LabelsLastFrame.ToArray();
    }
}
