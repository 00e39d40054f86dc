using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.UI;
using Corvath.Game.Vehicles;

namespace Corvath.Game.Content.Flight;

/// <summary>
/// The flight display in the bottom-left corner: speed, height, gear and bay, rebuilt only when a shown figure
/// changes; and the controls along the top.
/// </summary>
public sealed class FlightHud : Logic, IFrameHook
{
    public SPARTA_PLANE_SCRIPT? plane;
    public Text? readout;

    private int _speed = -1, _height = int.MinValue, _gear = -1, _bay = -1;

    public static FlightHud Build(SPARTA_PLANE_SCRIPT plane)
    {
        var canvas = UiKit.Canvas("FlightHud", 5);
        var panel = UiKit.Panel("FlightPanel", canvas, new Vector2(0f, 0f), new Vector2(300, 120), new Vector2(20, 20), new Color(0f, 0f, 0f, 0.45f), 10f);
        panel.RaycastTarget = false;
        var hud = canvas.AddComponent<FlightHud>();
        hud.plane = plane;
        hud.readout = UiKit.Label("FlightReadout", panel.SceneObject, "", 22, UiKit.TopLeft, new Vector2(280, 110), new Vector2(14, -6),
            Color.White, TextPlacement.UpperLeft);
        UiKit.Label("FlightHelp", canvas,
            "Shift / Y throttle   Ctrl / A brake   W S A D / left stick pitch and roll   Q E / bumpers yaw\n" +
            "G / d-pad down gear   B / X bay   I J K L / right stick look   Esc / Back menu",
            16, UiKit.TopLeft, new Vector2(900, 48), new Vector2(20, -14), new Color(1f, 1f, 1f, 0.8f), TextPlacement.UpperLeft);
        return hud;
    }

    public void OnFrame()
    {
        if (!plane.Alive() || !readout.Alive()) return;
        // Speed per frame at the window's 60 Hz, shown in km/h.
        int speed = (int)MathF.Round(-plane!.forward_speed * 60f * 3.6f);
        int height = (int)MathF.Round(plane.Transform.Position.Y);
        int gear = plane.dpad_down_select, bay = plane.xbutton_current;
        if (speed == _speed && height == _height && gear == _gear && bay == _bay) return;
        (_speed, _height, _gear, _bay) = (speed, height, gear, bay);
        readout!.Value = string.Format(CultureInfo.InvariantCulture, "SPEED  {0} km/h\nHEIGHT  {1} m\nGEAR  {2}    BAY  {3}",
            speed, height, gear == 0 ? "DOWN" : "UP", bay == 1 ? "OPEN" : "SHUT");
    }
}

/// <summary>Escape, Backspace or the pad's Back button leave the flight for the main menu (the scene has no pause).</summary>
public sealed class FlightExit : Logic, IFrameHook
{
    public string scene = "Main_Menu";

    public void OnFrame()
    {
        if (PlayerInput.WasPressed(Key.Escape) || PlayerInput.WasPressed(Key.Backspace)
            || PlayerInput.WasPadPressed(GamepadButton.Back))
            Engine.Scenes.Load(scene);
    }
}

/// <summary>
/// Holds the window at 60 frames a second while the flight lasts (the jet's speeds and turns are per frame, tuned
/// at 60), and gives the window its earlier rate back when the scene goes.
/// </summary>
public sealed class FlightFrameRate : Logic, IStartHook, IDestroyHook
{
    public const int FramesPerSecond = 60;
    private int _before = int.MinValue;

    public void OnStarted()
    {
        var screen = Corvath.Engine.Rendering.ScreenState.Of(Engine);
        _before = screen.TargetFrameRate;
        screen.TargetFrameRate = FramesPerSecond;
    }

    public void OnDestroyed()
    {
        if (_before != int.MinValue) Corvath.Engine.Rendering.ScreenState.Of(Engine).TargetFrameRate = _before;
    }
}
