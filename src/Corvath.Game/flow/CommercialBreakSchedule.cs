using Corvath.Engine.Core;
using Corvath.Engine;

namespace Corvath.Game.Flow;

/// <summary>
/// Calls the in-play commercial break after every <see cref="interval"/> seconds of play, counted over the whole
/// run (<see cref="CommercialBreakSession"/>): the levels last well under the interval, so the count carries on
/// from one load of the gameplay scene to the next and a break can come in any level. The break's overlay
/// first shows a short notice while the controller counts its 5 s lead-in with the world still running; then
/// the world freezes and the overlay shows either the break card or, on a rate break, the rate prompt. The
/// overlay's buttons end the break through the controller's <c>closeCAdds</c>.
/// </summary>
public sealed class CommercialBreakSchedule : Logic, IFrameHook
{
    /// <summary>Seconds of play (scaled time, summed over every level played) between two breaks.</summary>
    public float interval = 240f;
    public Game_Script_Krt? controller;
    /// <summary>Parts of the overlay (the controller's <c>CAdd</c>): the lead-in notice, the break card, the rate prompt.</summary>
    public SceneObject? leadIn, breakCard, ratePrompt;

    private enum Stage { Counting, LeadIn, Shown }

    private Stage _stage;
    private CommercialBreakSession? _session;
    private bool _rateBreak;

    public void OnFrame()
    {
        var c = controller;
        if (!c.Alive()) return;
        var overlay = c!.CAdd;
        switch (_stage)
        {
            case Stage.Counting:
                if (c.Phase != GamePhase.Playing || ResultShown || !overlay.Alive()) return;
                var session = _session ??= CommercialBreakSession.Of(Engine);
                session.Played += Time.DeltaTime;
                if (session.Played < interval) return;
                session.Played = 0f;
                Begin(c, overlay!);
                break;
            case Stage.LeadIn:
                if (ResultShown) { Abort(c, overlay); return; }
                if (c.IsScheduled(nameof(Game_Script_Krt.ShowAltAdds)) || c.IsScheduled(nameof(Game_Script_Krt.OnSuccessRate))) return;
                _stage = Stage.Shown;
                GameTimeScale.Set(GameTimeScale.CommercialBreak, 0f);
                Show(leadIn, false);
                Show(breakCard, !_rateBreak);
                Show(ratePrompt, _rateBreak);
                break;
            case Stage.Shown:
                // closeCAdds hides the overlay and lifts the freeze: the break is over, however the overlay went.
                if (!overlay.Alive() || !overlay!.ActiveSelf)
                {
                    GameTimeScale.Clear(GameTimeScale.CommercialBreak);
                    _stage = Stage.Counting;
                }
                break;
        }
    }

    private static bool ResultShown => Game_Panels_Krt.instance is { ResultUp: true };

    private void Begin(Game_Script_Krt c, SceneObject overlay)
    {
        _rateBreak = c.IsRateBreak;
        c.ShowAltAddsAfter();
        Show(leadIn, true);
        Show(breakCard, false);
        Show(ratePrompt, false);
        overlay.SetActive(true);
        _stage = Stage.LeadIn;
    }

    private void Abort(Game_Script_Krt c, SceneObject? overlay)
    {
        c.CancelScheduled(nameof(Game_Script_Krt.ShowAltAdds));
        c.CancelScheduled(nameof(Game_Script_Krt.OnSuccessRate));
        Show(overlay, false);
        _stage = Stage.Counting;
    }

    private static void Show(SceneObject? go, bool on)
    {
        if (go.Alive()) go!.SetActive(on);
    }
}
