using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine;
using Corvath.Game.Ads;
using Corvath.Game.Analytics;

namespace Corvath.Game.Flow;

/// <summary>
/// The dialogs of the gameplay scene: success, failure (and time's up), pause, rate-us and the commercial break,
/// with the pause button and the in-play controls. A success or failure opens its dialog once per scene load
/// (<see cref="diaCalled"/>): a later result only reports its event (and a failure or time's up shows its ad
/// again); time's up does not count as that result, so a success or failure after it opens its dialog. A
/// caller that repeats a result on every frame is ignored after two frames. The next-level button carries the
/// level progression. One per load of the scene, reached through <see cref="instance"/>.
/// </summary>
public sealed partial class Game_Panels_Krt : Logic, ICreateHook, IStartHook, IDestroyHook
{
    public const string GameScene = "Game_Scene";

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Game_Panels_Krt? instance;
        public bool rateUsFlag;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Game_Panels_Krt? instance { get => HeldState.instance; set => HeldState.instance = value; }
    /// <summary>The player has just opened the store page from a rate prompt: the next commercial break shows no ad.</summary>
    public static bool rateUsFlag { get => HeldState.rateUsFlag; set => HeldState.rateUsFlag = value; }

    public SceneObject? successPanel, failedPanel, pausedPanel, RateusPanel, commercialpanel;
    /// <summary>An in-play panel hidden while a dialog is up; may be unassigned.</summary>
    public SceneObject? GameControls;
    public SceneObject? PauseBtn;
    /// <summary>The touch controls; may be unassigned.</summary>
    public SceneObject? mobileControls;
    /// <summary>The in-play control canvas.</summary>
    public SceneObject? RccCanvas;
    /// <summary>The buttons row of the open dialog, found by name when the buttons come in with a delay.</summary>
    public SceneObject? outerr;
    /// <summary>Clips: success jingle, failure jingle, button click.</summary>
    public string? lvlComplete, lvlFail, buttonSound;

    /// <summary>A success or failure dialog has been opened in this scene load.</summary>
    public bool diaCalled;
    /// <summary>
    /// The time's-up dialog is up. It is not the load's result (<see cref="diaCalled"/> stays as it was), so a
    /// success or failure after it still opens its own dialog.
    /// </summary>
    public bool TimesUpShown { get; private set; }
    /// <summary>A result dialog of any kind (success, failure or time's up) is up.</summary>
    public bool ResultUp => diaCalled || TimesUpShown;
    /// <summary>The success dialog has shown its ad.</summary>
    public bool adshowsuucess;

    private RepeatGuard _failRepeats, _successRepeats;
    private bool _floodReported;

    public void OnCreated()
    {
        instance = this;
        adshowsuucess = false;
    }

    public void OnStarted()
    {
        diaCalled = false;
        TimesUpShown = false;
        rateUsFlag = false;
        // Only the small banner is up during play.
        MoPubAds.hideBanner2();
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        // PERF: the result's analytics names are made now, so the result's frame builds no string for them.
        LevelEvents.Name(GlobalScripts.CurrLevelIndex, LevelEvents.Failed);
        LevelEvents.Name(GlobalScripts.CurrLevelIndex, LevelEvents.Success);
    }

    // ---- the in-play interface ----

    public void ClearUI()
    {
        ScopeOverlay.Visible = false;
        SetActive(PauseBtn, false);
        SetActive(GameControls, false);
    }

    public void ShowUI()
    {
        ScopeOverlay.Visible = true;
        SetActive(PauseBtn, true);
    }

    /// <summary>The ad set of a dialog: the interstitial, then the big banner and the second banner instead of the small one.</summary>
    public void ShowAdd()
    {
        MoPubAds.showAd(MoPubAds._interstitialOnGpEndId);
        MoPubAds.hideBanner();
        MoPubAds.showBigBanner();
        MoPubAds.showBanner2();
    }

    // ---- results ----

