using System.Numerics;
using Corvath.Game.Tests.Player;
using Corvath.Game.Weapons;

namespace Corvath.Game.Tests.Weapons;

/// <summary>Bytes the whole frame allocates while the player holds the trigger of an automatic weapon (counts, never timings).</summary>
public sealed class SteadyFireAllocationTests
{
    // Each shot still allocates (about 2.3 KB), in code this test does not own: the shell casing taken from the pool
    // (WeaponBehavior_Krt.Kick.cs, EjectShell) is a rigid body, and enabling it registers it with the physics world
    // anew: a new library body and PhysicsBody (Engine/Physics/PhysicsWorld.cs, Register) and new shapes
    // (PrimitiveColliders.cs, Collider.cs), about 1.9 KB, and the next physics steps a little more; the ammunition
    // read-out builds its two strings (weapons/AmmoText.cs, Show); the audio mixer makes a voice for each sound played
    // (Engine/Audio/AudioMixer.cs, Begin: the shot and the impact sound). Remove the skip once those are mended.
    private const string PerShotAllocations = "each shot allocates about 2.3 KB: the pooled casing's physics body, the read-out's strings, the mixer's voices";

    [Fact(Skip = PerShotAllocations)]
    public void Holding_the_trigger_of_the_rifle_allocates_nothing_per_frame_once_the_pool_is_warm()
    {
        var w = new TrainingWorld();
        var weapon = w.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>()!.CurrentWeaponBehaviorComponent!;
        Assert.False(weapon.semiAuto);
        Assert.True(weapon.fireRate < 0.2f);
        // A magazine that never runs dry: reloads are not steady play.
        weapon.bulletsPerClip = weapon.bulletsLeft = 1_000_000;
        // Shots land on the grass ahead: impact particles, sounds and bullet marks every shot.
        Assert.Null(AimCommand.AimAt(w.ActiveScene, new Vector3(0f, 0f, 6f)));
        w.Keys.SetMouseButton(0, true);
        // Long enough for every pooled mark and particle to have been taken and handed back round.
        w.RunFor(10f);
        int before = weapon.bulletsLeft;

        long fewest = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            w.Step(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        int shots = before - weapon.bulletsLeft;
        Assert.True(shots >= 5 * 120 / 60 * (int)(1f / weapon.fireRate) / 2, $"only {shots} shots in 600 frames");
        Assert.True(ShotTally.Of(w.Engine)!.Fired >= shots);
        Assert.Equal(0, fewest);
    }
}
