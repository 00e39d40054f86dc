using Corvath.Engine;
using Corvath.Engine.UI;

namespace Corvath.Game.Levels.Menu;

/// <summary>Shows a "locked" badge over a button for as long as the button cannot be pressed.</summary>
public sealed class LockBadge : Behaviour, ILateUpdate
{
    public Button? target;
    public GameObject? badge;

    public void LateUpdate()
    {
        if (target.Alive() && badge.Alive()) badge!.SetActive(!target!.Interactable);
    }
}
