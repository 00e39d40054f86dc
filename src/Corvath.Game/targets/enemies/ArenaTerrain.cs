using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine;

namespace Corvath.Game.Targets.Enemies;

/// <summary>
/// The scene's terrain: a grid of heights laid over <see cref="HeightFieldCollider.Size"/> from the object's origin,
/// with its height-field collider and a matching mesh. <see cref="Spawner1"/> grounds its copies on it.
/// </summary>
public sealed class ArenaTerrain : Logic
{
    /// <summary>The terrain of the active scene, or null when the scene has none.</summary>
    public static ArenaTerrain? Active =>
        EngineContext.Current.Scenes.ActiveScene.FindComponent<ArenaTerrain>();

    public HeightFieldCollider? ground;

    /// <summary>Makes the terrain "Terrain" from <paramref name="heights"/>[x, z] spread over <paramref name="size"/>, its origin at <paramref name="origin"/>.</summary>
    public static ArenaTerrain Build(float[,] heights, Vector2 size, Vector3 origin, Material? look = null, string surfaceTag = SceneObject.Untagged)
    {
        var go = new SceneObject("Terrain") { Tag = surfaceTag };
        go.Transform.Position = origin;
        var collider = go.AddComponent<HeightFieldCollider>();
        collider.Heights = heights;
        collider.Size = size;
        var terrain = go.AddComponent<ArenaTerrain>();
        terrain.ground = collider;
        if (look is not null)
        {
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshOf(heights, size);
            renderer.SharedMaterial = look;
        }
        return terrain;
    }

    /// <summary>A mesh of the grid, its triangles facing the sky the way the collider's do.</summary>
    public static Mesh MeshOf(float[,] heights, Vector2 size)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        float dx = size.X / (nx - 1), dz = size.Y / (nz - 1);
        var b = new MeshBuilder();
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
            {
                float hl = heights[Math.Max(x - 1, 0), z], hr = heights[Math.Min(x + 1, nx - 1), z];
                float hd = heights[x, Math.Max(z - 1, 0)], hu = heights[x, Math.Min(z + 1, nz - 1)];
                var normal = Vector3.Normalize(new Vector3((hl - hr) / (2f * dx), 1f, (hd - hu) / (2f * dz)));
                b.Vertex(new Vector3(x * dx, heights[x, z], z * dz), normal, new Vector2(x * dx / 4f, z * dz / 4f));
            }
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, c = a + nz;
                b.Triangle(a, a + 1, c);
                b.Triangle(c, a + 1, c + 1);
            }
        return b.Build("Terrain");
    }
}
