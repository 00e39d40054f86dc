using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Engine.UI;
using Corvath.Game.Flow;

namespace Corvath.Game.Player.Touch;

/// <summary>
/// The on-screen controls of the main player rig (<see cref="TouchLayout"/>): fingers on them hold the virtual
/// controls by name, the sticks hold their axes, and a finger dragged on the right half of the screen (or on the fire
/// button) turns the view. Shown while the setting "OnScreenControls" is on and the level shows its controls: not
/// behind Play, under a pause, result or break dialog, the options menu, or where the flow has put the in-play
/// controls away (the success countdown, a commercial break). While the setting is on the mouse is a finger: its
/// clicks press the controls, not the fire button's binding, and the cursor stays free.
/// </summary>
public sealed class OnScreenControls : Logic, IStartHook, IFrameHook, IGuiPassHook, IDisableHook
{
    /// <summary>Look input per reference pixel a finger drags.</summary>
    public float lookDragSpeed = 0.07f;
    /// <summary>Reference pixels of sideways swipe on the weapon button per weapon step.</summary>
    public float swipeStep = 48f;
    /// <summary>Share of the stick's radius at its rim where a landing finger presses a direction arrow instead.</summary>
    public float rimStart = 0.72f;

    public FPSPlayer_Krt? player;
    /// <summary>Whether the setting is on and whether the controls show, as of this frame.</summary>
    public bool settingOn, shown;
    /// <summary>The weapon slots are open.</summary>
    public bool slotsOpen;

    public readonly TouchLayout layout = new();

    private const int LookPad = -2, Nothing = -1, MaxFingers = 10;
    private static readonly string[] Directions = ["Forward", "Right", "Back", "Left"];
    private static readonly string[] DirectionGlyphs = ["▲", "▶", "▼", "◀"];

    private struct Finger
    {
        public int Id, Control, Direction;
        public Vector2 Last;
        public float Swipe;
        public bool Swiped, Live;
    }

    private readonly Finger[] _fingers = new Finger[MaxFingers];
    private readonly bool[] _down = new bool[TouchLayout.Controls.Length], _sent = new bool[TouchLayout.Controls.Length];
    private readonly bool[] _dirDown = new bool[4], _dirSent = new bool[4];
    private readonly int _move = TouchLayout.IndexOf("Joystick Move"), _look = TouchLayout.IndexOf("Joystick Look"),
        _fire = TouchLayout.IndexOf("Fire"), _pause = TouchLayout.IndexOf("Pause"), _wheel = TouchLayout.IndexOf("Mouse Scroll Wheel");
    private Vector2 _moveStick, _lookStick;
    private bool _sceneHasPauseButton, _mouseWasFinger, _playerManagedCursor = true;
    private GuiLook? _caption, _glyph, _big;
    private float _looksFor;

    public void OnStarted() => player ??= Engine.Scenes.ActiveScene.FindComponent<FPSPlayer_Krt>();

    /// <summary>Whether the controls show: the setting is on, the flow shows the in-play controls, no dialog or freeze holds the time scale and the options menu is shut.</summary>
    public static bool ShouldShow(bool settingOn, bool flowShowsControls, string? timeScaleOwner, bool menuShown) =>
        settingOn && flowShowsControls && !GameTimeScale.HeldByDialog(timeScaleOwner) && !GameTimeScale.DialogOnScreen(timeScaleOwner) && !menuShown;

    public void OnFrame()
    {
        settingOn = OnScreenControlsSetting.ReadWithQuickKey(Engine.Preferences);
        MouseAsFinger(settingOn);
        if (!UpdateShown()) return;
        layout.Arrange(PlayerInput.ScreenWidth, PlayerInput.ScreenHeight);
        Track(PlayerInput.Touches, PlayerInput.ScreenHeight);
    }

    /// <summary>Works out <see cref="shown"/>; letting go of everything when the controls hide.</summary>
    private bool UpdateShown()
    {
        var panels = Game_Panels_Krt.instance;
        bool ours = panels.Alive() && panels!.Engine == Engine;
        bool flowShows = !ours || panels!.mobileControls is not { } controls || controls.ActiveInHierarchy;
        _sceneHasPauseButton = ours && panels!.PauseBtn is { ActiveInHierarchy: true };
        shown = ShouldShow(settingOn, flowShows, Time.ScaleRequests.Winner, player is { menuDisplayed: true });
        if (!shown) ReleaseAll();
        return shown;
    }

    public void OnDisabled()
    {
        ReleaseAll();
        MouseAsFinger(false);
    }

