using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Menus;
using Corvath.Game.Flow;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Content.UI;

/// <summary>
/// The dialogs of "Game_Scene" and their buttons: success, failure (with the time's-up title the countdown
/// swaps in), pause, rate-us, the commercial break between levels, and the in-play commercial-break overlay
/// with its rate prompt. Buttons call the controllers' operations by name, as the scene wires them.
/// </summary>
public static class GameDialogs
{
    public static void Build(SceneObject canvas, SceneObject controllerObject, Game_Script_Krt controller,
        SceneObject panelsObject, Game_Panels_Krt panels, TimeController countdown)
    {
        Button Op(Button b, SceneObject target, string operation)
        {
            b.AddOperation(target, operation);
            return b;
        }

        // Success: next level (through the commercial break), restart, main menu, rate us.
        var success = DialogKit.Dialog(canvas, "successPanel", "LEVEL COMPLETE!", "All targets down. Well done!");
        panels.successPanel = success.Panel;
        var next = DialogKit.RowButton(success, "ContinueBtn", "NEXT LEVEL  ▶", 0, 1, UiKit.PrimaryButton, row: 1);
        next.AddListener(() => success.Panel.SetActive(false));
        Op(next, panelsObject, nameof(Game_Panels_Krt.Dia_CommercialBreak));
        controller.ContinueBtn = next.SceneObject;
        var successRestart = Op(DialogKit.RowButton(success, "SuccessRestartBtn", "RESTART", 0, 3, UiKit.SecondaryButton), controllerObject, nameof(Game_Script_Krt.OnTapRestart));
        var successMenu = Op(DialogKit.RowButton(success, "SuccessMenuBtn", "MENU", 1, 3, UiKit.SecondaryButton), controllerObject, nameof(Game_Script_Krt.OnTapMain));
        var rate = DialogKit.RowButton(success, "RateUsBtn", "RATE US ★", 2, 3, UiKit.SecondaryButton);

        // Failure and time's up share one dialog; the countdown swaps the two titles when time runs out.
        var failed = DialogKit.Dialog(canvas, "failedPanel", "", "Don't give up. Try the mission again!");
        panels.failedPanel = failed.Panel;
        failed.Title.SceneObject.Name = "fail";
        failed.Title.Value = "<b>LEVEL FAILED</b>";
        failed.Title.Color = new Color(1f, 0.45f, 0.38f);
        var timesUp = UiKit.Label("timeee", failed.Card, "<b>TIME'S UP!</b>", 56, UiKit.TopCentre, new Vector2(700, 90),
            new Vector2(0, -28), new Color(1f, 0.45f, 0.38f));
        timesUp.SceneObject.SetActive(false);
        countdown.fail = failed.Title.SceneObject;
        countdown.timeee = timesUp.SceneObject;
        var failedRestart = Op(DialogKit.RowButton(failed, "FailedRestartBtn", "RESTART", 0, 2, UiKit.PrimaryButton), controllerObject, nameof(Game_Script_Krt.OnTapRestart));
        var failedMenu = Op(DialogKit.RowButton(failed, "FailedMenuBtn", "MAIN MENU", 1, 2, UiKit.SecondaryButton), controllerObject, nameof(Game_Script_Krt.OnTapMain));

        // Pause.
        var paused = DialogKit.Dialog(canvas, "pausedPanel", "PAUSED", "Take a breath. The mission waits for you.");
        panels.pausedPanel = paused.Panel;
        var resume = Op(DialogKit.RowButton(paused, "ResumeBtn", "RESUME  ▶", 0, 1, UiKit.PrimaryButton, row: 1), controllerObject, nameof(Game_Script_Krt.OnTapResume));
        var pausedRestart = Op(DialogKit.RowButton(paused, "PausedRestartBtn", "RESTART", 0, 3, UiKit.SecondaryButton), controllerObject, nameof(Game_Script_Krt.OnTapRestart));
        var pausedSettings = DialogKit.RowButton(paused, Flow.Settings.SettingsScreen.OpenButtonName, "SETTINGS", 1, 3, UiKit.SecondaryButton);
        var pausedMenu = Op(DialogKit.RowButton(paused, "PausedMenuBtn", "MAIN MENU", 2, 3, UiKit.SecondaryButton), controllerObject, nameof(Game_Script_Krt.OnTapMain));

        // Rate us, opened from the success dialog; both answers return to it.
        var rateUs = DialogKit.Dialog(canvas, "RateusPanel", "ENJOYING CORVATH?", "If you like the game, please rate it.\nIt helps us a lot!");
        panels.RateusPanel = rateUs.Panel;
        var rateUsRate = Op(DialogKit.RowButton(rateUs, "RateUsRateBtn", "RATE NOW ★", 0, 2, UiKit.PrimaryButton), panelsObject, nameof(Game_Panels_Krt.Rateus_btn));
        var later = DialogKit.RowButton(rateUs, "RateUsLaterBtn", "LATER", 1, 2, UiKit.SecondaryButton);
        Op(later, panelsObject, nameof(Game_Panels_Krt.Later_btn));
        Op(later, controllerObject, nameof(Game_Script_Krt.OnLater));
        rate.AddListener(() =>
        {
            success.Panel.SetActive(false);
            rateUs.Panel.SetActive(true);
        });

        // The break between a won level and the next one.
        var commercial = DialogKit.Dialog(canvas, "commercialpanel", "COMMERCIAL BREAK", "Your next level is ready.");
        panels.commercialpanel = commercial.Panel;
        var commercialContinue = Op(DialogKit.RowButton(commercial, "CommercialContinueBtn", "CONTINUE  ▶", 0, 1, UiKit.PrimaryButton), controllerObject, nameof(Game_Script_Krt.OnTapNext));

        var focus = canvas.AddComponent<MenuFocus>();
        focus.frame = MenuArt.FocusFrame(canvas);
        BuildInPlayBreak(canvas, controllerObject, controller, panelsObject, focus);
        // Keyboard and gamepad reach every dialog button: arrows or d-pad move, Enter or A chooses. The pause dialog has
        // no back button here: its key belongs to the pause hotkey, which closes it.
        focus.scopes.Add(new FocusScope { root = rateUs.Panel, buttons = [rateUsRate, later], columns = 2, back = later });
        focus.scopes.Add(new FocusScope { root = success.Panel, buttons = [next, successRestart, successMenu, rate], columns = 1 });
        focus.scopes.Add(new FocusScope { root = failed.Panel, buttons = [failedRestart, failedMenu], columns = 2 });
        focus.scopes.Add(new FocusScope { root = paused.Panel, buttons = [resume, pausedRestart, pausedSettings, pausedMenu], columns = 1 });
        SettingsBuilder.BuildFor(focus, pausedSettings);
        focus.scopes.Add(new FocusScope { root = commercial.Panel, buttons = [commercialContinue], columns = 1 });
    }

