using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Engine.UI;
using Corvath.Game.Player.Touch;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The on-screen side of the camera roll: a finger dragged up or down the strip turns "Mouse ScrollWheel" (the axis
/// <see cref="CamLook"/> reads), one wheel step per <see cref="pixelsPerStep"/> pixels; up rolls one way, down the other.
/// </summary>
public sealed class SniperRollStrip : Logic, IFrameHook, IGuiPassHook, IDisableHook
{
    public TouchScreenVal1 area = new();
    public float pixelsPerStep = 12f;
    private float _sent;
    private static GuiLook? _look;
    private static readonly Color Ground = new(0.06f, 0.08f, 0.11f, 0.42f), Text = new(1f, 1f, 1f, 0.8f);

    public void OnFrame()
    {
        int h = PlayerInput.ScreenHeight;
        area.Initial(PlayerInput.ScreenWidth, h);
        float up = 0f;
        var touches = PlayerInput.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchStage.Moved && area.Contains(touches[i].Position, h)) up += touches[i].DeltaPosition.Y;
        Send(up / pixelsPerStep * 0.1f);
    }

    public void OnDisabled() => Send(0f);

    private void Send(float value)
    {
        if (value == _sent) return;
        _sent = value;
        VirtualInput.SetAxis(CamLook.ScrollAxis, value);
    }

    /// <summary>When set, drawn only while the range shows its touch controls.</summary>
    public SniperRange? range;

    public void OnGuiPass()
    {
        if (range is { touchControls: false }) return;
        var r = area.AreaTouch;
        ImmediateGui.DrawRect(r, Ground);
        _look ??= new GuiLook { Name = "sniper-roll", FontSize = 14, Bold = true, Alignment = TextPlacement.MiddleCenter, Padding = 0f, RichText = false };
        ImmediateGui.Color = Text;
        ImmediateGui.Label(new Rect(r.X, r.Y + 4f, r.Width, 24f), "▲", _look);
        ImmediateGui.Label(new Rect(r.X, r.Center.Y - 12f, r.Width, 24f), "TILT", _look);
        ImmediateGui.Label(new Rect(r.X, r.YMax - 28f, r.Width, 24f), "▼", _look);
        ImmediateGui.Color = Color.White;
    }
}
