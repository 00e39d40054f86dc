/*
 * Tests the two transitions around a level: the intro, which shows its objects and then starts the
 * objectives, and the fade, which covers or clears the screen. Some tests run the whole game scene
 * through LevelFixture, others build a small scene with just the component in question. Both
 * transitions run on game time, so tests check values just before and just after a due moment and
 * confirm that a frozen world holds them up.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Levels;

namespace Corvath.Game.Tests.Objectives;

public class IntroAndFadeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a script sends StartGame to the controller
    public void PlayRunsTheIntroWhichShowsItsObjectsThenStartsTheObjectivesAndRemovesItself(bool viaButton)
    {
        var f = new LevelFixture(level: 4).InScene();
        f.Host.RunFor(0.6f);
        Assert.False(f.IsActive("IntroCam"));
        if (viaButton) f.Flow.Click("PlayButton");
        else f.Flow.Controller.StartGame();
        f.Host.Step();
        Assert.True(f.IsActive("IntroCam"));
        Assert.True(f.IsActive("IntroBanner"));
        Assert.Equal("Shoot 6 Bottles", f.Text("Sentence"));

        // Stops 0.1 s short of the intro's length and then goes 0.1 s past it, so both an early
        // and a late start of the objectives would fail.
        f.Host.RunFor(LevelSceneParts.IntroLength - 0.1f);
        Assert.False(f.Handler.Started);
        f.Host.RunFor(0.2f);
        Assert.True(f.Handler.Started);
        Assert.Equal(6, f.Handler.Enemies);
        Assert.False(f.IsActive("IntroCam"));
        Assert.False(f.IsActive("IntroBanner"));
        // The component takes itself off, but its scene object stays, which is why the object can
        // still be looked up here.
        Assert.Null(f.Flow.Object("LevelIntro_Krt").GetComponent<LevelIntro_Krt>());
    }

    [Fact]
    public void TheIntroWaitsWhileTheGameIsPaused()
    {
        var f = new LevelFixture(level: 1).Playing();
        f.Flow.Click("PauseBtn");
        // Ten seconds of host time pass while paused; the objectives start only after the intro's
        // length has been played following the resume.
        f.Host.RunFor(10f);
        Assert.False(f.Handler.Started);
        f.Flow.Click("ResumeBtn");
        f.Host.RunFor(LevelSceneParts.IntroLength);
        Assert.True(f.Handler.Started);
    }

    [Theory]
    // marker assigned, DontRotate, objects to show → camera takes the marker's yaw
    [InlineData(true, true, true, 90f)]
    [InlineData(true, false, true, 0f)] // keeps the rotation the scene gives it
    [InlineData(false, true, true, 0f)]
    [InlineData(true, true, false, 90f)] // nothing to show: the objectives still start after the delay
    public void TheIntroCameraTakesTheMarkersRotationOnlyWhenAsked(bool marker, bool dontRotate, bool withObjects, float yaw)
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        LevelFixture.ResetStatics();
        SceneObject cam = null!, shown = null!, introObject = null!;
        host.Engine.Scenes.Add("Intro", _ =>
        {
            var handler = new SceneObject("Objective_Handler_Krt").AddComponent<Objective_Handler_Krt>();
            handler.AllObjectives = [new Level(Objective.Kills(2))];
            cam = new SceneObject("IntroCam");
            shown = new SceneObject("Banner");
            shown.SetActive(false);
            introObject = new SceneObject("Intro");
            // Kept inactive while its fields are filled in, so the intro does not begin before
            // camera, marker and delay are set.
            introObject.SetActive(false);
            var intro = introObject.AddComponent<LevelIntro_Krt>();
            intro.Cam = cam;
            intro.DontRotate = dontRotate;
            intro.delay = 2f;
            intro.ToEnable = withObjects ? [shown] : [];
            if (marker)
            {
                var dummy = new SceneObject("CamDummie");
                dummy.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                intro.CamDummie = dummy;
            }
        });
        host.Engine.Scenes.Load("Intro");
        // Gives the objective handler a frame to come up before the intro that will start it is
        // switched on.
        host.Step();
        introObject.SetActive(true);

        // No step lies between SetActive and these checks: the camera turn and the showing of
        // objects happen as the intro is enabled, so no frame shows the old view.
        Assert.Equal(yaw, cam.Transform.EulerAngles.Y, 3);
        Assert.Equal(withObjects, shown.ActiveSelf);
        // The delay is 2 s, so nothing may have started after 1.9 s and everything must have after
        // 2.1 s.
        host.RunFor(1.9f);
        Assert.False(Objective_Handler_Krt.instance!.Started);
        host.RunFor(0.2f);
        Assert.True(Objective_Handler_Krt.instance.Started);
        Assert.Equal(2, Objective_Handler_Krt.instance.Enemies);
        Assert.False(shown.ActiveSelf);
    }

    /// <summary>A scene with only the fade; it can be reloaded by name.</summary>
    private static (HeadlessHost host, LevelLoadFade_Krt fade, Image image) FadeScene()
    {
        var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        LevelLoadFade_Krt fade = null!;
        Image image = null!;
        host.Engine.Scenes.Add("Fade", _ =>
        {
            var cover = new SceneObject("LevelLoadFadeobj");
            image = cover.AddComponent<Image>();
            // Starts hidden, so a cover that is seen later was switched on by the fade.
            cover.SetActive(false);
            fade = new SceneObject("LevelLoadFade_Krt").AddComponent<LevelLoadFade_Krt>();
            fade.LevelLoadFadeobj = cover;
            fade.fadeImage = image;
        });
        host.Engine.Scenes.Load("Fade");
        host.Step();
        return (host, fade, image);
    }

    /// <summary>
    /// The cover is full for 0.8 s and then clears over 1.5 s, ending at 2.3 s. At 1.55 s half of
    /// that has gone, 1 - 0.75 / 1.5 = 0.5, and at 2.2 s 1 - 1.4 / 1.5 leaves about 0.07.
    /// </summary>
    [Theory]
    // seconds since the load → alpha of the cover (null: the cover is gone)
    [InlineData(0.5f, 1f)]
    [InlineData(0.78f, 1f)]
    [InlineData(1.55f, 0.5f)]
    [InlineData(2.2f, 0.07f)]
    [InlineData(2.4f, null)]
    public void AFadeInAtTheLoadKeepsFullCoverForPointEightSecondsThenClearsOverItsLength(float at, float? alpha)
    {
        var (host, fade, image) = FadeScene();
        fade.FadeAndLoadLevel(Color.Black, 1.5f, fadeIn: true);
        Assert.Equal(GameLayers.Fade, image.SceneObject.Layer);
        // Runs only what is missing, because the scene clock already counts the step made in
        // FadeScene.
        host.RunFor(at - (float)host.Engine.Time.SceneTime);
        Assert.Equal(alpha is not null, image.SceneObject.ActiveSelf);
        if (alpha is float a) Assert.InRange(image.Color.A, a - 0.03f, a + 0.03f);
        Assert.Equal(0f, image.Color.R);
    }

    [Fact]
    public void AFadeOutCoversTheScreenOverItsLengthThenReloadsTheScene()
    {
        var (host, fade, image) = FadeScene();
        fade.FadeAndLoadLevel(Color.Black, 1.2f, fadeIn: false);
        host.RunFor(0.6f);
        // Half of the 1.2 s has passed, so alpha is about 0.5; the margin covers frame steps.
        Assert.InRange(image.Color.A, 0.47f, 0.53f);
        host.RunFor(0.55f);
        // The one line is from the first load. At 1.15 s the fade is not yet complete, and by 1.25
        // s the second load must have been logged.
        Assert.Equal(1, host.Engine.Log.Count("Loading scene 'Fade' (build index 0)."));
        host.RunFor(0.1f);
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(2, host.Engine.Log.Count("Loading scene 'Fade' (build index 0)."));
    }

    [Fact]
    public void AFadeStandsStillWhileTheWorldIsFrozen()
    {
        var (host, fade, image) = FadeScene();
        fade.FadeAndLoadLevel(Color.Black, 1.2f, fadeIn: false);
        host.Engine.Time.TimeScale = 0f;
        host.RunFor(5f);
        // At most a trace of alpha is accepted after 5 s of host time, more than four times the
        // length of the fade.
        Assert.InRange(image.Color.A, 0f, 0.02f);
        Assert.Equal(1, host.Engine.Log.Count("Loading scene 'Fade' (build index 0)."));
    }

    [Fact]
    public void TheGameSceneStaysCoveredBehindPlayAndClearsSoonAfterPlay()
    {
        var f = new LevelFixture(level: 1).InScene();
        // The world is frozen until Play, so the fade does not advance however long the player
        // waits.
        f.Host.RunFor(5f);
        Assert.True(f.IsActive("LevelLoadFadeobj"));
        f.Flow.Click("PlayButton");
        // 0.2 s after Play the cover is still full, within the hold at the start of a fade-in; by
        // 1.9 s it has cleared and switched itself off.
        f.Host.RunFor(0.2f);
        Assert.Equal(1f, f.Flow.Object("LevelLoadFadeobj").GetComponent<Image>()!.Color.A);
        f.Host.RunFor(1.7f);
        Assert.False(f.IsActive("LevelLoadFadeobj"));
    }
}
