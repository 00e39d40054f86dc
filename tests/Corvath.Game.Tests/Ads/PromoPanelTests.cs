/*
 * Drives the mini-ad components frame by frame in small scenes built by each test. The builder
 * passed to LoadScenes creates the objects and sets the component fields, and the locals it fills
 * are checked once it has run. Time then moves through the host's Step and RunFor or the
 * environment's StepUntil.
 */
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Engine;
using QovAdSdk;

namespace Corvath.Game.Tests.Ads;

/// <summary>The small components of the mini-ad panels: slide show, close button, radial timer, fader.</summary>
public class PromoPanelTests
{
    [Fact]
    public void TheSlideShowGoesRoundFromTheStartingSlide()
    {
        using var env = new AdTestEnv();
        SceneObject[] slides = null!;
        SlideShow show = null!;
        SceneObject panel = null!;
        env.LoadScenes(_ =>
        {
            slides = [new SceneObject("s0"), new SceneObject("s1"), new SceneObject("s2")];
            panel = new SceneObject("MiniAdPanel");
            show = panel.AddComponent<SlideShow>();
            show.miniAd = slides;
            show.changeTime = 0.5f;
            show.MiniAdPanel = panel;
        });
        // Gives the index of the first active slide. The Single checks beside it make sure that no
        // second slide is active.
        int Shown() => Array.FindIndex(slides, s => s.ActiveSelf);
        Assert.Equal(0, Shown());
        // Checked before any further step: the show has already reduced three active slides to the
        // first.
        Assert.Single(slides, s => s.ActiveSelf);

        var order = new List<int>();
        // Four changes over three slides are enough to see the wrap from slide 2 to 0 and one step
        // beyond it.
        for (int i = 0; i < 4; i++)
        {
            int before = Shown();
            Assert.True(env.StepUntil(() => Shown() != before, realSeconds: 5));
            order.Add(Shown());
            Assert.Single(slides, s => s.ActiveSelf);
        }
        Assert.Equal([1, 2, 0, 1], order);

        show.HideMiniAd();
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// No slides and no panel are assigned, so a show that indexed its list unguarded would leave
    /// an error in the engine's list within this second.
    /// </summary>
    [Fact]
    public void AnEmptySlideShowDoesNothing()
    {
        using var env = new AdTestEnv();
        env.LoadScenes(_ => new SceneObject("p").AddComponent<SlideShow>());
        env.Host.RunFor(1f);
        Assert.Empty(env.Engine.Errors);
    }

    [Fact]
    public void TheCloseButtonShowsOnlyWhileTheMiniAdHasAPicture()
    {
        using var env = new AdTestEnv();
        SceneObject close = null!, panel = null!, ad = null!;
        Image image = null!;
        env.LoadScenes(_ =>
        {
            panel = new SceneObject("MiniADPanell");
            close = new SceneObject("closebtn");
            ad = new SceneObject("MiniAd");
            image = ad.AddComponent<Image>();
            var hide = ad.AddComponent<MiniAd_Hide>();
            hide.closebtn = close;
            hide.MiniADPanell = panel;
        });
        // The button follows the picture from frame to frame, so a step is needed after each
        // change of Sprite before the check.
        env.Host.Step();
        Assert.False(close.ActiveSelf);
        image.Sprite = "promo";
        env.Host.Step();
        Assert.True(close.ActiveSelf);
        image.Sprite = null;
        env.Host.Step();
        Assert.False(close.ActiveSelf);

        // Hiding the ad must switch off both the ad's own object and the panel around it.
        ad.GetComponent<MiniAd_Hide>()!.HideMiniAd();
        Assert.False(ad.ActiveSelf);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TheRadialTimerFillsOverItsTime()
    {
        using var env = new AdTestEnv();
        Image fill = null!;
        env.LoadScenes(_ =>
        {
            var o = new SceneObject("timer");
            fill = o.AddComponent<Image>();
            fill.FillMethod = FillKind.Radial360;
            var timer = o.AddComponent<Healthbar_NativeAd>();
            timer.circularSilder = fill;
            timer.time = 2f;
        });
        // A frame of 1/60 s adds about 0.008 to a two-second fill, so the bound leaves room for a
        // frame or two already run.
        Assert.InRange(fill.FillAmount, 0f, 0.02f);
        env.Host.RunFor(1f);
        Assert.InRange(fill.FillAmount, 0.48f, 0.52f);
        env.Host.RunFor(3f);
        // Four seconds have passed for a two-second timer, so the amount has to stop at exactly 1
        // and not run on to 2.
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void TheFaderMovesTowardTransparentAndBackToWhiteAtItsSpeed()
    {
        using var env = new AdTestEnv();
        Image image = null!;
        ScreenFader fader = null!;
        env.LoadScenes(_ =>
        {
            var o = new SceneObject("icon");
            image = o.AddComponent<Image>();
            fader = o.AddComponent<ScreenFader>();
        });
        // With the time scale at 0 the fade must still move, so it has to run on unscaled time.
        Time.TimeScale = 0f;
        fader.FadeOut(0.8f);
        env.Host.Step();
        // One frame at speed 0.8 takes 0.8/60 off a full alpha, which leaves about 0.987.
        float expected = 1f - 0.8f / 60f;
        Assert.Equal(expected, image.Color.A, 3);
        env.Host.RunFor(6f);
        Assert.True(image.Color.A < 0.05f);
        // The two flags exclude each other: fading out leaves UnDoFade off, and fading in switches
        // DoFade off.
        Assert.False(fader.UnDoFade);

        fader.FadeIn(1.5f);
        Assert.False(fader.DoFade);
        env.Host.RunFor(5f);
        // Red is checked as well as alpha, because the way back must restore white and not merely
        // the opacity.
        Assert.True(image.Color.A > 0.95f && image.Color.R > 0.95f);
    }
}
