using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Menus;
using Corvath.Game.Flow;
using Corvath.Game.Levels.Menu;

namespace Corvath.Game.Tests.Menus;

/// <summary>
/// A headless engine with the menu scenes in their build order around stand-ins for the start-up scene and
/// "Game_Scene". Process-wide menu state is reset on creation and disposal.
/// </summary>
internal sealed class MenuWorld : HeadlessWorld, IDisposable
{
    public const string Startup = "Startup";
    public const string GameScene = "Game_Scene";

    public readonly MemoryPreferenceStorage Storage;

    public MenuWorld() : this(new MemoryPreferenceStorage()) { }

    private MenuWorld(MemoryPreferenceStorage storage)
        : base(new EngineOptions { RethrowExceptions = true, PreferenceStorage = storage })
    {
        Storage = storage;
        ResetStatics();
        Engine.Scenes.Add(Startup, _ => { });
        MenuScenes.Register(Engine);
        Engine.Scenes.Add(GameScene, _ => { });
        MenuScenes.RegisterGamePlay(Engine);
    }

    public PreferenceStore Preferences => Engine.Preferences;
    public string SceneName => Engine.Scenes.ActiveScene.Name;

    /// <summary>Loads the scene and runs the frame that builds it plus one more (start hooks and a frame update).</summary>
    public MenuWorld Open(string scene)
    {
        Assert.True(Engine.Scenes.Load(scene));
        Host.Step(2);
        Assert.Equal(scene, SceneName);
        return this;
    }

    public T Get<T>() where T : class =>
        Engine.Scenes.ActiveScene.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in {SceneName}.");

    public Button Button(string name) => Object(name).GetComponent<Button>()!;

    /// <summary>Clicks the named button as the pointer would, then runs a frame.</summary>
    public void Click(string name)
    {
        Button(name).Click();
        Host.Step();
    }

    /// <summary>The stored value after the last save (what survives the process).</summary>
    public int SavedInt(string key) => Storage.Load().TryGetValue(key, out var v) ? v.Int : 0;

    public void Dispose() => ResetStatics();

    private static void ResetStatics()
    {
        GlobalScripts.CurrLevelIndex = 0;
        LevelSel_Krt.loadcheck = false;
        LevelSel_Krt.levelLoaded = "";
        MissionSelection.levelLoaded = "";
        Main_Krt_Script.BundleIdentifier = "";
        MenuPlatform.Reset();
        MenuInput.Reset();
    }
}
