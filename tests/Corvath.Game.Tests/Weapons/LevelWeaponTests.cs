/*
 * Checks which weapons a level grants, which one is in hand and how many rounds it holds, then
 * replays a timed input script and reads the weapon section of the engine's report. Level starts
 * the game for all tests, and ScriptedRun builds on it to return two snapshots, one after the
 * switch to the sidearm and one at the end. Running the same script at two frame rates shows that
 * the outcome does not depend on the frame length.
 */
using System.Globalization;
using Corvath.Engine.Hosting;
using Corvath.Game.Levels.Data;
using Corvath.Game.Tests.Flow;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The weapons a Game_Scene level hands the player, and a scripted run with them.</summary>
public class LevelWeaponTests
{
    private static readonly LevelCatalog Levels = LevelCatalog.Load().Catalog!;
    private static readonly WeaponCatalog Weapons = WeaponCatalog.Load().Catalog!;

    private static FlowFixture Level(int level, float frameDelta = 1f / 60f)
    {
        // The flag is static and may still be set by an earlier test, so it is reset before the
        // new game starts.
        Ironsights_Krt.reloading = false;
        var f = new FlowFixture(frameDelta: frameDelta);
        Engine.Input.InputSystem.Install(f.Engine);
        Assert.True(GameSetup.ApplyLevelOption(f.Engine, level));
        f.Playing();
        return f;
    }

    private static PlayerWeapons_Krt Inventory(FlowFixture f) => f.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!;

    [Theory]
    [InlineData(3, new[] { "sidearm", "rifle" }, "rifle", 10)] // the budget of 10 under the rifle's 30
    [InlineData(22, new[] { "sidearm", "sniper" }, "sniper", 5)] // past the budgets: the sniper's own 5
    public void A_level_gives_its_loadout_raises_its_weapon_and_starts_it_on_its_rounds(int level, string[] given, string inHand, int rounds)
    {
        var f = Level(level);
        var inv = Inventory(f);
        var def = Levels.GetLevel(level)!;
        Assert.Equal(given.Order(), def.Weapons.Give.Order());
        // Weapon numbers start at 1 here, and the catalogue's Order and the inventory share them,
        // so one index serves both.
        for (int n = 1; n < inv.weaponOrder.Length; n++)
            Assert.Equal(given.Contains(Weapons.Order[n]!.Id), inv.BehaviorAt(n)!.haveWeapon);
        int hand = Weapons.NumberOf(inHand);
        Assert.Equal(hand, inv.currentWeapon);
        Assert.Same(inv.BehaviorAt(hand), f.Engine.Scenes.ActiveScene.FindTagged(GameTags.Player)!.GetComponent<Game.Player.FPSPlayer_Krt>()!.WeaponBehaviorComponent);
        Assert.Equal(rounds, inv.BehaviorAt(hand)!.bulletsLeft);
        Assert.Equal(WeaponLoadouts.StartingRounds(Levels, level, Weapons.Find(inHand)!), rounds);
        // The level's budget limits only the magazine; the reserve stays at the weapon's own
        // figure.
        Assert.Equal(Weapons.Find(inHand)!.ammo, inv.BehaviorAt(hand)!.ammo);
    }

    /// <summary>
    /// Level 3 after Play: two shots from the rifle, a switch to the sidearm and back by script, then R for a reload;
    /// returns the report's weapon section after the switch and at the end. Times are seconds after Play.
    /// </summary>
    private static (Dictionary<string, object?> afterSwitch, Dictionary<string, object?> end) ScriptedRun(float frameDelta)
    {
        var f = Level(3, frameDelta);
        double t0 = f.Engine.Time.UnscaledTime;
        // Script times count from engine start, so the time already used to reach play is added:
        // with t0 at 2, At(2.5) gives "4.5s". The invariant culture keeps the decimal point on
        // every machine.
        string At(double s) => (t0 + s).ToString("0.###", CultureInfo.InvariantCulture) + "s";
        var script = string.Join('\n',
            $"{At(2.5)} mouse button left down", $"{At(2.55)} mouse button left up",
            $"{At(3.0)} mouse button left down", $"{At(3.05)} mouse button left up",
            $"{At(3.5)} weapon 1",
            $"{At(5.0)} weapon 5",
            $"{At(6.5)} key R down", $"{At(6.6)} key R up");
        var runner = new ScriptRunner(f.Engine, Script.Parse(script, "run"));
        Dictionary<string, object?>? afterSwitch = null;
        while (f.Engine.Time.UnscaledTime < t0 + 10.0)
        {
            // Script input is applied before the step so that the same frame can react to it.
            runner.BeforeFrame(f.Host.FrameDelta);
            f.Step();
            // Taken once, at 4.5 s, between the switch to weapon 1 at 3.5 s and the switch back at
            // 5 s.
            if (afterSwitch is null && f.Engine.Time.UnscaledTime > t0 + 4.5) afterSwitch = Section(f);
        }
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Engine.Diagnostics.LogLevel.Error);
        return (afterSwitch!, Section(f));
    }

    private static Dictionary<string, object?> Section(FlowFixture f)
    {
        var report = new Dictionary<string, object?>();
        foreach (var c in f.Engine.ReportContributors) c.Contribute(report);
        return Assert.IsType<Dictionary<string, object?>>(report["weapon"]);
    }

    [Fact]
    public void A_scripted_run_in_level_3_fires_switches_and_reloads_as_the_report_says()
    {
        var (afterSwitch, end) = ScriptedRun(1f / 60f);
        Assert.Equal(1, afterSwitch["number"]);
        Assert.Equal("Sidearm", afterSwitch["name"]);
        Assert.Equal(10, afterSwitch["magazine"]); // the level's budget of 10, under the sidearm's 12
        Assert.Equal("semi", afterSwitch["fireMode"]);

        Assert.Equal(5, end["number"]);
        // Two shots leave 8 of 10 rounds, so the reload takes 22 to reach 30 and the reserve falls
        // from 150 to 128.
        Assert.Equal(30, end["magazine"]); // two shots from 10, then a full magazine from the reserve
        Assert.Equal(150 - 22, end["reserve"]);
        Assert.Equal("auto", end["fireMode"]);
        Assert.Equal(false, end["reloading"]);
    }

    [Fact]
    public void At_144_Hz_the_run_switches_and_reloads_as_at_60_Hz()
    {
        var at60 = ScriptedRun(1f / 60f);
        // About 1/144 s a frame, so a 0.05 s press spans some seven frames instead of three, yet
        // must still fire the same number of rounds.
        var at144 = ScriptedRun(0.00694f);
        Assert.Equal(at60.afterSwitch, at144.afterSwitch);
        Assert.Equal(at60.end, at144.end);
    }
}
