using System.Globalization;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Ads;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// Level selection: keeps the stored unlock count in 1..24, makes the unlocked level buttons playable, stores the
/// chosen level and loads the gameplay scene behind an animated loading panel (optionally after a 10 s big banner).
/// Each level button calls <see cref="setGlobalIndex"/> with the level's index and <see cref="ChangeScene"/> with
/// its number as text.
/// </summary>
public sealed class LevelSel_Krt : Logic, IStartHook, IFrameHook
{
    public const int MaxOpenLevels = 24;
    /// <summary>Highest level number that still loads the gameplay scene.</summary>
    public const int MaxLoadableLevel = 25;
    public const float BigBannerWait = 10f;
    public const string GameSceneName = "Game_Scene";
    public const string DelayKey = "EnableDelayForLevelSelectionLoadingPanel";

    /// <summary>The loading panel animates; set when a level is chosen and kept for the rest of the process.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public bool loadcheck;
        public string levelLoaded = "";
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static bool loadcheck { get => HeldState.loadcheck; set => HeldState.loadcheck = value; }
    /// <summary>The text argument of the last <see cref="ChangeScene"/>.</summary>
    public static string levelLoaded { get => HeldState.levelLoaded; set => HeldState.levelLoaded = value; }

    public SceneObject[] levelsContent = [];
    public int levelOpen;
    public SceneObject? back;
    public SceneObject? button_back;
    public SceneObject? SoundObj;
    public SceneObject? loading;
    public Slider? loadingSlider;
    public Text? LoadingText;
    public Transform? LoadingCircle;
    public Transform? LoadingCircle1;
    public Transform? LoadingCircle2;
    public float LoadingCircleSpeed = 300f;
    public bool useTimeScale;
    public string? buttonSound;

    private Button?[] _buttons = [];
    private int _shownPercent = -1;
    private bool _shortListLogged;

    public void OnStarted()
    {
        GameTimeScale.Reset();
        if (!Preferences.HasKey("CurrentLevel")) Preferences.SetInt("CurrentLevel", 1);
        if (Preferences.GetInt("LevelOpen") <= 0) Preferences.SetInt("LevelOpen", 1);
        if (Preferences.GetInt("LevelOpen") > MaxOpenLevels) Preferences.SetInt("LevelOpen", MaxOpenLevels);
        levelOpen = Preferences.GetInt("LevelOpen");
        Preferences.Save();
    }

    public void OnFrame()
    {
        UnlockButtons();
        if (loadcheck) AnimateLoading();
    }

    // PERF: runs every frame; buttons are looked up once and the lock is only switched when it is still on.
    private void UnlockButtons()
    {
        if (_buttons.Length != levelsContent.Length) _buttons = MenuButtons.Collect(levelsContent);
        int open = levelOpen;
        if (open > levelsContent.Length)
        {
            if (!_shortListLogged) Log.Warn($"Level selection: {open} levels are open but only {levelsContent.Length} buttons exist.");
            _shortListLogged = true;
            open = levelsContent.Length;
        }
        for (int i = 0; i < open; i++) MenuButtons.Unlock(levelsContent[i], _buttons[i]);
    }

    // PERF: runs every frame while loading; the percentage text is rebuilt only when the shown number changes.
    private void AnimateLoading()
    {
        if (loadingSlider.Alive())
        {
            loadingSlider!.Value += 0.1f * Time.DeltaTime;
            int percent = (int)MathF.Round(loadingSlider.Value * 100f);
            if (percent != _shownPercent && LoadingText.Alive())
            {
                _shownPercent = percent;
                LoadingText!.Value = string.Format(CultureInfo.InvariantCulture, "<size=15>{0}</size>", percent);
            }
        }
        float step = LoadingCircleSpeed * (useTimeScale ? Time.DeltaTime : Time.UnscaledDeltaTime);
        if (LoadingCircle.Alive()) LoadingCircle!.Rotate(new Vector3(0f, 0f, -step));
        if (LoadingCircle1.Alive()) LoadingCircle1!.Rotate(new Vector3(0f, 0f, step));
        if (LoadingCircle2.Alive()) LoadingCircle2!.Rotate(new Vector3(0f, 0f, step));
    }

    public void setGlobalIndex(int temp) => GlobalScripts.CurrLevelIndex = temp;

    public void ChangeScene(string sceneName)
    {
        OnLoading();
        levelLoaded = sceneName ?? "";
        if (!int.TryParse(levelLoaded, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            Log.Warn($"Level selection: '{levelLoaded}' is not a level number; nothing is loaded.");
            return;
        }
        Preferences.SetInt("CurrentLevel", n);
        Preferences.Save();
        if (n <= 0 || n > MaxLoadableLevel)
        {
            Log.Warn($"Level selection: level {n} is outside 1..{MaxLoadableLevel}; nothing is loaded.");
            return;
        }
        GameTimeScale.Reset();
        if (Preferences.GetInt(DelayKey) == 1)
        {
            MoPubAds.hideBanner();
            MoPubAds.showBigBanner();
            Schedule(nameof(waiting), BigBannerWait);
        }
        else
        {
            MoPubAds.hideBanner2();
            Engine.Scenes.Load(GameSceneName);
        }
    }

    public void OnLoading()
    {
        loadcheck = true;
        if (button_back.Alive()) button_back!.SetActive(false);
        if (SoundObj.Alive()) SoundObj!.SetActive(false);
        if (back.Alive()) back!.SetActive(false);
        if (loading.Alive()) loading!.SetActive(true);
    }

    public void waiting()
    {
        MoPubAds.hideBanner2();
        MoPubAds.hideBigBanner();
        MoPubAds.showBanner();
        Engine.Scenes.Load(GameSceneName);
    }

    public void OnBtnBack() => MenuButtons.LoadPrevious(Engine);
}
