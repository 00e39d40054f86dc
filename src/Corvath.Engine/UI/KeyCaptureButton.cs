using Corvath.Engine.Core;
using Corvath.Engine.Input;

namespace Corvath.Engine.UI;

/// <summary>Which device a key-capture button listens to.</summary>
public enum CaptureDevice { Keyboard, Gamepad }

/// <summary>
/// A button that shows a binding and, once clicked (or chosen with Enter or gamepad A), waits for the next key
/// or mouse button (<see cref="CaptureDevice.Keyboard"/>) or gamepad button (<see cref="CaptureDevice.Gamepad"/>,
/// with LB held it captures the LB layer's button) and reports it through <see cref="Captured"/>. Escape cancels
/// either kind, and the gamepad's Back button a gamepad capture. The press that started the capture is never the
/// one captured, and the captured press is swallowed so nothing else acts on it.
/// </summary>
public sealed class KeyCaptureButton : Widget, INavigable, IFrameHook
{
    private int _since = -1;

    public CaptureDevice Device { get; set; } = CaptureDevice.Keyboard;
    private InputSource? _source;
    private string? _described;

    /// <summary>The binding shown; null shows <see cref="EmptyText"/>.</summary>
    public InputSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            _described = value is { } s ? Describe(s) : null;
        }
    }
    public bool Interactable { get; set; } = true;
    public bool Listening { get; private set; }
    public int FontSize { get; set; } = 22;
    public Color TextColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public string ListeningText { get; set; } = "Press a key…";
    public string EmptyText { get; set; } = "—";

    public event Action<InputSource>? Captured;

    /// <summary>What the button shows now.</summary>
    public string Caption => Listening ? ListeningText : _described ?? EmptyText;

    public bool HoldsFocus => Listening;

    public bool Navigate(NavCommand command)
    {
        // While listening, the capture reads the devices itself in its frame hook.
        if (Listening) return false;
        if (command != NavCommand.Confirm) return false;
        BeginListening();
        return true;
    }

    public void BeginListening()
    {
        if (!IsActiveAndEnabled) return;
        Listening = true;
        _since = Engine.Time.FrameCount;
    }

    public void Cancel() => Listening = false;

    public void OnFrame()
    {
        if (!Listening || Engine.Time.FrameCount == _since) return;
        var input = Engine.GetService<InputSystem>();
        if (input is null) return;
        if (input.WasPressed(Key.Escape) || (Device == CaptureDevice.Gamepad && input.WasPadPressed(GamepadButton.Back)))
        {
            Listening = false;
            input.SwallowPresses();
            return;
        }
        if (TryRead(input) is not { } source) return;
        Listening = false;
        Source = source;
        input.SwallowPresses();
        Captured?.Invoke(source);
    }

    private InputSource? TryRead(InputSystem input)
    {
        if (Device == CaptureDevice.Keyboard)
        {
            for (int k = 1; k < KeyNames.KeyCount; k++)
                if (input.WasPressed((Key)k)) return InputSource.OfKey((Key)k);
            for (int m = 0; m < 3; m++)
                if (input.WasMousePressed(m)) return InputSource.OfMouse(m);
            return null;
        }
        for (int b = 0; b < KeyNames.ButtonCount; b++)
        {
            var button = (GamepadButton)b;
            if (button == GamepadButton.Guide || button == GamepadButton.LeftBumper || !input.WasPadPressed(button)) continue;
            var s = InputSource.OfPad(button);
            return input.IsPadHeld(GamepadButton.LeftBumper) ? s.WithPadModifier(GamepadButton.LeftBumper) : s;
        }
        // LB alone is bindable too: it counts when it is let go without another button.
        if (input.GetPadButtonUp(GamepadButton.LeftBumper)) return InputSource.OfPad(GamepadButton.LeftBumper);
        return null;
    }

    /// <summary>A binding as a player reads it: "W", "Mouse Left", "Pad A", "Pad LeftBumper + Pad B".</summary>
    public static string Describe(InputSource s)
    {
        string text = s.ToString().Replace('.', ' ');
        return text.Replace("+", " + ");
    }
}
