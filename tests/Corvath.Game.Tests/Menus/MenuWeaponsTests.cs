/*
 * Tests two moving parts of the menus: the pickers that show one icon at a time, and the main
 * menu's gun with its timed shots. The picker test clicks the arrows and compares the index i with
 * the visible icon after each frame. The gun test steps frame by frame, gathers shot times from
 * the Fired event and spark durations by polling, then compares both lists with the expected
 * rhythm. Some steps are also confirmed through log lines.
 */
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.UI;
using Corvath.Game.Content.Menus;
using Corvath.Game.Weapons.Menu;

namespace Corvath.Game.Tests.Menus;

/// <summary>The vehicle and weapon pickers of the vehicle mission lists and the main menu's gun.</summary>
public class MenuWeaponsTests
{
    /// <summary>
    /// The visible icons. Passing them to Assert.Single checks that there is one and returns it for
    /// the comparison.
    /// </summary>
    private static SceneObject[] Shown(IconSwitcher s) => Array.FindAll(s.icons, icon => icon!.ActiveSelf)!;

    [Theory]
    [InlineData(MenuScenes.TankMissions2, "VehiclePicker", 3)]
    [InlineData(MenuScenes.TankMissions3, "WeaponPicker", 4)]
    [InlineData(MenuScenes.TankMissions4, "VehiclePicker", 3)]
    public void A_picker_shows_one_picture_and_its_arrows_wrap_round_both_ways(string screen, string picker, int count)
    {
        using var w = new MenuWorld();
        w.Open(screen);
        var root = w.Object(picker);
        var switcher = root.GetComponent<IconSwitcher>()!;
        Assert.Equal(count, switcher.icons.Length);
        Assert.Same(switcher.icons[0], Assert.Single(Shown(switcher)));
        var back = root.Transform.Find("ArrowBack")!.SceneObject.GetComponent<Button>()!;
        var forward = root.Transform.Find("ArrowForward")!.SceneObject.GetComponent<Button>()!;

        // Going back from index 0 must wrap to the last icon: 2 in a picker of three.
        back.Click();
        w.Host.Step();
        Assert.Equal(count - 1, switcher.i);
        Assert.Same(switcher.icons[count - 1], Assert.Single(Shown(switcher)));
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "i = " + (count - 1));

        forward.Click();
        w.Host.Step();
        Assert.Equal(0, switcher.i);
        Assert.Same(switcher.icons[0], Assert.Single(Shown(switcher)));
        // One full round forward. With three icons the index runs 1, 2, 0, so the last click tests
        // the wrap at the upper end.
        for (int k = 1; k <= count; k++)
        {
            forward.Click();
            w.Host.Step();
            Assert.Equal(k % count, switcher.i);
            Assert.Same(switcher.icons[k % count], Assert.Single(Shown(switcher)));
        }
    }

    [Fact]
    public void The_menu_gun_fires_every_four_seconds_with_its_sound_its_kick_and_a_tenth_of_a_second_of_sparks()
    {
        using var w = new MenuWorld();
        w.Open(MenuScenes.MainMenu);
        var gun = w.Get<GunShootMM>();
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "FireMM1");
        var sparks = gun.partcle!;
        var sound = gun.soundd!.GetComponent<AudioSource>()!;
        var kick = gun.FireAnim!.GetComponent<Animator>()!;
        Assert.NotNull(sound.Clip);
        Assert.False(sparks.ActiveSelf);

        var shots = new List<float>();
        var sparkTimes = new List<float>();
        // The checks run inside the event, so the sound and the kick animation must already have
        // started when Fired is raised.
        gun.Fired += () =>
        {
            shots.Add(Time.Now);
            Assert.True(sound.IsPlaying);
            Assert.True(kick.GetCurrentStateInfo(0).IsName(GunShootMM.FireState));
        };
        // A litSince of -1 means the sparks are dark. Any other value is the time at which they
        // were first seen lit.
        float start = Time.Now, litSince = -1f;
        // Long enough for the shots at 4, 8 and 12 s, with half a second left for the last sparks
        // to go out and be counted.
        while (Time.Now - start < 12.5f)
        {
            w.Host.Step();
            if (sparks.ActiveSelf && litSince < 0f) litSince = Time.Now;
            if (!sparks.ActiveSelf && litSince >= 0f)
            {
                // Recorded when the sparks are first seen dark again, after which the marker is
                // cleared for the next shot.
                sparkTimes.Add(Time.Now - litSince);
                litSince = -1f;
            }
        }

        Assert.Equal(3, shots.Count);
        // Shot k is due at 4 * (k + 1) seconds. The tolerance is needed because shots fall on
        // frames and the gun was running before start was read.
        for (int k = 0; k < 3; k++) Assert.Equal(4f * (k + 1), shots[k] - start, 0.05f);
        Assert.Equal(3, sparkTimes.Count);
        // The duration is measured in whole frames, hence the small tolerance around ParticleTime.
        Assert.All(sparkTimes, t => Assert.Equal(GunShootMM.ParticleTime, t, 0.02f));
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "FireMM");
        Assert.Contains(w.Engine.Log.Lines, l => l.Text == "FireMM2");
    }
}
