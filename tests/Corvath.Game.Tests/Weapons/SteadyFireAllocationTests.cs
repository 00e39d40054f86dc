using System.Numerics;
using Corvath.Game.Tests.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Bytes the whole frame allocates while the player holds the trigger of an automatic weapon (counts, never timings).</summary>
public sealed class SteadyFireAllocationTests
{
    [Fact]
    public void Holding_the_trigger_of_the_rifle_allocates_nothing_per_frame_once_the_pool_is_warm()
    {
        var w = new TrainingWorld();
        var weapon = w.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!.CurrentWeaponBehaviorComponent!;
        Assert.False(weapon.semiAuto);
        Assert.True(weapon.fireRate < 0.2f);
        // The magazine is topped up before it runs dry (reloads are not steady play); the read-out shows the same
        // counts magazine after magazine, as in play.
        weapon.bulletsPerClip = weapon.bulletsLeft = 30;
        int fired = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (weapon.bulletsLeft < 3)
                {
                    fired += 30 - weapon.bulletsLeft;
                    weapon.bulletsLeft = 30;
                }
                w.Step();
            }
        }
        // Shots land on the grass ahead: impact particles, sounds and bullet marks every shot.
        Assert.Null(AimCommand.AimAt(w.ActiveScene, new Vector3(0f, 0f, 6f)));
        w.Keys.SetMouseButton(0, true);
        // Long enough for every pooled mark and particle to have been taken and handed back round.
        Frames(600);
        int before = fired + 30 - weapon.bulletsLeft;

        long fewest = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            Frames(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        int shots = fired + 30 - weapon.bulletsLeft - before;
        Assert.True(shots >= 5 * 120 / 60 * (int)(1f / weapon.fireRate) / 2, $"only {shots} shots in 600 frames");
        Assert.True(ShotTally.Of(w.Engine)!.Fired >= shots);
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void Single_shots_that_hit_allocate_nothing_even_when_each_shows_a_count_not_seen_before()
    {
        var w = new TrainingWorld();
        var weapon = w.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!.CurrentWeaponBehaviorComponent!;
        Assert.True(weapon.doReload);
        weapon.bulletsPerClip = weapon.bulletsLeft = 30;
        Assert.Null(AimCommand.AimAt(w.ActiveScene, new Vector3(0f, 0f, 6f)));
        // Warm: automatic fire until every pooled mark and particle has gone round once.
        w.Keys.SetMouseButton(0, true);
        for (int i = 0; i < 600; i++)
        {
            if (weapon.bulletsLeft < 3) weapon.bulletsLeft = 30;
            w.Step();
        }
        w.Keys.SetMouseButton(0, false);
        w.RunFor(1f);

        // A reserve never shown before: every count the next shots show is new to the read-out.
        weapon.bulletsLeft = 30;
        weapon.ammo -= 7;
        w.Step();
        int firedBefore = ShotTally.Of(w.Engine)!.Fired;
        long bytes = 0;
        for (int shot = 0; shot < 10; shot++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Keys.SetMouseButton(0, true);
            w.Step();
            w.Keys.SetMouseButton(0, false);
            for (int i = 0; i < 20; i++) w.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(10, ShotTally.Of(w.Engine)!.Fired - firedBefore);
        Assert.Equal(20, weapon.bulletsLeft);
        Assert.Equal(AmmoText.Format(20, weapon.ammo, AmmoText.Auto), weapon.AmmoText1!.text!.Value);
        Assert.Equal(0, bytes);
    }
}
