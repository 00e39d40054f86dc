using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels;
using Corvath.Game.Tests.Flow;

namespace Corvath.Game.Tests.Objectives;

/// <summary>
/// The gameplay scene for a chosen level (stored "CurrentLevel" and the level index, as the selection screen sets
/// them), with helpers to reach level setup, the objective handler, the HUD texts and to run the intro out.
/// </summary>
internal sealed class LevelFixture
{
    public readonly FlowFixture Flow;

    /// <param name="level">The stored level number; null leaves the key absent (it reads 0).</param>
    /// <param name="index">The level index; by default <paramref name="level"/> − 1.</param>
    public LevelFixture(int? level = 1, int? index = null)
    {
        Flow = new FlowFixture();
        ResetStatics();
        if (level is int n) Flow.Engine.Preferences.SetInt(Levels_Handler_Krt.LevelKey, n);
        GlobalScripts.CurrLevelIndex = index ?? Math.Max(0, (level ?? 1) - 1);
    }

    /// <summary>
    /// Plays <paramref name="transcript"/> as a run script through the executable's headless run of a level (the same
    /// options as <c>--headless --scene Game_Scene --level N --script FILE --frames F</c>) from a fresh engine;
    /// <paramref name="arrange"/> sets its preferences first. Returns the engine, its run ended, for the checks.
    /// </summary>
    public static EngineContext ReplayHeadless(int level, string transcript, int frames, Action<EngineContext>? arrange = null)
    {
        string script = Path.Combine(Path.GetTempPath(), $"corvath-level{level}-{Guid.NewGuid():N}.script");
        File.WriteAllText(script, transcript);
        try
        {
            FlowFixture.ResetProcessState();
            ResetStatics();
            Corvath.Game.Weapons.Ironsights_Krt.reloading = false;
            var engine = new EngineContext(new EngineOptions());
            var options = new RunOptions { Headless = true, Scene = "Game_Scene", Level = level, ScriptPath = script, Frames = frames + 1 };
            engine.SetService(options);
            GameSetup.Configure(engine);
            Corvath.Engine.Input.InputSystem.Install(engine);
            arrange?.Invoke(engine);
            Assert.Equal(ExitCodes.Ok, HeadlessRun.Run(engine, options));
            return engine;
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>Process-wide state a scene of an earlier test may have left behind (the game clears it when a scene goes).</summary>
    public static void ResetStatics()
    {
        AS_BulletHiter.ResetStatics();
        Objective_Handler_Krt.instance = null;
        Levels_Handler_Krt.Inatance = null;
        Game_Panels_Krt.instance = null;
        Game_Script_Krt.instance = null;
        Corvath.Game.Weapons.Ironsights_Krt.reloading = false;
    }

    public HeadlessHost Host => Flow.Host;
    public EngineContext Engine => Flow.Engine;
    public Objective_Handler_Krt Handler => Objective_Handler_Krt.instance ?? throw new InvalidOperationException("No objective handler.");
    public Levels_Handler_Krt Setup => Flow.Object("Levels_Handler_Krt").GetComponent<Levels_Handler_Krt>()!;
    public TimeController Countdown => Flow.Countdown;
    public float TimeScale => Engine.Time.TimeScale;
    public int SkyIndex => SceneSky.Of(Engine.Scenes.ActiveScene).Index;
    public int LiveTargets => Engine.Scenes.ActiveScene.CountWithTag(GameTags.BreakableGlass);

    public string Text(string name) => Flow.Object(name).GetComponent<Text>()!.Value;
    public bool IsActive(string name) => Flow.IsActive(name);

    /// <summary>The scene is built and its first frame ran (the world is not frozen yet).</summary>
    public LevelFixture InScene()
    {
        Flow.InGameScene();
        return this;
    }

    /// <summary>Play was tapped; the intro is running.</summary>
    public LevelFixture Playing()
    {
        Flow.Playing();
        return this;
    }

    /// <summary>Play was tapped and the intro has ended: the objectives are being tracked.</summary>
    public LevelFixture Tracking()
    {
        Playing();
        Host.RunFor(LevelSceneParts.IntroLength + 0.1f);
        if (!Handler.Started) throw new InvalidOperationException("The intro did not start the objectives.");
        return this;
    }

    /// <summary>Replaces the objectives of the current level index.</summary>
    public void SetObjectives(params Objective[] all) => Handler.AllObjectives[Handler.currentLevel] = new Level(all);

    public void Kill(int times = 1)
    {
        for (int i = 0; i < times; i++) Handler.EnemyKilled();
    }

    public SceneObject NewObject(string name, bool active = true)
    {
        var go = new SceneObject(name);
        go.SetActive(active);
        return go;
    }

    public static Objective Kill(params SceneObject[] objects) =>
        new(ObjectiveTypes.Kill, objects.Select(o => new AssociatedObject(o, disableOnNext: true)).ToArray());

    public int StoredLevel => Preferences.GetInt(Levels_Handler_Krt.LevelKey);
}
