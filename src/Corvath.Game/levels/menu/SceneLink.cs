using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>A button target that opens a scene by name (the arena's way back to the menu, the level screen's way to the missions).</summary>
public sealed class SceneLink : Logic
{
    public string? buttonSound;

    public void LoadByName(string sceneName)
    {
        MenuPlatform.PlayClick(buttonSound);
        Engine.Scenes.Load(sceneName ?? "");
    }
}
