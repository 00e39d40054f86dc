using System.Collections;
using Corvath.Engine.Core;
using Corvath.Engine.Scheduling;
using Corvath.Engine.Storage;
using Corvath.Engine;
using Corvath.Game.Ads;
using Corvath.Game.Analytics;

namespace Corvath.Game.Flow;

/// <summary>Where a load of the gameplay scene stands.</summary>
public enum GamePhase { Waiting, Ready, Playing, Paused, Ending }

/// <summary>
/// The controller of the gameplay scene: the start sequence (a short wait, a frozen world behind Play, then
/// play and the countdown), the in-game taps (pause, resume, restart, main menu, next level), the success and
/// failure hand-offs and the in-play commercial breaks. Dialog work goes to <see cref="Game_Panels_Krt"/>.
/// One per load of the scene, reached through <see cref="instance"/>.
/// </summary>
public sealed class Game_Script_Krt : Logic, ICreateHook, IStartHook, IDestroyHook
{
    public const string MainMenuScene = "Main_Menu";

    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public Game_Script_Krt? instance;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static Game_Script_Krt? instance { get => HeldState.instance; set => HeldState.instance = value; }

    /// <summary>Carries the level's <see cref="TimeController"/>.</summary>
    public SceneObject? TimeContt;
    public SceneObject? PlayButton;
    /// <summary>The banner shown at the start of the scene.</summary>
    public SceneObject? AttemptImage;
    /// <summary>The overlay of the in-play commercial break.</summary>
    public SceneObject? CAdd;
    /// <summary>The touch controls are restored after a break only while this is active.</summary>
    public SceneObject? obj1;
    /// <summary>The continue button of the success dialog.</summary>
    public SceneObject? ContinueBtn;
    /// <summary>Clip played when Play is tapped.</summary>
    public string? buttonSound;

    /// <summary>In-play commercial breaks shown in this scene load.</summary>
    public int addcall;
    /// <summary>A restart has been started; later taps only report.</summary>
    public bool restart;

    public GamePhase Phase { get; private set; } = GamePhase.Waiting;

    private GamePhase _phaseBeforePause = GamePhase.Playing;

    private static Game_Panels_Krt? Panels => Game_Panels_Krt.instance.Alive() ? Game_Panels_Krt.instance : null;

    public void OnCreated()
    {
        restart = false;
        addcall = 0;
        instance = this;
    }

    public void OnStarted() => StartRoutine(StartSequence());

    private IEnumerator StartSequence()
    {
        yield return Wait.Seconds(0.5f);
        StratGameAfterIntro();
    }

    /// <summary>Freezes the world behind the Play button.</summary>
    public void StratGameAfterIntro()
    {
        SetActive(Panels?.RccCanvas, false);
        SetActive(PlayButton, true);
        SetActive(Panels?.PauseBtn, true);
        GameTimeScale.Set(GameTimeScale.Ready, 0f);
        Phase = GamePhase.Ready;
    }

    /// <summary>Play: the click, then play starts with the in-play controls.</summary>
    public void StartGame()
    {
        FlowSounds.PlayOneShot(this, buttonSound);
        StartTheGamePlay();
        SetActive(Panels?.RccCanvas, true);
    }

    public void StartTheGamePlay()
    {
        GameTimeScale.Reset();
        Panels?.ShowUI();
        var countdown = Countdown;
        if (countdown is not null) countdown.Enabled = true;
        Phase = GamePhase.Playing;
    }

    public void HideAttempts() => SetActive(AttemptImage, false);

    // ---- taps ----

    public void OnTapPause()
    {
        // A result dialog is final: nothing pauses the world behind it.
        if (Panels is { ResultUp: true }) return;
        Panels?.ClearUI();
        GameTimeScale.Set(GameTimeScale.Pause, 0f);
        Panels?.Dia_Paused();
        if (Phase != GamePhase.Paused) _phaseBeforePause = Phase;
        Phase = GamePhase.Paused;
    }

    public void OnTapResume()
    {
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        // What the pause was opened over comes back: the freeze behind Play stays until Play is tapped.
        GameTimeScale.EndPause();
        Panels?.Dia_Resume();
        if (Phase == GamePhase.Paused) Phase = _phaseBeforePause;
    }

