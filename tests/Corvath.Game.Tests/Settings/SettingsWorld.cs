/*
 * Wraps a FlowFixture and installs input and UI on its engine, so that a test can act as the
 * player does. A test first brings up a scene with MainMenu, Paused or the fixture itself, as the
 * lookups search the active scene. The input helpers then change the input state and step frames,
 * so their effects are in place when they return.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Flow.Settings;
using Corvath.Game.Tests.Flow;

namespace Corvath.Game.Tests.Settings;

/// <summary>
/// The game's scenes with the input and widget systems installed, driven by keys, gamepad buttons and pointer
/// clicks at a chosen screen size.
/// </summary>
internal sealed class SettingsWorld
{
    public readonly FlowFixture F;
    public readonly InputSystem Input;
    public readonly UiSystem Ui;

    public SettingsWorld(int width = 1280, int height = 720)
    {
        F = new FlowFixture();
        Input = InputSystem.Install(F.Engine);
        // ClickAt relies on this: the mouse button then arrives as a touch, which the widgets take
        // as a click.
        Input.MouseAsTouch = true;
        Ui = UiSystem.Install(F.Engine);
        Resize(width, height);
    }

    public EngineContext Engine => F.Engine;

    public void Resize(int w, int h)
    {
        var s = ScreenState.Of(F.Engine);
        s.Width = w;
        s.Height = h;
    }

    public SettingsWorld MainMenu()
    {
        F.Engine.Scenes.Load("Main_Menu");
        F.Host.Step(3);
        return this;
    }

    public SettingsWorld Paused()
    {
        F.Playing();
        Tap("Escape");
        Assert.True(F.IsActive("pausedPanel"));
        return this;
    }

    /// <summary>
    /// Looked up anew at each use, because loading a scene brings another instance, and among
    /// inactive objects, so that a closed screen is found too.
    /// </summary>
    public SettingsScreen Screen =>
        F.Engine.Scenes.ActiveScene.FindComponent<SettingsScreen>(includeInactive: true) ?? throw new InvalidOperationException("No settings screen.");

    public void Step(int frames = 1) => F.Host.Step(frames);

    /// <summary>
    /// One frame sees the key down and the next sees it up. Without the release a second tap of the
    /// same key would be no new press.
    /// </summary>
    public void Tap(string key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Pad(GamepadButton b)
    {
        Input.SetPadButton(b, true);
        Step();
        Input.SetPadButton(b, false);
        Step();
    }

    public PixelRect RectOf(string name)
    {
        var go = F.Engine.Scenes.ActiveScene.Find(name) ?? throw new InvalidOperationException($"No active '{name}'.");
        // The index is negative for an object that the layout does not hold, so step a frame after
        // opening something before asking for its place.
        int i = Ui.Tree.IndexOf(go);
        Assert.True(i >= 0, $"'{name}' is not laid out");
        return Ui.Tree.Nodes[i].Screen;
    }

    /// <summary>A mouse click at a point in pixels from the top-left, as the desktop reports it (finger 0).</summary>
    public void ClickAt(Vector2 topLeft)
    {
        // Input counts y from the bottom: at a height of 720, a point 100 from the top becomes
        // 620.
        var p = ScreenOrigin.ToBottomLeft(topLeft, ScreenState.Of(F.Engine).Height);
        Input.SetMousePosition(p.X, p.Y);
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    public void ClickOn(string name) => ClickAt(RectOf(name).Center);

    /// <summary>
    /// A widget's object is named by its setting's key and a common suffix. Inactive ones are found
    /// too, so a test can set a widget whose page is not showing.
    /// </summary>
    public T Widget<T>(string key) where T : Widget =>
        (F.Engine.Scenes.ActiveScene.FindIncludingInactive(key + Content.UI.SettingsBuilder.WidgetSuffix) ?? throw new InvalidOperationException(key))
        .GetComponent<T>()!;
}
