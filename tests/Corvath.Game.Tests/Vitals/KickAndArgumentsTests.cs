using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Vitals;

public class KickAndArgumentsTests
{
    [Theory]
    [InlineData(1, 50)]
    [InlineData(49, 50)]
    [InlineData(50, 50)]
    [InlineData(100, 100)]
    [InlineData(-1, -50)]
    [InlineData(-49, -50)]
    [InlineData(-50, -50)]
    [InlineData(-99, -99)]
    [InlineData(0, 0)]
    public void Kick_angles_are_pushed_out_of_the_band_around_zero(int drawn, int kept) =>
        Assert.Equal(kept, CameraKick.PushOutOfBand(drawn));

    [Fact]
    public void The_kick_draw_never_throws_and_never_lands_inside_the_band()
    {
        var seen = new HashSet<int>();
        foreach (int seed in new[] { 1, 7, 12345 })
        {
            var random = new Rand(seed);
            for (int i = 0; i < 5000; i++)
            {
                int v = CameraKick.DrawAngle(random);
                Assert.True(v == 0 || (Math.Abs(v) >= CameraKick.Band && v <= CameraKick.Reach && v > -CameraKick.Reach), $"drawn {v}");
                seen.Add(v);
            }
        }
        // Both ends of the range and both edges of the band are reached; −100 is outside the draw.
        Assert.Contains(100, seen);
        Assert.Contains(-99, seen);
        Assert.Contains(50, seen);
        Assert.Contains(-50, seen);
        Assert.DoesNotContain(-100, seen);
    }

    [Theory]
    // damage, kick divisor, aiming without a block weapon, blocked → amount
    [InlineData(10f, 0.016f, false, false, 0.15f)]   // the default divisor always reaches the cap
    [InlineData(1f, 10f, false, false, 0.01f)]
    [InlineData(1f, 10f, true, false, 0.01f / 3f)]
    [InlineData(100f, 10f, false, true, 0.025f)]     // a blocked hit jolts by the fixed amount
    [InlineData(-5f, 10f, false, false, 0f)]
    [InlineData(10f, 0f, false, false, 0f)]          // no divisor, no kick (never a division by zero)
    [InlineData(float.NaN, 10f, false, false, 0f)]
    public void Kick_amount_grows_with_damage_within_its_limits(float damage, float divisor, bool aiming, bool blocked, float amount) =>
        Assert.Equal(amount, CameraKick.Amount(damage, divisor, aiming, blocked), 5);

    [Fact]
    public void In_third_person_view_a_hit_does_not_kick_the_camera()
    {
        var w = new VitalsWorld();
        w.Player.CameraControlComponent!.thirdPerson = true;
        var before = w.Player.mainCamTransform!.LocalRotation;
        w.Player.ApplyDamage(20f);
        Assert.Equal(before, w.Player.mainCamTransform.LocalRotation);
    }

    [Theory]
    // damage, aiming with a weapon that does not block → turn as a share of a 6-damage kick from the hip (0.06)
    [InlineData(3f, false, 0.5f)]       // the kick grows with the damage
    [InlineData(6f, true, 1f / 3f)]     // a third while aiming
    [InlineData(100f, false, 2.5f)]     // up to its cap of 0.15
    [InlineData(100f, true, 2.5f)]      // which a third of a big kick still reaches
    public void A_kick_grows_with_the_damage_up_to_its_cap_and_is_a_third_while_aiming(float damage, bool aiming, float share)
    {
        var w = new VitalsWorld();
        w.Player.painScreenKickAmt = 10f;
        float reference = SameKick(w, 6f, aiming: false);
        Assert.True(reference > 0.5f);
        Assert.Equal(share, SameKick(w, damage, aiming) / reference, 3);
    }

    /// <summary>
    /// One hit's kick from the same camera pose and the same random draws as every other hit here, so two kicks
    /// share their target and differ only in how far they turn toward it.
    /// </summary>
    private static float SameKick(VitalsWorld w, float damage, bool aiming)
    {
        var cam = w.Player.mainCamTransform!;
        var rest = cam.LocalRotation;
        w.Player.hitPoints = 100f;
        w.Player.gotHitTimer = -1f; // the pain sound plays, and draws its pause, every time
        w.Player.zoomed = aiming;
        w.Engine.Random.Reseed(5);
        float turn = w.KickOf(damage);
        cam.LocalRotation = rest;
        return turn;
    }

    [Fact]
    public void A_kicked_camera_eases_back_to_the_view()
    {
        var w = new VitalsWorld();
        var cam = w.Player.mainCamTransform!;
        var rest = cam.LocalRotation;
        w.Player.ApplyDamage(20f);
        float kicked = Quat.Angle(rest, cam.LocalRotation);
        w.Host.Step();
        Assert.True(Quat.Angle(rest, cam.LocalRotation) > kicked * 0.5f, "the jolt is still seen in the next frame");
        w.RunFor(1f);
        Assert.True(Quat.Angle(rest, cam.LocalRotation) < 0.5f);
    }

    public static TheoryData<object?[]?, float> Packed => new()
    {
        { new object?[] { 30f }, 70f },
        { new object?[] { 30.0 }, 70f },              // a boxed double
        { new object?[] { 30 }, 70f },                // a boxed int
        { new object?[] { "12.5" }, 87.5f },          // a numeric string
        { new object?[] { 30f, null, true }, 70f },   // no attacker
        { new object?[] { 30f, "not a transform", 1 }, 70f },
        { new object?[] { }, 100f },                  // nothing to take
        { null, 100f },
        { new object?[] { "hard" }, 100f },
        { new object?[] { double.NaN }, 100f },
        { new object?[] { null, null, true }, 100f },
    };

    [Theory]
    [MemberData(nameof(Packed))]
    public void Packed_damage_is_read_leniently_and_bad_arrays_are_refused_with_a_log_line(object?[]? array, float left)
    {
        var w = new VitalsWorld();
        w.Player.ApplyDamageEmerald(array);
        Assert.Equal(left, w.Player.hitPoints, 3);
        Assert.Equal(left == 100f, w.Engine.Log.Lines.Any(l => l.Text.StartsWith("FPSPlayer_Krt.ApplyDamageEmerald:")));
    }

    [Fact]
    public void Packed_damage_carries_its_attacker_and_melee_flag_into_the_block()
    {
        var w = new VitalsWorld();
        w.HoldBlock(0.75f, onlyMelee: true);
        var foe = w.Attacker(2f);
        w.Body.Send(nameof(FPSPlayer_Krt.ApplyDamageEmerald), new object[] { 20.0, foe.SceneObject, 1 });
        Assert.Equal(95f, w.Player.hitPoints, 3);
    }
}
