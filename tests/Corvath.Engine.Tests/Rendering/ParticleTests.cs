/*
 * Checks the life of a particle system: emitting, playing, stopping, reading and replacing
 * particles, gravity, the cap and changes over a life. The System helper builds an engine with one
 * system that does not play until told to. Tests call Emit for an exact count or Play for a steady
 * rate, then run the host so that the engine ages and moves the particles.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Engine.Tests.Rendering;

public class ParticleTests
{
    /// <summary>
    /// Each particle lives exactly 1 s unless the setup, which runs last, changes it.
    /// </summary>
    private static (TestEngine T, ParticleSystem P) System(Action<ParticleSystem>? setup = null)
    {
        ParticleSystem? ps = null;
        var t = new TestEngine(_ =>
        {
            ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.StartLifetime = new Vector2(1, 1);
            setup?.Invoke(ps);
        });
        return (t, ps!);
    }

    [Fact]
    public void EmitAddsAtOnceAndParticlesDieAtTheEndOfTheirLife()
    {
        var (t, ps) = System();
        ps.Emit(30);
        Assert.Equal(30, ps.ParticleCount);
        t.Host.RunFor(0.5f);
        Assert.Equal(30, ps.ParticleCount);
        // This brings the total to 1.1 s; the 0.1 s past the lifetime keeps the result clear of
        // the frame in which the particles die.
        t.Host.RunFor(0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void EmissionRateEmitsPerSecondWhilePlaying()
    {
        // Particles live 10 s, longer than the three seconds run here, so the count equals the
        // number emitted.
        var (t, ps) = System(p => { p.EmissionRate = 20; p.StartLifetime = new Vector2(10, 10); });
        t.Host.RunFor(1f);
        Assert.Equal(0, ps.ParticleCount); // not playing
        ps.Play();
        t.Host.RunFor(1f);
        // One either way, because the second may not divide evenly into frames and emissions.
        Assert.InRange(ps.ParticleCount, 19, 21);
        ps.Stop();
        int n = ps.ParticleCount;
        t.Host.RunFor(1f);
        Assert.Equal(n, ps.ParticleCount); // stopped: no new ones, live ones stay
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ReadingGivesTheNewestLastAndWritingReplaces()
    {
        var (t, ps) = System(p => p.StartLifetime = new Vector2(5, 5));
        ps.Emit(2);
        // These steps age the first two particles, so the third has more life left and can be told
        // apart.
        t.Step(6);
        ps.Emit(1);
        var buf = new Particle[256];
        int n = ps.GetParticles(buf);
        Assert.Equal(3, n);
        Assert.True(buf[2].RemainingLifetime > buf[0].RemainingLifetime);
        buf[0].Velocity = new Vector3(0, 0, 7);
        // Only the first particle of the buffer is written back, so the other two that were alive
        // are gone.
        ps.SetParticles(buf, 1);
        Assert.Equal(1, ps.ParticleCount);
        Assert.Equal(7f, ps.LiveParticles[0].Velocity.Z);
    }

    [Fact]
    public void GravityAndSpaceDecideWhereParticlesGo()
    {
        var (t, world) = System(p =>
        {
            // Without a starting speed, gravity is the only thing that moves the particle.
            p.StartSpeed = Vector2.Zero;
            p.GravityModifier = 1;
            p.SimulationSpace = SimulationSpace.World;
        });
        world.Emit(1);
        world.Transform.Position = new Vector3(5, 0, 0); // moving the emitter does not drag world particles
        t.Host.RunFor(0.5f);
        var p = world.LiveParticles[0];
        Assert.Equal(0f, world.WorldPosition(p).X, 3);
        // After 0.5 s the speed should be about −9.81 × 0.5 = −4.9; the limits allow 0.05 s of
        // frame timing either way.
        Assert.InRange(p.Velocity.Y, -9.81f * 0.55f, -9.81f * 0.45f);

        world.SimulationSpace = SimulationSpace.Local;
        // The same stored position, with X at 0, is now read relative to the emitter at 5, so
        // changing the space does not convert particles that are already alive.
        Assert.Equal(5f, world.WorldPosition(p).X, 3); // local particles ride along
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        var (_, ps) = System(p => p.MaxParticles = 10);
        ps.Emit(50);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void SizeAndColourChangeOverLife()
    {
        var (_, ps) = System(p =>
        {
            p.StartSize = new Vector2(2, 2);
            p.SizeOverLifetime = new Vector2(1, 0);
            p.ColorOverLifetimeEnd = Color.Clear;
        });
        // Half its life is left, so the size is 2 × 0.5 = 1 and the alpha is half way from 1 to 0.
        var mid = new Particle { StartLifetime = 2, RemainingLifetime = 1, StartSize = 2, StartColor = Color.White };
        var (size, color) = ps.Appearance(mid);
        Assert.Equal(1f, size, 4);
        Assert.Equal(0.5f, color.A, 4);
    }

    [Fact]
    public void ConeEmissionStaysInsideItsAngle()
    {
        var (_, ps) = System(p => { p.ConeAngle = 20; p.StartSpeed = new Vector2(1, 1); });
        ps.Emit(200);
        // A dot product with +Z no smaller than the cosine means an angle no larger than 20°, plus
        // 0.01° for rounding.
        foreach (var p in ps.LiveParticles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(20.01f * MathF.PI / 180f));
    }
}
