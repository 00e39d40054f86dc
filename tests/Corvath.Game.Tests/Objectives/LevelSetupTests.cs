/*
 * Checks what level setup builds from the stored level number: the environment and content copies,
 * the sentence, the sky and the target counter, along with the score keeper and the command line's
 * level option. Most tests create a LevelFixture, which stores the number and index first, and
 * only then bring the scene up, because setup reads them as the scene starts. How far the fixture
 * is advanced matters: in the scene, playing the intro, or tracking objectives. One test builds a
 * bare scene by hand to shorten its arrays, and the content source test registers its service
 * before the scene exists.
 */
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Rendering;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Levels.Data;
using Corvath.Game.Levels;

namespace Corvath.Game.Tests.Objectives;

[LongRunning(4)]
public class LevelSetupTests
{
    [Theory]
    // level, environment copy (null: none), sky, sentence, content template itself switched on
    [InlineData(1, "Environment_0", 0, "Shoot 3 Bottles", false)]
    [InlineData(3, "Environment_0", 0, "Shoot 6 Bottles", false)]
    [InlineData(6, "Environment_1", 0, "Shoot 6 Bottles", false)]
    [InlineData(7, null, 2, "Shoot 8 Bottles", false)]
    [InlineData(8, "Environment_2", 2, "Shoot 5 Bottles", false)]
    [InlineData(9, "Environment_2", 2, "Shoot 5 Bottles", true)]
    [InlineData(12, "Environment_3", 7, "Shoot 4 Bottles", true)]
    [InlineData(14, "Environment_3", 2, "Shoot 8 Bottles", true)]
    [InlineData(15, "Environment_3", 7, "Shoot 8 Bottles", true)]
    [InlineData(20, "Environment_3", 7, "Shoot 8 Bottles", true)]
    [InlineData(21, "Environment_4", 0, "Shoot 5 Fruits", true)]
    [InlineData(22, "Environment_4", 1, "Shoot 4 Fruits", true)]
    [InlineData(23, "Environment_4", 2, "Shoot 10 bottles", true)]
    [InlineData(24, "Environment_4", 3, "Shoot 4 bottles", true)]
    public void EachLevelPlacesItsEnvironmentContentSentenceAndSkyWithOneLiveSetOfTargets(
        int level, string? environment, int sky, string sentence, bool templateLive)
    {
        var f = new LevelFixture(level).InScene();
        var setup = f.Setup;
        var roots = f.Engine.Scenes.ActiveScene.RootObjects();

        Assert.Equal(environment, setup.PlacedEnvironment?.Name);
        // Counting root objects by prefix catches a second environment that PlacedEnvironment
        // would not show. Level 7 expects no environment, so its count must be 0.
        Assert.Equal(environment is null ? 0 : 1, roots.Count(o => o.Name.StartsWith("Environment_", StringComparison.Ordinal)));
        Assert.Equal(sky, f.SkyIndex);
        Assert.Equal(sentence, f.Text("textStatment"));
        Assert.Equal(sentence, setup.Statement);

        // A copy and its template never both hold live targets: exactly the level's count is live.
        Assert.Equal(LevelTables.TargetCounts[level - 1], f.LiveTargets);
        // Exactly one of the pair is live. On level 8 the template is off, so the copy must be
        // active; on level 9 the template itself is on, so the copy must be inactive or the
        // targets would count twice.
        var copy = setup.PlacedContent!;
        Assert.Equal(!templateLive, copy.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, copy.Transform.Position);
        Assert.Empty(f.Engine.Errors);
        foreach (var target in f.Engine.Scenes.ActiveScene.FindAllTagged(GameTags.BreakableGlass)) Assert.Equal(0, target.Layer);
    }

    [Theory]
    [InlineData(null)] // never chosen: the key reads 0
    [InlineData(0)]
    [InlineData(25)]
    [InlineData(-3)]
    public void ALevelOutsideOneToTwentyFourPlacesNothingAndLeavesTheSentenceAndSky(int? level)
    {
        // The index is pinned to 0 so that only the level number is out of range. Left to its
        // default, level 25 would give index 24, which has no objective list and would bring in a
        // second problem.
        var f = new LevelFixture(level, index: 0).InScene();
        var setup = f.Setup;
        Assert.Null(setup.PlacedEnvironment);
        Assert.Null(setup.PlacedContent);
        Assert.Equal("", f.Text("textStatment"));
        // An index of -1 is what the scene's sky reads when no level sky has been applied.
        Assert.Equal(-1, f.SkyIndex);
        Assert.Equal(0, f.LiveTargets);
        Assert.Empty(f.Engine.Errors);
        Assert.True(f.Engine.Log.Contains($"Level setup: no content for level {level ?? 0} (levels are 1 to 24)."));
        f.Host.RunFor(1f); // and the scene runs on
    }

