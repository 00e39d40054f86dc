/*
 * Pins down the number, angle, vector, rotation and smoothing helpers, mostly at the edges where a
 * rewrite would slip: reversed or equal bounds, angles crossing zero, zero vectors, gimbal lock
 * and a zero time step. Single results are compared with worked values, while the random and
 * smoothing tests loop and check a property at each step. The conventions fixed here are
 * left-handed axes, angles in degrees, and roll before pitch before yaw. Near compares vectors by
 * distance, since rotated vectors carry rounding error.
 */
using System.Numerics;
using Corvath.Engine.Maths;

namespace Corvath.Engine.Tests;

public class MathsTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    // min, max, lowest possible, highest possible
    [InlineData(0, 3, 0, 2)]    // max excluded
    [InlineData(3, 0, 1, 3)]    // reversed: (max, min]
    [InlineData(-2, -5, -4, -2)]
    [InlineData(4, 4, 4, 4)]    // equal bounds give min
    public void WholeNumberDrawsStayInTheirRangeAndReachBothEnds(int min, int max, int lowest, int highest)
    {
        // The seed is fixed, so the outcome repeats from run to run. With at most three possible
        // values, 2000 draws are plenty to meet both ends.
        var r = new Rand(1);
        // Starting from the opposite extremes makes the first draw replace both.
        int lo = int.MaxValue, hi = int.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        Assert.Equal(lowest, lo);
        Assert.Equal(highest, hi);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, -1f)]
    public void FloatDrawsStayWithinTheBoundsInEitherOrder(float min, float max)
    {
        var r = new Rand(7);
        // One row passes its bounds reversed, and Assert.InRange needs the lower one first.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(min, max), lo, hi);
    }

    [Fact]
    public void SeededDrawsRepeat()
    {
        var a = new Rand(42);
        var b = new Rand(42);
        // Both generators must be drawn in step, because a seed fixes the sequence and not a
        // single value.
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Theory]
    // current, target, expected delta
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]  // (-180, 180]
    [InlineData(720f, 30f, 30f)]
    [InlineData(-30f, 330f, 0f)]
    public void DeltaAngleTakesTheShortWayAcrossZero(float current, float target, float expected)
    {
        // The last argument is a number of decimal places. For 720 to 30 the raw difference is
        // -690, and two full turns bring it to 30. A half turn comes out as +180 from either side.
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 3);
    }

    [Fact]
    public void AngleFormsCrossZeroTheShortWay()
    {
        // The short way from 350 to 10 is +20, so half of it gives 360: the result is not wrapped
        // back to 0.
        Assert.Equal(360f, Mathx.LerpAngle(350f, 10f, 0.5f), 3);
        Assert.Equal(355f, Mathx.MoveTowardsAngle(350f, 10f, 5f), 3);
        // The step of 50 exceeds the 20 degrees left, so the target comes back as it was given, 10
        // and not 370.
        Assert.Equal(10f, Mathx.MoveTowardsAngle(350f, 10f, 50f), 3);
        Assert.Equal(-10f, Mathx.ClampAngle(350f, -10f, 10f), 3);
        Assert.Equal(-10f, Mathx.ClampAngle(340f, -10f, 10f), 3);
        Assert.Equal(10f, Mathx.ClampAngle(370f, 0f, 20f), 3);
        // The two wraps keep opposite ends: [0, 360) turns 360 into 0, and (-180, 180] turns -180
        // into 180.
        Assert.Equal(0f, Mathx.WrapAngle360(360f));
        Assert.Equal(180f, Mathx.WrapAngle180(-180f));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    public void RoundingIsHalfToEven(float v, int expected) => Assert.Equal(expected, Mathx.RoundToInt(v));

    [Fact]
    public void ScalarHelpersAtTheirEdges()
    {
        // Equal bounds would divide by zero, and the helper answers 0 instead.
        Assert.Equal(0f, Mathx.InverseLerp(2f, 2f, 5f));
        Assert.Equal(1f, Mathx.InverseLerp(0f, 10f, 20f));
        // Reversed bounds work too: (7.5 - 10) / (0 - 10) = 0.25.
        Assert.Equal(0.25f, Mathx.InverseLerp(10f, 0f, 7.5f));
        // With length 2 the wave rises to 2 and is back at 0 by 4, so 3 gives 4 - 3 = 1. A length
        // of zero gives 0 rather than NaN.
        Assert.Equal(1f, Mathx.TriangleWave(3f, 2f));
        Assert.Equal(0f, Mathx.TriangleWave(4f, 2f));
        Assert.Equal(2f, Mathx.TriangleWave(2f, 2f));
        Assert.Equal(0f, Mathx.TriangleWave(5f, 0f));
        // The remainder operator would give -0.5 here. Repeat keeps the result in the range from
        // zero up to the length.
        Assert.Equal(1.5f, Mathx.Repeat(-0.5f, 2f));
        Assert.Equal(3f, Mathx.Lerp(1f, 3f, 2f)); // factor clamped
        Assert.Equal(1f, Mathx.MoveTowards(0f, 5f, 1f));
        Assert.Equal(5f, Mathx.MoveTowards(4.5f, 5f, 1f));
    }

    [Fact]
    public void ZeroLookVectorsGiveTheIdentityNeverNaN()
    {
        // Normalising a zero vector divides by its zero length, and the NaN would spread into any
        // transform that used the result.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quat.FromToRotation(Vector3.Zero, Vec.Up));
        Assert.Equal(Quaternion.Identity, Quat.AngleAxis(30f, Vector3.Zero));
        // Up parallel to forward still gives a rotation that looks that way.
        var q = Quat.LookRotation(Vec.Up, Vec.Up);
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.W));
        Near(Vec.Up, q.Rotate(Vec.Forward));
        // Opposite directions have no single turning axis, so only the effect on the forward
        // vector is checked.
        Near(Vec.Back, Quat.FromToRotation(Vec.Forward, Vec.Back).Rotate(Vec.Forward));
        Assert.Equal(0f, Vec.Angle(Vector3.Zero, Vec.Up));
        // A length of 1e-7 counts as zero, so noise is not blown up into a unit direction.
        Assert.Equal(Vector3.Zero, Vec.Normalized(new Vector3(1e-7f, 0, 0)));
    }

    [Fact]
    public void LookingAtAPointInTheLeftHandedFrame()
    {
        var q = Quat.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), q.Rotate(Vec.Forward));
        Near(Vec.Up, q.Rotate(Vec.Up));
        // Equal parts of +X and +Z lie halfway from forward to right, hence a yaw of +45.
        Assert.Equal(45f, Quat.ToEuler(q).Y, 2);
    }

    [Fact]
    public void PositiveAnglesTurnTheWayTheConventionsSay()
    {
        Near(Vec.Right, Quat.Euler(0, 90, 0).Rotate(Vec.Forward));  // yaw: forward toward right
        Near(Vec.Down, Quat.Euler(90, 0, 0).Rotate(Vec.Forward));   // pitch: forward toward down
        Near(Vec.Up, Quat.Euler(0, 0, 90).Rotate(Vec.Right));       // roll: right toward up
        // Roll first, then pitch, then yaw.
        var composed = Quat.Euler(0, 90, 0) * Quat.Euler(30, 0, 0) * Quat.Euler(0, 0, 60);
        // In a quaternion product the rightmost factor acts first. The difference is measured as
        // an angle because q and -q are the same rotation with different components.
        Assert.True(Quat.Angle(composed, Quat.Euler(30, 90, 60)) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 359.5f, 0.5f)]
    [InlineData(-10f, -20f, -30f)] // reads back in [0, 360)
    [InlineData(89f, 45f, 10f)]
    [InlineData(271f, 180f, 270f)]
    public void EulerAnglesRoundTripIntoZeroTo360(float x, float y, float z)
    {
        // These pitches stay within 90 degrees of level (271 is -89), so the same triple can be
        // read back. Beyond that another triple describes the rotation, which the next test allows
        // for.
        var e = Quat.ToEuler(Quat.Euler(x, y, z));
        Assert.Equal(Mathx.WrapAngle360(x), e.X, 1);
        Assert.Equal(Mathx.WrapAngle360(y), e.Y, 1);
        Assert.Equal(Mathx.WrapAngle360(z), e.Z, 1);
        // A tiny negative pitch plus 360 can round to exactly 360 in a float, which this upper
        // bound rejects.
        Assert.InRange(e.X, 0f, 359.9999f);
    }

    [Theory]
    [InlineData(90f, 30f, 40f)]   // gimbal lock: the angles differ, the rotation must not
    [InlineData(-90f, 10f, 0f)]
    [InlineData(120f, 0f, 0f)]    // pitch past vertical reads back as another triple
    public void EulerReadBackGivesTheSameRotationEverywhere(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // At a pitch of 90 or -90, yaw and roll turn about the same axis and cannot be told apart,
        // so the rebuilt rotation is compared and not the angles. A pitch of 120 is the same
        // rotation as (60, 180, 180).
        Assert.True(Quat.Angle(q, Quat.Euler(Quat.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void SmoothDampSettlesOnTheTargetWithoutOvershoot()
    {
        // v is the speed that the helper carries from call to call through ref. It must start at
        // zero and belong to one value alone.
        float v = 0f, x = 0f;
        float prev = x;
        for (int i = 0; i < 300; i++)
        {
            x = Mathx.DampedSmooth(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x >= prev - 1e-5f && x <= 10f + 1e-5f, $"step {i}: {x}");
            prev = x;
        }
        Assert.Equal(10f, x, 2);
        // After one smoothing time it is well past half way, but not there yet.
        float v2 = 0f, y = 0f;
        // 18 steps of 1/60 s make 0.3 s, exactly one smoothing time.
        for (int i = 0; i < 18; i++) y = Mathx.DampedSmooth(y, 10f, ref v2, 0.3f, 1f / 60f);
        Assert.InRange(y, 5f, 9.5f);
    }

    [Fact]
    public void SmoothDampHonoursTheSpeedCapAndAZeroDelta()
    {
        float v = 0f, x = 0f;
        for (int i = 0; i < 60; i++) x = Mathx.DampedSmooth(x, 100f, ref v, 0.1f, 1f / 60f, maxSpeed: 5f);
        Assert.InRange(x, 3f, 5.5f); // one second at no more than 5 m/s
        float before = x;
        // A delta of zero must leave the value alone, since working out a speed from it would
        // divide by zero.
        Assert.Equal(before, Mathx.DampedSmooth(x, 100f, ref v, 0.1f, 0f));

        var vv = Vector3.Zero;
        // For vectors the cap limits the length of the movement, so one step of a full second
        // covers about 5 of the 100 units.
        var p = Mathx.DampedSmooth(Vector3.Zero, new Vector3(0, 0, 100), ref vv, 0.1f, 1f, maxSpeed: 5f);
        Assert.True(p.Length() <= 5.5f);
    }

    [Fact]
    public void SmoothDampAngleGoesTheShortWayRound()
    {
        float v = 0f, a = 350f;
        for (int i = 0; i < 5; i++)
        {
            a = Mathx.DampedSmoothAngle(a, 10f, ref v, 0.2f, 1f / 60f);
            // The angle climbs past 360 toward 370 without being wrapped. Going the long way would
            // bring it below 350 at once.
            Assert.True(a > 350f, $"went the long way: {a}");
        }
        for (int i = 0; i < 300; i++) a = Mathx.DampedSmoothAngle(a, 10f, ref v, 0.2f, 1f / 60f);
        // The value ends near 370 while the target is 10, so the remaining angle is compared and
        // not the raw numbers.
        Assert.Equal(0f, Mathx.DeltaAngle(a, 10f), 2);
    }
}