    public void Dia_Success()
    {
        if (IgnoreRepeat(ref _successRepeats, nameof(Dia_Success))) return;
        if (!adshowsuucess)
        {
            ShowAdd();
            adshowsuucess = true;
        }
        bool first = !diaCalled;
        if (first)
        {
            diaCalled = true;
            ClearUI();
            // A success after time's up takes the place of its dialog (and its freeze, below).
            if (TimesUpShown) SetActive(failedPanel, false);
            TimesUpShown = false;
            FlowSounds.PlayOneShot(this, lvlComplete);
            SetActive(successPanel, true);
        }
        GameAnalytics.LogEvent(LevelEvents.Name(GlobalScripts.CurrLevelIndex, LevelEvents.Success));
        if (!first) return;
        SetActive(PauseBtn, false);
        GameTimeScale.Set(GameTimeScale.Result, 1f);
        ButtonDelayAnimation();
    }

    public void Dia_Failed()
    {
        if (IgnoreRepeat(ref _failRepeats, nameof(Dia_Failed))) return;
        ShowAdd();
        FlowSounds.StopMainCamera(Engine);
        bool first = !diaCalled;
        if (first)
        {
            diaCalled = true;
            TimesUpShown = false;
            FlowSounds.PlayOneShot(this, lvlFail);
            SetActive(GameControls, false);
            ClearUI();
            SetActive(failedPanel, true);
            SetActive(PauseBtn, false);
            GameTimeScale.Set(GameTimeScale.Result, 1f);
        }
        GameAnalytics.LogEvent(LevelEvents.Name(GlobalScripts.CurrLevelIndex, LevelEvents.Failed));
        if (first) ButtonDelayAnimation();
    }

    /// <summary>The failure dialog as time's up: the world freezes behind it. Not reported to analytics.</summary>
    public void Dia_TimesUp()
    {
        if (IgnoreRepeat(ref _failRepeats, nameof(Dia_TimesUp))) return;
        ShowAdd();
        // Time's up does not become the load's result: it leaves diaCalled alone, so a success or failure that
        // follows still opens its dialog. Over a success or failure dialog it shows only its ad and leaves that
        // dialog and its time scale as they are.
        if (diaCalled) return;
        TimesUpShown = true;
        CancelScheduled();
        StopAllRoutines();
        GameTimeScale.Set(GameTimeScale.Result, 0f);
        SetActive(GameControls, false);
        SetActive(PauseBtn, false);
        ClearUI();
        SetActive(failedPanel, true);
        ButtonDelayAnimation();
    }

    // ---- pause and breaks ----

    public void Dia_Paused()
    {
        // Once a result is up there is nothing to pause.
        if (ResultUp) return;
        ShowAdd();
        FlowSounds.PlayOneShot(this, buttonSound);
        GameTimeScale.Set(GameTimeScale.Pause, 0f);
        SetActive(GameControls, false);
        SetActive(pausedPanel, true);
        ClearUI();
        ButtonDelayAnimation();
    }

    public void Dia_Resume()
    {
        MoPubAds.hideBanner2();
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        FlowSounds.PlayOneShot(this, buttonSound);
        ShowUI();
        SetActive(PauseBtn, true);
        if (GameControls.Alive()) SetActive(pausedPanel, false);
    }

    public void Dia_CommercialBreak()
    {
        ClearUI();
        SetActive(commercialpanel, true);
        if (!rateUsFlag) ShowAdd();
        else rateUsFlag = false;
    }

    /// <summary>Notes a result call; true for a repeat after the result that arrives on every frame (said once per scene load).</summary>
    private bool IgnoreRepeat(ref RepeatGuard guard, string operation)
    {
        if (!guard.IsFlood(Time.FrameCount) || !ResultUp) return false;
        if (!_floodReported)
        {
            _floodReported = true;
            Log.Warn($"{operation} is called on every frame after the result; the repeats are ignored.");
        }
        return true;
    }

    /// <summary>When the configuration asks for it, the open dialog's buttons come in after a delay.</summary>
    private void ButtonDelayAnimation()
    {
        if (Preferences.GetInt("EnableDelayForbuttonsOnDialogs") != 1) return;
        outerr = Engine.Scenes.ActiveScene.Find("Outer");
        var reveal = outerr.Alive() ? outerr!.GetComponent<DialogButtonsReveal>() : null;
        if (reveal is not null) reveal.Enabled = true;
    }

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go.Alive()) go!.SetActive(active);
    }

    public void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics()
    {
        instance = null;
        rateUsFlag = false;
    }
}
