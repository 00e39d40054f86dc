using Corvath.Engine.Core;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels;

/// <summary>
/// Switches the level intro on the first time play starts, however it was started (the Play button, a script
/// sending StartGame), then switches itself off.
/// </summary>
public sealed class IntroOnPlay : Logic, IFrameHook
{
    public SceneObject? intro;

    public void OnFrame()
    {
        var controller = Game_Script_Krt.instance;
        if (controller is null || controller.Phase != GamePhase.Playing) return;
        if (intro.Alive()) intro!.SetActive(true);
        Enabled = false;
    }
}
