using Corvath.Engine.Rendering;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// The small white pictures the effect particles are tinted from, drawn in code once: a soft round puff for
/// dust, smoke, mist and fire, a firmer dot for chips, drops and sparks. White so one picture serves every colour.
/// </summary>
public static class EffectTextures
{
    private static Texture? _soft, _hard;

    /// <summary>A round puff whose alpha falls smoothly from the centre to nothing at the edge.</summary>
    public static Texture Soft => _soft ??= Disc("effect soft puff", 32, edge: 0f);

    /// <summary>A dot, solid to 60 % of its radius, then a short soft edge.</summary>
    public static Texture Hard => _hard ??= Disc("effect hard dot", 16, edge: 0.6f);

    private static Texture Disc(string name, int size, float edge)
    {
        var t = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1f ? 0f : r <= edge ? 1f : 1f - (r - edge) / (1f - edge);
                a = a * a * (3f - 2f * a); // smoothstep
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
