using Corvath.Engine.Core;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Game.Content.Menus;

/// <summary>
/// The menu scenes and where they go in the build order. The main menu's Play and Continue open the scene after
/// it; every selection screen's back button opens the scene before it, so the order below is part of the design:
/// start-up (0), main menu, level selection, mission screen, the three vehicle lists, then "Game_Scene" and the arena.
/// </summary>
public static class MenuScenes
{
    public const string MainMenu = "Main_Menu";
    public const string LevelSelection = "Level_Selection";
    public const string MissionSelection = "Mission_Selection";
    public const string TankMissions2 = "Tank_Missions_2";
    public const string TankMissions3 = "Tank_Missions_3";
    public const string TankMissions4 = "Tank_Missions_4";
    public const string GamePlay = "GamePlay";

    /// <summary>
    /// Adds the main menu, the level selection, the mission screen and the vehicle lists after the scenes already in
    /// the build order (call it right after the start-up scene is added and before "Game_Scene").
    /// </summary>
    public static void Register(EngineContext engine)
    {
        Add(engine, MainMenu, MainMenuBuilder.Build);
        Add(engine, LevelSelection, LevelSelectBuilder.Build);
        Add(engine, MissionSelection, MissionScreenBuilder.BuildMissionSelection);
        Add(engine, TankMissions2, s => VehicleListBuilder.Build<Levels.Menu.MissionTwoSelection>(s, "TANK ASSAULT"));
        Add(engine, TankMissions3, s => VehicleListBuilder.Build<Levels.Menu.MissionThreeSelection>(s, "ARMOURED PUSH"));
        Add(engine, TankMissions4, s => VehicleListBuilder.Build<Levels.Menu.MissionFourSelection>(s, "IRON STORM"));
    }

    /// <summary>Adds the free-battle arena "GamePlay" (call it after "Game_Scene" is added).</summary>
    public static void RegisterGamePlay(EngineContext engine) => Add(engine, GamePlay, GamePlayBuilder.Build);

    private static void Add(EngineContext engine, string name, Action<Scene> build)
    {
        if (engine.Scenes.IndexOf(name) >= 0)
        {
            engine.Log.Warn($"Menu scenes: '{name}' is already in the build order; the menu's version is not added.");
            return;
        }
        engine.Scenes.Add(name, build);
    }
}
