using Corvath.Engine.Core;

namespace Corvath.Engine.Maths;

/// <summary>
/// The engine's random source. Whole numbers come from [min, max) (min when equal, (max, min] when reversed);
/// floats from [min, max] in either order. Seedable so headless runs repeat.
/// </summary>
[SharedByCopies]
public sealed class Rand
{
    private Random _random;

    public Rand(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
    }

    /// <summary>The seed of the current sequence (the run report carries it).</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
    }

    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return _random.Next(min, max);
        // Reversed bounds: (max, min].
        return _random.Next(max, min) + 1;
    }

    public float Range(float min, float max)
    {
        float t = (float)_random.NextDouble();
        // NextDouble never returns 1; snap the top sliver so max itself is reachable.
        if (t > 0.9999999f) t = 1f;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside the unit sphere.</summary>
    public System.Numerics.Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
