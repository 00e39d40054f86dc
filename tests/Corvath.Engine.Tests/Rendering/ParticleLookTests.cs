/*
 * Checks how particles start, move and look, mostly from the values of the particles themselves.
 * The System helper builds an engine with one particle system that does not play by itself and
 * applies the test's settings last. Tests then emit a burst, call Simulate where time matters, and
 * read LiveParticles. Appearance and QuadLength take hand-made particles, so those tests emit
 * nothing. ParticleBurstTests instead nests three systems to follow a burst from parent to child.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.Rendering;

/// <summary>Emission shapes, drag, velocity noise, spin, a middle colour key and stretched quads.</summary>
public class ParticleLookTests
{
    /// <summary>
    /// Equal ends of a range make the value fixed. The lifetime of 10 s outlasts the simulated
    /// second at most, so no particle dies during a test, and the cap of 4000 leaves room for the
    /// largest burst of 3000. Settings in the callback override these. The system is created while
    /// the engine is being constructed, so the captured local is set by the time it is returned.
    /// </summary>
    private static (TestEngine T, ParticleSystem P) System(Action<ParticleSystem> setup)
    {
        ParticleSystem? ps = null;
        var t = new TestEngine(_ =>
        {
            ps = new SceneObject("Burst").AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.StartLifetime = new Vector2(10, 10);
            ps.StartSpeed = new Vector2(2, 2);
            ps.MaxParticles = 4000;
            setup(ps);
        });
        return (t, ps!);
    }

    [Theory]
    [InlineData(EmissionShape.Sphere)]
    [InlineData(EmissionShape.Box)]
    [InlineData(EmissionShape.Ring)]
    [InlineData(EmissionShape.Cone)]
    public void Each_shape_starts_particles_where_it_says_and_sends_them_its_way(EmissionShape shape)
    {
        var (_, ps) = System(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 0.5f;
            // Full sizes, not half: starts must lie within ±1, ±0.2 and ±0.5.
            p.ShapeBox = new Vector3(2f, 0.4f, 1f);
            p.ConeAngle = 10f;
        });
        ps.Emit(500);
        // The cosine falls as the angle grows, so a direction inside the cone has a dot product of
        // at least this. The extra 0.01° allows for rounding.
        float cos10 = MathF.Cos(10.01f * MathF.PI / 180f);
        bool anyOffCentre = false;
        foreach (var p in ps.LiveParticles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            Assert.Equal(2f, p.Velocity.Length(), 3);
            anyOffCentre |= p.Position.Length() > 0.1f;
            switch (shape)
            {
                case EmissionShape.Sphere:
                    Assert.True(p.Position.Length() <= 0.5001f);
                    // Particles leave straight out from the centre. One that starts almost on the
                    // centre has no direction to compare with, so it is skipped.
                    if (p.Position.Length() > 1e-3f) Assert.Equal(1f, Vector3.Dot(dir, Vector3.Normalize(p.Position)), 3);
                    break;
                case EmissionShape.Box:
                    Assert.InRange(p.Position.X, -1f, 1f);
                    Assert.InRange(p.Position.Y, -0.2f, 0.2f);
                    Assert.InRange(p.Position.Z, -0.5f, 0.5f);
                    Assert.True(Vector3.Dot(dir, Vector3.UnitZ) >= cos10);
                    break;
                // The ring lies in the local XY plane. Starts are on its edge, not inside it, and
                // particles fly outward in that plane and not along Z as with the box and cone.
                case EmissionShape.Ring:
                    Assert.Equal(0.5f, p.Position.Length(), 3);
                    Assert.Equal(0f, p.Position.Z, 5);
                    Assert.Equal(0f, dir.Z, 5);
                    Assert.Equal(1f, Vector3.Dot(dir, Vector3.Normalize(p.Position)), 3);
                    break;
                default:
                    Assert.True(p.Position.Length() <= 0.5001f);
                    Assert.True(Vector3.Dot(dir, Vector3.UnitZ) >= cos10);
                    break;
            }
        }
        // If every particle started at the centre, the sphere, box and cone checks above would
        // still pass, so at least one must start more than 0.1 away.
        Assert.True(anyOffCentre, "the shape gave every particle the same start");
    }

    [Fact]
    public void A_shape_follows_the_object_in_world_simulation()
    {
        var (_, ps) = System(p =>
        {
            p.Shape = EmissionShape.Ring;
            p.ShapeRadius = 1f;
            p.SimulationSpace = SimulationSpace.World;
        });
        // Forward turned to world up: the ring lies flat, particles fly out level.
        ps.Transform.Position = new Vector3(3f, 1f, 0f);
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // The emitter is placed and turned before emitting, because in world space a particle's
        // start is settled at emission and later moves of the emitter don't carry it along.
        ps.Emit(50);
        foreach (var p in ps.LiveParticles)
        {
            // Level with the emitter's height of 1, and on a ring of radius 1 around it.
            Assert.Equal(1f, p.Position.Y, 3);
            Assert.Equal(1f, Vector3.Distance(p.Position, new Vector3(3f, 1f, 0f)), 3);
            Assert.Equal(0f, p.Velocity.Y, 3);
        }
    }

    /// <summary>
    /// Both cases cover 0.5 s, so both must end at 10 × e^(−2 × 0.5), about 3.68. Scaling the speed
    /// by 1 − drag × dt would give 0 in one long step and about 3.64 in fifty short ones.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(50, 0.01f)]
    public void Drag_slows_particles_the_same_at_any_frame_rate(int steps, float dt)
    {
        var (_, ps) = System(p => { p.Drag = 2f; p.ConeAngle = 0f; p.StartSpeed = new Vector2(10, 10); });
        ps.Emit(1);
        float t = steps * dt;
        for (int i = 0; i < steps; i++) ps.Simulate(dt);
        Assert.Equal(10f * MathF.Exp(-2f * t), ps.LiveParticles[0].Velocity.Length(), 3);
    }

    /// <summary>
    /// Both noisy cases cover one second. Random steps add up by the square root of their number,
    /// so each must scale with √dt: 3 × √0.1 × √10 and 3 × √0.01 × √100 are both 3. Scaling with dt
    /// would give about 0.95 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 0.1f)]
    [InlineData(3f, 10, 0.1f)]
    [InlineData(3f, 100, 0.01f)]
    public void Velocity_noise_spreads_particles_by_the_same_amount_at_any_frame_rate(float noise, int steps, float dt)
    {
        // A cone angle of 0 sends particles straight along Z, so speed along X starts at 0 and
        // shows only the noise.
        var (_, ps) = System(p => { p.VelocityNoise = noise; p.ConeAngle = 0f; p.StartSpeed = new Vector2(1, 1); });
        // With 3000 particles the measured spread strays by chance only about 1%, far inside the
        // 15% allowed. A much smaller burst would make the test fail at random.
        ps.Emit(3000);
        for (int i = 0; i < steps; i++) ps.Simulate(dt);
        double sumSq = 0;
        foreach (var p in ps.LiveParticles) sumSq += p.Velocity.X * p.Velocity.X;
        float spread = (float)Math.Sqrt(sumSq / ps.ParticleCount);
        // After one second the sideways speed has wandered by about noise × √1.
        Assert.InRange(spread, noise * 0.85f, noise * 1.15f + 1e-4f);
    }

    [Fact]
    public void Spin_turns_particles_both_ways_within_its_range()
    {
        var (_, ps) = System(p => p.StartSpin = new Vector2(90f, 180f));
        ps.Emit(200);
        // Starting rotations are saved because only the change is checked. Index i still means the
        // same particle afterwards, since none dies in the 0.5 s.
        var before = new float[200];
        for (int i = 0; i < 200; i++) before[i] = ps.LiveParticles[i].Rotation;
        ps.Simulate(0.5f);
        int negative = 0;
        for (int i = 0; i < 200; i++)
        {
            var p = ps.LiveParticles[i];
            // The range limits the size of the spin; its sign is chosen for each particle.
            Assert.InRange(MathF.Abs(p.AngularVelocity), 90f, 180f);
            Assert.Equal(before[i] + p.AngularVelocity * 0.5f, p.Rotation, 3);
            if (p.AngularVelocity < 0) negative++;
        }
        // With even odds about 100 of 200 turn the negative way, give or take 7, so these wide
        // limits fail only if the signs are clearly lopsided.
        Assert.InRange(negative, 50, 150);
    }

    [Fact]
    public void A_second_start_colour_mixes_each_particle_between_the_two()
    {
        var (_, ps) = System(p => { p.StartColor = new Color(1f, 0f, 0f); p.StartColorB = new Color(0f, 0f, 1f); });
        ps.Emit(200);
        float min = 1f, max = 0f;
        foreach (var p in ps.LiveParticles)
        {
            // One mixing amount must serve all channels: with amount f, red is 1 − f and blue is
            // f, so they add up to 1. A separate random amount for each channel would break this.
            Assert.Equal(1f, p.StartColor.R + p.StartColor.B, 4);
            min = MathF.Min(min, p.StartColor.R);
            max = MathF.Max(max, p.StartColor.R);
        }
        // The reds must differ widely, which fails if one mix is drawn for the whole burst.
        Assert.True(max - min > 0.5f);
    }

    /// <summary>
    /// Ages are fractions of a life, with the middle key at 0.2. Age 0.1 is half way to it, so
    /// green is 0.5; age 0.6 is (0.6 − 0.2) / 0.8 = 0.5 of the way from it to the end, so alpha is
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.1f, 0.5f, 1f)]   // half way to the middle key
    [InlineData(0.2f, 0f, 1f)]     // at the middle key
    [InlineData(0.6f, 0f, 0.5f)]   // half way from the middle key to the end
    [InlineData(1f, 0f, 0f)]
    public void A_middle_colour_key_splits_the_life_in_two(float age, float green, float alpha)
    {
        var (_, ps) = System(p =>
        {
            p.ColorOverLifetimeStart = Color.White;
            // Only green changes before this key and only alpha after it, so each half of the life
            // is checked on its own.
            p.ColorOverLifetimeMid = new Color(1f, 0f, 1f, 1f);
            p.ColorMidAge = 0.2f;
            p.ColorOverLifetimeEnd = new Color(1f, 0f, 1f, 0f);
        });
        var p = new Particle { StartLifetime = 1f, RemainingLifetime = 1f - age, StartSize = 1f, StartColor = Color.White };
        var (_, c) = ps.Appearance(p);
        Assert.Equal(green, c.G, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    /// <summary>
    /// The base length is the size times the aspect, 0.1 × 3 = 0.3. Stretched quads add the speed
    /// times StretchBySpeed, 50 × 0.02 = 1.
    /// </summary>
    [Theory]
    [InlineData(ParticleRenderMode.Billboard, 0f, 0.3f)]
    [InlineData(ParticleRenderMode.Billboard, 50f, 0.3f)]  // billboards ignore speed
    [InlineData(ParticleRenderMode.Stretched, 0f, 0.3f)]
    [InlineData(ParticleRenderMode.Stretched, 50f, 1.3f)]  // 50 m/s × 0.02 s more
    public void Quad_length_is_the_aspect_and_for_stretched_ones_the_speed(ParticleRenderMode mode, float speed, float length)
    {
        var (_, ps) = System(p => { p.RenderMode = mode; p.Aspect = 3f; p.StretchBySpeed = 0.02f; });
        var p = new Particle { Velocity = new Vector3(0, speed, 0), StartLifetime = 1, RemainingLifetime = 1 };
        Assert.Equal(length, ps.QuadLength(p, 0.1f), 4);
    }
}

public class ParticleBurstTests
{
    [Fact]
    public void A_burst_sets_off_its_children_in_proportion_to_their_rates()
    {
        ParticleSystem? parent = null, child = null, grandchild = null;
        _ = new TestEngine(_ =>
        {
            parent = new SceneObject("Shards").AddComponent<ParticleSystem>();
            parent.EmissionRate = 20;
            var c = new SceneObject("Liquid");
            c.Transform.SetParent(parent.Transform, worldPositionStays: false);
            child = c.AddComponent<ParticleSystem>();
            child.EmissionRate = 5;
            var g = new SceneObject("Mist");
            g.Transform.SetParent(c.Transform, worldPositionStays: false);
            grandchild = g.AddComponent<ParticleSystem>();
            grandchild.EmissionRate = 40;
            // None of the systems plays, so the rates serve only as proportions and every particle
            // counted below comes from a burst.
            foreach (var ps in new[] { parent, child, grandchild }) { ps.PlayOnAwake = false; ps.StartLifetime = new Vector2(5, 5); }
        });
        parent!.Emit(20);
        Assert.Equal(0, child!.ParticleCount); // off until asked
        parent.BurstsChildren = true;
        parent.Emit(10);
        Assert.Equal(30, parent.ParticleCount);
        Assert.Equal(2, child.ParticleCount);        // 10 × 5 / 20 = 2.5, rounded to even
        Assert.Equal(0, grandchild!.ParticleCount);  // only direct children, unless the child bursts its own
        child.BurstsChildren = true;
        // The child's share is 20 × 5 / 20 = 5, on top of the 2 it has. The grandchild's share
        // follows the 5 emitted now, not the child's total of 7.
        parent.Emit(20);
        Assert.Equal(7, child.ParticleCount);
        Assert.Equal(40, grandchild.ParticleCount);  // 5 × 40 / 5
    }
}
