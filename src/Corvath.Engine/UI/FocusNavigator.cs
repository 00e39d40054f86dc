using Corvath.Engine.Core;
using Corvath.Engine.Input;

namespace Corvath.Engine.UI;

/// <summary>One step of keyboard or gamepad navigation.</summary>
public enum NavCommand { None, Up, Down, Left, Right, Confirm, Back, PreviousPage, NextPage }

/// <summary>
/// Reads navigation from the input system: arrows, Enter, Escape (and Backspace), Page Up / Page Down; the
/// gamepad's d-pad, left stick (one step each time it is pushed past half way), A, B and the bumpers. Keeps the
/// stick's last position to find those pushes, so each navigator owns one.
/// </summary>
public sealed class NavigationInput
{
    private const float StickPush = 0.5f;
    private float _lastX, _lastY;

    public NavCommand Read(InputSystem? input)
    {
        if (input is null) return NavCommand.None;
        float x = input.PadAxis(GamepadAxis.LeftX), y = input.PadAxis(GamepadAxis.LeftY);
        bool right = x > StickPush && _lastX <= StickPush, left = x < -StickPush && _lastX >= -StickPush;
        bool up = y > StickPush && _lastY <= StickPush, down = y < -StickPush && _lastY >= -StickPush;
        _lastX = x;
        _lastY = y;
        if (input.WasPressed(Key.UpArrow) || input.WasPadPressed(GamepadButton.DpadUp) || up) return NavCommand.Up;
        if (input.WasPressed(Key.DownArrow) || input.WasPadPressed(GamepadButton.DpadDown) || down) return NavCommand.Down;
        if (input.WasPressed(Key.LeftArrow) || input.WasPadPressed(GamepadButton.DpadLeft) || left) return NavCommand.Left;
        if (input.WasPressed(Key.RightArrow) || input.WasPadPressed(GamepadButton.DpadRight) || right) return NavCommand.Right;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter) || input.WasPadPressed(GamepadButton.A)) return NavCommand.Confirm;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.Backspace) || input.WasPadPressed(GamepadButton.B)) return NavCommand.Back;
        if (input.WasPressed(Key.PageUp) || input.WasPadPressed(GamepadButton.LeftBumper)) return NavCommand.PreviousPage;
        if (input.WasPressed(Key.PageDown) || input.WasPadPressed(GamepadButton.RightBumper)) return NavCommand.NextPage;
        return NavCommand.None;
    }
}

/// <summary>A widget that reacts to navigation itself (a drop-down, a key-capture button).</summary>
public interface INavigable
{
    /// <summary>While true the widget takes every command (an open list, a capture waiting for a key).</summary>
    bool HoldsFocus { get; }

    /// <summary>Handles <paramref name="command"/>; false lets the navigator deal with it.</summary>
    bool Navigate(NavCommand command);
}

/// <summary>
/// Keyboard and gamepad focus over a screen's widgets: the arrows move the focus to the nearest usable item of
/// <see cref="Items"/> (active, enabled and interactable) that way on screen (in list order when nothing is laid
/// out), except that left and right step a slider, switch a toggle or go to a drop-down; confirm clicks a button,
/// flips a toggle or opens a drop-down or key capture; back closes what the focused widget holds open or else runs
/// <see cref="BackRequested"/>; page commands run
/// <see cref="PageRequested"/>. A pointer click on an item moves the focus there too. Input is read in the frame
/// phase; the first frame a navigator is live reads nothing (the press that opened its screen is not taken twice),
/// and whatever it acts on is swallowed so nothing behind the screen acts on the same press.
/// </summary>
public sealed class FocusNavigator : Logic, IFrameHook, IEnableHook, IDisableHook
{
    private readonly NavigationInput _nav = new();
    private bool _justLive;

    /// <summary>The widgets the focus visits (buttons, toggles, sliders, drop-downs, key-capture buttons), in the order
    /// used when nothing is laid out.</summary>
    public List<Widget> Items { get; } = new();

    /// <summary>A slider's step for one left or right press, as a fraction of its range (0.05: twenty steps).</summary>
    public float SliderStep { get; set; } = 0.05f;

    public Widget? Focused { get; private set; }

    /// <summary>Back with nothing held open (Escape, Backspace, gamepad B).</summary>
    public event Action? BackRequested;

    /// <summary>−1 for the previous page (Page Up, LB), +1 for the next (Page Down, RB).</summary>
    public event Action<int>? PageRequested;

    public void OnEnabled()
    {
        _justLive = true;
        Engine.GetService<UiSystem>()?.SetNavigator(this);
    }

    public void OnDisabled() => Engine.GetService<UiSystem>()?.ClearNavigator(this);

    /// <summary>Moves the focus to <paramref name="w"/> (an item) if it is usable.</summary>
    public void Focus(Widget? w)
    {
        if (w is null || (Items.Contains(w) && Usable(w))) Focused = w;
    }

