/*
 * Checks how many rounds a weapon holds and keeps in reserve at the start of a level and through
 * its reloads. Each test sets up the weapon through the WeaponWorld callback, asks for a reload or
 * lets an empty magazine start one, and steps the world while it watches the round counts.
 * Animation triggers are taken when read, so a test must clear old ones before it checks for new
 * ones. Whether a reload is running is held in a static flag, Ironsights_Krt.reloading.
 */
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The magazine a level starts with, and reloads: magazine, shell by shell, and reloads a sprint cuts short.</summary>
public sealed class AmmoAndReloadTests
{
    /// <summary>
    /// Upper tolerance for timed checks: an end is noticed only when a frame is stepped, so it can
    /// come up to one frame late.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(3, 6, 0, 6, "Level bullet 10")]  // budget 10, capped by the 6-round magazine
    [InlineData(13, 30, 0, 17, "Level bullet 17")]
    [InlineData(1, 30, 0, 4, "Level bullet 4")]
    [InlineData(21, 30, 9, 9, null)]              // past the budgets: the weapon's own setting, nothing logged
    [InlineData(0, 30, 9, 9, null)]               // no level stored
    public void A_level_starts_with_its_bullet_budget_capped_by_the_magazine(int level, int clip, int configured, int expected, string? logLine)
    {
        // The log line gives the budget before the cap: level 3 logs 10 but loads min(10, 6) = 6.
        // Where no budget applies, the configured 9 must stay.
        var w = new WeaponWorld(weapon => { weapon.bulletsPerClip = clip; weapon.bulletsLeft = configured; }, level, settle: 0.1f);
        Assert.Equal(expected, w.Weapon.bulletsLeft);
        Assert.Same(w.Weapon, WeaponBehavior_Krt.weapon_behave);
        var logged = w.Engine.Log.Lines.Where(l => l.Text.StartsWith("Level bullet", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        Assert.Equal(logLine is null ? [] : [logLine], logged);
    }

    [Theory]
    [InlineData(10, 25, 0, false, 30, 5, "CamReloadMP5")]
    [InlineData(10, 5, 0, false, 15, 0, "CamReloadMP5")]   // the reserve runs out first
    [InlineData(10, 25, 6, false, 30, 5, "CamReloadAK47")]
    [InlineData(10, 25, 6, true, 30, 5, "CamReloadPistol")]
    public void A_magazine_reload_waits_its_time_then_fills_from_the_reserve(int left, int reserve, int number, bool pistol,
        int expectedLeft, int expectedReserve, string cameraMove)
    {
        // The fill is the smaller of the free room and the reserve: 10 left of 30 with 25 in
        // reserve takes 20 and leaves 5, while a reserve of 5 gives 15 and 0. The pistol flag
        // outranks the weapon number in the choice of camera move.
        var w = new WeaponWorld(weapon =>
        {
            weapon.bulletsLeft = left;
            weapon.ammo = reserve;
            weapon.weaponNumber = number;
            weapon.PistolSprintAnim = pistol;
        });
        // Set so that the check below can show the reload dropping the aim.
        w.Player.zoomed = true;
        Assert.True(w.Weapon.CheckForReload());
        float start = w.Now;
        Assert.True(Ironsights_Krt.reloading);
        Assert.False(w.Player.zoomed);
        Assert.True(WeaponWorld.TakeTrigger(w.Camera, cameraMove));
        Assert.True(WeaponWorld.TakeTrigger(w.Model, "Reload"));
        Assert.Equal(1, w.Played("reload"));
        Assert.False(w.Weapon.CheckForReload()); // one at a time

        Assert.True(w.RunUntil(() => !Ironsights_Krt.reloading, 3f));
        Assert.InRange(w.Now - start, 1.75f - 0.001f, 1.75f + Frame + 0.001f);
        Assert.Equal((expectedLeft, expectedReserve), (w.Weapon.bulletsLeft, w.Weapon.ammo));
    }

    [Fact]
    public void A_reload_asked_for_within_two_seconds_of_the_load_ends_at_once()
    {
        // Settling for only 1 s keeps the request inside the two seconds after the load. The call
        // still answers true, so true does not promise that rounds will arrive.
        var w = new WeaponWorld(weapon => { weapon.bulletsLeft = 10; weapon.ammo = 25; }, settle: 1f);
        Assert.True(w.Weapon.CheckForReload());
        Assert.False(Ironsights_Krt.reloading);
        w.RunFor(2f);
        Assert.Equal((10, 25), (w.Weapon.bulletsLeft, w.Weapon.ammo));
    }

    [Theory]
    [InlineData(1.0f, 30, 10)] // more than half way: the magazine goes in at once
    [InlineData(0.5f, 0, 40)]  // less: the reload is lost
    public void Sprinting_ends_an_automatic_reload_and_only_a_late_one_completes(float sprintAfter, int expectedLeft, int expectedReserve)
    {
        var w = new WeaponWorld(weapon => { weapon.bulletsLeft = 1; weapon.ammo = 40; });
        w.Hold("W");
        w.RunFor(0.5f);
        w.Weapon.bulletsLeft = 0; // the last round is out: the reload starts by itself
        w.Step();
        Assert.True(Ironsights_Krt.reloading);
        // Read from the weapon, as the reload started by itself and the test made no call whose
        // time it could note.
        float start = w.Weapon.reloadStartTime;
        // Subtracts the time already spent and stops 0.1 s early, since the sprint takes a moment
        // to begin. Half of a 1.75 s reload is 0.875 s, so 1.0 falls after it and 0.5 before.
        w.RunFor(sprintAfter - (w.Now - start) - 0.1f);
        // Takes the triggers left by the reload's start, so that those found later can only come
        // from the sprint.
        WeaponWorld.TakeTrigger(w.Model, "Reload");
        WeaponWorld.TakeTrigger(w.Camera, "CamIdle");

        w.Hold("LeftShift");
        Assert.True(w.RunUntil(() => !Ironsights_Krt.reloading, 0.5f), "the sprint never ended the reload");
        Assert.True(w.Walker.sprintActive);
        Assert.InRange(w.Now - start, sprintAfter - 0.15f, sprintAfter + 0.15f);
        Assert.Equal((expectedLeft, expectedReserve), (w.Weapon.bulletsLeft, w.Weapon.ammo));
        Assert.True(WeaponWorld.TakeTrigger(w.Camera, "CamIdle"));
        // The model gets its Reload trigger again only when the reload was lost and the magazine
        // is still empty.
        Assert.Equal(expectedLeft == 0, WeaponWorld.TakeTrigger(w.Model, "Reload"));

        w.RunFor(2f); // still sprinting: no new reload finishes
        Assert.Equal((expectedLeft, expectedReserve), (w.Weapon.bulletsLeft, w.Weapon.ammo));
    }

    [Fact]
    public void A_shell_by_shell_reload_loads_one_shell_per_step_then_pumps_and_closes()
    {
        var w = new WeaponWorld(weapon =>
        {
            weapon.bulletsPerClip = 8;
            weapon.bulletsLeft = 5;
            weapon.bulletsToReload = 1;
            weapon.ammo = 10;
            weapon.tpUseShotgunAnims = true;
        });
        var loads = new List<(float at, int left, int reserve)>();
        // Noted before the request, because the first shell goes in during the call itself; a
        // later reading would miss the load at time 0.
        int lastLeft = w.Weapon.bulletsLeft;
        Assert.True(w.Weapon.CheckForReload());
        float start = w.Now;
        // Records a load only when the count has changed, so it can be called after every frame.
        void Note() { if (w.Weapon.bulletsLeft != lastLeft) { loads.Add((w.Now - start, w.Weapon.bulletsLeft, w.Weapon.ammo)); lastLeft = w.Weapon.bulletsLeft; } }
        Note();
        Assert.True(WeaponWorld.TakeTrigger(w.Body, "ReloadSingle"));
        bool pumpSeen = false, closed = false;
        float closedAt = -1f;
        while (w.Now - start < 6f)
        {
            w.Step();
            Note();
            if (w.Weapon.lastReload) pumpSeen = true;
            // The count of shells loaded falls back to 0 when the reload closes; only the first
            // such frame is kept.
            if (!closed && w.Weapon.bulletsReloaded == 0) { closed = true; closedAt = w.Now - start; }
        }

        // Rounds to the nearest 0.05 s to absorb a late frame: 1.767 × 20 = 35.3 becomes 35, which
        // is 1.75.
        Assert.Equal([0f, 1.75f, 3.5f], loads.Select(l => MathF.Round(l.at * 20f) / 20f));
        Assert.Equal([(6, 9), (7, 8), (8, 7)], loads.Select(l => (l.left, l.reserve)));
        // Three shells make two ordinary sounds and one for the last.
        Assert.Equal(2, w.Played("reload"));
        Assert.Equal(1, w.Played("reloadLast"));
        Assert.True(WeaponWorld.TakeTrigger(w.Model, "Neutral"));
        Assert.True(WeaponWorld.TakeTrigger(w.Body, "ReloadLast"));
        Assert.True(WeaponWorld.TakeTrigger(w.TpShotgun, "Pump"));
        Assert.True(WeaponWorld.TakeTrigger(w.Camera, "CamReloadSingle"));
        Assert.True(pumpSeen, "the pump window never opened");
        // Closing comes one step after the third shell: 3 × 1.75 = 5.25 s.
        Assert.InRange(closedAt, 5.25f - 0.001f, 5.25f + Frame + 0.001f);
        Assert.False(Ironsights_Krt.reloading);
        Assert.Equal((8, 7), (w.Weapon.bulletsLeft, w.Weapon.ammo));
    }

    [Fact]
    public void A_shell_by_shell_reload_with_one_round_in_reserve_loads_it_as_the_last_shell_and_stops()
    {
        var w = new WeaponWorld(weapon =>
        {
            weapon.bulletsPerClip = 8;
            weapon.bulletsLeft = 5;
            weapon.bulletsToReload = 1;
            weapon.ammo = 1;
        });
        // There is room for three shells but only one in reserve, so the first is also the last,
        // and the reload is over before the call returns.
        Assert.True(w.Weapon.CheckForReload());
        Assert.Equal((6, 0), (w.Weapon.bulletsLeft, w.Weapon.ammo));
        Assert.False(Ironsights_Krt.reloading);
        Assert.Equal(1, w.Played("reloadLast"));
        Assert.True(WeaponWorld.TakeTrigger(w.Model, "Neutral"));
        w.RunFor(4f);
        Assert.Equal((6, 0), (w.Weapon.bulletsLeft, w.Weapon.ammo));
        Assert.Equal(1, w.Weapon.bulletsReloaded); // no closing step: it stays until the next shot
        Assert.Equal(0, w.Played("reload"));
    }

    [Theory]
    [InlineData(false, false)] // nothing to stop it
    [InlineData(true, true)]   // no reserve
    public void The_reload_the_walker_asks_for_says_whether_it_started(bool emptyReserve, bool refused)
    {
        // The request's answer and sprintReloadState must agree; an empty reserve turns both false
        // although the magazine has room.
        var w = new WeaponWorld(weapon => { weapon.bulletsLeft = 10; weapon.ammo = emptyReserve ? 0 : 25; });
        Assert.Equal(!refused, w.Weapon.CheckForReload());
        Assert.Equal(!refused, w.Weapon.sprintReloadState);
    }

    [Fact]
    public void A_full_magazine_or_a_weapon_without_one_refuses_a_reload()
    {
        var full = new WeaponWorld(weapon => { weapon.bulletsLeft = 30; });
        Assert.False(full.Weapon.CheckForReload());
        // The reserve of 5 shows that doReload alone causes the refusal, not a lack of rounds.
        var bow = new WeaponWorld(weapon => { weapon.doReload = false; weapon.ammo = 5; });
        Assert.False(bow.Weapon.CheckForReload());
    }
}
