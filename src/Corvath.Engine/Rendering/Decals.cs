using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;

namespace Corvath.Engine.Rendering;

/// <summary>
/// Bullet marks and other decals: a quad laid on a surface and lifted a few millimetres along its normal so it
/// never fights the surface for depth.
/// </summary>
public static class Decals
{
    public const float SurfaceOffset = 0.004f;
    private static Mesh? _quad;

    /// <summary>The shared unit quad decals use.</summary>
    public static Mesh QuadMesh => _quad ??= MeshFactory.Quad();

    /// <summary>Places an object as a decal: at <paramref name="point"/> lifted along <paramref name="normal"/>,
    /// its front facing out of the surface, turned <paramref name="spinDegrees"/> about the normal.</summary>
    public static void Place(Transform t, Vector3 point, Vector3 normal, float spinDegrees = 0f)
    {
        var n = normal.Normalized();
        if (n == Vector3.Zero) n = Vec.Up;
        // The quad's front faces −Z, so −Z must point out of the surface.
        var rot = Quat.LookRotation(-n, MathF.Abs(n.Y) > 0.99f ? Vec.Forward : Vec.Up) * Quat.AngleAxis(spinDegrees, Vec.Forward);
        t.SetPositionAndRotation(point + n * SurfaceOffset, rot);
    }

    /// <summary>Makes a decal object in the active scene.</summary>
    public static SceneObject Create(Material material, Vector3 point, Vector3 normal, float size = 0.1f, string name = "Decal")
    {
        var go = new SceneObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = QuadMesh;
        r.SharedMaterial = material;
        r.Shadows = ShadowMode.Off;
        go.Transform.LocalScale = new Vector3(size, size, size);
        Place(go.Transform, point, normal);
        return go;
    }
}
