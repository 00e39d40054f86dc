using Corvath.Engine.Diagnostics;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Input;

/// <summary>
/// The engine's input: polls the device backend (if any) and scripted input once per frame in phase 2, and answers
/// key, mouse, gamepad, touch, named-axis and virtual-control queries for the rest of the frame. Headless runs have
/// no backend; scripts (<see cref="IScriptInputSink"/>) drive it there, and on the desktop both work together.
/// </summary>
public sealed partial class InputSystem : IInputStage, IScriptInputSink
{
    private readonly EngineContext _engine;
    private readonly DeviceState _device = new();
    private readonly DeviceState _current = new();
    private readonly bool[] _prevKeys = new bool[KeyNames.KeyCount];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _prevPad = new bool[KeyNames.ButtonCount];
    private readonly AxisSet _axes = new();
    private readonly TouchTracker _touches = new();

    public InputSystem(EngineContext engine, IInputBackend? backend = null, InputBindings? bindings = null)
    {
        _engine = engine;
        Backend = backend;
        Controls = new VirtualControlLayer();
        Rebind(bindings ?? InputBindings.Defaults());
        _scriptMouse = new Vector2(_device.ScreenWidth / 2f, _device.ScreenHeight / 2f);
    }

    /// <summary>
    /// Creates the input system, loads the bindings file from <paramref name="settingsFolder"/> (when given) and plugs it
    /// into the engine as the input stage, the <see cref="InputSystem"/> service and the script input sink.
    /// </summary>
    public static InputSystem Install(EngineContext engine, IInputBackend? backend = null, string? settingsFolder = null)
    {
        var bindings = settingsFolder is null
            ? InputBindings.Defaults()
            : InputBindings.Load(Path.Combine(settingsFolder, InputBindings.FileName), engine.Log);
        var input = new InputSystem(engine, backend, bindings);
        engine.AddSystem(input);
        engine.SetService(input);
        engine.SetService<IScriptInputSink>(input);
        return input;
    }

    public IInputBackend? Backend { get; set; }
    public InputBindings Bindings { get; private set; } = null!;
    public VirtualControlLayer Controls { get; }

    /// <summary>
    /// The left mouse button (scripted or from a device that does not report it as a finger itself) is finger 0 on
    /// the touch list while no other finger 0 is down. The desktop backend always reports its mouse as finger 0.
    /// </summary>
    public bool MouseAsTouch { get; set; }

    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;

    public void Rebind(InputBindings bindings)
    {
        Bindings = bindings;
        MouseAsTouch = bindings.MouseAsTouch;
        _axes.Configure(bindings.Axes, null);
        Controls.Configure(bindings.Controls, bindings.ControlModifier);
    }

    /// <summary>Headless screen size, which is the engine's screen (the desktop backend reports the window's).</summary>
    public void SetScreenSize(int width, int height)
    {
        var screen = ScreenState.Of(_engine);
        screen.Width = _device.ScreenWidth = Math.Max(1, width);
        screen.Height = _device.ScreenHeight = Math.Max(1, height);
    }

    public void PollInput()
    {
        Array.Copy(_current.Keys, _prevKeys, _prevKeys.Length);
        Array.Copy(_current.MouseButtons, _prevMouse, _prevMouse.Length);
        Array.Copy(_current.PadButtons, _prevPad, _prevPad.Length);

        _device.BeginPoll();
        if (Backend is not null) Backend.Poll(_device);
        else
        {
            // Headless, input positions are measured on the engine's screen, the one widgets are laid out on.
            var screen = ScreenState.Of(_engine);
            _device.ScreenWidth = Math.Max(1, screen.Width);
            _device.ScreenHeight = Math.Max(1, screen.Height);
        }
        _current.CopyFrom(_device);
        MergeScript(_current);
        AddMouseFinger(_current);
        _swallowed = false;
        StripSwallowed(_current);
        RunClaim();

        float dt = _engine.Time.UnscaledDeltaTime;
        _touches.Advance(_current.Touches, dt, _engine.Time.UnscaledTime);
        _axes.Advance(_current, dt);
        Controls.Advance(_current, dt);
        Backend?.ApplyCursor(CursorLocked, CursorVisible);
    }

