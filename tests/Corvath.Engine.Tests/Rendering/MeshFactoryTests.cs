/*
 * Checks generated meshes by their geometry, not by fixed vertex lists. One table pairs each shape
 * with a function that builds it and its expected size, and feeds two theories: one compares
 * bounds and triangle winding, the other the direction of the normals. Two more tests cover the
 * quad's facing and meshes joined with MeshBuilder. A new shape needs only a row in the table to
 * get both theories.
 */
using System.Numerics;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Sizes are full extents, so a radius of 0.5 gives a width of 1. The capsule's height of 2
    /// includes its round ends, and the plane and quad have no thickness.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Shapes => new()
    {
        { "box", () => MeshFactory.Box(2, 1, 0.5f), new Vector3(2, 1, 0.5f) },
        { "sphere", () => MeshFactory.Sphere(0.5f), new Vector3(1, 1, 1) },
        { "cylinder", () => MeshFactory.Cylinder(0.5f, 2f), new Vector3(1, 2, 1) },
        { "capsule", () => MeshFactory.Capsule(0.5f, 2f), new Vector3(1, 2, 1) },
        { "cone", () => MeshFactory.Cone(0.5f, 1f), new Vector3(1, 1, 1) },
        { "plane", () => MeshFactory.Plane(10f, 4), new Vector3(10, 0, 10) },
        { "quad", () => MeshFactory.Quad(), new Vector3(1, 1, 0) },
        { "bottle", () => MeshFactory.Bottle(0.32f), new Vector3(0.076f, 0.32f, 0.076f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheirSizeAndFaceOutward(string name, Func<Mesh> make, Vector3 size)
    {
        var mesh = make();
        var (min, max) = mesh.Bounds;
        var extent = max - min;
        Assert.Equal(size.X, extent.X, 2);
        Assert.Equal(size.Y, extent.Y, 2);
        Assert.Equal(size.Z, extent.Z, 2);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals!.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UV!.Length);
        var tris = mesh.Triangles;
        Assert.True(tris.Length > 0 && tris.Length % 3 == 0, name);
        int inward = 0, faces = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[tris[t]], b = mesh.Vertices[tris[t + 1]], c = mesh.Vertices[tris[t + 2]];
            // The cross product of two edges gives the side the winding faces. It must agree with
            // the sum of the corner normals; the sum is used because smooth normals differ from
            // corner to corner. A product of exactly 0 counts as inward.
            var face = Vector3.Cross(b - a, c - a);
            // Triangles with corners that nearly coincide have no reliable direction, so they are
            // left out.
            if (face.LengthSquared() < 1e-14f) continue; // pole slivers
            faces++;
            var n = mesh.Normals[tris[t]] + mesh.Normals[tris[t + 1]] + mesh.Normals[tris[t + 2]];
            if (Vector3.Dot(face, n) <= 0) inward++;
        }
        // If every triangle were skipped as a sliver, the inward count would be 0 and prove
        // nothing.
        Assert.True(faces > 0);
        Assert.Equal(0, inward);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesPointTheirNormalsAwayFromTheCentre(string name, Func<Mesh> make, Vector3 _)
    {
        // In a flat shape the centre lies in the same plane as the vertices, so the dot product is
        // 0 whichever way the normals point.
        if (name is "plane" or "quad") return;
        var mesh = make();
        var (min, max) = mesh.Bounds;
        var centre = (min + max) * 0.5f;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var outward = mesh.Vertices[i] - centre;
            // A vertex within 0.001 of the centre has no clear outward direction.
            if (outward.LengthSquared() < 1e-6f) continue;
            // The small negative limit lets normals at right angles to the outward line pass
            // despite rounding.
            Assert.True(Vector3.Dot(outward, mesh.Normals![i]) > -1e-4f, $"{name} vertex {i} normal points inward");
        }
    }

    [Fact]
    public void QuadFacesTheCameraBehindIt()
    {
        var q = MeshFactory.Quad();
        Assert.All(q.Normals!, n => Assert.Equal(-1f, n.Z, 4));
    }

    [Fact]
    public void ComposedMeshesKeepEveryPartAndSubMesh()
    {
        var b = new MeshBuilder();
        b.Append(MeshFactory.Box(), Matrix4x4.CreateTranslation(0, 0.5f, 0));
        b.Append(MeshFactory.Sphere(0.25f), Matrix4x4.CreateTranslation(0, 1.25f, 0));
        var mesh = b.Build("Snowman");
        Assert.Equal(MeshFactory.Box().Vertices.Length + MeshFactory.Sphere(0.25f).Vertices.Length, mesh.Vertices.Length);
        // The sphere is centred at 1.25 with a radius of 0.25, so the top is 1.5. This fails if
        // Append ignores the part's matrix.
        Assert.Equal(1.5f, mesh.Bounds.Max.Y, 3);
        // Writing to index 1, one past the existing sub-mesh, adds a second one.
        mesh.SetTriangles([0, 1, 2], 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(1));
    }
}
