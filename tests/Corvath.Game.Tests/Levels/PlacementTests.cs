using System.Numerics;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Levels;

/// <summary>World-space placement of prop groups, which every rest and sight check is built on.</summary>
public class PlacementTests
{
    // A bench: a 2 m long, 0.3 m deep plank (top at 1 m) on one post.
    private static readonly Dictionary<string, PropGroupDef> Props = new()
    {
        ["bench"] = new PropGroupDef("bench", "", [
            Box(new Vector3(0f, 0.975f, 0f), new Vector3(2f, 0.05f, 0.3f)),
            Box(new Vector3(0f, 0.475f, 0f), new Vector3(0.1f, 0.95f, 0.1f)),
        ]),
    };

    private static PieceDef Box(Vector3 centre, Vector3 size, Vector3 rotation = default) =>
        new(null, PieceKind.Box, centre, rotation, size, [], null, 1f, "m", null, PieceRole.Solid, Surface.Wood);

    private static PieceDef Bench(Vector3 at, float yaw, float scale = 1f) =>
        new("b", PieceKind.Prop, at, new Vector3(0f, yaw, 0f), Vector3.Zero, [], "bench", scale, null, null, PieceRole.Solid, null);

    [Theory]
    // yaw, scale, foot point, resting on the plank?
    [InlineData(0f, 1f, 10.9f, 1f, 5f, true)]      // near the plank's end along X
    [InlineData(0f, 1f, 10f, 1f, 5.3f, false)]     // off its narrow side
    [InlineData(90f, 1f, 10.9f, 1f, 5f, false)]    // turned a quarter, the plank runs along Z
    [InlineData(90f, 1f, 10f, 1f, 4.1f, true)]     // and its +X end now points toward −Z
    [InlineData(0f, 2f, 11.8f, 2f, 5f, true)]      // doubled: twice as long and twice as high
    [InlineData(0f, 2f, 11.8f, 1f, 5f, false)]
    public void PropPiecesFollowTheGroupsPlacement(float yaw, float scale, float x, float y, float z, bool rests)
    {
        var plank = Placement.Flatten([Bench(new Vector3(10f, 0f, 5f), yaw, scale)], Props)[0];
        var foot = new Vector3(x, y, z);
        Assert.True(plank.IsLevel);
        Assert.Equal(rests, plank.IsOverTop(foot) && MathF.Abs(plank.Top - y) < 0.01f);
    }

    [Fact]
    public void TiltedPiecesAreNotLevel()
    {
        var roof = Placement.Flatten([Box(new Vector3(0f, 3f, 0f), new Vector3(4f, 0.1f, 4f), new Vector3(0f, 0f, 30f))], Props)[0];
        Assert.False(roof.IsLevel);
    }

    [Theory]
    [InlineData(-1f, 0.5f, 1f, 1f, 0.5f, 1f, 0.475f)]  // straight through the post, entering its near face
    [InlineData(-1f, 1.2f, 1f, 1f, 1.2f, 1f, null)]    // above the plank
    [InlineData(-1f, 0.5f, 0f, -0.5f, 0.5f, 0f, null)] // stops short of the post
    public void SegmentsHitPiecesWhereTheyEnter(float ax, float ay, float az, float bx, float by, float bz, float? expected)
    {
        var post = Placement.Flatten([Bench(new Vector3(0f, 0f, 1f), 0f)], Props)[1];
        var hit = post.SegmentHit(new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        if (expected is null) Assert.Null(hit);
        else Assert.Equal(expected.Value, hit!.Value, 3);
    }
}
