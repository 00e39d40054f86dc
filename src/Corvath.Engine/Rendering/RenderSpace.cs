using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;

namespace Corvath.Engine.Rendering;

/// <summary>
/// The one place where the game's left-handed frame (Z forward) meets the backend's right-handed OpenGL frame
/// (Z toward the viewer). Every conversion mirrors Z: positions and normals flip their Z, matrices become
/// S·M·S with S = diag(1, 1, −1), and triangles reverse their winding so front faces stay front faces.
/// Matrices here use System.Numerics' row-vector convention (v' = v·M).
/// </summary>
public static class RenderSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToBackend(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 FromBackend(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A local-to-world matrix of the game turned into one for backend-space vertices.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 engineLocalToWorld) => Mirror * engineLocalToWorld * Mirror;

    /// <summary>View matrix (row-vector, right-handed, camera looking down −Z) for a camera pose of the game.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var eye = ToBackend(position);
        var fwd = ToBackend(Vector3.Transform(Vec.Forward, rotation));
        var up = ToBackend(Vector3.Transform(Vec.Up, rotation));
        return Matrix4x4.CreateLookAt(eye, eye + fwd, up);
    }

    /// <summary>OpenGL perspective (clip depth −1..1) in the row-vector convention.</summary>
    public static Matrix4x4 PerspectiveGl(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * 0.5f * Mathx.Deg2Rad);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>Converts triangle data of the game into backend space in place: Z of positions and normals flips,
    /// each triangle's winding reverses.</summary>
    public static void MirrorMesh(Vector3[] positions, Vector3[]? normals, int[] triangles)
    {
        for (int i = 0; i < positions.Length; i++) positions[i] = ToBackend(positions[i]);
        if (normals is not null)
            for (int i = 0; i < normals.Length; i++) normals[i] = ToBackend(normals[i]);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
    }
}