    private void MouseAsFinger(bool on)
    {
        if (Engine.GetService<InputSystem>()?.Controls is { } layer) layer.MouseIsFinger = on;
        if (player is { } p)
        {
            // The player's controls lock the cursor in play; a finger needs it free. Their own choice comes back
            // when the controls are switched off.
            if (on && !_mouseWasFinger)
            {
                _playerManagedCursor = p.manageCursor;
                p.manageCursor = false;
            }
            else if (!on && _mouseWasFinger) p.manageCursor = _playerManagedCursor;
            if (on) PlayerInput.CursorLocked = false;
        }
        _mouseWasFinger = on;
    }

    /// <summary>Follows the fingers of this frame and sets the controls. PERF: fixed arrays, no allocation.</summary>
    private void Track(IReadOnlyList<Engine.Input.Touch> touches, int screenHeight)
    {
        float k = lookDragSpeed / layout.Scale;
        var look = Vector2.Zero;
        float wheel = 0f;
        for (int t = 0; t < touches.Count; t++)
        {
            var touch = touches[t];
            var gui = ScreenOrigin.ToTopLeft(touch.Position, screenHeight);
            int f = FingerOf(touch.FingerId);
            if (touch.Phase == TouchStage.Began)
            {
                if (f < 0) f = FreeFinger();
                if (f < 0) continue;
                int control = Claim(gui, out int direction);
                _fingers[f] = new Finger { Id = touch.FingerId, Live = true, Last = gui, Direction = direction, Control = control };
                continue;
            }
            if (f < 0) continue;
            ref var finger = ref _fingers[f];
            var delta = gui - finger.Last;
            finger.Last = gui;
            if (finger.Control == LookPad || finger.Control == _fire) look += delta;
            else if (finger.Control == _wheel && !touch.IsOver)
            {
                finger.Swipe += delta.X / layout.Scale;
                if (MathF.Abs(finger.Swipe) >= swipeStep)
                {
                    wheel = finger.Swipe > 0 ? 0.1f : -0.1f;
                    finger.Swipe = 0f;
                    finger.Swiped = true;
                }
            }
            if (touch.IsOver)
            {
                if (finger.Control == _wheel && !finger.Swiped) slotsOpen = !slotsOpen;
                else if (finger.Control >= 0 && TouchLayout.Controls[finger.Control].Kind == TouchControlKind.Slot) slotsOpen = false;
                finger.Live = false;
            }
        }

        Array.Clear(_down);
        Array.Clear(_dirDown);
        _moveStick = _lookStick = Vector2.Zero;
        for (int f = 0; f < MaxFingers; f++)
        {
            ref var finger = ref _fingers[f];
            if (!finger.Live || finger.Control < 0) continue;
            _down[finger.Control] = true;
            if (finger.Control == _move)
            {
                if (finger.Direction >= 0) _dirDown[finger.Direction] = true;
                else _moveStick = StickOf(finger.Last, _move);
            }
            else if (finger.Control == _look) _lookStick = StickOf(finger.Last, _look);
        }

        // Buttons change only on an edge; the axes are held every frame (0 when let go).
        for (int i = 0; i < _down.Length; i++)
        {
            var kind = TouchLayout.Controls[i].Kind;
            if (kind is not (TouchControlKind.Button or TouchControlKind.Slot) || _down[i] == _sent[i]) continue;
            _sent[i] = _down[i];
            VirtualInput.SetButton(TouchLayout.Controls[i].Control, _down[i]);
        }
        for (int d = 0; d < 4; d++)
        {
            if (_dirDown[d] == _dirSent[d]) continue;
            _dirSent[d] = _dirDown[d];
            VirtualInput.SetButton(Directions[d], _dirDown[d]);
        }
        SendAxis(0, _moveStick.X);
        SendAxis(1, _moveStick.Y);
        SendAxis(2, _lookStick.X);
        SendAxis(3, _lookStick.Y);
        SendAxis(4, look.X * k);
        SendAxis(5, look.Y == 0f ? 0f : -look.Y * k);
        SendAxis(6, wheel);
    }

    private static readonly string[] AxisNames = ["Joystick Move X", "Joystick Move Y", "Joystick Look X", "Joystick Look Y", "Mouse X", "Mouse Y", "Mouse Scroll Wheel"];
    private readonly float[] _axisSent = new float[7];

    /// <summary>An on-screen axis holds until set again, so only changes are sent.</summary>
    private void SendAxis(int axis, float value)
    {
        if (value == _axisSent[axis]) return;
        _axisSent[axis] = value;
        VirtualInput.SetAxis(AxisNames[axis], value);
    }

