/*
 * Builds a screen with just two buttons for each list component and stores an unlock count above
 * two, then checks that both buttons open and that the shortage is logged instead of ending in an
 * index error.
 */
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Tests.Menus;

public class ShortButtonListTests
{
    [Theory]
    [InlineData(typeof(LevelSel_Krt), "LevelOpen", 24)]
    [InlineData(typeof(MissionSelection), "LevelOpen", 3)]
    [InlineData(typeof(MissionTwoSelection), "Tank2", 10)]
    public void AShortButtonListIsLoggedAndTheButtonsItHasStillOpen(Type screen, string key, int stored)
    {
        using var w = new MenuWorld();
        w.Preferences.SetInt(key, stored);
        var buttons = new List<Button>();
        w.Engine.Scenes.Add("Short", _ =>
        {
            var go = new SceneObject("Screen");
            var component = go.AddComponent(screen);
            var items = new SceneObject[2];
            for (int i = 0; i < items.Length; i++)
            {
                items[i] = new SceneObject("Item" + i);
                var b = items[i].AddComponent<Button>();
                // Starts closed, so an open button at the end is the component's doing.
                b.Interactable = false;
                buttons.Add(b);
                new SceneObject("Caption").Transform.SetParent(items[i].Transform, false);
                new SceneObject("Lock").Transform.SetParent(items[i].Transform, false);
            }
            // The component type differs by row, so the field is set by name; it must stay public
            // and keep this name in all three types.
            screen.GetField("levelsContent")!.SetValue(component, items);
        });
        w.Open("Short");
        w.Step(5);

        Assert.All(buttons, b => Assert.True(b.Interactable));
        // Five further frames have run, so a single line also means no repeat per frame.
        Assert.Single(w.Engine.Log.Lines, l => l.Text.Contains("only 2 buttons exist"));
    }
}
