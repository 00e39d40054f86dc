using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

/// <summary>The backend draws in a mirrored, right-handed frame; these check that the picture it makes is the
/// one the game's cameras describe.</summary>
public class RenderSpaceTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 3, 1, 2, 8)]
    [InlineData(2, 1, -3, 15, 40, 0, 4, 0, 2)]
    [InlineData(-5, 2, 5, -20, 200, 10, -8, 6, -3)]
    public void BackendMatricesProjectWhereTheCameraSays(float cx, float cy, float cz, float pitch, float yaw, float roll,
        float px, float py, float pz)
    {
        var camPos = new Vector3(cx, cy, cz);
        var camRot = Quat.Euler(pitch, yaw, roll);
        var world = new Vector3(px, py, pz);
        float fov = 60, aspect = 16f / 9f;
        var expected = Projection.WorldToViewport(world, camPos, camRot, MathF.Tan(fov * 0.5f * Mathx.Deg2Rad), aspect);
        Assert.True(expected.Z > 0, "test points must be in front of the camera");

        var clip = Vector4.Transform(new Vector4(RenderSpace.ToBackend(world), 1),
            RenderSpace.ViewMatrix(camPos, camRot) * RenderSpace.PerspectiveGl(fov, aspect, 0.3f, 1000f));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Assert.Equal(expected.X, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(expected.Y, ndc.Y * 0.5f + 0.5f, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
        Assert.Equal(expected.Z, clip.W, 3); // w is the distance along the camera's forward
    }

    [Fact]
    public void ModelMatrixMovesBackendVerticesAsTheTransformMovesGameVertices()
    {
        var m = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(Quat.Euler(20, 70, -10)) *
                Matrix4x4.CreateTranslation(4, -1, 9);
        var local = new Vector3(0.3f, -0.7f, 1.1f);
        var viaGame = RenderSpace.ToBackend(Vector3.Transform(local, m));
        var viaBackend = Vector3.Transform(RenderSpace.ToBackend(local), RenderSpace.ModelMatrix(m));
        Assert.Equal(viaGame.X, viaBackend.X, 4);
        Assert.Equal(viaGame.Y, viaBackend.Y, 4);
        Assert.Equal(viaGame.Z, viaBackend.Z, 4);
    }

    [Fact]
    public void MirroringKeepsFrontFacesFacingOutward()
    {
        var box = MeshFactory.Box();
        var pos = (Vector3[])box.Vertices.Clone();
        var nrm = (Vector3[])box.Normals!.Clone();
        var tris = (int[])box.Triangles.Clone();
        RenderSpace.MirrorMesh(pos, nrm, tris);
        for (int t = 0; t < tris.Length; t += 3)
        {
            var face = Vector3.Cross(pos[tris[t + 1]] - pos[tris[t]], pos[tris[t + 2]] - pos[tris[t]]);
            Assert.True(Vector3.Dot(face, nrm[tris[t]]) > 0, $"triangle {t / 3} faces inward after mirroring");
            // In the backend frame a front face winds counter-clockwise seen from outside: same test, so also
            // check the normal still points away from the box centre.
            Assert.True(Vector3.Dot(nrm[tris[t]], pos[tris[t]]) > 0);
        }
    }
}
