/*
 * Follows the player from a fatal change in health to what comes after it: the failure dialog when
 * damage kills, a fade-out and level reload after starvation, thirst or a restart. Tests that need
 * the dialog and its events run on FlowFixture; most others use VitalsWorld, which can hold a
 * recording fader, no fader, or extra objects added by a callback. With the recorder a test reads
 * the requested fades from Fades and Stops; without it the evidence is the cover image and the
 * identity of the active scene. Simulated time moves only when a test steps or runs the host, so
 * hits and waits must stay in order.
 */
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Game.Flow;
using Corvath.Game.Player;
using Corvath.Game.Tests.Flow;

namespace Corvath.Game.Tests.Vitals;

public class DeathTests
{
    /// <summary>
    /// Looks in the scene that is active at the moment of the call, so a player fetched before a
    /// reload belongs to the old scene.
    /// </summary>
    private static FPSPlayer_Krt PlayerIn(FlowFixture f) =>
        f.Engine.Scenes.ActiveScene.FindTagged("Player")!.GetComponent<FPSPlayer_Krt>()!;

    [Fact]
    public void A_damage_death_opens_the_failure_dialog_once_a_second_later_whatever_follows()
    {
        var f = new FlowFixture().Playing();
        var player = PlayerIn(f);
        // Read after Playing() has started the level, so the expected event name carries the index
        // of the level being played.
        string failed = "Level-" + Corvath.Game.Flow.GlobalScripts.CurrLevelIndex + "-Failed";

        player.ApplyDamage(150f);
        Assert.Equal(1, f.Engine.Log.Count(FPSPlayer_Krt.DeathLogLine));
        // The runs of 0.9 s and 0.3 s bracket the delay: the dialog is still shut at 0.9 s and
        // open by 1.2 s.
        f.Host.RunFor(0.9f);
        Assert.False(f.IsActive("failedPanel"));
        // Further damage and healing while dead change nothing.
        player.ApplyDamage(30f);
        player.HealPlayer(80f);
        // The packed form is a separate way in for damage, so it needs its own proof that the dead
        // ignore it.
        player.ApplyDamageEmerald([20f, null, true]);
        f.Host.RunFor(0.3f);
        Assert.True(f.IsActive("failedPanel"));
        // Three seconds leave time for a second dialog set off by the hits above; the last hit
        // then gets 1.5 s, more than the one second delay, before the events are counted.
        f.Host.RunFor(3f);
        player.ApplyDamage(10f);
        f.Host.RunFor(1.5f);

        // One event, one log line and 100 − 150 = −50 together show that the later hits of 30, 20
        // and 10 and the heal of 80 left no trace.
        Assert.Equal(1, f.CountEvents(failed));
        Assert.Equal(1, f.Engine.Log.Count(FPSPlayer_Krt.DeathLogLine));
        Assert.Equal(-50f, player.hitPoints); // shown below zero by default
    }