    /// <summary>What a finger that lands at <paramref name="gui"/> takes: a control, the look drag, or nothing.</summary>
    private int Claim(Vector2 gui, out int direction)
    {
        direction = -1;
        int hit = layout.HitTest(gui, slotsOpen, _sceneHasPauseButton ? _pause : -1);
        if (hit == _move)
        {
            var off = (gui - layout.Centres[_move]) / layout.Radii[_move];
            if (off.Length() >= rimStart) direction = DirectionOf(off);
            return hit;
        }
        if (hit >= 0) return hit;
        // The scene's own pause button keeps its corner.
        if (_sceneHasPauseButton && Vector2.Distance(gui, layout.Centres[_pause]) <= layout.Radii[_pause] * (1f + TouchLayout.HitSlack)) return Nothing;
        return layout.InLookArea(gui) ? LookPad : Nothing;
    }

    /// <summary>The rim arrow nearest the direction of <paramref name="off"/> (GUI, y down): 0 forward, 1 right, 2 back, 3 left.</summary>
    public static int DirectionOf(Vector2 off) =>
        MathF.Abs(off.X) > MathF.Abs(off.Y) ? (off.X > 0 ? 1 : 3) : (off.Y < 0 ? 0 : 2);

    /// <summary>A stick's deflection, −1 … 1 each way, screen up positive.</summary>
    private Vector2 StickOf(Vector2 gui, int control)
    {
        var off = (gui - layout.Centres[control]) / MathF.Max(1f, layout.Radii[control]);
        if (off.LengthSquared() > 1f) off = Vector2.Normalize(off);
        return new Vector2(off.X, -off.Y);
    }

    private int FingerOf(int id)
    {
        for (int i = 0; i < MaxFingers; i++) if (_fingers[i].Live && _fingers[i].Id == id) return i;
        return -1;
    }

    private int FreeFinger()
    {
        for (int i = 0; i < MaxFingers; i++) if (!_fingers[i].Live) return i;
        return -1;
    }

    /// <summary>Lets go of every control (the controls hide, or the component stops).</summary>
    private void ReleaseAll()
    {
        for (int i = 0; i < MaxFingers; i++) _fingers[i].Live = false;
        slotsOpen = false;
        for (int i = 0; i < _sent.Length; i++)
            if (_sent[i])
            {
                _sent[i] = false;
                VirtualInput.SetButton(TouchLayout.Controls[i].Control, false);
            }
        for (int d = 0; d < 4; d++)
            if (_dirSent[d])
            {
                _dirSent[d] = false;
                VirtualInput.SetButton(Directions[d], false);
            }
        for (int a = 0; a < AxisNames.Length; a++) SendAxis(a, 0f);
        _moveStick = _lookStick = Vector2.Zero;
        Array.Clear(_down);
        Array.Clear(_dirDown);
    }

    /// <summary>Is the control of <see cref="TouchLayout.Controls"/> at <paramref name="index"/> held by a finger now.</summary>
    public bool IsDown(int index) => _down[index];

    // ---- drawing ----

    private static readonly Color Fill = new(0.06f, 0.08f, 0.11f, 0.40f), FillPressed = new(0.96f, 0.74f, 0.20f, 0.66f),
        FireFill = new(0.80f, 0.16f, 0.13f, 0.50f), FireFillPressed = new(1f, 0.42f, 0.25f, 0.78f),
        Rim = new(1f, 1f, 1f, 0.50f), RimPressed = new(1f, 0.92f, 0.65f, 0.95f),
        Icon = new(1f, 1f, 1f, 0.93f), IconPressed = new(0.10f, 0.11f, 0.14f, 0.95f), Caption = new(1f, 1f, 1f, 0.85f),
        StickBase = new(0.06f, 0.08f, 0.11f, 0.28f), Knob = new(1f, 1f, 1f, 0.38f), KnobPressed = new(0.96f, 0.74f, 0.20f, 0.75f);

    public void OnGuiPass()
    {
        // A dialog opened by this frame's schedules is up before the controls are drawn over it.
        if (!shown || !UpdateShown() || layout.Width == 0) return;
        Looks(layout.Scale);
        var defs = TouchLayout.Controls;
        for (int i = 0; i < defs.Length; i++)
        {
            var def = defs[i];
            if (def.Kind == TouchControlKind.Slot && !slotsOpen) continue;
            if (i == _pause && _sceneHasPauseButton) continue;
            var c = layout.Centres[i];
            float r = layout.Radii[i];
            if (def.Kind is TouchControlKind.MoveStick or TouchControlKind.LookStick) DrawStick(i, c, r);
            else DrawButton(i, def, c, r);
        }
        ImmediateGui.Color = Color.White;
    }