    [Fact]
    public void TheTargetCounterShowsADashUntilTheObjectivesStartThenFollowsTheHandler()
    {
        // Stops while the intro is running, when the handler has no count yet. After 3.1 s the
        // intro is over and level 2's four targets appear; one kill and one more frame bring the
        // text to 3.
        var f = new LevelFixture(level: 2).Playing();
        Assert.Equal(Levels_Handler_Krt.NotCountedText, f.Text("texttarget")); // not a "0" that reads as cleared
        Assert.Equal(0, f.Setup.totalenemies);
        f.Host.RunFor(3.1f);
        Assert.Equal("4", f.Text("texttarget"));
        f.Handler.EnemyKilled();
        f.Host.Step();
        Assert.Equal("3", f.Text("texttarget"));
    }

    [Fact]
    public void WithoutATargetCounterTheUpdateIsSkipped()
    {
        var f = new LevelFixture(level: 2).InScene();
        // The counter is removed after the scene is built, so the frames that follow run without
        // it. The run then crosses the Play click, the end of the intro and a kill, which are the
        // moments its text would change.
        f.Setup.texttarget = null;
        f.Host.RunFor(0.6f);
        f.Flow.Click("PlayButton");
        f.Host.RunFor(4f);
        f.Handler.EnemyKilled();
        f.Host.Step();
        Assert.Empty(f.Engine.Errors);
    }

    [Theory]
    // what the scene's arrays lack → the error line, what is still placed
    [InlineData("content", "Level setup: ActiveLevels has no element 2 (it has 2); that part of the level is not placed.")]
    [InlineData("environment", "Level setup: Environments has no element 0 (it has 0); that part of the level is not placed.")]
    [InlineData("sky", "Level setup: skybox has no element 0 (it has 0); the sky is unchanged.")]
    public void AMissingTemplateOrSkyIsNamedAndSkipsOnlyItsPart(string missing, string line)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        LevelFixture.ResetStatics();
        Levels_Handler_Krt? setup = null;
        // The builder runs when the scene is loaded, so setup stays null until then. Storing the
        // level after this registration is fine, as long as it comes before the load.
        host.Engine.Scenes.Add("Setup", _ =>
        {
            setup = new SceneObject("Levels_Handler_Krt").AddComponent<Levels_Handler_Krt>();
            setup.textStatment = new SceneObject("textStatment").AddComponent<Text>();
            setup.Environments = missing == "environment" ? [] : [SceneObject.CreateTemplate("Env")];
            // Level 3 uses content element 2, its number minus one. Two templates therefore fall
            // just short, and three are just enough.
            setup.ActiveLevels = missing == "content"
                ? [SceneObject.CreateTemplate("L1"), SceneObject.CreateTemplate("L2")]
                : [SceneObject.CreateTemplate("L1"), SceneObject.CreateTemplate("L2"), SceneObject.CreateTemplate("L3")];
            // Eight null entries are enough for the other cases: a sky index within the array is
            // applied even when its material is null. Only the empty array gives the error line.
            setup.skybox = missing == "sky" ? new object?[0] : new object?[8];
        });
        host.Engine.Preferences.SetInt(Levels_Handler_Krt.LevelKey, 3);
        host.Engine.Scenes.Load("Setup");
        host.Step();

