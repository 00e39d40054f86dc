namespace Corvath.Game.Autoplay;

/// <summary>The bot's own seeded numbers (xorshift), so a run with the same seed makes the same moves.</summary>
public struct BotRandom
{
    private uint _state;

    public BotRandom(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>A point in the unit disc, evenly spread over its area.</summary>
    public (float x, float y) InDisc()
    {
        float r = MathF.Sqrt(Next()), a = Next() * MathF.Tau;
        return (r * MathF.Cos(a), r * MathF.Sin(a));
    }
}
