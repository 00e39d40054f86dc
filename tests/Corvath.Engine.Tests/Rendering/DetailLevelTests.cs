using System.Numerics;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Tests.Rendering;

public class DetailLevelTests
{
    public static TheoryData<string, Func<Mesh>> TurnedShapes => new()
    {
        { "sphere", () => MeshFactory.Sphere(0.5f, 24, 16) },
        { "cylinder", () => MeshFactory.Cylinder() },
        { "capsule", () => MeshFactory.Capsule() },
        { "cone", () => MeshFactory.Cone() },
        { "bottle", () => MeshFactory.Bottle() },
    };

    [Theory]
    [MemberData(nameof(TurnedShapes))]
    public void TurnedShapesHaveASimplerStandInOfTheSameSizeAndParts(string name, Func<Mesh> make)
    {
        var mesh = make();
        var coarse = mesh.Coarser;
        Assert.NotNull(coarse);
        Assert.True(coarse!.TriangleCount * 2 <= mesh.TriangleCount + 4, $"{name}: {coarse.TriangleCount} of {mesh.TriangleCount} triangles");
        Assert.Equal(mesh.SubMeshCount, coarse.SubMeshCount);
        // The same shape: bounds within a few per cent (fewer segments cut a little inside the round).
        Assert.Equal(mesh.Bounds.Max.Y, coarse.Bounds.Max.Y, 3);
        Assert.InRange(coarse.BoundingRadius, mesh.BoundingRadius * 0.95f, mesh.BoundingRadius * 1.001f);
        Assert.Same(coarse, mesh.Coarser);
        Assert.Null(coarse.Coarser is { } c2 && c2.TriangleCount >= coarse.TriangleCount ? c2 : null);
    }

    [Fact]
    public void FewSegmentsBoxesAndChangedMeshesHaveNone()
    {
        Assert.Null(MeshFactory.Sphere(0.5f, 8, 6).Coarser);
        Assert.Null(MeshFactory.Box().Coarser);
        var edited = MeshFactory.Sphere();
        Assert.NotNull(edited.Coarser);
        var v = edited.Vertices;
        v[0] += new Vector3(0, 1, 0);
        edited.Vertices = v;
        // The stand-in was made for the mesh as it was: drawing it now would show the old shape.
        Assert.Null(edited.Coarser);
    }

    [Theory]
    // radius, distance, vertical field of view, picture height, coarser
    [InlineData(0.5f, 5f, 60f, 720, false)]     // 125 px across
    [InlineData(0.5f, 12f, 60f, 720, false)]    // 52 px
    [InlineData(0.5f, 16f, 60f, 720, true)]     // 39 px
    [InlineData(0.5f, 12f, 60f, 360, true)]     // 26 px: the same piece at half the render scale
    [InlineData(0.5f, 40f, 60f, 720, true)]
    [InlineData(0.5f, 40f, 10f, 720, false)]    // zoomed in through a scope
    [InlineData(2f, 1f, 60f, 720, false)]       // the eye inside the bounds
    [InlineData(0.5f, 0f, 60f, 720, false)]
    public void SmallOnScreenMeansCoarser(float radius, float distance, float fov, int height, bool coarser)
    {
        float px = DetailLevel.PixelsAcross(radius, distance, fov, height);
        Assert.Equal(coarser, DetailLevel.UseCoarser(radius, distance, fov, height));
        Assert.Equal(coarser, px < DetailLevel.CoarserBelowPixels);
    }
}