    /// <summary>The gameplay scene's keyboard and gamepad focus (on the dialog canvas); other screens add their groups.</summary>
    public static MenuFocus? FocusOf(SceneObject canvas) => canvas.GetComponent<MenuFocus>();

    /// <summary>The in-play break overlay: a lead-in notice, then the break card or the rate prompt.</summary>
    private static void BuildInPlayBreak(SceneObject canvas, SceneObject controllerObject, Game_Script_Krt controller, SceneObject panelsObject,
        MenuFocus focus)
    {
        var overlay = UiKit.FullScreen("CAdd", canvas, new Color(0, 0, 0, 0.25f), blocksPointer: false).SceneObject;
        controller.CAdd = overlay;
        var schedule = controllerObject.AddComponent<CommercialBreakSchedule>();
        schedule.controller = controller;

        var leadIn = UiKit.Panel("LeadIn", overlay, UiKit.TopCentre, new Vector2(620, 80), new Vector2(0, -160),
            new Color(0.10f, 0.12f, 0.16f, 0.9f), radius: 20f);
        UiKit.Label("Text", leadIn.SceneObject, "<b>Commercial break in 5 seconds…</b>", 30, UiKit.Centre, new Vector2(600, 80), Vector2.Zero);
        schedule.leadIn = leadIn.SceneObject;

        void EndsBreak(Button b)
        {
            b.AddOperation(controllerObject, nameof(Game_Script_Krt.closeCAdds));
            b.AddOperation(panelsObject, nameof(Game_Panels_Krt.Btn_Resume));
        }

        var card = DialogKit.Dialog(overlay, "BreakCard", "COMMERCIAL BREAK", "Thanks for playing! Continue when you are ready.");
        var resume = DialogKit.RowButton(card, "BreakContinueBtn", "CONTINUE  ▶", 0, 1, UiKit.PrimaryButton);
        EndsBreak(resume);
        schedule.breakCard = card.Panel;

        var prompt = DialogKit.Dialog(overlay, "RatePrompt", "ENJOYING CORVATH?", "Rate us in the store. It only takes a moment!");
        var rateNow = DialogKit.RowButton(prompt, "BreakRateBtn", "RATE NOW ★", 0, 2, UiKit.PrimaryButton);
        rateNow.AddOperation(controllerObject, nameof(Game_Script_Krt.OnRated));
        EndsBreak(rateNow);
        var later = DialogKit.RowButton(prompt, "BreakLaterBtn", "LATER", 1, 2, UiKit.SecondaryButton);
        later.AddOperation(controllerObject, nameof(Game_Script_Krt.OnLater));
        EndsBreak(later);
        schedule.ratePrompt = prompt.Panel;
        focus.scopes.Add(new FocusScope { root = prompt.Panel, buttons = [rateNow, later], columns = 2, back = later });
        focus.scopes.Add(new FocusScope { root = card.Panel, buttons = [resume], columns = 1 });

        overlay.SetActive(false);
    }
}
