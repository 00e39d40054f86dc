using System.Numerics;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

public class ObjLoaderTests
{
    // A unit square facing the viewer in OBJ's frame (+Z toward the viewer), as a quad, then a triangle in a
    // second material.
    private const string Square = """
        # square
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 1 1
        vt 0 1
        vn 0 0 1
        usemtl front
        f 1/1/1 2/2/1 3/3/1 4/4/1
        usemtl other
        f -4/1/1 -3/2/1 -2/3/1
        f 1 2 9
        nonsense line
        """;

    [Fact]
    public void FacesAreFannedMirroredAndSplitByMaterial()
    {
        var log = new EngineLog();
        var mesh = ObjLoader.Parse(new StringReader(Square), "square", log);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(6, mesh.GetTriangles(0).Length);   // the quad fanned into two triangles
        Assert.Equal(3, mesh.GetTriangles(1).Length);   // the bad face (vertex 9) is dropped
        Assert.Contains(log.Lines, l => l.Text.Contains("line 15"));
        // Facing the viewer in OBJ means facing −Z here, and the winding agrees with the normal.
        Assert.All(mesh.Normals!, n => Assert.Equal(-1f, n.Z, 4));
        var t = mesh.GetTriangles(0);
        var face = Vector3.Cross(mesh.Vertices[t[1]] - mesh.Vertices[t[0]], mesh.Vertices[t[2]] - mesh.Vertices[t[0]]);
        Assert.True(face.Z < 0);
        Assert.Equal(new Vector2(1, 1), mesh.UV![t[1]]);
    }

    [Fact]
    public void MissingNormalsAreComputedAndMissingFilesLogged()
    {
        var mesh = ObjLoader.Parse(new StringReader("v 0 0 0\nv 1 0 0\nv 0 0 1\nf 1 2 3\n"));
        Assert.Equal(1f, MathF.Abs(mesh.Normals![0].Y), 4);
        var log = new EngineLog();
        Assert.Null(ObjLoader.Load("/nonexistent/thing.obj", log));
        Assert.Contains(log.Lines, l => l.Text.Contains("thing.obj"));
    }
}
