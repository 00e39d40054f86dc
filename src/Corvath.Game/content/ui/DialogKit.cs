using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Content.UI;

/// <summary>The parts of one dialog: the full-screen object that opens and closes it, its card and its buttons row.</summary>
public readonly record struct DialogParts(SceneObject Panel, SceneObject Card, SceneObject Buttons, Text Title, Text Message);

/// <summary>
/// Builds the game's dialogs in one style: a dimmed backdrop over the whole screen (it takes the pointer, so
/// nothing behind the dialog can be pressed), a centred rounded card with a title, a message and a row of large
/// buttons. The buttons row is named "Outer" and carries the delayed-entrance animation the dialogs may enable.
/// </summary>
public static class DialogKit
{
    public static readonly Vector2 CardSize = new(760, 500);
    public static readonly Vector2 ButtonSize = new(300, 96);
    private const float ButtonGap = 28f;

    /// <summary>An inactive dialog under <paramref name="canvas"/>, named as the field it is wired to.</summary>
    public static DialogParts Dialog(SceneObject canvas, string name, string title, string message, Color? titleColor = null)
    {
        var backdrop = UiKit.FullScreen(name, canvas, UiKit.BackdropColor);
        var panel = backdrop.SceneObject;
        var card = UiKit.Panel("Card", panel, UiKit.Centre, CardSize, Vector2.Zero, UiKit.PanelColor, radius: 28f).SceneObject;
        var titleText = UiKit.Label("Title", card, "<b>" + title + "</b>", 56, UiKit.TopCentre, new Vector2(700, 90),
            new Vector2(0, -28), titleColor ?? UiKit.TitleColor);
        var messageText = UiKit.Label("Message", card, message, 30, UiKit.Centre, new Vector2(680, 140), new Vector2(0, 40));
        var buttons = UiKit.Child("Outer", card);
        buttons.AddComponent<WidgetGroup>();
        buttons.AddComponent<DialogButtonsReveal>().Enabled = false;
        panel.SetActive(false);
        return new DialogParts(panel, card, buttons, titleText, messageText);
    }

    /// <summary>
    /// A large button in the dialog's row: <paramref name="slot"/> of <paramref name="count"/> buttons side by side
    /// near the bottom of the card (a second row sits above the first when <paramref name="row"/> is 1).
    /// </summary>
    public static Button RowButton(DialogParts dialog, string name, string caption, int slot, int count, Color color, int row = 0)
    {
        float width = count >= 3 ? 220f : ButtonSize.X;
        float total = count * width + (count - 1) * ButtonGap;
        float x = -total / 2f + width / 2f + slot * (width + ButtonGap);
        float y = 36f + row * (ButtonSize.Y + 20f);
        return UiKit.Button(name, dialog.Buttons, caption, UiKit.BottomCentre, new Vector2(width, ButtonSize.Y), new Vector2(x, y),
            color, fontSize: count >= 3 ? 28 : 32);
    }
}
