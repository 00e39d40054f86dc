using Corvath.Engine;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// The mission screen: a mission list (its buttons name the scenes they open), a free battle in the arena scene
/// "GamePlay", and a weather choice stored as "Enviroment". At most three missions open, following "LevelOpen".
/// </summary>
public sealed class MissionSelection : Behaviour, IAwake, IUpdate
{
    public const int MaxOpenMissions = 3;
    public const int FreeBattleLevelIndex = 10;
    public const int FreeBattleEnvironment = 3;
    public const float LoadDelay = 10f;
    public const string ArenaSceneName = "GamePlay";

    /// <summary>The scene name of the last <see cref="ChangeScene"/>.</summary>
    public static string levelLoaded = "";

    public GameObject[] levelsContent = [];
    public int levelOpen;
    public GameObject? loading;
    public GameObject? bg;
    public GameObject? scroll;
    public GameObject? btns;
    public GameObject? missions;
    public GameObject? freebattle;
    public string? buttonSound;

    private Button?[] _buttons = [];
    private bool _shortListLogged;

    public void Awake()
    {
        if (PlayerPrefs.GetInt("LevelOpen") <= 0) PlayerPrefs.SetInt("LevelOpen", 1);
        levelOpen = Math.Min(PlayerPrefs.GetInt("LevelOpen"), MaxOpenMissions);
    }

    // PERF: runs every frame; the button components are looked up once.
    public void Update()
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
        PlayerPrefs.SetInt("Enviroment", FreeBattleEnvironment);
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
        Invoke(nameof(LoadArena), LoadDelay);
    }

    private void LoadArena() => Engine.Scenes.LoadScene(ArenaSceneName);

    public void SelectWeather(int sneneNumber) => PlayerPrefs.SetInt("Enviroment", sneneNumber);

    public void ChangeScene(string sceneName)
    {
        Click();
        levelLoaded = sceneName ?? "";
        Engine.Scenes.LoadScene(levelLoaded);
    }

    public void OnBtnBack()
    {
        Click();
        MenuButtons.LoadPrevious(Engine);
    }

    private void Click() => MenuPlatform.PlayClick(buttonSound);

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Alive()) go!.SetActive(active);
    }
}
