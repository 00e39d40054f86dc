/*
 * Follows the view through a level by comparing the main camera with the list of cameras to be
 * drawn, since either could be wrong alone. The fixture brings the scene to the intro or to
 * tracking, and the camera director's handoff list shows whether a takeover is still in force.
 */
using Corvath.Engine.Rendering;
using Corvath.Game.Flow;
using Corvath.Game.Levels;

namespace Corvath.Game.Tests.Objectives;

/// <summary>Which camera is the view in "Game_Scene": the player's, the intro's while it runs, the target camera at the end.</summary>
public class ViewHandoffTests
{
    private static string? ViewName(LevelFixture f) => Camera.MainOf(f.Engine)?.Name;

    /// <summary>
    /// Names come in the order the director lists the cameras, so the first entry can be checked as
    /// well as the whole set.
    /// </summary>
    private static string[] Drawn(LevelFixture f)
    {
        var list = new List<Camera>();
        CameraDirector.Of(f.Engine).CamerasToDraw(list);
        return list.Select(c => c.Name).ToArray();
    }

    [Fact]
    public void ThePlayersCameraIsTheViewUntilTheIntroHasItAndAfterItGivesItBack()
    {
        var f = new LevelFixture(level: 4).InScene();
        Assert.Equal("MainCam", ViewName(f));
        Assert.True(f.Flow.Object("MainCam").HasTag(Camera.MainCameraTag));
        Assert.Equal(1, f.Engine.Scenes.ActiveScene.Objects.Count(o => o.Name == "MainCam"));

        f.Host.RunFor(0.6f);
        f.Flow.Click("PlayButton");
        f.Host.Step();
        Assert.Equal("IntroCam", ViewName(f));
        Assert.Equal("IntroCam", Drawn(f)[0]);
        Assert.DoesNotContain("MainCam", Drawn(f));

        f.Host.RunFor(LevelSceneParts.IntroLength + 0.1f);
        Assert.True(f.Handler.Started);
        Assert.Equal("MainCam", ViewName(f));
        // An empty list shows that the intro's takeover has ended, not merely been covered by
        // another.
        Assert.Empty(CameraDirector.Of(f.Engine).Handoffs);
    }

    [Fact]
    public void TheLastObjectiveHandsTheViewToTheTargetCameraOnce()
    {
        var f = new LevelFixture(level: 1).Tracking();
        f.Kill(3);
        Assert.False(f.IsActive("MainCam"));
        Assert.Equal("AnimCam", ViewName(f));
        Assert.Equal(["AnimCam"], Drawn(f));
        var handoff = Assert.Single(CameraDirector.Of(f.Engine).Handoffs);
        Assert.Equal(Objective_Handler_Krt.TargetCameraHandoff, handoff.Name);

        // Reports after the last objective change nothing, the view included.
        f.Kill();
        Assert.Single(CameraDirector.Of(f.Engine).Handoffs);
    }
}
