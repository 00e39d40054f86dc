using System.Numerics;

namespace Corvath.Physics.Benchmarks;

/// <summary>
/// The shared workload: a bumpy static ground mesh, 500 boxes and balls dropped onto it, and per step 1,000
/// downward rays and 100 downward capsule sweeps from fixed random spots. Both runners build exactly this.
/// </summary>
internal static class Scenario
{
    public const int Bodies = 500, Rays = 1000, Capsules = 100;
    public const float Step = 0.02f, GroundSize = 40f, CastHeight = 15f, CastLength = 30f;
    public const float BoxSize = 0.5f, BallRadius = 0.3f, CapsuleRadius = 0.3f, CapsuleHalf = 0.5f;
    public const int Cells = 24;

    /// <summary>Grid vertices (x, height, z) and indices whose triangles face up.</summary>
    public static (Vector3[] vertices, int[] indices) Ground()
    {
        int n = Cells + 1;
        var v = new Vector3[n * n];
        float d = GroundSize / Cells;
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
                v[x * n + z] = new Vector3(-GroundSize / 2 + x * d, 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f), -GroundSize / 2 + z * d);
        var idx = new List<int>();
        for (int x = 0; x < Cells; x++)
            for (int z = 0; z < Cells; z++)
            {
                int a = x * n + z, b = a + 1, c = a + n, e = c + 1;
                idx.AddRange([a, b, c, c, b, e]);
            }
        return (v, idx.ToArray());
    }

    /// <summary>OnStarted positions; even indices are boxes, odd ones balls.</summary>
    public static Vector3[] BodyPositions()
    {
        var p = new Vector3[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            int layer = i / 100, k = i % 100;
            p[i] = new Vector3(-7.5f + (k % 10) * 1.6f, 2f + layer * 1.6f, -7.5f + (k / 10) * 1.6f);
        }
        return p;
    }

    public static Vector3[] CastOrigins(int count, int seed)
    {
        var r = new Random(seed);
        var o = new Vector3[count];
        for (int i = 0; i < count; i++)
            o[i] = new Vector3((float)(r.NextDouble() * 30 - 15), CastHeight, (float)(r.NextDouble() * 30 - 15));
        return o;
    }
}

/// <summary>One way of running the scenario (our engine layer, or the library used directly).</summary>
internal interface IRunner
{
    string Name { get; }
    void Step();

    /// <summary>The step's casts; returns how many hit (kept so nothing is optimised away).</summary>
    int Casts();

    int StepOnce() { Step(); return Casts(); }
}