    public void OnTapRestart()
    {
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        if (!restart)
        {
            restart = true;
            GameTimeScale.Reset();
            Panels?.Btn_Restart();
            Engine.Scenes.LoadAsync(Engine.Scenes.ActiveScene.Name);
        }
        GameAnalytics.LogEvent(LevelEvents.Name(GlobalScripts.CurrLevelIndex, LevelEvents.Restart));
    }

    public void OnTapMain()
    {
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        Panels?.Btn_Main();
        Engine.Scenes.Load(MainMenuScene);
    }

    public void OnTapNext()
    {
        Panels?.Btn_Next();
        GameTimeScale.Reset();
    }

    // ---- results ----

    public void OnFailAfter(float time)
    {
        Phase = GamePhase.Ending;
        Schedule(nameof(OnFail), time);
    }

    public void OnFail() => Panels?.Dia_Failed();

    /// <summary>The last objective is met: the countdown stops and the success dialog opens 10 s later.</summary>
    public void OnSuccessAfter()
    {
        var countdown = Countdown;
        if (countdown is not null) countdown.Enabled = false;
        SetActive(Panels?.PauseBtn, false);
        Phase = GamePhase.Ending;
        Schedule(nameof(OnSuccess), 10f);
    }

    /// <summary>A quick success (the countdown keeps its state); with <paramref name="NoNext"/> there is no next level to offer.</summary>
    public void OnSuccessAfter(bool NoNext)
    {
        if (NoNext) SetActive(ContinueBtn, false);
        SetActive(Panels?.mobileControls, false);
        SetActive(Panels?.PauseBtn, false);
        Phase = GamePhase.Ending;
        Schedule(nameof(OnSuccess), 1f);
    }

    public void OnSuccess() => Panels?.Dia_Success();

    // ---- in-play commercial break ----

    /// <summary>Starts a break: controls go, and 5 s later the break's ad shows (or, on a rate break, nothing).</summary>
    public void ShowAltAddsAfter()
    {
        SetActive(Panels?.mobileControls, false);
        SetActive(Panels?.PauseBtn, false);
        Schedule(IsRateBreak ? nameof(OnSuccessRate) : nameof(ShowAltAdds), 5f);
    }

    /// <summary>
    /// The third and sixth breaks of the run ask for a rating instead of showing an ad, until the player has rated
    /// or has put the rating off twice. Such a break does not count, so the prompt repeats. The breaks are counted
    /// over the whole run (<see cref="CommercialBreakSession"/>): <see cref="addcall"/> starts again at every load,
    /// and no level is long enough for three breaks.
    /// </summary>
    public bool IsRateBreak
    {
        get
        {
            int shown = CommercialBreakSession.Of(Engine).Breaks;
            return (shown == 2 || shown == 5) && Preferences.GetInt("RateSeen") < 2 && Preferences.GetInt("Rated") != 1;
        }
    }

    public void ShowAltAdds()
    {
        Panels?.ShowAdd();
        addcall++;
        CommercialBreakSession.Of(Engine).Breaks++;
    }

    /// <summary>Ends the break and resumes play.</summary>
    public void closeCAdds()
    {
        var controls = Panels?.mobileControls;
        if (obj1 is not null && obj1.ActiveInHierarchy && controls.Alive()) controls!.SetActive(true);
        SetActive(CAdd, false);
        SetActive(Panels?.PauseBtn, true);
        GameTimeScale.EndBreak();
    }

    public void OnSuccessRate() { }

    // ---- rating ----

    public void OnRated()
    {
        Game_Panels_Krt.rateUsFlag = true;
        Preferences.SetInt("Rated", 1);
        ExternalLinks.Open(Engine, ExternalLinks.StorePage(Preferences.GetString("BundleIdentifier")));
    }

    public void OnLater() => Preferences.SetInt("RateSeen", Preferences.GetInt("RateSeen") + 1);

    // ---- helpers ----

    internal TimeController? Countdown => TimeContt.Alive() ? TimeContt!.GetComponent<TimeController>() : null;

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go.Alive()) go!.SetActive(active);
    }

    public void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
