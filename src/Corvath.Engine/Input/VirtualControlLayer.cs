namespace Corvath.Engine.Input;

/// <summary>
/// Held, pressed, released and axis values by control name ("Fire", "Joystick Move X", ...), fed at the same time
/// by on-screen controls (which call <see cref="SetButton"/> and <see cref="SetAxis"/> whenever they change) and by the
/// desktop bindings of the control table. The values are combined once per frame when input is polled, so a press
/// reads as pressed for exactly one frame whichever side made it, and a tap that goes down and up between two
/// polls still shows one frame held.
/// </summary>
public sealed class VirtualControlLayer
{
    private struct OnScreen
    {
        public bool Down;
        public bool PressLatch;
        public float Axis;
        public bool Overridden;
        public float OverrideValue;
    }

    private readonly AxisSet _bound = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();
    private OnScreen[] _onScreen = new OnScreen[64];
    private NamedState[] _states = new NamedState[64];
    // PERF: each name's place in the bound table, so a poll does not look every name up (−1: no binding of that name).
    private int[] _boundPlace = new int[64];
    private readonly DeviceState _withoutMouse = new();

    public IReadOnlyList<string> Names => _names;

    /// <summary>
    /// While on-screen controls are shown the mouse is a finger on them: the control table's mouse buttons and mouse
    /// motion read as idle (a click on the fire button must not also fire through the left-button binding, nor a
    /// moving pointer turn the view). The wheel, the keys and the gamepad still count.
    /// </summary>
    public bool MouseIsFinger { get; set; }

    internal void Configure(IReadOnlyList<AxisDefinition> controls, GamepadButton? modifier)
    {
        _bound.Configure(controls, modifier);
        foreach (var n in _bound.Names) IndexOf(n);
        for (int i = 0; i < _names.Count; i++) _boundPlace[i] = _bound.IndexOf(_names[i]);
    }

    private int IndexOf(string name)
    {
        if (_index.TryGetValue(name, out int i)) return i;
        i = _names.Count;
        _names.Add(name);
        _index[name] = i;
        if (i >= _states.Length)
        {
            Array.Resize(ref _states, _states.Length * 2);
            Array.Resize(ref _onScreen, _onScreen.Length * 2);
            Array.Resize(ref _boundPlace, _boundPlace.Length * 2);
        }
        _boundPlace[i] = _bound.IndexOf(name);
        return i;
    }

    // ---- fed by on-screen controls ----

    /// <summary>An on-screen button goes down or up.</summary>
    public void SetButton(string name, bool down)
    {
        ref var o = ref _onScreen[IndexOf(name)];
        if (down && !o.Down) o.PressLatch = true;
        o.Down = down;
    }

    /// <summary>An on-screen stick or slider holds an axis value until set again (set 0 on release).</summary>
    public void SetAxis(string name, float value) => _onScreen[IndexOf(name)].Axis = float.IsFinite(value) ? value : 0f;

    /// <summary>A script holds the control at a value until set again.</summary>
    internal void SetOverride(string name, float value)
    {
        ref var o = ref _onScreen[IndexOf(name)];
        o.Overridden = true;
        o.OverrideValue = value;
    }

    internal void ClearOverride(string name)
    {
        if (_index.TryGetValue(name, out int i)) _onScreen[i].Overridden = false;
    }

    /// <summary>Combines both sides; called by the input system once per frame. PERF: no allocation.</summary>
    internal void Advance(DeviceState devices, float dt)
    {
        if (MouseIsFinger)
        {
            _withoutMouse.CopyFrom(devices);
            Array.Clear(_withoutMouse.MouseButtons);
            _withoutMouse.MouseDelta = System.Numerics.Vector2.Zero;
            devices = _withoutMouse;
        }
        _bound.Advance(devices, dt);
        for (int i = 0; i < _names.Count; i++)
        {
            ref var s = ref _states[i];
            ref var o = ref _onScreen[i];
            ref readonly var b = ref _bound.At(_boundPlace[i]);
            bool held = b.Held || o.Down || o.PressLatch;
            float value = MathF.Abs(o.Axis) > MathF.Abs(b.Value) ? o.Axis : b.Value;
            float raw = MathF.Abs(o.Axis) > MathF.Abs(b.Raw) ? o.Axis : b.Raw;
            if (o.Overridden)
            {
                value = raw = o.OverrideValue;
                held |= MathF.Abs(o.OverrideValue) > 0.5f;
            }
            o.PressLatch = false;
            s.Pressed = held && !s.Held;
            s.Released = !held && s.Held;
            s.Held = held;
            s.Value = value;
            s.Raw = raw;
        }
    }

    private ref readonly NamedState State(string name)
    {
        if (_index.TryGetValue(name, out int i)) return ref _states[i];
        return ref None[0];
    }

    private static readonly NamedState[] None = new NamedState[1];

    public bool IsButtonHeld(string name) => State(name).Held;
    public bool WasButtonPressed(string name) => !PressesSwallowed && State(name).Pressed;

    /// <summary>Set by the input system for the rest of a frame whose presses something took for itself.</summary>
    internal bool PressesSwallowed { get; set; }
    public bool WasButtonReleased(string name) => State(name).Released;
    public float Axis(string name) => State(name).Value;
    public float RawAxis(string name) => State(name).Raw;
    public bool HasControl(string name) => _index.ContainsKey(name);
}
