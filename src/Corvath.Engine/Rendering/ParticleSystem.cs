using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering;

public enum SimulationSpace { Local, World }

/// <summary>Where new particles start and which way they fly, in the system's own axes.</summary>
public enum EmissionShape
{
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying within <see cref="ParticleSystem.ConeAngle"/> of forward.</summary>
    Cone,
    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying straight out from its centre.</summary>
    Sphere,
    /// <summary>Inside a box of <see cref="ParticleSystem.ShapeBox"/> (full size), flying within the cone.</summary>
    Box,
    /// <summary>On a circle of <see cref="ParticleSystem.ShapeRadius"/> across forward, flying out from its centre in that plane.</summary>
    Ring,
}

/// <summary>How a particle's quad is laid out on screen.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera, turned by the particle's rotation, <see cref="ParticleSystem.Aspect"/> times as long as wide.</summary>
    Billboard,
    /// <summary>Laid along the particle's velocity as seen from the camera, lengthened with its speed; the head is at the particle.</summary>
    Stretched,
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    /// <summary>Degrees per second the particle turns on screen.</summary>
    public float AngularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime <= 0 ? 1f : 1f - RemainingLifetime / StartLifetime;
}

/// <summary>
/// A CPU particle emitter: continuous emission per second and bursts, random start speed, lifetime, size, colour
/// and spin in ranges, an emission shape, size and colour over life, gravity, drag and velocity noise, world or
/// local simulation. Particles are kept oldest first, so reading them gives the newest last. Drawn as camera-facing
/// quads (turned and elongated, or stretched along their velocity) with its material's blending.
/// </summary>
public sealed class ParticleSystem : Logic, ICreateHook, IFrameHook, IEnableHook, IDisableHook, ICopyHook
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitAccumulator;
    private Rand _random = new(1);

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds one cycle lasts; a non-looping system stops emitting after it.</summary>
    public float Duration { get; set; } = 5f;
    public float EmissionRate { get; set; } = 10f;
    public Vector2 StartLifetime { get; set; } = new(1f, 1f);
    public Vector2 StartSpeed { get; set; } = new(2f, 2f);
    public Vector2 StartSize { get; set; } = new(0.2f, 0.2f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle starts at a random mix of <see cref="StartColor"/> and this colour.</summary>
    public Color? StartColorB { get; set; }
    /// <summary>Range of spin in degrees per second (either sign is drawn when <see cref="RandomSpinSign"/>).</summary>
    public Vector2 StartSpin { get; set; }
    public bool RandomSpinSign { get; set; } = true;
    /// <summary>Multiplier of the world gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Air drag: the velocity falls by this fraction per second (exponentially, so the same at any frame rate).</summary>
    public float Drag { get; set; }
    /// <summary>Random pushes in m/s per square-root second: after t seconds a particle's velocity has wandered by
    /// about this × √t in each axis, whatever the frame rate.</summary>
    public float VelocityNoise { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Half-angle in degrees of the emission cone about the object's forward (0 = straight, 90 = hemisphere, 180 = all round).</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; }
    public EmissionShape Shape { get; set; } = EmissionShape.Cone;
    /// <summary>Full size of the emission box (<see cref="EmissionShape.Box"/>).</summary>
    public Vector3 ShapeBox { get; set; }
    /// <summary>Size multiplier at birth and at death (linear in between).</summary>
    public Vector2 SizeOverLifetime { get; set; } = new(1f, 1f);
    /// <summary>Colour multiplier at birth and at death (linear in between).</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;
    /// <summary>When set, the colour multiplier passes through this one at <see cref="ColorMidAge"/> (two linear pieces).</summary>
    public Color? ColorOverLifetimeMid { get; set; }
    public float ColorMidAge { get; set; } = 0.5f;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Length over width of a particle's quad (billboards and the resting length of stretched ones).</summary>
    public float Aspect { get; set; } = 1f;
    /// <summary>Stretched particles: seconds of travel added to the length (length = size × aspect + speed × this).</summary>
    public float StretchBySpeed { get; set; }
    public Material? Material { get; set; }
    /// <summary>A burst here (<see cref="Emit"/>) also bursts the particle systems on this object's direct children, each
    /// in proportion to its own emission rate: one effect of several looks set off by one call.</summary>
    public bool BurstsChildren { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }
    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first (the backend draws from this).</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    void ICreateHook.OnCreated()
    {
        // Each system draws from its own stream, so effects never shift the game's random numbers.
        _random = new Rand(++RenderRegistry.Of(Engine).ParticleSeed);
        if (PlayOnAwake) IsPlaying = true;
    }

    void ICopyHook.OnCopied(Component source)
    {
        _particles = new Particle[Math.Max(16, _particles.Length)];
        _count = 0;
        _emitAccumulator = 0;
        IsPlaying = false;
        Time = 0;
    }

    void IEnableHook.OnEnabled() => RenderRegistry.Of(Engine).Particles.Add(this);
    void IDisableHook.OnDisabled() => RenderRegistry.Of(Engine).Particles.Remove(this);

    public void Play() { if (!IsPlaying) { IsPlaying = true; Time = 0; } }
    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() { IsPlaying = false; _emitAccumulator = 0; }
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not (and, with <see cref="BurstsChildren"/>,
    /// count × the child's rate ÷ this rate, rounded, from each child system).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
        if (!BurstsChildren || !HasObject || EmissionRate <= 0f) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<ParticleSystem>() is { } ps && ps != this)
                ps.Emit((int)MathF.Round(count * ps.EmissionRate / EmissionRate));
    }

    /// <summary>Copies the live particles, newest last, into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        count = Math.Clamp(count, 0, buffer.Length);
        if (_particles.Length < count) _particles = new Particle[count];
        Array.Copy(buffer, _particles, count);
        _count = count;
    }

    void IFrameHook.OnFrame() => Simulate(Core.Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        float keep = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        float noise = VelocityNoise > 0 ? VelocityNoise * MathF.Sqrt(dt) * 1.7320508f : 0f; // uniform ±√3 has unit spread
        int w = 0;
        // PERF: compact in place, keeping birth order, no allocation.
        for (int r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity = p.Velocity * keep + gravity;
            if (noise > 0) p.Velocity += new Vector3(_random.Range(-noise, noise), _random.Range(-noise, noise), _random.Range(-noise, noise));
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w;

        if (!IsPlaying) return;
        Time += dt;
        if (!Looping && Time >= Duration) { IsPlaying = false; return; }
        if (Looping && Time >= Duration && Duration > 0) Time %= Duration;
        _emitAccumulator += EmissionRate * dt;
        int toEmit = (int)_emitAccumulator;
        _emitAccumulator -= toEmit;
        for (int i = 0; i < toEmit; i++) Spawn();
    }

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var (posLocal, dirLocal) = ShapePoint();
        float speed = _random.Range(StartSpeed.X, StartSpeed.Y);
        Vector3 pos, vel;
        if (SimulationSpace == SimulationSpace.World && HasObject)
        {
            pos = Transform.TransformPoint(posLocal);
            vel = Transform.TransformDirection(dirLocal) * speed;
        }
        else { pos = posLocal; vel = dirLocal * speed; }
        float life = _random.Range(StartLifetime.X, StartLifetime.Y);
        var colour = StartColorB is { } b ? Color.Lerp(StartColor, b, _random.Value) : StartColor;
        float spin = StartSpin == Vector2.Zero ? 0f : _random.Range(StartSpin.X, StartSpin.Y);
        if (spin != 0f && RandomSpinSign && _random.Value < 0.5f) spin = -spin;
        _particles[_count++] = new Particle
        {
            Position = pos, Velocity = vel, StartLifetime = life, RemainingLifetime = life,
            StartSize = _random.Range(StartSize.X, StartSize.Y), StartColor = colour, Rotation = _random.Range(0f, 360f),
            AngularVelocity = spin,
        };
    }

    // Start point and unit direction of a new particle in the system's own axes.
    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case EmissionShape.Sphere:
            {
                var p = _random.InsideUnitSphere();
                // The direction is drawn on its own when the point is too near the centre to give one.
                var d = p.LengthSquared() > 1e-6f ? Vector3.Normalize(p) : ConeDirection(180f);
                return (p * ShapeRadius, d);
            }
            case EmissionShape.Box:
            {
                var h = ShapeBox * 0.5f;
                var p = new Vector3(_random.Range(-h.X, h.X), _random.Range(-h.Y, h.Y), _random.Range(-h.Z, h.Z));
                return (p, ConeDirection(ConeAngle));
            }
            case EmissionShape.Ring:
            {
                float a = _random.Range(0f, MathF.Tau);
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                return (d * ShapeRadius, d);
            }
            default:
            {
                var d = ConeDirection(ConeAngle);
                return (ShapeRadius > 0 ? _random.InsideUnitSphere() * ShapeRadius : Vector3.Zero, d);
            }
        }
    }

    private Vector3 ConeDirection(float halfAngle)
    {
        float maxAngle = Math.Clamp(halfAngle, 0f, 180f) * Mathx.Deg2Rad;
        // Uniform over the spherical cap of that half-angle about +Z.
        float cosT = 1f - _random.Value * (1f - MathF.Cos(maxAngle));
        float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
        float phi = _random.Range(0f, MathF.Tau);
        return new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
    }

    /// <summary>Size and colour of a particle now, after the over-life curves.</summary>
    public (float Size, Color Color) Appearance(in Particle p)
    {
        float t = p.Age01;
        float size = p.StartSize * Mathx.Lerp(SizeOverLifetime.X, SizeOverLifetime.Y, t);
        var over = ColorOverLife(t);
        var c = p.StartColor;
        return (size, new Color(c.R * over.R, c.G * over.G, c.B * over.B, c.A * over.A));
    }

    /// <summary>The colour multiplier at age <paramref name="t"/> (0 to 1).</summary>
    public Color ColorOverLife(float t)
    {
        if (ColorOverLifetimeMid is not { } mid) return Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, t);
        float m = Math.Clamp(ColorMidAge, 1e-4f, 1f - 1e-4f);
        return t <= m ? Color.Lerp(ColorOverLifetimeStart, mid, t / m) : Color.Lerp(mid, ColorOverLifetimeEnd, (t - m) / (1f - m));
    }

    /// <summary>Length of a particle's quad at <paramref name="size"/> (its width): the aspect's share, and for
    /// stretched particles the distance it covers in <see cref="StretchBySpeed"/> seconds.</summary>
    public float QuadLength(in Particle p, float size) =>
        size * Aspect + (RenderMode == ParticleRenderMode.Stretched ? p.Velocity.Length() * StretchBySpeed : 0f);

    /// <summary>World velocity of a particle (local systems turn with their object).</summary>
    public Vector3 WorldVelocity(in Particle p) =>
        SimulationSpace == SimulationSpace.World || !HasObject ? p.Velocity : Transform.TransformDirection(p.Velocity);

    /// <summary>World position of a particle (local systems follow their object).</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == SimulationSpace.World || !HasObject ? p.Position : Transform.TransformPoint(p.Position);
}
