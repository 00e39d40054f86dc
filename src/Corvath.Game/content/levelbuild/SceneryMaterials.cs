using System.Numerics;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>A render material made from a content material, with what the batcher needs to lay its texture out.</summary>
internal sealed record SceneryLook(string Key, Material Material, float TileMetres, bool Transparent)
{
    /// <summary>For lit-window facades: the unlit, additive layer of lit windows that shows after dark (see <see cref="SkySun"/>).</summary>
    public Material? Glow { get; init; }
}

/// <summary>
/// Turns the content's named materials into render materials, once per (name, colour override): a patterned
/// material gets a painted texture and a white colour, a see-through one (alpha below 1) blends, a glowing one
/// (emission) is drawn unlit in its emission colour so lamps and neon read at night. Unknown names fall back
/// to a plain grey look with one log line each.
/// </summary>
internal sealed class SceneryMaterials(IReadOnlyDictionary<string, MaterialDef> defs)
{
    private readonly Dictionary<string, SceneryLook> _looks = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, MaterialDef> Defs => defs;

    public int Count => _looks.Count;

    /// <summary>Every window-glow layer made so far; the sun brightens them as the sky darkens.</summary>
    public List<Material> GlowMaterials { get; } = new();

    public MaterialDef? Def(string? name) => name is not null && defs.TryGetValue(name, out var d) ? d : null;

    /// <summary>The look of a material name with an optional colour override.</summary>
    public SceneryLook Get(string? name, Vector4? colour = null)
    {
        string key = colour is Vector4 c ? $"{name}#{c.X:0.###},{c.Y:0.###},{c.Z:0.###},{c.W:0.###}" : name ?? "";
        if (_looks.TryGetValue(key, out var look)) return look;
        var def = Def(name);
        if (def is null && name is not null && _missing.Add(name))
            Engine.Diagnostics.Log.Warn($"level build: unknown material '{name}'; drawing it grey");
        look = Make(key, def, colour);
        if (look.Glow is { } glow) GlowMaterials.Add(glow);
        _looks[key] = look;
        return look;
    }

    /// <summary>A plain material of one colour (labels, stems: colours the target data gives directly).</summary>
    public SceneryLook Plain(string name, Vector4 colour)
    {
        string key = $"plain:{name}";
        if (_looks.TryGetValue(key, out var look)) return look;
        var m = new Material("Lit", name) { Color = ToColor(colour) };
        look = new SceneryLook(key, m, 1f, false);
        _looks[key] = look;
        return look;
    }

    private static SceneryLook Make(string key, MaterialDef? def, Vector4? colourOverride)
    {
        var colour = colourOverride ?? def?.Colour ?? new Vector4(0.6f, 0.6f, 0.6f, 1f);
        var m = new Material("Lit", def?.Name ?? "Missing");
        bool transparent = colour.W < 0.999f;
        float tile = 1f;
        var emission = def?.Emission ?? Vector4.Zero;
        if (emission.X + emission.Y + emission.Z > 0.01f)
        {
            m.Unlit = true;
            m.Color = ToColor(new Vector4(emission.X, emission.Y, emission.Z, 1f));
        }
        else if (def is not null && PatternTextures.Knows(def.Pattern) && !transparent)
        {
            // Keep the pattern's contrast when a piece recolours the material.
            var pattern = def.PatternColour;
            if (colourOverride is Vector4 o && def.Colour.X + def.Colour.Y + def.Colour.Z > 0.01f)
                pattern = new Vector4(Ratio(pattern.X, def.Colour.X, o.X), Ratio(pattern.Y, def.Colour.Y, o.Y), Ratio(pattern.Z, def.Colour.Z, o.Z), 1f);
            m.MainTexture = PatternTextures.Paint(key, def.Pattern, colour, pattern);
            m.Color = Color.White;
            tile = PatternTextures.TileMetres(def.Pattern, def.PatternScale);
        }
        else
        {
            m.Color = ToColor(colour);
        }
        if (transparent)
        {
            m.Blend = BlendMode.Transparent;
            m.DoubleSided = true;
        }
        Material? glow = null;
        if (def?.Pattern == "windows" && m.MainTexture is not null)
        {
            glow = new Material("Unlit", def.Name + " windows at night")
            {
                MainTexture = PatternTextures.PaintWindowGlow(key + " glow", def.PatternColour),
                Blend = BlendMode.Additive,
                Color = Color.Clear,
            };
        }
        return new SceneryLook(key, m, tile, transparent) { Glow = glow };
    }

    private static float Ratio(float pattern, float baseColour, float newBase) =>
        Math.Clamp(pattern / MathF.Max(baseColour, 0.01f) * newBase, 0f, 1f);

    public static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
