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
    /// 150 balls poured into a heap: the pairs outgrow the small table (the library grows it), then the heap settles
    /// and falls asleep, its pairs are pruned and the table shrinks again. Positions must match the run on the
    /// library's own table to the bit. (Which stale pairs are still held at a given step differs: the library prunes
    /// by slot, so that already depends on the per-process hash.)
    /// </summary>
    [Fact]
    public void AHeapThatOutgrowsTheTableAndSettlesMovesExactlyAsOnTheLibrarysOwnTable()
    {
        var trimmed = Heap(trim: true);
        var untrimmed = Heap(trim: false);
        Assert.True(trimmed.MostPairs > PairTable.Smallest / 2, $"the heap made only {trimmed.MostPairs} pairs: the table never grew");
        Assert.True(trimmed.MostSlots > PairTable.Smallest);
        Assert.True(trimmed.SlotsAtEnd < trimmed.MostSlots, $"the table did not shrink once the heap slept ({trimmed.PairsAtEnd} pairs left)");
        Assert.Equal(16384, untrimmed.SlotsAtEnd);
        Assert.Equal(untrimmed.Hash, trimmed.Hash);
    }

    private readonly record struct HeapRun(string Hash, int MostPairs, int MostSlots, int PairsAtEnd, int SlotsAtEnd);

    private static HeapRun Heap(bool trim)
    {
        var f = new PhysicsFixture();
        f.World.KeepsPairTableSmall = trim;
        PhysicsFixture.Ground();
        var balls = new List<RigidBody>();
        for (int i = 0; i < 150; i++)
        {
            var at = new Vector3((i % 5) * 0.45f - 0.9f + (i / 25) * 0.03f, 0.5f + (i / 5) * 0.45f, ((i / 5) % 5) * 0.45f - 0.9f);
            balls.Add(PhysicsFixture.Dynamic(PhysicsFixture.Sphere("ball" + i, at, 0.2f)));
        }
        int mostPairs = 0, mostSlots = 0;
        for (int step = 0; step < 900; step++)
        {
            f.Step();
            var (s, p) = f.World.World.DynamicTree.HashSetInfo;
            mostPairs = Math.Max(mostPairs, p);
            mostSlots = Math.Max(mostSlots, s);
        }
        var bytes = new List<byte>();
        foreach (var b in balls)
        {
            var t = b.SceneObject.Transform;
            foreach (float v in (ReadOnlySpan<float>)[t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W])
                bytes.AddRange(BitConverter.GetBytes(v));
        }
        var (slots, pairs) = f.World.World.DynamicTree.HashSetInfo;
        return new HeapRun(Convert.ToHexString(SHA256.HashData(bytes.ToArray())), mostPairs, mostSlots, pairs, slots);
    }
}
