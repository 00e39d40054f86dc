using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Game.Flow;

/// <summary>
/// Fades HUD pieces out while a pause, result or break dialog is up (their cards would cut through them) and back
/// in when it closes. The pieces stay active, so whatever shows or hides them goes on as before; only their group
/// alpha changes. Behind Play they stay: the clock shows the level's time there.
/// </summary>
public sealed class HideUnderDialogs : Logic, IStartHook, IAfterFrameHook
{
    public SceneObject?[] pieces = [];
    private WidgetGroup?[] _groups = [];
    private bool _hidden;

    void IStartHook.OnStarted()
    {
        _groups = new WidgetGroup?[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i].Alive()) _groups[i] = pieces[i]!.GetComponent<WidgetGroup>() ?? pieces[i]!.AddComponent<WidgetGroup>();
    }

    void IAfterFrameHook.OnAfterFrame()
    {
        bool up = GameTimeScale.DialogOnScreen(Time.ScaleRequests.Winner);
        if (up == _hidden) return;
        _hidden = up;
        foreach (var g in _groups)
            if (g.Alive()) g!.Alpha = up ? 0f : 1f;
    }
}
