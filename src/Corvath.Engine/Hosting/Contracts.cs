using Corvath.Engine.Input;

namespace Corvath.Engine.Hosting;

/// <summary>Where scripted input goes (the input system implements it and registers it as a service).</summary>
public interface IScriptInputSink
{
    /// <summary>Presses or releases a key by its name in the engine's key list (case-insensitive). False for an unknown name.</summary>
    bool SetKey(string keyName, bool down);
    void MoveMouse(float dx, float dy);
    /// <summary>0 left, 1 right, 2 middle.</summary>
    void SetMouseButton(int button, bool down);
    /// <summary>Phase names: began, moved, stationary, ended, cancelled. Positions in pixels from the bottom-left.</summary>
    bool Touch(int fingerId, string phase, float x, float y);
    /// <summary>Holds a named axis at a value until set again.</summary>
    void SetAxis(string axisName, float value);

    /// <summary>
    /// Holds a gamepad axis (sticks -1..1, Y up; triggers 0..1) at a value until set again, as a connected pad would
    /// report it. False when the sink has no gamepad.
    /// </summary>
    bool SetPadAxis(GamepadAxis axis, float value) => false;

    /// <summary>Presses or releases a gamepad button. False when the sink has no gamepad.</summary>
    bool SetPadButton(GamepadButton button, bool down) => false;
}

/// <summary>Lets scripts press UI elements by object name (the widget system implements it).</summary>
public interface IScriptUiSink
{
    /// <summary>Presses and releases the clickable element on the object of that name; returns an error text, or null on success.</summary>
    string? Click(string objectName);
}

/// <summary>Adds sections to the run report (texts, labels, ads, analytics ...). Register with EngineContext.AddSystem.</summary>
public interface IReportContributor
{
    void Contribute(IDictionary<string, object?> report);
}
