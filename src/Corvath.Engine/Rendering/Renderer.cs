using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Rendering;

public enum ShadowMode { Off, On, ShadowsOnly }

/// <summary>
/// Base of everything drawn in the world. Materials are shared until a script asks for
/// <see cref="Material"/> or <see cref="Materials"/>, which give this renderer its own copies, so tinting one
/// object does not tint the others that share the asset.
/// </summary>
public abstract class Renderer : Logic, IEnableHook, IDisableHook, ICopyHook
{
    private Material?[] _shared = [null];
    private bool _instanced;

    public ShadowMode Shadows { get; set; } = ShadowMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Set by the renderer each frame it is drawn by some camera.</summary>
    public bool IsVisible { get; set; }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set { if (_shared.Length == 0) _shared = new Material?[1]; _shared[0] = value; _instanced = false; Touch(); }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set { _shared = value is null || value.Length == 0 ? [null] : (Material?[])value.Clone(); _instanced = false; Touch(); }
    }

    /// <summary>This renderer's own first material (made from the shared one on first use).</summary>
    public Material? Material
    {
        get { EnsureInstances(); return _shared[0]; }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own materials; setting the array assigns them as they are.</summary>
    public Material?[] Materials
    {
        get { EnsureInstances(); return (Material?[])_shared.Clone(); }
        set => SharedMaterials = value;
    }

    /// <summary>The materials to draw, without making instances (the backend reads this).</summary>
    public ReadOnlySpan<Material?> DrawMaterials => _shared;

    private void EnsureInstances()
    {
        if (_instanced) return;
        for (int i = 0; i < _shared.Length; i++)
            if (_shared[i] is { } m) _shared[i] = new Material(m);
        _instanced = true;
        Touch();
    }

    void ICopyHook.OnCopied(Component source)
    {
        // A copied object shares its template's assets; instances made on the template stay the template's.
        _shared = (Material?[])_shared.Clone();
        if (_instanced)
            for (int i = 0; i < _shared.Length; i++)
                if (_shared[i] is { } m) _shared[i] = new Material(m);
    }

    void IEnableHook.OnEnabled() => RenderRegistry.Of(Engine).Add(this);
    void IDisableHook.OnDisabled() => RenderRegistry.Of(Engine).Remove(this);

    protected void Touch()
    {
        if (HasObject && SceneObject.Scene is not null) RenderRegistry.Of(Engine).MarkChanged();
    }

    /// <summary>World-space centre and radius of a sphere holding what this renderer draws.</summary>
    public abstract (Vector3 Center, float Radius) WorldBounds { get; }
}

/// <summary>Draws a mesh; sub-mesh i uses material i (the last material repeats).</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Touch(); } }

    /// <summary>Hints that the object never moves, so the backend may merge it with others of its material.</summary>
    public bool IsStatic { get; set; }

    public override (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            var t = Transform;
            if (_mesh is null) return (t.Position, 0f);
            var s = t.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            return (t.Position, _mesh.BoundingRadius * scale);
        }
    }
}
