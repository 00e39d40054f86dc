using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// The mission screen: a mission list (its buttons name the scenes they open), a free battle in the arena scene
/// "GamePlay", and a weather choice stored as "Enviroment". At most three missions open, following "LevelOpen".
/// </summary>
public sealed class MissionSelection : Logic, ICreateHook, IFrameHook
{
    public const int MaxOpenMissions = 3;
    public const int FreeBattleLevelIndex = 10;
    public const int FreeBattleEnvironment = 3;
    public const float LoadDelay = 10f;
    public const string ArenaSceneName = "GamePlay";

    /// <summary>The scene name of the last <see cref="ChangeScene"/>.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public string levelLoaded = "";
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static string levelLoaded { get => HeldState.levelLoaded; set => HeldState.levelLoaded = value; }

    public SceneObject[] levelsContent = [];
    public int levelOpen;
    public SceneObject? loading;
    public SceneObject? bg;
    public SceneObject? scroll;
    public SceneObject? btns;
    public SceneObject? missions;
    public SceneObject? freebattle;
    public string? buttonSound;

    private Button?[] _buttons = [];
    private bool _shortListLogged;

    public void OnCreated()
    {
        if (Preferences.GetInt("LevelOpen") <= 0) Preferences.SetInt("LevelOpen", 1);
        levelOpen = Math.Min(Preferences.GetInt("LevelOpen"), MaxOpenMissions);
    }

    // PERF: runs every frame; the button components are looked up once.
    public void OnFrame()
    {
        if (_buttons.Length != levelsContent.Length) _buttons = MenuButtons.Collect(levelsContent);
        int open = levelOpen;
        if (open > _buttons.Length)
        {
            if (!_shortListLogged) Log.Warn($"Mission selection: {open} missions are open but only {_buttons.Length} buttons exist.");
            _shortListLogged = true;
            open = _buttons.Length;
        }
        for (int i = 0; i < open; i++)
            if (_buttons[i].Alive()) _buttons[i]!.Interactable = true;
    }

    public void Missions()
    {
        SetActive(scroll, true);
        SetActive(missions, false);
        SetActive(freebattle, false);
    }

    public void FreeBattle()
    {
        Click();
        GlobalScripts.CurrLevelIndex = FreeBattleLevelIndex;
        Preferences.SetInt("Enviroment", FreeBattleEnvironment);
        OnLoading1();
    }

    private void OnLoading1()
    {
        SetActive(missions, false);
        SetActive(freebattle, false);
        SetActive(bg, false);
        SetActive(scroll, false);
        SetActive(btns, false);
        SetActive(loading, true);
        Schedule(nameof(LoadArena), LoadDelay);
    }

    private void LoadArena() => Engine.Scenes.Load(ArenaSceneName);

    public void SelectWeather(int sneneNumber) => Preferences.SetInt("Enviroment", sneneNumber);

    public void ChangeScene(string sceneName)
    {
        Click();
        levelLoaded = sceneName ?? "";
        Engine.Scenes.Load(levelLoaded);
    }

    public void OnBtnBack()
    {
        Click();
        MenuButtons.LoadPrevious(Engine);
    }

    private void Click() => MenuPlatform.PlayClick(buttonSound);

    private static void SetActive(SceneObject? go, bool active)
    {
        if (go.Alive()) go!.SetActive(active);
    }
}
