using System.Numerics;
using Corvath.Engine.Core;

namespace Corvath.Engine.Rendering;

/// <summary>
/// Perspective maths in the game's left-handed frame (camera looks along its +Z, Y up). Kept apart from
/// <see cref="Camera"/> so the backend and tests can use it without a scene.
/// </summary>
public static class Projection
{
    /// <summary>Viewport point (0..1, y up) with z the distance along the camera's forward.</summary>
    public static Vector3 WorldToViewport(Vector3 world, Vector3 camPos, Quaternion camRot, float tanHalfFov, float aspect)
    {
        var c = Vector3.Transform(world - camPos, Quaternion.Inverse(camRot));
        float z = c.Z;
        // Points on the camera plane have no projection; keep them finite and far off-screen.
        float d = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        float nx = c.X / (d * tanHalfFov * aspect);
        float ny = c.Y / (d * tanHalfFov);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward.</summary>
    public static Vector3 ViewportToWorld(Vector3 viewport, Vector3 camPos, Quaternion camRot, float tanHalfFov, float aspect)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var c = new Vector3(nx * tanHalfFov * aspect * viewport.Z, ny * tanHalfFov * viewport.Z, viewport.Z);
        return camPos + Vector3.Transform(c, camRot);
    }

    /// <summary>Unit world direction from the camera through a viewport point.</summary>
    public static Vector3 ViewportDirection(Vector3 viewport, Quaternion camRot, float tanHalfFov, float aspect)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var c = Vector3.Normalize(new Vector3(nx * tanHalfFov * aspect, ny * tanHalfFov, 1f));
        return Vector3.Transform(c, camRot);
    }

    public static bool SphereInFrustum(Vector3 center, float radius, Vector3 camPos, Quaternion camRot,
        float tanHalfFov, float aspect, float near, float far)
    {
        var c = Vector3.Transform(center - camPos, Quaternion.Inverse(camRot));
        if (c.Z + radius < near || c.Z - radius > far) return false;
        // Side planes through the eye; their unit normals point inward.
        float ty = tanHalfFov, tx = tanHalfFov * aspect;
        float invY = 1f / MathF.Sqrt(1f + ty * ty), invX = 1f / MathF.Sqrt(1f + tx * tx);
        if ((c.Z * ty - c.Y) * invY < -radius) return false;
        if ((c.Z * ty + c.Y) * invY < -radius) return false;
        if ((c.Z * tx - c.X) * invX < -radius) return false;
        if ((c.Z * tx + c.X) * invX < -radius) return false;
        return true;
    }
}