    public void OnFrame()
    {
        var input = Engine.GetService<InputSystem>();
        var command = _nav.Read(input);
        if (Engine.GetService<UiSystem>() is { } ui && ui.Navigator != this) ui.SetNavigator(this);
        if (_justLive)
        {
            _justLive = false;
            return;
        }
        if (!Usable(Focused)) Focused = FirstUsable();
        if (Focused is INavigable { HoldsFocus: true } holder)
        {
            if (command != NavCommand.None && holder.Navigate(command)) input?.SwallowPresses();
            return;
        }
        if (AnyHoldsFocus() || command == NavCommand.None) return;
        if (Act(command)) input?.SwallowPresses();
    }

    /// <summary>Applies one command as a key or button would (tests and scripts drive it directly too).</summary>
    public bool Act(NavCommand command)
    {
        if (!Usable(Focused)) Focused = FirstUsable();
        var f = Focused;
        if (f is INavigable n && n.Navigate(command)) return true;
        switch (command)
        {
            case NavCommand.Up: return MoveTo(0, -1) is { } up ? up || Focused is not null : Move(-1);
            case NavCommand.Down: return MoveTo(0, 1) is { } down ? down || Focused is not null : Move(1);
            case NavCommand.Left or NavCommand.Right:
            {
                int dir = command == NavCommand.Left ? -1 : 1;
                if (f is Slider s)
                {
                    float step = (s.MaxValue - s.MinValue) * SliderStep;
                    if (s.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
                    s.Value += dir * step;
                    return true;
                }
                if (f is Toggle t) { t.IsOn = dir > 0; return true; }
                return MoveTo(dir, 0) ?? false;
            }
            case NavCommand.Confirm:
                switch (f)
                {
                    case Button b: b.Click(); return true;
                    case Toggle t: t.IsOn = !t.IsOn; return true;
                    default: return false;
                }
            case NavCommand.Back:
                if (BackRequested is null) return false;
                BackRequested();
                return true;
            case NavCommand.PreviousPage or NavCommand.NextPage:
                if (PageRequested is null) return false;
                PageRequested(command == NavCommand.PreviousPage ? -1 : 1);
                return true;
        }
        return false;
    }

    private bool AnyHoldsFocus()
    {
        foreach (var w in Items)
            if (w is INavigable { HoldsFocus: true } && w.IsActiveAndEnabled) return true;
        return false;
    }

    private bool Move(int step)
    {
        int i = Focused is null ? -1 : Items.IndexOf(Focused);
        for (int j = i + step; j >= 0 && j < Items.Count; j += step)
        {
            if (!Usable(Items[j])) continue;
            SetFocus(Items[j]);
            return true;
        }
        return i >= 0; // at an end: the press is still the screen's
    }

    /// <summary>
    /// Moves to the nearest usable item on screen in a direction (x right, y down), from the last layout: among the
    /// items in line with the focus the nearest ahead, else the one ahead by the least counting a step aside twice,
    /// so a column is walked before a jump across.
    /// False when nothing lies that way; null when the focus is not laid out (then the list order decides).
    /// </summary>
    private bool? MoveTo(int dx, int dy)
    {
        var tree = Engine.GetService<UiSystem>()?.Tree;
        if (tree is null || Focused is null) return null;
        int from = tree.IndexOf(Focused.SceneObject);
        if (from < 0) return null;
        var own = tree.Nodes[from].Screen;
        var c = own.Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in Items)
        {
            if (w == Focused || !Usable(w)) continue;
            int i = tree.IndexOf(w.SceneObject);
            if (i < 0) continue;
            var r = tree.Nodes[i].Screen;
            var d = r.Center - c;
            float ahead = dx != 0 ? d.X * dx : d.Y * dy, aside = MathF.Abs(dx != 0 ? d.Y : d.X);
            if (ahead <= 1f) continue;
            // Side by side with the focus (sharing some of its width, or height for a move across): nearest first;
            // anything else only after all of those.
            bool inLine = dx != 0
                ? r.Y < own.Y + own.Height && own.Y < r.Y + r.Height
                : r.X < own.X + own.Width && own.X < r.X + r.Width;
            float score = inLine ? ahead : 100000f + ahead + 2f * aside;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        if (best is null) return false;
        SetFocus(best);
        return true;
    }

    private void SetFocus(Widget w)
    {
        if (Focused == w) return;
        Focused = w;
        FocusChanged?.Invoke(w);
    }

    /// <summary>Raised when keys or a gamepad move the focus (not when a click or <see cref="Focus"/> does).</summary>
    public event Action<Widget>? FocusChanged;

    private Widget? FirstUsable()
    {
        foreach (var w in Items)
            if (Usable(w)) return w;
        return null;
    }

    private static bool Usable(Widget? w) => w.Alive() && UiSystem.IsInteractable(w!);
}
