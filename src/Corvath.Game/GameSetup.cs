using Corvath.Engine;

namespace Corvath.Game;

/// <summary>
/// Puts the game into an engine: the scenes in build order and the game's services.
/// The desktop executable, the headless runs and the tests all start the game through here.
/// </summary>
public static class GameSetup
{
    public const string DisplayName = "Corvath";
    public const string ApplicationId = "com.corvath.shooter";

    /// <summary>Scene names in build order (position 0 is the start-up scene).</summary>
    public static readonly string[] SceneOrder = ["Startup", "Main_Menu", "Game_Scene"];

    public static void Configure(EngineContext engine)
    {
        engine.Scenes.Add("Startup", scene => BuildPlaceholder(scene));
        engine.Scenes.Add("Main_Menu", scene => BuildPlaceholder(scene));
        engine.Scenes.Add("Game_Scene", scene => BuildPlaceholder(scene));
    }

    private static void BuildPlaceholder(Scene scene)
    {
        _ = new GameObject(scene.Name + " Root");
    }
}
