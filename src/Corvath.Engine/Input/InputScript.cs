using System.Numerics;

namespace Corvath.Engine.Input;

// Scripted input: run scripts and tests press keys, move the mouse, touch the screen, hold axes and drive a gamepad
// (buttons, sticks, triggers). Commands arrive between frames and take effect at the next poll, merged over whatever
// the devices report.
public sealed partial class InputSystem
{
    private readonly bool[] _scriptKeys = new bool[KeyNames.KeyCount];
    private readonly bool[] _scriptKeyLatch = new bool[KeyNames.KeyCount];
    private readonly bool[] _scriptMouse3 = new bool[3];
    private readonly bool[] _scriptMouseLatch = new bool[3];
    private readonly bool[] _scriptPad = new bool[KeyNames.ButtonCount];
    private readonly bool[] _scriptPadLatch = new bool[KeyNames.ButtonCount];
    private readonly float[] _scriptPadAxes = new float[KeyNames.AxisCount];
    // Once a script has used the gamepad it stays connected, as a real pad does between presses.
    private bool _scriptPadUsed;
    private Vector2 _scriptMouse;
    private Vector2 _scriptDelta;
    private float _scriptWheel;

    private readonly struct TouchEvent(int finger, TouchStage phase, Vector2 pos)
    {
        public readonly int Finger = finger;
        public readonly TouchStage Phase = phase;
        public readonly Vector2 Pos = pos;
    }

    private readonly List<TouchEvent> _touchEvents = new();
    private readonly List<TouchEvent> _deferred = new();
    private readonly Dictionary<int, Vector2> _scriptFingers = new();
    private readonly HashSet<int> _changedThisPoll = new();

    /// <summary>Presses or releases a key, mouse button ("Mouse.Left") or gamepad button ("Pad.A") by name.</summary>
    public bool SetKey(string keyName, bool down)
    {
        if (!InputSource.TryParse(keyName, out var s, out _) || s.IsAnalog || s.HasModifier) return false;
        switch (s.Kind)
        {
            case SourceKind.Key: Set(_scriptKeys, _scriptKeyLatch, s.Index, down); break;
            case SourceKind.MouseButton: Set(_scriptMouse3, _scriptMouseLatch, s.Index, down); break;
            case SourceKind.PadButton: SetPadButton((GamepadButton)s.Index, down); break;
        }
        return true;
    }

    /// <summary>Presses or releases a gamepad button; the scripted pad reads as connected from then on.</summary>
    public bool SetPadButton(GamepadButton button, bool down)
    {
        if ((uint)button >= (uint)_scriptPad.Length) return false;
        Set(_scriptPad, _scriptPadLatch, (int)button, down);
        _scriptPadUsed = true;
        return true;
    }

