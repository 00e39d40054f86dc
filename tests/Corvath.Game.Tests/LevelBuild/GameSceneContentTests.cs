using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels;
using Corvath.Game.Tests.Objectives;

namespace Corvath.Game.Tests.LevelBuild;

/// <summary>"Game_Scene" built with the content from the files: level setup places it, the objectives count its targets.</summary>
public sealed class GameSceneContentTests
{
    [Theory]
    [InlineData(1)]    // played as a copy
    [InlineData(7)]    // no environment
    [InlineData(18)]   // template switched on, night sky
    [InlineData(22)]   // fruit
    public void Level_setup_places_the_built_content_with_one_live_set_of_targets(int n)
    {
        var f = new LevelFixture(n).InScene();
        var source = Assert.IsType<CatalogLevelContent>(f.Engine.GetService<ILevelContentSource>());
        var content = source.Last!;
        var level = content.Catalog.GetLevel(n)!;

        Assert.Same(content.ActiveLevels[n - 1], f.Setup.ActiveLevels[n - 1]);
        Assert.Equal(level.Targets.Count, f.LiveTargets);
        Assert.Same(content.SkyFor(n), SceneLook.Of(f.Engine.Scenes.ActiveScene).Skybox);
        Assert.Equal(level.Environment is null, f.Setup.PlacedEnvironment is null);

        var kill = Assert.Single(f.Handler.AllObjectives[n - 1].All);
        Assert.Equal(ObjectiveTypes.Kill, kill.type);
        Assert.Equal(level.Targets.Count, kill.AsociatedObjects.Length);
        // The objective names each live target: the template's own, or those of the copy level setup placed.
        AssertObjectiveNamesTheLiveTargets(f, kill);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);

        // The level's own ground and sun only: no stand-in floor fighting the ground for its pixels, no second sun.
        Assert.Null(f.Engine.Scenes.ActiveScene.Find("DefaultGround"));
        Assert.Single(RenderRegistry.Of(f.Engine).Lights, l => l.Type == LightType.Directional && l.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(3)]  // played as a copy
    [InlineData(8)]
    [InlineData(12)] // template switched on
    public void The_placeholder_objectives_name_the_live_targets(int n)
    {
        var f = new LevelFixture(n);
        f.Engine.SetService<ILevelContentSource>(LevelPlaceholders.Instance);
        f.InScene();
        var kill = Assert.Single(f.Handler.AllObjectives[n - 1].All);
        Assert.Equal(LevelTables.TargetCounts[n - 1], kill.AsociatedObjects.Length);
        AssertObjectiveNamesTheLiveTargets(f, kill);
    }

    private static void AssertObjectiveNamesTheLiveTargets(LevelFixture f, Objective kill)
    {
        var scene = f.Engine.Scenes.ActiveScene;
        var live = scene.FindAllTagged("BreakableGlass");
        Assert.NotEmpty(live);
        Assert.All(kill.AsociatedObjects, a => Assert.Same(scene, a.AObject?.Scene));
        var named = kill.AsociatedObjects.Select(a => a.AObject!).ToList();
        Assert.Equal(live.Length, named.Count);
        Assert.True(live.ToHashSet().SetEquals(named), "the objective's entries are not the live targets");
    }
}
