using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// Applies the stored environment choice ("Enviroment", kept in 0..3) at the start of its scene through the
/// backdrop switcher on the same object: environment v shows the backdrop "SpaceScene" + (v + 1).
/// </summary>
public sealed class ChangeEnviroment : Logic, IStartHook
{
    public const int MaxEnvironment = 3;

    public void OnStarted()
    {
        int v = Preferences.GetInt("Enviroment");
        if (v < 0) { Preferences.SetInt("Enviroment", 0); v = 0; }
        if (v > MaxEnvironment) { Preferences.SetInt("Enviroment", MaxEnvironment); v = MaxEnvironment; }
        var switcher = GetComponent<SpaceBackdropSwitcher>();
        if (!switcher.Alive())
        {
            Log.Warn($"ChangeEnviroment on '{Name}': no backdrop switcher on the object; environment {v} not shown.");
            return;
        }
        switcher!.firstBackdrop = v;
        switcher.SwitchTo("SpaceScene" + (v + 1));
    }
}