    /// <summary>
    /// Holds a gamepad axis at a value (clamped to -1..1 for sticks, 0..1 for triggers) until set again; where a device
    /// pad reports a larger deflection, that one counts. The scripted pad reads as connected from then on.
    /// </summary>
    public bool SetPadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)_scriptPadAxes.Length) return false;
        if (!float.IsFinite(value)) value = 0f;
        bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
        _scriptPadAxes[(int)axis] = Math.Clamp(value, trigger ? 0f : -1f, 1f);
        _scriptPadUsed = true;
        return true;
    }

    // A press and release between two polls still shows the key held for one frame.
    private static void Set(bool[] state, bool[] latch, int i, bool down)
    {
        if (down && !state[i]) latch[i] = true;
        state[i] = down;
    }

    public void MoveMouse(float dx, float dy)
    {
        _scriptDelta += new Vector2(dx, dy);
        _scriptMouse = Vector2.Clamp(_scriptMouse + new Vector2(dx, dy), Vector2.Zero,
            new Vector2(_device.ScreenWidth, _device.ScreenHeight));
    }

    /// <summary>Puts the scripted mouse pointer at a pixel position (bottom-left origin).</summary>
    public void SetMousePosition(float x, float y) => _scriptMouse = new Vector2(x, y);

    public void ScrollWheel(float notches) => _scriptWheel += notches;

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < 3) Set(_scriptMouse3, _scriptMouseLatch, button, down);
    }

    public bool Touch(int fingerId, string phase, float x, float y)
    {
        TouchStage p;
        switch (phase.Trim().ToLowerInvariant())
        {
            case "began": p = TouchStage.Began; break;
            case "moved": p = TouchStage.Moved; break;
            case "stationary": p = TouchStage.Held; break;
            case "ended": p = TouchStage.Ended; break;
            case "cancelled" or "canceled": p = TouchStage.Cancelled; break;
            default: return false;
        }
        if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
        _touchEvents.Add(new TouchEvent(fingerId, p, new Vector2(x, y)));
        return true;
    }

    /// <summary>Holds a named axis or control at a value until set again (or cleared with <see cref="ClearAxis"/>).</summary>
    public void SetAxis(string axisName, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        bool axis = _axes.SetOverride(axisName, value);
        if (Controls.HasControl(axisName) || !axis) Controls.SetOverride(axisName, value);
    }

    public void ClearAxis(string axisName)
    {
        _axes.ClearOverride(axisName);
        Controls.ClearOverride(axisName);
    }

    private void MergeScript(DeviceState d)
    {
        MergeButtons(d.Keys, _scriptKeys, _scriptKeyLatch);
        MergeButtons(d.MouseButtons, _scriptMouse3, _scriptMouseLatch);
        if (_scriptPadUsed) d.GamepadConnected = true;
        MergeButtons(d.PadButtons, _scriptPad, _scriptPadLatch);
        for (int i = 0; i < _scriptPadAxes.Length; i++)
            if (MathF.Abs(_scriptPadAxes[i]) > MathF.Abs(d.PadAxes[i])) d.PadAxes[i] = _scriptPadAxes[i];

        if (Backend is null) d.MousePosition = _scriptMouse;
        d.MouseDelta += _scriptDelta;
        d.MouseWheel += _scriptWheel;
        _scriptDelta = Vector2.Zero;
        _scriptWheel = 0f;

        ApplyTouchEvents(d.Touches);
    }

    private static void MergeButtons(bool[] into, bool[] state, bool[] latch)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] |= state[i] || latch[i];
            latch[i] = false;
        }
    }

    /// <summary>
    /// Applies queued finger events. A finger changes between up and down at most once per poll, so a
    /// "began" and "ended" sent together still show a began frame and then an ended frame.
    /// </summary>
    private void ApplyTouchEvents(List<RawTouch> raw)
    {
        _changedThisPoll.Clear();
        _deferred.Clear();
        foreach (var e in _touchEvents)
        {
            if (_changedThisPoll.Contains(e.Finger)) { _deferred.Add(e); continue; }
            bool wasDown = _scriptFingers.ContainsKey(e.Finger);
            if (e.Phase is TouchStage.Ended or TouchStage.Cancelled)
            {
                if (!wasDown) continue;
                _scriptFingers.Remove(e.Finger);
                // The finger lifts (or is cancelled) where the script says, not where it last was.
                raw.Add(e.Phase == TouchStage.Cancelled ? new RawTouch(e.Finger, e.Pos, Cancelled: true) : new RawTouch(e.Finger, e.Pos, Lifted: true));
                _changedThisPoll.Add(e.Finger);
            }
            else
            {
                _scriptFingers[e.Finger] = e.Pos;
                if (!wasDown) _changedThisPoll.Add(e.Finger);
            }
        }
        _touchEvents.Clear();
        _touchEvents.AddRange(_deferred);
        foreach (var (id, pos) in _scriptFingers)
            if (!HasFinger(raw, id)) raw.Add(new RawTouch(id, pos));
    }
}
