/*
 * Draws particles as quads, and lines and trails as ribbons, converting engine-space points to the
 * backend's space just before they enter the vertex batch. Begin stores the eye and the camera
 * axes that the draw methods read, so it must run before them and again whenever the view changes.
 * DrawParticles and DrawLines set blend mode and texture per item, keep depth writes off during
 * their loop, and return how many items they submitted. Both end in Vertex, by way of Quad or
 * Ribbon.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Corvath.Engine.Rendering.Camera;
using EngineColor = Corvath.Engine.UI.Color;

namespace Corvath.Desktop.Window;

/// <summary>
/// Camera-facing quads for particles and ribbons for lines and trails, pushed through raylib's vertex batch so
/// a whole system costs one draw.
/// </summary>
internal sealed class Billboards
{
    private readonly GpuResources _gpu;
    private Vector3 _eye, _right, _up;

    public Billboards(GpuResources gpu) => _gpu = gpu;

    /// <summary>
    /// The eye comes in engine space and is converted here; the two axes must already be in backend
    /// space. Ribbon needs the eye, unstretched particles need the axes.
    /// </summary>
    public void Begin(Vector3 eyeEngine, Vector3 rightBackend, Vector3 upBackend)
    {
        _eye = RenderSpace.ToBackend(eyeEngine);
        _right = rightBackend;
        _up = upBackend;
    }

    public int DrawParticles(List<ParticleSystem> systems, int mask)
    {
        int draws = 0;
        // With depth writes off, overlapping see-through quads do not cut holes in each other. The
        // state is global, so it is restored after the loop.
        Rlgl.DisableDepthMask();
        foreach (var ps in systems)
        {
            // Each layer is one bit of the mask: layer 3 passes only if the mask contains 8.
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || (mask & (1 << ps.SceneObject.Layer)) == 0) continue;
            var mat = ps.Material;
            Blend(mat);
            var tex = _gpu.Get(mat?.MainTexture);
            var tint = mat?.EffectiveColor ?? EngineColor.White;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            // PERF: a span over the live particles, no copies.
            bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
            foreach (ref readonly var p in ps.LiveParticles)
            {
                var (size, color) = ps.Appearance(p);
                var ec = new EngineColor(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
                float length = ps.QuadLength(p, size);
                var at = ps.WorldPosition(p);
                if (stretched)
                {
                    // Head at the particle, tail back along its path, fading out toward the tail.
                    var v = ps.WorldVelocity(p);
                    float speed = v.Length();
                    if (speed > 1e-4f)
                    {
                        // Dividing by speed makes the tail offset exactly length long: velocity
                        // (3, 0, 4) has speed 5, so with length 2 the tail lies (1.2, 0, 1.6)
                        // behind the head. Nearly still particles have no usable direction and
                        // fall through to the plain quad.
                        Ribbon(at - v * (length / speed), at, size, size, ec with { A = ec.A * 0.1f }, ec);
                        continue;
                    }
                }
                var c = RlColors.From(ec);
                var center = RenderSpace.ToBackend(at);
                float a = p.Rotation * (MathF.PI / 180f);
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // Turns both axes within the camera plane, keeping them perpendicular: at 90
                // degrees r becomes up and u becomes minus right.
                var r = _right * cos + _up * sin;
                var u = _up * cos - _right * sin;
                Quad(center, r * (size * 0.5f), u * (length * 0.5f), c);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            draws++;
        }
        Rlgl.EnableDepthMask();
        return draws;
    }

    public int DrawLines(List<Renderer> renderers, EngineCamera cam)
    {
        int draws = 0;
        int mask = cam.CullingMask;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in renderers)
        {
            // Mesh renderers may share this list but are not drawn here.
            if (r is MeshRenderer || !r.Enabled || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mat = r.SharedMaterial;
            Blend(mat);
            Rlgl.SetTexture(_gpu.Get(mat?.MainTexture).Id);
            var tint = mat?.EffectiveColor ?? EngineColor.White;
            Rlgl.Begin(DrawMode.Quads);
            if (r is LineRenderer line)
                for (int i = 0; i + 1 < line.PositionCount; i++)
                {
                    // Position along the line by point index, not distance: with 5 points, segment
                    // 1 runs from 0.25 to 0.5. The loop needs two points, so the divisor is at
                    // least 1.
                    float t0 = (float)i / (line.PositionCount - 1), t1 = (float)(i + 1) / (line.PositionCount - 1);
                    Ribbon(line.WorldPoint(i), line.WorldPoint(i + 1), Lerp(line.StartWidth, line.EndWidth, t0), Lerp(line.StartWidth, line.EndWidth, t1),
                        Mul(EngineColor.Lerp(line.StartColor, line.EndColor, t0), tint), Mul(EngineColor.Lerp(line.StartColor, line.EndColor, t1), tint));
                }
            else if (r is TrailRenderer trail)
                for (int i = 0; i + 1 < trail.PointCount; i++)
                {
                    // The ages are used directly as blend weights between the start and end look.
                    float a0 = trail.AgeAt(i), a1 = trail.AgeAt(i + 1);
                    // Newest point is the last; its age is 0 and it takes the start look.
                    Ribbon(trail.PointAt(i), trail.PointAt(i + 1), Lerp(trail.StartWidth, trail.EndWidth, a0), Lerp(trail.StartWidth, trail.EndWidth, a1),
                        Mul(EngineColor.Lerp(trail.StartColor, trail.EndColor, a0), tint), Mul(EngineColor.Lerp(trail.StartColor, trail.EndColor, a1), tint));
                }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            draws++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return draws;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static EngineColor Mul(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// A missing material, or any blend other than additive, gets alpha blending.
    /// </summary>
    private static void Blend(Engine.Rendering.Material? m) =>
        Raylib.BeginBlendMode(m?.Blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    private void Ribbon(Vector3 aEngine, Vector3 bEngine, float wa, float wb, EngineColor ca, EngineColor cb)
    {
        var a = RenderSpace.ToBackend(aEngine);
        var b = RenderSpace.ToBackend(bEngine);
        var along = b - a;
        if (along.LengthSquared() < 1e-12f) return;
        // The cross product is perpendicular to both the segment and the line to the eye, so the
        // ribbon's flat side faces the viewer.
        var side = Vector3.Cross(along, _eye - (a + b) * 0.5f);
        // A segment pointing straight at the eye has no sideways direction, and normalizing a zero
        // vector would give NaN corners.
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        var c0 = RlColors.From(ca);
        var c1 = RlColors.From(cb);
        // Seen from the eye, the corners run counter-clockwise, as in Quad. Keep that order:
        // DrawParticles does not turn backface culling off for its stretched ribbons.
        Vertex(a - side * (wa * 0.5f), 0, 0, c0);
        Vertex(a + side * (wa * 0.5f), 0, 1, c0);
        Vertex(b + side * (wb * 0.5f), 1, 1, c1);
        Vertex(b - side * (wb * 0.5f), 1, 0, c1);
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u, Raylib_cs.Color col)
    {
        Vertex(c - r + u, 0, 0, col);
        Vertex(c - r - u, 0, 1, col);
        Vertex(c + r - u, 1, 1, col);
        Vertex(c + r + u, 1, 0, col);
    }

    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        // Colour and texture coordinate must be set before Vertex3f, which emits the vertex with
        // the current values.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