    // The type shares its name with the script method Touch, hence the spelled-out constant.
    private const int MouseFinger = Corvath.Engine.Input.Touch.MouseFinger;
    private bool _mouseFinger;

    /// <summary>With <see cref="MouseAsTouch"/>, a held left button no device reports as a finger is finger 0, and it lifts where the mouse is.</summary>
    private void AddMouseFinger(DeviceState d)
    {
        bool add = MouseAsTouch && !HasFinger(d.Touches, MouseFinger);
        if (add && d.MouseButtons[0])
        {
            d.Touches.Add(new RawTouch(MouseFinger, d.MousePosition));
            _mouseFinger = true;
        }
        else
        {
            if (add && _mouseFinger) d.Touches.Add(new RawTouch(MouseFinger, d.MousePosition, Lifted: true));
            _mouseFinger = false;
        }
    }

    private static bool HasFinger(List<RawTouch> list, int id)
    {
        foreach (var t in list) if (t.FingerId == id) return true;
        return false;
    }

    // ---- keys ----

    public bool IsHeld(Key key) => _current.Keys[(int)key];
    public bool WasPressed(Key key) => !_swallowed && _current.Keys[(int)key] && !_prevKeys[(int)key];
    public bool WasReleased(Key key) => !_current.Keys[(int)key] && _prevKeys[(int)key];

    /// <summary>By name ("left alt", "Insert"); an unknown name is logged once and reads as up.</summary>
    public bool IsHeld(string name) => TryKey(name, out var k) && IsHeld(k);
    public bool WasPressed(string name) => TryKey(name, out var k) && WasPressed(k);
    public bool WasReleased(string name) => TryKey(name, out var k) && WasReleased(k);

    // PERF: game code asks by name every frame; each name is parsed once.
    private readonly Dictionary<string, Key> _keyNames = new(StringComparer.Ordinal);

    private bool TryKey(string name, out Key key)
    {
        if (_keyNames.TryGetValue(name, out key)) return key != Key.None;
        bool ok = KeyNames.TryParse(name, out key);
        _keyNames[name] = ok ? key : Key.None;
        if (!ok) _engine.Log.Warn($"Unknown key name {LogText.Quote(name)}; it reads as never pressed.");
        return ok;
    }

    // ---- mouse ----

    public Vector2 MousePosition => _current.MousePosition;
    public Vector2 MouseDelta => _current.MouseDelta;
    public float MouseWheel => _current.MouseWheel;
    public bool IsMouseHeld(int button) => (uint)button < 3 && _current.MouseButtons[button];
    public bool WasMousePressed(int button) => !_swallowed && (uint)button < 3 && _current.MouseButtons[button] && !_prevMouse[button];
    public bool WasMouseReleased(int button) => (uint)button < 3 && !_current.MouseButtons[button] && _prevMouse[button];

    // ---- gamepad ----

    public bool GamepadConnected => _current.GamepadConnected;
    public bool IsPadHeld(GamepadButton b) => _current.GamepadConnected && _current.PadButtons[(int)b];
    public bool WasPadPressed(GamepadButton b) => !_swallowed && IsPadHeld(b) && !_prevPad[(int)b];
    public bool GetPadButtonUp(GamepadButton b) => !IsPadHeld(b) && _prevPad[(int)b];
    public float PadAxis(GamepadAxis a) => _current.GamepadConnected ? _current.PadAxes[(int)a] : 0f;

    // ---- touch and screen ----

    /// <summary>This frame's fingers; none while the frame's presses are swallowed (<see cref="SwallowPresses"/>).</summary>
    public IReadOnlyList<Touch> Touches => _swallowed ? NoTouches : _touches.Touches;
    private static readonly Touch[] NoTouches = [];
    public int TouchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];
    public int ScreenWidth => _current.ScreenWidth;
    public int ScreenHeight => _current.ScreenHeight;

    // ---- named axes and buttons ----

    public float Axis(string name) => _axes.Get(name, out _).Value;
    public float RawAxis(string name) => _axes.Get(name, out _).Raw;
    public bool IsButtonHeld(string name) => _axes.Get(name, out _).Held;
    public bool WasButtonPressed(string name) => !_swallowed && _axes.Get(name, out _).Pressed;
    public bool WasButtonReleased(string name) => _axes.Get(name, out _).Released;
    public bool HasAxis(string name) => _axes.Has(name);
}
