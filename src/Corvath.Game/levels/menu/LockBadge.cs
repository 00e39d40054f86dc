using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>Shows a "locked" badge over a button for as long as the button cannot be pressed.</summary>
public sealed class LockBadge : Logic, IAfterFrameHook
{
    public Button? target;
    public SceneObject? badge;

    public void OnAfterFrame()
    {
        if (target.Alive() && badge.Alive()) badge!.SetActive(!target!.Interactable);
    }
}