    [Fact]
    public void Without_showing_health_under_zero_a_hit_on_the_dead_shows_zero()
    {
        var w = new VitalsWorld();
        w.Player.showHpUnderZero = false;
        // The killing hit itself still shows 100 − 120 = −20 even with the option off; only the
        // next hit, on a player already dead, brings health to zero. Both hits are needed to see
        // the difference.
        w.Hit(120f);
        Assert.Equal("-20", w.HealthShown);
        w.Hit(5f);
        Assert.Equal(0f, w.Player.hitPoints);
        Assert.Equal(0f, w.Player.healthbar!.GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void The_player_fades_in_at_start_and_a_restart_fades_out_to_reload()
    {
        var w = new VitalsWorld();
        var fader = w.Fader!;
        // The whole list is compared, so a second fade at start would fail here too. The flag is
        // true for the fade-in and false for the fade-outs below.
        Assert.Equal([(Color.Black, FPSPlayer_Krt.FadeInLength, true)], fader.Fades);
        Assert.Same(w.Player.levelLoadFadeObj, fader.LevelLoadFadeobj);

        // Starting in slow motion proves that the restart itself sets the time scale to 1; from
        // normal speed the check would pass without it.
        w.Engine.Time.TimeScale = 0.35f;
        w.Player.RestartMap();
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(w.Player.restarting);
        Assert.True(w.Walker.cancelSprint);
        Assert.Equal(1, fader.Stops);
        Assert.Equal((Color.Black, FPSPlayer_Krt.FadeOutLength, false), fader.Fades[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Starving_or_dying_of_thirst_fades_out_instead_of_opening_the_dialog(bool hunger)
    {
        var w = new VitalsWorld();
        var p = w.Player;
        p.hitPoints = 4f;
        // The meter is already full and its last rise is now, so only damage is due. A last tick
        // at −10 lies beyond the 3 s gap, so the first step takes 5 points: 4 − 5 = −1.
        if (hunger) { p.usePlayerHunger = true; p.hungerPoints = 100f; p.lastHungerTime = w.Now; p.lastStarveTime = -10f; }
        else { p.usePlayerThirst = true; p.thirstPoints = 100f; p.lastThirstTime = w.Now; p.lastThirstDmgTime = -10f; }
        w.Host.Step();
        Assert.Equal(-1f, p.hitPoints);
        Assert.Equal((Color.Black, FPSPlayer_Krt.FadeOutLength, false), w.Fader!.Fades[^1]);
        Assert.Equal("pain_big", p.otherfx!.Clip?.Name); // the death cry
        Assert.Equal(1, w.Engine.Log.Count(FPSPlayer_Krt.DeathLogLine));
        int fades = w.Fader.Fades.Count;
        // Ten seconds would hold three more ticks of 3 s, so an unchanged fade count shows that
        // they no longer act. The finaldie check then shows that no delayed call is left waiting
        // either.
        w.RunFor(10f); // the dead do not starve again
        Assert.Equal(fades, w.Fader.Fades.Count);
        Assert.False(p.IsScheduled(nameof(FPSPlayer_Krt.finaldie)));
    }

    [Fact]
    public void Without_a_fader_in_the_scene_the_player_adds_the_games_own_which_fades_the_level_in_and_out()
    {
        var w = new VitalsWorld(withFader: false); // the scene has no fader: the player adds the game's to its cover
        var cover = w.Player.levelLoadFadeObj!;
        var fader = Assert.IsType<LevelLoadFade_Krt>(w.Player.levelLoadFadeRef);
        Assert.Same(cover, fader.LevelLoadFadeobj);
        Assert.True(cover.ActiveInHierarchy, "black over the first moments");
        w.RunFor(2.5f);
        Assert.False(cover.ActiveInHierarchy, "clear about 2.3 s after the load");

        // The reloaded scene has the same name, so only comparing the objects can tell that a
        // reload took place.
        var before = w.Engine.Scenes.ActiveScene;
        w.Player.RestartMap();
        // At 0.6 s the cover is about half opaque and the old scene still runs; by 1.4 s in all
        // the new one has replaced it.
        w.RunFor(0.6f);
        Assert.InRange(cover.GetComponent<Image>()!.Color.A, 0.3f, 0.7f);
        Assert.Same(before, w.Engine.Scenes.ActiveScene);
        w.RunFor(0.8f);
        Assert.NotSame(before, w.Engine.Scenes.ActiveScene);
        Assert.Equal(VitalsWorld.SceneName, w.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void In_the_gameplay_scene_the_player_drives_the_scenes_own_fader_and_cover()
    {
        var f = new FlowFixture().InGameScene();
        var player = PlayerIn(f);
        var sceneFader = f.Engine.Scenes.ActiveScene.Find(LevelFaders.FaderObjectName)!.GetComponent<LevelLoadFade_Krt>()!;
        Assert.Same(sceneFader, player.levelLoadFadeRef);
        Assert.Equal("LevelLoadFadeobj", sceneFader.LevelLoadFadeobj!.Name); // keeps the scene's cover
        // Switched-off faders are counted too, so a second one added by the player could not hide
        // from this check.
        Assert.Single(f.Engine.Scenes.ActiveScene.FindComponents<ILevelFader>(includeInactive: true));
    }

    [Theory]
    [InlineData(true, true)]    // on the object named like the game's fader, with a cover of its own
    [InlineData(false, false)]  // on any other object, even a switched-off one, without a cover
    public void A_fader_elsewhere_in_the_scene_is_found_and_keeps_a_cover_of_its_own(bool named, bool ownCover)
    {
        RecordingFader fader = null!;
        SceneObject? own = null;
        // The callback fills fader and own while the world is being built, so the fader is already
        // there when the player looks for one.
        var w = new VitalsWorld(withFader: false, extra: _ =>
        {
            var host = new SceneObject(named ? LevelFaders.FaderObjectName : "Somewhere");
            fader = host.AddComponent<RecordingFader>();
            if (ownCover) fader.LevelLoadFadeobj = own = new SceneObject("Own Cover");
            if (!named) host.SetActive(false);
        });
        var cover = w.Player.levelLoadFadeObj!;
        Assert.Same(fader, w.Player.levelLoadFadeRef);
        Assert.Equal([(Color.Black, FPSPlayer_Krt.FadeInLength, true)], fader.Fades);
        // A fader without a cover is given the player's; one with its own keeps it. The fade image
        // comes from the player's cover in both cases.
        Assert.Same(ownCover ? own : cover, fader.LevelLoadFadeobj);
        Assert.Same(cover.GetComponent<Image>(), fader.fadeImage);
        Assert.Null(cover.Transform.Parent!.SceneObject.GetComponent<LevelLoadFade_Krt>()); // none added

        w.Player.RestartMap();
        Assert.Equal((1, (Color.Black, FPSPlayer_Krt.FadeOutLength, false)), (fader.Stops, fader.Fades[^1]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_any_fader_or_cover_a_restart_or_a_thirst_death_still_reloads_the_level(bool restart)
    {
        // With the cover taken away as well, the player has nothing to add the game's fader to, so
        // levelLoadFadeRef stays null.
        var w = new VitalsWorld(withFader: false,
            extra: scene => scene.FindTagged("Player")!.GetComponent<FPSPlayer_Krt>()!.levelLoadFadeObj = null);
        var p = w.Player;
        Assert.Null(p.levelLoadFadeRef);
        var before = w.Engine.Scenes.ActiveScene;
        if (restart) p.RestartMap();
        else
        {
            p.hitPoints = 4f;
            p.usePlayerThirst = true;
            p.thirstPoints = 100f;
            p.lastThirstTime = w.Now;
            p.lastThirstDmgTime = -10f;
        }
        // Two frames are enough because no fade is waited for; with a fader the reload comes only
        // after the fade-out.
        w.Host.Step(2);
        Assert.NotSame(before, w.Engine.Scenes.ActiveScene);
        Assert.Equal(VitalsWorld.SceneName, w.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, w.Engine.Log.Count("FPSPlayer_Krt: no level fader; the level reloads at once."));
    }
}
