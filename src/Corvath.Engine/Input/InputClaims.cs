namespace Corvath.Engine.Input;

/// <summary>
/// Something on screen that may take the frame's input for itself before any hook reads it (a card over every
/// screen that closes on any key). Registered as the engine's <see cref="IInputClaim"/> service, it runs at the
/// end of each poll, after the devices and the script have been read and before any named axis or control is derived.
/// </summary>
public interface IInputClaim
{
    void OnInputPolled(InputSystem input);
}

public sealed partial class InputSystem
{
    private bool _swallowed;
    private readonly bool[] _heldSwallowedKeys = new bool[KeyNames.KeyCount];
    private readonly bool[] _heldSwallowedMouse = new bool[3];
    private readonly bool[] _heldSwallowedPad = new bool[KeyNames.ButtonCount];
    private readonly List<int> _heldSwallowedFingers = new(4);

    /// <summary>Whether this frame's presses were taken by <see cref="SwallowPresses"/>.</summary>
    public bool PressesSwallowed => _swallowed;

    /// <summary>
    /// Takes this frame's presses: for the rest of the frame no key, mouse button, gamepad button, named button or
    /// control reads as pressed and no finger reaches the widgets. What went down this frame reads as up until it is
    /// let go, so it never turns into a press a frame later; what was held before stays held.
    /// </summary>
    public void SwallowPresses()
    {
        _swallowed = true;
        Controls.PressesSwallowed = true;
        for (int i = 0; i < _heldSwallowedKeys.Length; i++)
            if (_current.Keys[i] && !_prevKeys[i]) _heldSwallowedKeys[i] = true;
        for (int i = 0; i < _heldSwallowedMouse.Length; i++)
            if (_current.MouseButtons[i] && !_prevMouse[i]) _heldSwallowedMouse[i] = true;
        for (int i = 0; i < _heldSwallowedPad.Length; i++)
            if (_current.PadButtons[i] && !_prevPad[i]) _heldSwallowedPad[i] = true;
        var fingers = _touches.Touches;
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Phase == TouchStage.Began && !_heldSwallowedFingers.Contains(fingers[i].FingerId))
                _heldSwallowedFingers.Add(fingers[i].FingerId);
        // A claim runs inside the poll, before the fingers of this poll are tracked: take the raw ones too.
        var raw = _current.Touches;
        for (int i = 0; i < raw.Count; i++)
            if (!raw[i].Lifted && !_heldSwallowedFingers.Contains(raw[i].FingerId) && !WasTracked(raw[i].FingerId))
                _heldSwallowedFingers.Add(raw[i].FingerId);
        if (_polling)
            for (int i = raw.Count - 1; i >= 0; i--)
                if (_heldSwallowedFingers.Contains(raw[i].FingerId)) raw.RemoveAt(i);
    }

    private bool _polling;

    private void RunClaim()
    {
        if (_engine.GetService<IInputClaim>() is not { } claim) return;
        _polling = true;
        try { claim.OnInputPolled(this); }
        finally { _polling = false; }
    }

    /// <summary>A finger that was not down at the last poll is down now (for a claim, before the fingers are tracked).</summary>
    public bool FingerWentDown()
    {
        var raw = _current.Touches;
        for (int i = 0; i < raw.Count; i++)
            if (!raw[i].Lifted && !raw[i].Cancelled && !WasTracked(raw[i].FingerId)) return true;
        return false;
    }

    private bool WasTracked(int finger)
    {
        var fingers = _touches.Touches;
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].FingerId == finger && !fingers[i].IsOver) return true;
        return false;
    }

    /// <summary>Keeps what a swallowed press pushed down reading as up until the device lets go of it.</summary>
    private void StripSwallowed(DeviceState d)
    {
        Controls.PressesSwallowed = false;
        for (int i = 0; i < _heldSwallowedKeys.Length; i++)
            if (_heldSwallowedKeys[i]) { if (d.Keys[i]) d.Keys[i] = false; else _heldSwallowedKeys[i] = false; }
        for (int i = 0; i < _heldSwallowedMouse.Length; i++)
            if (_heldSwallowedMouse[i]) { if (d.MouseButtons[i]) d.MouseButtons[i] = false; else _heldSwallowedMouse[i] = false; }
        for (int i = 0; i < _heldSwallowedPad.Length; i++)
            if (_heldSwallowedPad[i]) { if (d.PadButtons[i]) d.PadButtons[i] = false; else _heldSwallowedPad[i] = false; }
        for (int f = _heldSwallowedFingers.Count - 1; f >= 0; f--)
        {
            int id = _heldSwallowedFingers[f];
            bool present = false;
            for (int i = d.Touches.Count - 1; i >= 0; i--)
            {
                if (d.Touches[i].FingerId != id) continue;
                present |= !d.Touches[i].Lifted && !d.Touches[i].Cancelled;
                d.Touches.RemoveAt(i);
            }
            if (!present) _heldSwallowedFingers.RemoveAt(f);
        }
    }
}