        Assert.True(host.Engine.Log.Contains(line), string.Join("\n", host.Engine.Log.Lines.Select(l => l.Text)));
        Assert.Equal(missing == "environment", setup!.PlacedEnvironment is null);
        Assert.Equal(missing == "content", setup.PlacedContent is null);
        // The parts do not depend on each other equally. Without content, the environment is still
        // placed but the sentence stays empty and the sky stays at -1; without an environment or a
        // sky, the content and the sentence still arrive.
        Assert.Equal(missing == "content" ? "" : "Shoot 6 Bottles", setup.textStatment!.Value);
        Assert.Equal(missing is "content" or "sky" ? -1 : 0, SceneSky.Of(host.Engine.Scenes.ActiveScene).Index);
    }

    [Theory]
    [InlineData(12, 7)]
    [InlineData(22, 1)]
    public void TheLevelsSkyIsTheScenesSkyMaterial(int level, int sky)
    {
        var f = new LevelFixture(level).InScene();
        var drawn = SceneLook.Of(f.Engine.Scenes.ActiveScene).Skybox;
        // The drawn material must be the very object in setup's array, not one that looks equal.
        // The name check then ties that position to the same position in the catalog.
        Assert.Same(f.Setup.skybox[sky], drawn);
        Assert.Equal(LevelCatalog.Load().Catalog!.Skies[sky].Name, drawn!.Name);
    }

    [Fact]
    public void AReloadToALevelWithoutContentKeepsTheScenesOwnSky()
    {
        // Level 12 sets sky 7 first, so reading -1 after the reload to level 30 shows that the new
        // scene did not inherit it.
        var f = new LevelFixture(level: 12).InScene();
        f.Engine.Preferences.SetInt(Levels_Handler_Krt.LevelKey, 30);
        f.Engine.Scenes.Load("Game_Scene");
        f.Host.Step();
        Assert.Equal(-1, f.SkyIndex);
        Assert.DoesNotContain(SceneLook.Of(f.Engine.Scenes.ActiveScene).Skybox, f.Setup.skybox);
    }

    /// <summary>
    /// A report worth nothing is still a kill: 5, 0 and 10 give a score of 15 and three kills.
    /// </summary>
    [Theory]
    // scores reported → Score, Killed
    [InlineData(new[] { 0 }, 0, 1)]
    [InlineData(new[] { 5, 0, 10 }, 15, 3)]
    [InlineData(new int[0], 0, 0)]
    public void TheScoreKeeperCountsEveryReportAsAKill(int[] scores, int score, int killed)
    {
        var f = new LevelFixture(level: 1).InScene();
        var keeper = f.Flow.Object("GameManager").GetComponent<GameManager>()!;
        foreach (int s in scores) keeper.AddScore(s);
        Assert.Equal(score, keeper.Score);
        Assert.Equal(killed, keeper.Killed);
    }

    [Fact]
    public void GameOverMarksTheHudWhenTheSceneHasOne()
    {
        var f = new LevelFixture(level: 1).InScene();
        var keeper = f.Flow.Object("GameManager").GetComponent<GameManager>()!;
        keeper.GameOver(); // no HUD: nothing happens
        // The HUD is added between the two calls, so the second must find it even though the first
        // found none.
        var hud = new SceneObject("GameUI").AddComponent<GameUI>();
        keeper.GameOver();
        Assert.Equal(GameUI.GameOverMode, hud.Mode);
    }

    [Fact]
    public void TheLevelOptionOfTheCommandLineChoosesTheLevelThatTheSceneBuilds()
    {
        var f = new LevelFixture(level: null);
        // Has to run before the scene is built. The fixture left the key absent and the index at
        // 0; the option stores level 3 and moves the index to 2.
        Assert.True(GameSetup.ApplyLevelOption(f.Engine, 3));
        f.InScene();
        Assert.Equal(3, Preferences.GetInt(Levels_Handler_Krt.LevelKey));
        Assert.Equal(2, f.Handler.currentLevel);
        Assert.Equal("Shoot 6 Bottles", f.Text("textStatment"));
        // The cast drops the fraction, so any time from 45 up to just under 46 passes.
        Assert.Equal(45, (int)f.Countdown.timeToCompleteLevel);
    }
}

public class LevelContentSourceTests
{
    /// <summary>
    /// Supplies a single level with two Kill objectives and names of its own, so the result can be
    /// told apart from the default content.
    /// </summary>
    private sealed class TwoStepSource : ILevelContentSource
    {
        public LevelSceneContent Build(EngineContext engine)
        {
            var first = SceneObject.CreateTemplate("Yard", engine);
            // Only the first level has a time limit here, 99; the other entries stay 0.
            var limits = new int[25];
            limits[0] = 99;
            return new LevelSceneContent([SceneObject.CreateTemplate("Farm", engine)], [first], new object?[8],
                [new Level(Objective.Kills(2), Objective.Kills(1))], limits);
        }
    }

    [Fact]
    public void ARegisteredContentSourceReplacesThePlaceholders()
    {
        var f = new LevelFixture(level: 1);
        // Registered before Tracking builds the scene, since that is when the content is asked
        // for.
        f.Engine.SetService<ILevelContentSource>(new TwoStepSource());
        f.Tracking();
        Assert.Equal("Farm", f.Setup.PlacedEnvironment!.Name);
        Assert.Equal("Yard", f.Setup.PlacedContent!.Name);
        // Enemies holds the current objective's count, 2, and not the sum of both objectives, 3.
        Assert.Equal(2, f.Handler.Enemies);
        Assert.Equal(2, f.Handler.AllObjectives[0].All.Length);
        // The range below 99 leaves room for time already counted off by the end of the intro.
        Assert.InRange(f.Countdown.timeToCompleteLevel, 90f, 99f);
    }
}
