using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>
/// How a surface is drawn: a shader name, a main colour ("_Color"), other named colours ("_TintColor",
/// "_EmissionColor" ...), named floats and textures, the main texture's offset and scale, and blending.
/// Renderers share materials; <see cref="Renderer.Material"/> gives a renderer its own copy on first use.
/// </summary>
[SharedByCopies]
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Vector2 _offset, _scale = Vector2.One;
    private BlendMode _blend;
    private bool _unlit, _doubleSided;

    /// <summary>Known shader names: "Lit", "Unlit", "Particles/Additive", "Particles/Alpha", "Sky/Gradient", "Sky/SixSided".</summary>
    public Material(string shader = "Lit", string name = "Material")
    {
        Shader = shader;
        Name = name;
        _colors[ColorProperty] = Color.White;
        if (shader.StartsWith("Particles/", StringComparison.Ordinal))
        {
            _colors[TintColorProperty] = new Color(0.5f, 0.5f, 0.5f, 0.5f);
            _blend = shader.EndsWith("Additive", StringComparison.Ordinal) ? BlendMode.Additive : BlendMode.Transparent;
            _unlit = true;
        }
        if (shader == "Unlit") _unlit = true;
    }

    /// <summary>A copy with its own properties (what a per-renderer instance is made from).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _offset = source._offset; _scale = source._scale; _blend = source._blend;
        _unlit = source._unlit; _doubleSided = source._doubleSided;
        RenderQueueOffset = source.RenderQueueOffset;
    }

    public string Name { get; set; }
    public string Shader { get; }

    /// <summary>Bumps on every change, so the backend can keep per-material state and static batches.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || name == MainTextureProperty;

    /// <summary>The named colour; an unknown name reads white (and changes nothing until set).</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value) return;
        _colors[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var f) ? f : fallback;
    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }

    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    public Vector2 MainTextureOffset { get => _offset; set { _offset = value; Version++; } }
    public Vector2 MainTextureScale { get => _scale; set { _scale = value; Version++; } }

    public void SetTextureOffset(string name, Vector2 offset) => MainTextureOffset = offset;
    public Vector2 GetTextureOffset(string name) => _offset;

    public BlendMode Blend { get => _blend; set { _blend = value; Version++; } }

    /// <summary>Skips lighting and fog (particles, flashes, tracers, the sky).</summary>
    public bool Unlit { get => _unlit; set { _unlit = value; Version++; } }

    /// <summary>Draws both faces (leaves, glass, decals).</summary>
    public bool DoubleSided { get => _doubleSided; set { _doubleSided = value; Version++; } }

    /// <summary>Added to the blend mode's queue position; higher draws later among transparent things.</summary>
    public int RenderQueueOffset { get; set; }

    /// <summary>The colour the shader multiplies the texture by: "_Color", times twice "_TintColor" when the
    /// material has one (tinted particle shaders treat 0.5 grey as neutral).</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = GetColor(ColorProperty);
            if (!_colors.TryGetValue(TintColorProperty, out var t)) return c;
            return new Color(c.R * t.R * 2f, c.G * t.G * 2f, c.B * t.B * 2f, Math.Clamp(c.A * t.A * 2f, 0f, 1f));
        }
    }

    public override string ToString() => $"Material({Name}, {Shader})";
}
