/*
 * Tests the geometry of the shipped levels from their data alone, without running a scene. The
 * shared ContentFixture supplies the catalog, and SceneryOf gives the placed pieces of a level,
 * against which sight lines, camera paths and prop supports are tested. Other tests compare
 * levels, environments and skies with each other for rising distance and variety. Several tests
 * gather their problems into a list first, so one failure names every offending object.
 */
using System.Numerics;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Tests.Levels;

/// <summary>Whether the shipped levels can be played as laid out: targets in view, rising difficulty, real places.</summary>
public class LevelLayoutTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    /// <summary>
    /// Height of the eye above the spawn position, in metres; the sight lines and the intro
    /// camera's end point both use it.
    /// </summary>
    private const float EyeHeight = 1.6f;

    [Theory]
    [MemberData(nameof(ShippedContentTests.AllLevels), MemberType = typeof(ShippedContentTests))]
    public void EveryTargetCanBeSeenFromTheSpawnPoint(int n)
    {
        var level = content.Level(n);
        var eye = level.Spawn.Position + new Vector3(0f, EyeHeight, 0f);
        var facing = Quat.Euler(0f, level.Spawn.Yaw, 0f).Rotate(Vec.Forward);
        var scenery = content.Catalog.SceneryOf(level);
        var problems = new List<string>();
        foreach (var t in level.Targets)
        {
            var to = t.Centre - eye;
            // Distance is measured on the ground plane, so a target high on a shelf is not counted
            // as farther away.
            float flat = new Vector2(to.X, to.Z).Length();
            if (flat is < 4f or > 50f) problems.Add($"{t.Id} is {flat:0.#} m away");
            // In front of the player, within a wide view without turning round.
            if (Vec.Angle(facing, new Vector3(to.X, 0f, to.Z)) >= 80f) problems.Add($"{t.Id} is behind the player");
            foreach (var p in scenery)
                if (p.Piece.HasCollider && p.Owner != t.On && p.SegmentHit(eye, t.Centre) is not null)
                    problems.Add($"{t.Id} on {t.On} is hidden by {p.Owner ?? p.Piece.Kind.ToString()} at {p.Centre}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(ShippedContentTests.AllLevels), MemberType = typeof(ShippedContentTests))]
    public void IntroCameraMovesThroughOpenAirAndEndsAtThePlayer(int n)
    {
        var level = content.Level(n);
        var intro = Assert.IsType<IntroDef>(level.Intro);
        var scenery = content.Catalog.SceneryOf(level);
        Assert.All(scenery.Where(p => p.Piece.HasCollider), p =>
        {
            Assert.False(p.Contains(intro.From), $"starts inside {p.Owner}");
            // Only the straight segment between the two end points is tested, so this holds for a
            // camera that moves in a line.
            Assert.True(p.SegmentHit(intro.From, intro.To) is null, $"flies through {p.Owner ?? p.Piece.Kind.ToString()} at {p.Centre}");
        });
        Assert.True(Vector3.Distance(intro.To, level.Spawn.Position + new Vector3(0f, EyeHeight, 0f)) < 0.5f);
        var centre = level.Targets.Aggregate(Vector3.Zero, (sum, t) => sum + t.Position) / level.Targets.Count;
        // The camera must look within 1 m of the mean of the target positions, so moving targets
        // in a level file can require a new LookAt.
        Assert.True(Vector3.Distance(intro.LookAt, centre) < 1f);
        if (content.Catalog.EnvironmentOf(level) is { Indoors: true } env) Assert.True(env.Bounds.Contains(intro.From));
    }

    [Fact]
    public void TargetsGetFartherOverTheLevels()
    {
        // The mean distance of each run of six levels grows; the environments restart easy, the runs do not.
        float previous = 0f;
        // With 24 levels, first takes 1, 7, 13 and 19. The level count has to be a multiple of
        // six, or the inner loop would ask for a level that does not exist and throw.
        for (int first = 1; first <= LevelCatalog.LevelCount; first += 6)
        {
            float sum = 0f;
            int count = 0;
            for (int n = first; n < first + 6; n++)
            {
                var level = content.Level(n);
                foreach (var t in level.Targets)
                {
                    sum += Vector3.Distance(t.Centre, level.Spawn.Position);
                    count++;
                }
            }
            // The mean is over targets, not levels, so a level with many targets weighs more in
            // its run.
            float mean = sum / count;
            Assert.True(mean > previous, $"levels {first} to {first + 5}: mean distance {mean} after {previous}");
            previous = mean;
        }
    }

    [Fact]
    public void TheFirstAndLastLevelOfEachEnvironmentRiseInDifficulty()
    {
        // Each pair is an easier and a harder level; the harder one's farthest target must be more
        // than 5 m beyond the easier one's.
        foreach (var (easy, hard) in new[] { (1, 3), (4, 6), (8, 10), (11, 20), (21, 24) })
            Assert.True(Farthest(content.Level(hard)) > Farthest(content.Level(easy)) + 5f, $"level {hard} vs {easy}");
    }

    [Fact]
    public void EnvironmentsAreFiveDistinctPlacesWithGroundCoverAndProps()
    {
        var envs = content.Catalog.Environments;
        Assert.Equal(5, envs.Count);
        Assert.Equal(5, envs.Select(e => e!.Name).Distinct().Count());
        foreach (var env in envs)
        {
            Assert.NotNull(env);
            var placed = Placement.Flatten(env.Pieces, content.Catalog.Props);
            Assert.Contains(placed, p => p.Piece.Role == PieceRole.Ground);
            Assert.Contains(placed, p => p.Piece.Role == PieceRole.Cover);
            // Props are counted in the environment's own list, where each is one entry; the
            // material count below uses the flattened pieces instead.
            Assert.True(env.Pieces.Count(p => p.Kind == PieceKind.Prop) >= 10, $"{env.Name} has few props");
            Assert.True(placed.Select(p => p.Piece.Material).Distinct().Count() >= 8, $"{env.Name} looks monotonous");
            Assert.All(placed.Where(p => p.Piece.HasCollider), p => Assert.NotNull(p.Piece.Surface));
            Assert.NotEmpty(env.Lights);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedContentTests.AllLevels), MemberType = typeof(ShippedContentTests))]
    public void PropsStandOnSomethingInsteadOfFloating(int n)
    {
        var level = content.Level(n);
        var scenery = content.Catalog.SceneryOf(level);
        var props = level.Pieces.Concat(content.Catalog.EnvironmentOf(level)?.Pieces ?? []).Where(p => p.Kind == PieceKind.Prop);
        // A prop is supported when a level, solid piece lies under its position with its top
        // within 2 cm of the prop's height: a top at 0.75 holds a prop at 0.76 but not at 0.78.
        // Pieces owned by the prop are skipped, or it could hold itself up.
        var floating = props.Where(prop => !scenery.Exists(s =>
            s.Piece.HasCollider && s.Owner != prop.Id && s.IsLevel && s.IsOverTop(prop.Position)
            && MathF.Abs(s.Top - prop.Position.Y) < 0.02f)).Select(p => $"{p.Id ?? p.Prop} at {p.Position}");
        Assert.Empty(floating);
    }

    [Fact]
    public void SkiesAreEightDistinctTimesOfDay()
    {
        var skies = content.Catalog.Skies;
        // Each index equals its place in the list, so skies[7] below is the sky with index 7.
        Assert.Equal(Enumerable.Range(0, 8), skies.Select(s => s.Index));
        Assert.Equal(8, skies.Select(s => s.TimeOfDay).Distinct().Count());
        Assert.Equal(8, skies.Select(s => s.Zenith).Distinct().Count());
        foreach (var s in skies)
        {
            // The light comes down from above the horizon, from where the sun stands.
            Assert.True(s.SunDirection.Y < 0f, s.Name);
            // Azimuth 0° points along +Z and 90° along +X.
            var toSun = new Vector3(MathF.Sin(s.SunAzimuth * Mathx.Deg2Rad), 0f, MathF.Cos(s.SunAzimuth * Mathx.Deg2Rad));
            // SunDirection is the way the light travels, so its negative points to the sun. At 60°
            // elevation the dot product is about 0.5 when the azimuths agree; near 90° it shrinks
            // to about zero and its sign says nothing, hence the exception.
            Assert.True(Vector3.Dot(-s.SunDirection, toSun) > 0f || s.SunElevation > 89f, s.Name);
        }
        Assert.True(skies[7].Stars && skies[7].SunIntensity < skies[0].SunIntensity / 2f);
    }

    /// <summary>
    /// Measured from the spawn position at ground level, not from the eye; a level without targets
    /// would make Max throw.
    /// </summary>
    private static float Farthest(LevelDef level) => level.Targets.Max(t => Vector3.Distance(t.Centre, level.Spawn.Position));
}
