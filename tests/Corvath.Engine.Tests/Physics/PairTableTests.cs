using System.Numerics;
using System.Security.Cryptography;
using Corvath.Engine.Physics;

namespace Corvath.Engine.Tests.Physics;

/// <summary>
/// The library's table of broad-phase pairs is kept small between steps (its narrow phase walks every slot each
/// step). Trimming it must never change what the simulation does.
/// </summary>
public class PairTableTests
{
    [Fact]
    public void AFewBodiesKeepTheTableAtItsSmallestSize()
    {
        Assert.True(PairTable.Supported, "this version of the library keeps its pairs where the trimming cannot reach them");
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        for (int i = 0; i < 3; i++) PhysicsFixture.Dynamic(PhysicsFixture.Box("crate" + i, new Vector3(i * 2f, 0.6f, 0), Vector3.One));
        f.Step(5);
        var (slots, pairs) = f.World.World.DynamicTree.HashSetInfo;
        Assert.Equal(3, pairs);
        Assert.Equal(PairTable.Smallest, slots);
    }

    /// <summary>
    /// 60 balls poured into a heap: the pairs outgrow the smallest table (the library grows it to 16,384 slots) and
    /// the table is rehashed to eight times the most pairs; the heap settles and sleeps. Positions must match the run
    /// on the library's own table to the bit. (Which stale pairs are still held at a given step differs: the library
    /// prunes by slot, so that already depends on the per-process hash.)
    /// </summary>
    [Fact]
    public void AHeapThatOutgrowsTheTableMovesExactlyAsOnTheLibrarysOwnTable()
    {
        var trimmed = Heap(trim: true);
        var untrimmed = Heap(trim: false);
        Assert.True(trimmed.MostPairs > PairTable.Smallest / 2, $"the heap made only {trimmed.MostPairs} pairs: the table never grew");
        Assert.True(trimmed.SlotsAtEnd <= PairTable.SizeFor(trimmed.MostPairs), $"{trimmed.MostPairs} pairs at most, {trimmed.SlotsAtEnd} slots");
        Assert.True(trimmed.SlotsAtEnd < 16384, $"{trimmed.MostPairs} pairs need {trimmed.SlotsAtEnd} slots: the heap is too big to show the trim");
        Assert.Equal(16384, untrimmed.SlotsAtEnd);
        Assert.Equal(untrimmed.Hash, trimmed.Hash);
    }

    [Fact]
    public void ANewSceneStartsFromTheSmallestTableAgain()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        for (int i = 0; i < 60; i++)
            PhysicsFixture.Dynamic(PhysicsFixture.Sphere("ball" + i, new Vector3((i % 5) * 0.45f, 0.5f + (i / 5) * 0.45f, 0), 0.2f));
        f.Step(60);
        Assert.True(f.World.World.DynamicTree.HashSetInfo.TotalSize > PairTable.Smallest);
        f.Test.Engine.Scenes.Load("Other");
        // The old scene's pairs are pruned within the library's round of pruning; then the table shrinks.
        f.Step(PairTable.Window + 2);
        Assert.Equal(PairTable.Smallest, f.World.World.DynamicTree.HashSetInfo.TotalSize);
    }

    private readonly record struct HeapRun(string Hash, int MostPairs, int SlotsAtEnd);

    private static HeapRun Heap(bool trim)
    {
        var f = new PhysicsFixture();
        f.World.KeepsPairTableSmall = trim;
        PhysicsFixture.Ground();
        var balls = new List<RigidBody>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3((i % 5) * 0.45f - 0.9f + (i / 25) * 0.03f, 0.5f + (i / 5) * 0.45f, ((i / 5) % 5) * 0.45f - 0.9f);
            balls.Add(PhysicsFixture.Dynamic(PhysicsFixture.Sphere("ball" + i, at, 0.2f)));
        }
        int mostPairs = 0;
        for (int step = 0; step < 900; step++)
        {
            f.Step();
            mostPairs = Math.Max(mostPairs, f.World.World.DynamicTree.HashSetInfo.Count);
        }
        var bytes = new List<byte>();
        foreach (var b in balls)
        {
            var t = b.SceneObject.Transform;
            foreach (float v in (ReadOnlySpan<float>)[t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W])
                bytes.AddRange(BitConverter.GetBytes(v));
        }
        return new HeapRun(Convert.ToHexString(SHA256.HashData(bytes.ToArray())), mostPairs, f.World.World.DynamicTree.HashSetInfo.TotalSize);
    }
}
