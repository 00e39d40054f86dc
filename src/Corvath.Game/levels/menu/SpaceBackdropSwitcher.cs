using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// Shows one of a scene's backdrops (sky and ground sets) and hides the others. <see cref="firstBackdrop"/> is the
/// one shown when the scene starts, unless something switches by name first.
/// </summary>
public sealed class SpaceBackdropSwitcher : Logic, IStartHook
{
    public SceneObject[] backdrops = [];
    public int firstBackdrop;

    /// <summary>The backdrop on show, or null before the first switch.</summary>
    public SceneObject? Current { get; private set; }

    public void OnStarted()
    {
        if (Current is null && firstBackdrop >= 0 && firstBackdrop < backdrops.Length) Show(backdrops[firstBackdrop]);
    }

    /// <summary>Shows the backdrop of that name; an unknown name is logged and changes nothing.</summary>
    public bool SwitchTo(string backdropName)
    {
        foreach (var b in backdrops)
        {
            if (!b.Alive() || b.Name != backdropName) continue;
            Show(b);
            return true;
        }
        Log.Warn($"Backdrop switcher on '{Name}': no backdrop named '{backdropName}'.");
        return false;
    }

    private void Show(SceneObject chosen)
    {
        foreach (var b in backdrops)
            if (b.Alive()) b.SetActive(b == chosen);
        Current = chosen;
    }
}
