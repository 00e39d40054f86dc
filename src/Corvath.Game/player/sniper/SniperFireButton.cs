using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Engine.UI;
using Corvath.Game.Player.Touch;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The sniper rig's on-screen fire button (the one on its bullet button): while it is switched on, a finger on it
/// holds "Fire1" of the joystick manager, so a tap is one press. Switched off it shows nothing and holds nothing.
/// </summary>
public sealed class SniperFireButton : Logic, IFrameHook, IGuiPassHook, IDisableHook
{
    public TouchScreenVal1 area = new();
    public string caption = "FIRE";
    private bool _held;

    private static readonly Color FillColour = new(0.80f, 0.16f, 0.13f, 0.5f), Pressed = new(1f, 0.42f, 0.25f, 0.8f);
    private static GuiLook? _look;

    public bool Held => _held;

    public void OnFrame()
    {
        area.Refresh();
        bool held = false;
        var touches = PlayerInput.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (!touches[i].IsOver && area.Contains(touches[i].Position, PlayerInput.ScreenHeight)) held = true;
        Set(held);
    }

    public void OnDisabled() => Set(false);

    private void Set(bool held)
    {
        if (held == _held) return;
        _held = held;
        SniperJoystick.SetButton(SniperJoystick.Fire, held);
    }

    /// <summary>When set, drawn only while the range shows its touch controls.</summary>
    public SniperRange? range;

    public void OnGuiPass()
    {
        if (range is { touchControls: false }) return;
        var r = area.AreaTouch;
        ImmediateGui.Color = _held ? Pressed : FillColour;
        ImmediateGui.DrawTexture(r, TouchIcons.Disc);
        ImmediateGui.Color = new Color(1f, 1f, 1f, 0.6f);
        ImmediateGui.DrawTexture(r, TouchIcons.Ring);
        ImmediateGui.Color = Color.White;
        var icon = new Rect(r.X + r.Width * 0.25f, r.Y + r.Height * 0.16f, r.Width * 0.5f, r.Height * 0.5f);
        ImmediateGui.DrawTexture(icon, TouchIcons.Get(TouchIcon.Fire));
        _look ??= new GuiLook { Name = "sniper-fire", FontSize = 14, Bold = true, Alignment = TextPlacement.MiddleCenter, Padding = 0f, RichText = false };
        ImmediateGui.Label(new Rect(r.X, r.Y + r.Height * 0.66f, r.Width, r.Height * 0.2f), caption, _look);
    }
}
