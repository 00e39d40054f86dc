using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Levels.Menu;

/// <summary>Shared handling of the selection screens' buttons: each has a button component and a lock icon as child 1.</summary>
internal static class MenuButtons
{
    public const int LockChildIndex = 1;

    public static Button?[] Collect(SceneObject[] objects)
    {
        var buttons = new Button?[objects.Length];
        for (int i = 0; i < objects.Length; i++)
            buttons[i] = objects[i].Alive() ? objects[i].GetComponent<Button>() : null;
        return buttons;
    }

    /// <summary>Makes the button playable and hides its lock.</summary>
    public static void Unlock(SceneObject? item, Button? button)
    {
        if (!item.Alive()) return;
        if (button.Alive()) button!.Interactable = true;
        var t = item!.Transform;
        if (t.ChildCount > LockChildIndex) t.GetChild(LockChildIndex).SceneObject.SetActive(false);
    }

    /// <summary>Loads the scene before the active one in build order.</summary>
    public static void LoadPrevious(EngineContext engine) => engine.Scenes.Load(engine.Scenes.ActiveScene.BuildIndex - 1);
}
