using Corvath.Engine.Rendering;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// The small white pictures the effect particles are tinted from, drawn in code once: a soft round puff for
/// dust, smoke, mist and fire, a firmer dot for chips, drops and sparks. White so one picture serves every colour.
/// </summary>
public static class EffectTextures
{
    private static Texture? _soft, _hard, _mark, _streak, _shard;

    /// <summary>A long thin sliver, pointed at one end: glass shards and wood splinters (drawn elongated).</summary>
    public static Texture Shard => _shard ??= Sliver("effect shard", 16, 32);

    private static Texture Sliver(string name, int width, int height)
    {
        var t = new Texture(width, height, name) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            // Full width near the blunt end, narrowing to a point; a little off-centre so it reads as broken.
            float v = (y + 0.5f) / height;
            float half = 0.45f * (1f - v) + 0.04f;
            float centre = 0.5f + 0.12f * v;
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                float a = Math.Clamp((half - MathF.Abs(u - centre)) * width * 0.8f, 0f, 1f);
                if (v < 0.06f) a *= v / 0.06f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>For lines: bright along the middle, fading to nothing at both sides, the same all along.</summary>
    public static Texture Streak => _streak ??= Across("effect streak", 8, 16);

    private static Texture Across(string name, int width, int height)
    {
        var t = new Texture(width, height, name) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            float d = MathF.Abs((y + 0.5f) / height * 2f - 1f);
            float a = MathF.Max(0f, 1f - d * d);
            for (int x = 0; x < width; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
        }
        t.Apply();
        return t;
    }

    /// <summary>A round puff whose alpha falls smoothly from the centre to nothing at the edge.</summary>
    public static Texture Soft => _soft ??= Disc("effect soft puff", 32, edge: 0f);

    /// <summary>A dot, solid to 60 % of its radius, then a short soft edge.</summary>
    public static Texture Hard => _hard ??= Disc("effect hard dot", 16, edge: 0.6f);

    /// <summary>A bullet hole: solid in the middle, a ragged soft rim.</summary>
    public static Texture Mark => _mark ??= Disc("effect mark", 32, edge: 0.3f, ragged: 0.14f);

    private static Texture Disc(string name, int size, float edge, float ragged = 0f)
    {
        var t = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // A rim that wanders in and out around the circle.
                if (ragged > 0f) r *= 1f + ragged * (MathF.Sin(5f * MathF.Atan2(dy, dx) + 1.3f) * 0.6f + MathF.Sin(11f * MathF.Atan2(dy, dx)) * 0.4f);
                float a = r >= 1f ? 0f : r <= edge ? 1f : 1f - (r - edge) / (1f - edge);
                a = a * a * (3f - 2f * a); // smoothstep
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
