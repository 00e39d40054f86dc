/*
 * Runs InputSystem inside a headless TestEngine for the input tests. A test changes the backend's
 * Next or calls the system's scripted setters, then Step advances frames, and the outcome is read
 * back from Input.
 */
using Corvath.Engine.Input;

namespace Corvath.Engine.Tests.Input;

/// <summary>A device backend the test drives by hand, for inputs scripts cannot reach (sticks, triggers).</summary>
internal sealed class FakeBackend : IInputBackend
{
    public readonly DeviceState Next = new() { GamepadConnected = true };
    public bool LastLocked, LastVisible = true;

    public void Poll(DeviceState state)
    {
        state.CopyFrom(Next);
        // Motion and wheel are amounts per poll, so they are cleared once copied; keys, buttons,
        // axes and touches in Next stay as set until the test changes them.
        Next.MouseDelta = default;
        Next.MouseWheel = 0;
    }

    public void ApplyCursor(bool locked, bool visible) => (LastLocked, LastVisible) = (locked, visible);

    public void Pad(GamepadButton b, bool down) => Next.PadButtons[(int)b] = down;
    public void Axis(GamepadAxis a, float v) => Next.PadAxes[(int)a] = v;
}

/// <summary>A headless engine with the input system installed.</summary>
internal sealed class InputFixture
{
    public readonly TestEngine Test;
    public readonly InputSystem Input;

    public InputFixture(IInputBackend? backend = null, InputBindings? bindings = null)
    {
        Test = new TestEngine();
        Input = new InputSystem(Test.Engine, backend, bindings);
        Test.Engine.AddSystem(Input);
        Test.Engine.SetService(Input);
    }

    public void Step(int frames = 1) => Test.Step(frames);
}
