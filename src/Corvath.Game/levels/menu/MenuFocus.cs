using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// A group of buttons that keyboard and gamepad focus moves among, laid out in rows of <see cref="columns"/>.
/// The group applies while its <see cref="root"/> is active (a null root always applies).
/// </summary>
public sealed class FocusScope
{
    public SceneObject? root;
    public Button[] buttons = [];
    public int columns = 1;
    /// <summary>How many of the first buttons form the grid; the rest (back, sound ...) follow it in a line. 0: all.</summary>
    public int gridCount;
    /// <summary>Clicked on "back" (Escape, east face button) while this group applies.</summary>
    public Button? back;

    public bool Applies => root is null || root.ActiveInHierarchy;
}

/// <summary>
/// Keyboard and gamepad navigation of a screen: arrows or d-pad move a focus frame among the buttons of the first
/// group that applies (dialogs come first), confirm clicks the focused button, back clicks the group's back button.
/// The frame shows from the start, so the first press already acts: a keyboard or gamepad player sees where Enter
/// or A goes before pressing it. <see cref="showFrame"/> off hides it (a screen whose only button is obvious).
/// </summary>
public sealed class MenuFocus : Logic, IFrameHook
{
    public List<FocusScope> scopes = new();
    /// <summary>The frame drawn around the focused button; it is moved into the focused button as its last child.</summary>
    public SceneObject? frame;

    /// <summary>Whether the frame is drawn round the focused button.</summary>
    public bool showFrame = true;

    public Button? Focused { get; private set; }
    public bool FrameShown => showFrame;

    public void OnFrame()
    {
        var scope = ActiveScope();
        if (scope is null)
        {
            Focus(null);
            return;
        }
        if (!Usable(Focused) || Array.IndexOf(scope.buttons, Focused) < 0) Focus(FirstUsable(scope));

        int cols = Math.Max(1, scope.columns);
        if (MenuInput.LeftPressed()) Move(scope, -1);
        else if (MenuInput.RightPressed()) Move(scope, 1);
        else if (MenuInput.UpPressed()) Move(scope, -cols);
        else if (MenuInput.DownPressed()) Move(scope, cols);
        else if (MenuInput.ConfirmPressed())
        {
            if (Usable(Focused)) Focused!.Click();
        }
        else if (MenuInput.BackPressed() && Usable(scope.back)) scope.back!.Click();
    }

    private FocusScope? ActiveScope()
    {
        foreach (var s in scopes)
            if (s.Applies) return s;
        return null;
    }

    private void Move(FocusScope scope, int step)
    {
        int i = Focused is null ? -1 : Array.IndexOf(scope.buttons, Focused);
        if (i < 0) { Focus(FirstUsable(scope)); return; }
        int cols = Math.Max(1, scope.columns);
        int grid = scope.gridCount > 0 ? Math.Min(scope.gridCount, scope.buttons.Length) : scope.buttons.Length;
        bool vertical = cols > 1 && Math.Abs(step) == cols;
        // Straight up or down stays inside the grid; sideways runs on in reading order.
        int j = Walk(scope, i + step, step, vertical && i < grid ? grid : scope.buttons.Length);
        // Nothing usable straight up or down: take the nearest usable button past the current row.
        if (j < 0 && vertical)
            j = step > 0 ? Walk(scope, (i / cols + 1) * cols, 1, scope.buttons.Length) : Walk(scope, i / cols * cols - 1, -1, scope.buttons.Length);
        if (j >= 0) Focus(scope.buttons[j]);
    }

    private static int Walk(FocusScope scope, int from, int step, int end)
    {
        for (int j = from; j >= 0 && j < end; j += step)
            if (Usable(scope.buttons[j])) return j;
        return -1;
    }

    private static Button? FirstUsable(FocusScope scope)
    {
        foreach (var b in scope.buttons)
            if (Usable(b)) return b;
        return null;
    }

    private static bool Usable(Button? b) => b.Alive() && b!.Interactable && b.IsActiveAndEnabled;

    /// <summary>Moves the frame to <paramref name="button"/> (a screen that closes hands the focus back to its opener).</summary>
    public void Focus(Button? button)
    {
        if (Focused == button) return;
        Focused = button;
        PlaceFrame();
    }

    private void PlaceFrame()
    {
        if (!frame.Alive()) return;
        bool show = FrameShown && Focused.Alive();
        if (show)
        {
            frame!.Transform.SetParent(Focused!.Transform, false);
            frame.Transform.SetAsLastSibling();
        }
        frame!.SetActive(show);
    }
}
