using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The spread of a projectile, and melee swings: their delay, their sides, and a swing cut short by the next.</summary>
public sealed class SprayAndSwingTests
{
    [Theory]
    // aiming, selectable, semi, crouched, growth, shots in the string, widest offset (spread 0.1)
    [InlineData(false, false, false, false, false, 0, 0.1)]
    [InlineData(false, true, true, false, false, 0, 0.05)] // single shots of a selectable weapon: half
    [InlineData(true, true, true, false, false, 0, 0.02)] // aiming them: a fifth
    [InlineData(true, false, false, false, false, 0, 0.1 / 3)] // aiming otherwise: a third
    [InlineData(true, true, false, false, false, 0, 0.1 / 3)] // a selectable weapon on automatic
    [InlineData(false, false, false, true, false, 0, 0.075)] // crouched: three quarters
    [InlineData(false, false, false, false, true, 4, 0.12)] // growth 1.2 up to shotsBeforeRecoil (4)
    [InlineData(false, false, false, false, true, 8, 0.26265)] // then (8 − 4 + 1)^(1.2 / 2)
    public void The_spread_stays_within_its_bounds_and_reaches_them(bool aiming, bool selectable, bool semi, bool crouched,
        bool growth, int stringOf, double widest)
    {
        var r = new ShotRange((w, _) =>
        {
            w.shotSpread = 0.1f;
            w.fireModeSelectable = selectable;
            w.semiAuto = semi;
            w.useRecoilIncrease = growth;
        });
        r.World.Player.zoomed = aiming;
        r.World.Walker.crouched = crouched;
        r.Weapon.bulletsJustFired = stringOf;

        float maxX = 0f, maxY = 0f;
        for (int i = 0; i < 3000; i++)
        {
            var local = r.Weapon.Transform.InverseTransformDirection(r.Weapon.SprayDirection());
            Assert.Equal(1f, local.Z, 4);
            maxX = MathF.Max(maxX, MathF.Abs(local.X));
            maxY = MathF.Max(maxY, MathF.Abs(local.Y));
        }
        Assert.InRange(maxX, widest * 0.95, widest + 1e-4);
        Assert.InRange(maxY, widest * 0.95, widest + 1e-4);
    }

    private static ShotRange Knife(out Game.Targets.BreakableObject_Krt target)
    {
        var r = new ShotRange((w, _) => { w.meleeSwingDelay = 0.3f; w.range = 2f; w.fireRate = 0.1f; w.damage = 25; });
        target = ShotRange.Breakable(r.Target("Dummy", 1.2f, GameLayers.BreakableTargets, size: 0.6f));
        return r;
    }

    [Fact]
    public void A_swing_lands_its_blow_after_its_delay_and_spends_nothing()
    {
        var r = Knife(out var target);
        int rounds = r.Weapon.bulletsLeft;
        r.Weapon.Fire();
        Assert.True(r.Weapon.swingSide); // the left swing first
        r.World.RunFor(0.2f);
        Assert.Equal(1000f, target.hitPoints);
        r.World.RunFor(0.2f);
        Assert.Equal(975f, target.hitPoints);
        Assert.Equal(rounds, r.Weapon.bulletsLeft);
        Assert.Equal((1, 1), (r.Tally.Fired, r.Tally.Hits));
        Assert.StartsWith("impact_DefaultMelee", r.Impacts.Single().Clip);
    }

    [Fact]
    public void A_new_swing_stops_one_still_waiting_so_that_one_never_lands()
    {
        var r = Knife(out var target);
        r.Weapon.Fire();
        r.World.RunFor(0.15f);
        r.Weapon.Fire();
        Assert.False(r.Weapon.swingSide); // the right swing follows the left
        r.World.RunFor(0.2f); // the first blow was due now
        Assert.Equal(1000f, target.hitPoints);
        r.World.RunFor(0.2f);
        Assert.Equal(975f, target.hitPoints);
        Assert.Equal((2, 1), (r.Tally.Fired, r.Tally.Hits));
    }

    [Fact]
    public void Swings_that_land_allocate_nothing_once_the_first_have_been_made()
    {
        var r = Knife(out var target);
        void Swing()
        {
            r.Weapon.Fire();
            r.World.RunFor(0.4f);
        }
        for (int i = 0; i < 4; i++) Swing();
        // The range's own records of the sounds and impacts are not the game's.
        r.Impacts.Capacity = r.World.Sounds.Capacity = 64;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++) Swing();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((12, 12), (r.Tally.Fired, r.Tally.Hits));
        Assert.Equal(1000f - 12 * 25f, target.hitPoints);
        Assert.Equal(0, bytes);
    }
}