    private void DrawButton(int i, in TouchControlDef def, Vector2 c, float r)
    {
        bool pressed = _down[i] || (def.Kind == TouchControlKind.WeaponWheel && slotsOpen);
        bool fire = i == _fire;
        float shown = pressed ? r * 0.94f : r;
        Disc(c, shown, fire ? (pressed ? FireFillPressed : FireFill) : pressed ? FillPressed : Fill);
        ImmediateGui.Color = pressed ? RimPressed : Rim;
        ImmediateGui.DrawTexture(Square(c, shown), TouchIcons.Ring);
        bool inside = def.Radius >= 36f;
        float iconSide = shown * (inside ? 0.92f : 1.05f);
        var iconCentre = inside && def.Caption.Length > 0 ? c - new Vector2(0f, shown * 0.14f) : c;
        ImmediateGui.Color = pressed && !fire ? IconPressed : Icon;
        if (def.Kind == TouchControlKind.Slot) ImmediateGui.Label(Square(c, shown), def.Caption, _big!);
        else if (def.Icon == TouchIcon.Help) ImmediateGui.Label(Square(c, shown), "?", _big!);
        else if (def.Icon != TouchIcon.None) ImmediateGui.DrawTexture(Square(iconCentre, iconSide * 0.5f), TouchIcons.Get(def.Icon));
        if (def.Caption.Length == 0 || def.Kind == TouchControlKind.Slot) return;
        ImmediateGui.Color = inside ? (pressed && !fire ? IconPressed : Caption) : Caption;
        float h = _caption!.FontSize + 4f;
        var captionRect = inside
            ? new Rect(c.X - shown, c.Y + shown * 0.30f, shown * 2f, h)
            : new Rect(c.X - shown * 2f, c.Y + shown + 1f, shown * 4f, h);
        ImmediateGui.Label(captionRect, def.Caption, _caption);
    }

    private void DrawStick(int i, Vector2 c, float r)
    {
        bool pressed = _down[i];
        Disc(c, r, StickBase);
        ImmediateGui.Color = pressed ? RimPressed : Rim;
        ImmediateGui.DrawTexture(Square(c, r), TouchIcons.Ring);
        var stick = i == _move ? _moveStick : _lookStick;
        if (i == _move)
        {
            for (int d = 0; d < 4; d++)
            {
                var dir = d switch { 0 => new Vector2(0, -1), 1 => new Vector2(1, 0), 2 => new Vector2(0, 1), _ => new Vector2(-1, 0) };
                var at = c + dir * r * 0.84f;
                if (_dirDown[d])
                {
                    Disc(at, r * 0.2f, FillPressed);
                    ImmediateGui.Color = IconPressed;
                }
                else ImmediateGui.Color = Caption;
                ImmediateGui.Label(Square(at, r * 0.2f), DirectionGlyphs[d], _glyph!);
            }
        }
        var knob = c + new Vector2(stick.X, -stick.Y) * r * 0.55f;
        float knobRadius = r * (pressed ? 0.46f : 0.42f);
        Disc(knob, knobRadius, pressed ? KnobPressed : Knob);
        ImmediateGui.Color = pressed ? RimPressed : Rim;
        ImmediateGui.DrawTexture(Square(knob, knobRadius), TouchIcons.Ring);
        if (i == _look)
        {
            ImmediateGui.Color = Icon;
            ImmediateGui.DrawTexture(Square(knob, knobRadius * 0.7f), TouchIcons.Get(TouchIcon.Look));
        }
    }

    private static void Disc(Vector2 c, float r, Color colour)
    {
        ImmediateGui.Color = colour;
        ImmediateGui.DrawTexture(Square(c, r), TouchIcons.Disc);
    }

    private static Rect Square(Vector2 c, float halfSide) => new(c.X - halfSide, c.Y - halfSide, halfSide * 2f, halfSide * 2f);

    /// <summary>The text looks for this scale, made again only when the screen's scale changes.</summary>
    private void Looks(float scale)
    {
        if (_caption is not null && scale == _looksFor) return;
        _looksFor = scale;
        _caption = new GuiLook { Name = "touch-caption", FontSize = Math.Max(8, (int)MathF.Round(11f * scale)), Alignment = TextPlacement.MiddleCenter, Bold = true, Padding = 0f, RichText = false };
        _glyph = new GuiLook { Name = "touch-glyph", FontSize = Math.Max(8, (int)MathF.Round(17f * scale)), Alignment = TextPlacement.MiddleCenter, Padding = 0f, RichText = false };
        _big = new GuiLook { Name = "touch-big", FontSize = Math.Max(10, (int)MathF.Round(22f * scale)), Alignment = TextPlacement.MiddleCenter, Bold = true, Padding = 0f, RichText = false };
    }
}
