using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Weapons.Models;

/// <summary>The few looks the weapon models share (one material each, so a weapon is a handful of draws).</summary>
public static class WeaponLooks
{
    public static readonly Material Gunmetal = Make("Gunmetal", new Color(0.16f, 0.17f, 0.19f));
    public static readonly Material Polymer = Make("Polymer", new Color(0.09f, 0.09f, 0.1f));
    public static readonly Material Wood = Make("Wood", new Color(0.46f, 0.28f, 0.14f));
    public static readonly Material Steel = Make("Steel", new Color(0.72f, 0.74f, 0.78f));
    public static readonly Material Brass = Make("Brass", new Color(0.78f, 0.6f, 0.24f));
    public static readonly Material Shell = Make("Shell", new Color(0.62f, 0.1f, 0.08f));
    public static readonly Material Lens = Make("Lens", new Color(0.2f, 0.45f, 0.65f));
    public static readonly Material Olive = Make("Olive", new Color(0.29f, 0.34f, 0.19f));
    public static readonly Material Cord = Make("Cord", new Color(0.88f, 0.86f, 0.78f));
    public static readonly Material Skin = Make("Skin", new Color(0.82f, 0.62f, 0.5f));
    public static readonly Material Sleeve = Make("Sleeve", new Color(0.24f, 0.28f, 0.2f));
    public static readonly Material Glove = Make("Glove", new Color(0.12f, 0.11f, 0.1f));

    private static Material Make(string name, Color colour) => new("Lit", "Weapon " + name) { Color = colour };
}

/// <summary>
/// Puts a weapon model together: each named part is one scene object with one mesh in one look, made of boxes,
/// cylinders and spheres placed in the part's own frame. Model frame: X right, Y up, Z along the barrel, metres,
/// the origin at the firing hand's grip.
/// </summary>
internal sealed class PartKit
{
    private readonly Transform _root;
    private MeshBuilder _mesh = new();

    public PartKit(Transform root) => _root = root;

    public PartKit Box(Vector3 size, Vector3 centre, Vector3? euler = null)
    {
        _mesh.Append(MeshFactory.Box(size.X, size.Y, size.Z), At(centre, euler));
        return this;
    }

    /// <summary>A cylinder along Z (the barrel's axis) unless turned.</summary>
    public PartKit Tube(float radius, float length, Vector3 centre, Vector3? euler = null, int segments = 12)
    {
        _mesh.Append(MeshFactory.Cylinder(radius, length, segments), Matrix4x4.CreateRotationX(MathF.PI / 2f) * At(centre, euler));
        return this;
    }

    public PartKit Ball(float radius, Vector3 centre, int segments = 12)
    {
        _mesh.Append(MeshFactory.Sphere(radius, segments, Math.Max(4, segments / 2)), Matrix4x4.CreateTranslation(centre));
        return this;
    }

    /// <summary>A turned shape about Z: (radius, distance along Z) points from back to front.</summary>
    public PartKit Turned(IReadOnlyList<Vector2> profile, Vector3 centre, int segments = 14)
    {
        _mesh.Append(MeshFactory.Lathe(profile, segments), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre));
        return this;
    }

    /// <summary>A rod from <paramref name="a"/> to <paramref name="b"/> (limbs, strings, forearms).</summary>
    public PartKit Rod(Vector3 a, Vector3 b, float radius, bool round = true)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return this;
        var turn = Matrix4x4.CreateFromQuaternion(Quat.FromToRotation(Vector3.UnitY, d / len));
        var mesh = round ? MeshFactory.Capsule(radius, len + radius * 2f, 10, 3) : MeshFactory.Box(radius * 2f, len, radius * 2f);
        _mesh.Append(mesh, turn * Matrix4x4.CreateTranslation((a + b) * 0.5f));
        return this;
    }

    /// <summary>Ends the part: one scene object under the model root (or <paramref name="parent"/>) at <paramref name="position"/>.</summary>
    public SceneObject Part(string name, Material look, Vector3 position, Transform? parent = null)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent ?? _root, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh.Build(name);
        renderer.SharedMaterial = look;
        renderer.Shadows = ShadowMode.Off;
        _mesh = new MeshBuilder();
        return go;
    }

    /// <summary>An empty node (a pivot other parts hang from).</summary>
    public SceneObject Node(string name, Vector3 position, Transform? parent = null)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent ?? _root, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        return go;
    }

    private static Matrix4x4 At(Vector3 centre, Vector3? euler) =>
        (euler is Vector3 e ? Matrix4x4.CreateFromQuaternion(Quat.Euler(e)) : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(centre);
}
