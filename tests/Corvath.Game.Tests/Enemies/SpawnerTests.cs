/*
 * Runs EnemySpawner1, Spawner and Spawner1 in a small EnemyWorld and checks when, where and how
 * many copies of their templates appear. Each test builds its own world, sets the spawner's fields
 * right after adding it and before any frame runs, then advances with Step or RunFor and counts
 * what Copies() returns. The area tests mostly share one helper, while the other two spawners are
 * set up inline. Positions are checked as ranges and whole numbers, not as exact points.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Game.Targets.Enemies;

namespace Corvath.Game.Tests.Enemies;

public class SpawnerTests
{
    private static (EnemyWorld W, EnemySpawner1 S) AreaSpawner(float playerDistance, bool playerEnter = true)
    {
        // The player stands on the x axis at the spawner's own height, so the distance between
        // them is exactly playerDistance.
        var w = new EnemyWorld();
        w.Make("Player", new Vector3(playerDistance, 5f, 0f), GameTags.Player);
        var s = w.Add<EnemySpawner1>("Spawner", new Vector3(0f, 5f, 0f));
        // The x scale is both the player reach (20) and the width of the area. With z at 10,
        // offsets run from -10 to 9 and from -5 to 4.
        s.Transform.LocalScale = new Vector3(20f, 1f, 10f);
        s.Objectman = [w.Template()];
        s.PlayerEnter = playerEnter;
        return (w, s);
    }

    [Theory]
    [InlineData(5f, true, true)]
    [InlineData(19.9f, true, true)]
    [InlineData(20f, true, false)]   // the reach is "closer than" the x scale
    [InlineData(35f, true, false)]
    [InlineData(35f, false, true)]   // without PlayerEnter the spawner ignores where the player is
    public void AreaSpawnerRunsOnlyWhileAPlayerIsCloserThanItsXScale(float distance, bool playerEnter, bool spawns)
    {
        var (w, s) = AreaSpawner(distance, playerEnter);
        // Just over one three-second interval, so a running spawner has made exactly one copy and
        // has had no time for a second.
        w.RunFor(3.5f);
        Assert.Equal(spawns, s.OnActive);
        Assert.Equal(spawns ? 1 : 0, w.Copies().Count);
    }

    [Fact]
    public void AreaSpawnerPlacesWholeMetreOffsetsOnTheGroundEveryThreeSecondsUpToItsMaximum()
    {
        var (w, s) = AreaSpawner(5f);
        var seen = new HashSet<SceneObject>();
        var times = new List<float>();
        // At 60 frames a second this is 45 s. Ten copies at a little over 3 s each take a little
        // over 30 s, which leaves time for an unwanted eleventh to show.
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            w.Step();
            // HashSet.Add returns true only the first time a copy is seen, so times gets one entry
            // per copy: the moment of the frame it appeared in.
            foreach (var c in w.Copies())
                if (seen.Add(c)) times.Add(w.Now);
        }
        Assert.Equal(10, w.Copies().Count);
        Assert.Equal(10, s.ObjectsNumber);
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > 3f, $"spawns {i - 1} and {i} only {times[i] - times[i - 1]} s apart");
        foreach (var c in seen)
        {
            var p = c.Transform.Position;
            // The spawner stands at x = 0 and z = 0, so a whole-metre offset gives a whole-number
            // position.
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Z), p.Z);
            Assert.InRange(p.X, -10f, 9f);
            Assert.InRange(p.Z, -5f, 4f);
            Assert.Equal(0f, p.Y, 3);   // grounded by the ray from y = 5
            Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
        }

        // Losing one copy leaves nine, so one more interval must refill the world to ten. The
        // spawner's list then holds the first ten entries plus the replacement, 11 in all.
        SceneObject.Destroy(w.Copies()[3]);
        w.RunFor(3.2f);
        Assert.Equal(10, w.Copies().Count);
        Assert.Equal(11, s.spawnList.Count);   // the list only grows; the destroyed entry stops counting
    }

    [Fact]
    public void AreaSpawnerOverNothingSpawnsAtTheUngroundedPoint()
    {
        var w = new EnemyWorld(ground: false);
        w.Make("Player", new Vector3(0f, 7f, 0f), GameTags.Player);
        var s = w.Add<EnemySpawner1>("Spawner", new Vector3(0f, 7f, 0f));
        // The player is at the spawner's own position, well within a reach of 4, so only the
        // missing ground differs from the usual case.
        s.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        s.Objectman = [w.Template()];
        w.RunFor(3.5f);
        Assert.Equal(7f, Assert.Single(w.Copies()).Transform.Position.Y);
    }

    [Fact]
    public void SpawnersWithoutTemplatesSpawnNothingAndSayItOnce()
    {
        var w = new EnemyWorld();
        w.Make("Player", Vector3.Zero, GameTags.Player);
        var area = w.Add<EnemySpawner1>("Area", Vector3.Zero);
        area.Transform.LocalScale = new Vector3(20f, 1f, 10f);
        area.Objectman = [];
        // A count of 3 leaves both spawners room to spawn, so the missing template is all that
        // holds them back. Their Objectman stays unset, while the area spawner gets an empty
        // array.
        w.Add<Spawner>("Dropper", Vector3.Zero).enemyCount = 3;
        w.Add<Spawner1>("Timed", Vector3.Zero).enemyCount = 3;
        w.RunFor(10f);
        Assert.Empty(w.Engine.Errors);
        // Ten seconds cover several spawn attempts, and Assert.Single demands exactly one matching
        // line, so a message repeated on each attempt would fail here.
        foreach (var name in (string[])["EnemySpawner1 'Area'", "Spawner 'Dropper'", "Spawner1 'Timed'"])
            Assert.Single(w.Engine.Log.Lines, l => l.Text.StartsWith(name + ": no template"));
    }

    [Fact]
    public void AreaSpawnerWhoseTemplatesChangedAfterTheDrawSpawnsFromTheNewOnes()
    {
        var (w, s) = AreaSpawner(5f);
        s.Objectman = [w.Template(), w.Template(), w.Template()];
        // The order matters: the first frames run with three templates, then slot 2 is forced as
        // the drawn one, then the array shrinks to one entry. Index 2 now lies past its end, and
        // the spawner must come back to 0, the only valid slot.
        w.Step(3);
        s.indexSpawn = 2;
        s.Objectman = [w.Template()];   // the drawn slot is gone
        w.RunFor(3.5f);
        Assert.Single(w.Copies());
        Assert.Equal(0, s.indexSpawn);
    }

    [Fact]
    public void AreaSpawnerWithAnEmptySlotWaits()
    {
        var (w, s) = AreaSpawner(5f);
        // Unlike an empty array, this has a slot to draw, but nothing is in it. Four seconds pass
        // the first interval, so a spawn would have been due.
        s.Objectman = [null];
        w.RunFor(4f);
        Assert.Empty(w.Copies());
    }

    [Theory]
    [InlineData(1f)]   // normal speed
    [InlineData(0f)]   // frozen: frames still count
    public void FrameCountedSpawnerDropsOneCopyEveryTenFramesUpToItsCount(float timeScale)
    {
        var w = new EnemyWorld();
        var template = w.Template(scale: 1.5f);
        var s = w.Add<Spawner>("Dropper", new Vector3(3f, 2f, -4f));
        s.Objectman = template;
        s.enemyCount = 4;
        s.radiun = 6;
        w.Engine.Time.ScaleRequests.Set("script", timeScale);
        var counts = new List<int>();
        // counts[i] holds the number of copies after frame i + 1, so counts[8] is read after the
        // ninth frame and counts[9] after the tenth. Stepping by frames keeps the test the same at
        // time scale 0.
        for (int i = 0; i < 60; i++) { w.Step(); counts.Add(w.Copies().Count); }
        // One copy at each tenth frame, then no more once four carry the tag.
        Assert.Equal([0, 1, 1, 2, 3, 4, 4, 4], [counts[8], counts[9], counts[18], counts[19], counts[29], counts[39], counts[49], counts[59]]);
        foreach (var c in w.Copies())
        {
            var p = c.Transform.Position;
            // The drop height is the spawner's y of 2 plus 20. Across, a radiun of 6 gives whole
            // offsets from -6 to 5, the upper end left out.
            Assert.Equal(22f, p.Y);
            Assert.InRange(p.X, 3f - 6f, 3f + 5f);
            Assert.InRange(p.Z, -4f - 6f, -4f + 5f);
            Assert.Equal(MathF.Round(p.X), p.X);
            var scale = c.Transform.LocalScale;
            Assert.InRange(scale.X, 5f, 19f);
            Assert.Equal(MathF.Round(scale.X), scale.X);
            // Only x gets a new width; y and z keep the template's scale of 1.5.
            Assert.Equal(new Vector2(1.5f, 1.5f), new Vector2(scale.Y, scale.Z));
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(7.5f, 8.5f)]
    [InlineData(-3f, -2f)]
    [InlineData(null, 105f)]   // no terrain: the ray's start, 2 + 2 + 100, one metre up
    public void TimedSpawnerPutsCopiesOneMetreAboveTheTerrain(float? terrain, float expectedY)
    {
        // Plain ground is laid only in the case without terrain. The copy still ends at 105 and
        // not at 1, which shows that this spawner does not take plain ground for terrain.
        var w = new EnemyWorld(ground: terrain is null, terrainHeight: terrain);
        var s = w.Add<Spawner1>("Timed", new Vector3(10f, 2f, 20f));
        s.Objectman = w.Template();
        s.enemyCount = 2;
        s.radiun = 5;
        w.RunFor(10f);
        var copies = w.Copies();
        Assert.Equal(2, copies.Count);   // at most enemyCount carry the tag
        foreach (var c in copies)
        {
            var p = c.Transform.Position;
            Assert.Equal(expectedY, p.Y, 3);
            // With a radiun of 5 around x = 10 and z = 20, whole offsets run from -5 to 4.
            Assert.InRange(p.X, 5f, 14f);
            Assert.InRange(p.Z, 15f, 24f);
            Assert.Equal(MathF.Round(p.X), p.X);
        }
    }

    [Fact]
    public void TimedSpawnerWaitsItsIntervalAndHidesItsRenderer()
    {
        var w = new EnemyWorld();
        var go = w.Make("Timed", Vector3.Zero);
        var renderer = go.AddComponent<Corvath.Engine.Rendering.MeshRenderer>();
        var s = go.AddComponent<Spawner1>();
        s.Objectman = w.Template();
        s.enemyCount = 5;
        s.timeSpawn = 2f;
        // 1.9 s stops short of the 2 s interval. The later 0.3 s brings the total to 2.2 s, past
        // the first spawn and far from a second at 4 s.
        w.RunFor(1.9f);
        Assert.Empty(w.Copies());
        Assert.False(renderer.Enabled);
        w.RunFor(0.3f);
        Assert.Single(w.Copies());
    }
}
