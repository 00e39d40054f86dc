using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;

namespace Corvath.Game.Levels.Menu;

/// <summary>
/// A list of ten vehicle missions with its own unlock key (kept in 1..10). A mission button shows the loading
/// panel, sets the level index to the list's base + mission − 1 and loads "GamePlay" 10 s later.
/// </summary>
public abstract class VehicleMissionList : Logic, IStartHook, IFrameHook
{
    public const int MissionCount = 10;
    public const float LoadDelay = 10f;

    public SceneObject[] levelsContent = [];
    public int levelOpen;
    public SceneObject? loading;
    public SceneObject? back;
    public SceneObject? backBtn;
    public string? buttonSound;

    private Button?[] _buttons = [];
    private bool _shortListLogged;

    /// <summary>The preference key that counts the unlocked missions of this list.</summary>
    public abstract string UnlockKey { get; }

    /// <summary>The level index of the list's first mission.</summary>
    public abstract int IndexBase { get; }

    public void OnStarted()
    {
        if (Preferences.GetInt(UnlockKey) <= 0) Preferences.SetInt(UnlockKey, 1);
        if (Preferences.GetInt(UnlockKey) >= MissionCount) Preferences.SetInt(UnlockKey, MissionCount);
        levelOpen = Preferences.GetInt(UnlockKey);
    }

    // PERF: runs every frame; the button components are looked up once.
    public void OnFrame()
    {
        if (_buttons.Length != levelsContent.Length) _buttons = MenuButtons.Collect(levelsContent);
        int open = levelOpen;
        if (open > levelsContent.Length)
        {
            if (!_shortListLogged) Log.Warn($"{GetType().Name}: {open} missions are open but only {levelsContent.Length} buttons exist.");
            _shortListLogged = true;
            open = levelsContent.Length;
        }
        for (int i = 0; i < open; i++) MenuButtons.Unlock(levelsContent[i], _buttons[i]);
    }

    public void OnBtnLevel1() => ChooseMission(1);
    public void OnBtnLevel2() => ChooseMission(2);
    public void OnBtnLevel3() => ChooseMission(3);
    public void OnBtnLevel4() => ChooseMission(4);
    public void OnBtnLevel5() => ChooseMission(5);
    public void OnBtnLevel6() => ChooseMission(6);
    public void OnBtnLevel7() => ChooseMission(7);
    public void OnBtnLevel8() => ChooseMission(8);
    public void OnBtnLevel9() => ChooseMission(9);
    public void OnBtnLevel10() => ChooseMission(10);

    public void OnBtnBack()
    {
        Click();
        MenuButtons.LoadPrevious(Engine);
    }

    private void ChooseMission(int mission)
    {
        Click();
        if (backBtn.Alive()) backBtn!.SetActive(false);
        if (back.Alive()) back!.SetActive(false);
        if (loading.Alive()) loading!.SetActive(true);
        Schedule(nameof(LoadArena), LoadDelay);
        GlobalScripts.CurrLevelIndex = IndexBase + mission - 1;
    }

    private void LoadArena() => Engine.Scenes.Load(MissionSelection.ArenaSceneName);

    private void Click() => MenuPlatform.PlayClick(buttonSound);
}

/// <summary>The first vehicle list: key "Tank2", levels 10 to 19.</summary>
public sealed class MissionTwoSelection : VehicleMissionList
{
    public override string UnlockKey => "Tank2";
    public override int IndexBase => 10;
}

/// <summary>The second vehicle list: key "Tank3", levels 20 to 29.</summary>
public sealed class MissionThreeSelection : VehicleMissionList
{
    public override string UnlockKey => "Tank3";
    public override int IndexBase => 20;
}

/// <summary>The third vehicle list: key "Tank4", levels 30 to 39.</summary>
public sealed class MissionFourSelection : VehicleMissionList
{
    public override string UnlockKey => "Tank4";
    public override int IndexBase => 30;
}
