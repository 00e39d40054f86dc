using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Content.Training;

/// <summary>Shapes <see cref="LevelGeometry.Solid"/> can make.</summary>
public enum SolidShape { Box, Sphere }

/// <summary>
/// Every piece of built level geometry goes through <see cref="Solid"/>: one place that gives it its collider
/// (and, with the renderer, its mesh and colour), tagged with its surface for footsteps and landings.
/// </summary>
public static class LevelGeometry
{
    /// <summary>A solid piece: <paramref name="size"/> is the box's full size (a sphere uses size.X as its diameter).</summary>
    public static SceneObject Solid(string name, SolidShape shape, Vector3 position, Quaternion rotation, Vector3 size,
        Color colour, string surfaceTag = SceneObject.Untagged, Transform? parent = null) =>
        Solid(name, shape, position, rotation, size, colour, null, surfaceTag, parent);

    /// <summary>A solid piece drawn with a patterned surface (a box's texture runs in metres on every face).</summary>
    public static SceneObject SurfacedSolid(string name, SolidShape shape, Vector3 position, Quaternion rotation, Vector3 size,
        SurfaceLook look, string surfaceTag = SceneObject.Untagged, Transform? parent = null) =>
        Solid(name, shape, position, rotation, size, Color.White, look, surfaceTag, parent);

    private static SceneObject Solid(string name, SolidShape shape, Vector3 position, Quaternion rotation, Vector3 size,
        Color colour, SurfaceLook? look, string surfaceTag, Transform? parent)
    {
        var go = new SceneObject(name) { Tag = surfaceTag };
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(position, rotation);
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            go.Engine.Log.Warn($"LevelGeometry: '{name}' has size {size}; made 0.1 m instead.");
            size = Vector3.Max(size, new Vector3(0.1f));
        }
        var renderer = go.AddComponent<MeshRenderer>();
        switch (shape)
        {
            case SolidShape.Sphere:
                go.AddComponent<SphereCollider>().Radius = size.X * 0.5f;
                renderer.Mesh = MeshFactory.Sphere(size.X * 0.5f);
                break;
            default:
                go.AddComponent<BoxCollider>().Size = size;
                renderer.Mesh = look is not null ? TrainingLooks.MetreBox(size, look.TileMetres) : MeshFactory.Box(size.X, size.Y, size.Z);
                break;
        }
        renderer.SharedMaterial = look?.Material ?? MaterialFor(colour);
        return go;
    }

    // One material per colour, so the renderer can draw all pieces of a colour together.
    private static readonly Dictionary<Color, Material> Materials = new();

    private static Material MaterialFor(Color colour)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(colour, out var m))
            {
                m = new Material("Lit", "Level " + colour) { Color = colour };
                if (colour.A < 1f) m.Blend = BlendMode.Transparent;
                Materials[colour] = m;
            }
            return m;
        }
    }

    /// <summary>A directional sun from the given Euler angles, made the scene's sun.</summary>
    public static Light Sun(Scene scene, Vector3 euler, Color colour, float intensity = 1f)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = euler;
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = colour;
        light.Intensity = intensity;
        SceneLook.Of(scene).Sun = light;
        return light;
    }

    /// <summary>An upright box from its lowest corner (min) to its highest (max).</summary>
    public static SceneObject Block(string name, Vector3 min, Vector3 max, Color colour, string surfaceTag = SceneObject.Untagged) =>
        Solid(name, SolidShape.Box, (min + max) * 0.5f, Quaternion.Identity, max - min, colour, surfaceTag);

    /// <summary>An upright box from min to max with a patterned surface.</summary>
    public static SceneObject SurfacedBlock(string name, Vector3 min, Vector3 max, SurfaceLook look, string surfaceTag = SceneObject.Untagged) =>
        SurfacedSolid(name, SolidShape.Box, (min + max) * 0.5f, Quaternion.Identity, max - min, look, surfaceTag);

    /// <summary>
    /// A ramp <paramref name="width"/> wide rising along +Z at <paramref name="degrees"/> from (x, 0, z0) over
    /// <paramref name="length"/> metres of slope surface; its top surface meets the ground at z0.
    /// </summary>
    public static SceneObject Ramp(string name, float x, float z0, float width, float length, float degrees, Color colour,
        string surfaceTag = SceneObject.Untagged) => Ramp(name, x, z0, width, length, degrees, colour, null, surfaceTag);

    /// <summary>A ramp with a patterned surface.</summary>
    public static SceneObject SurfacedRamp(string name, float x, float z0, float width, float length, float degrees, SurfaceLook look,
        string surfaceTag = SceneObject.Untagged) => Ramp(name, x, z0, width, length, degrees, Color.White, look, surfaceTag);

    private static SceneObject Ramp(string name, float x, float z0, float width, float length, float degrees, Color colour,
        SurfaceLook? look, string surfaceTag)
    {
        const float thickness = 0.6f;
        float a = degrees * MathF.PI / 180f;
        var rotation = Quat.Euler(-degrees, 0f, 0f);
        var normal = new Vector3(0f, MathF.Cos(a), -MathF.Sin(a));
        var along = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
        Vector3 centre = new Vector3(x, 0f, z0) - normal * (thickness * 0.5f) + along * (length * 0.5f);
        return Solid(name, SolidShape.Box, centre, rotation, new Vector3(width, thickness, length), colour, look, surfaceTag, null);
    }

    /// <summary>A trigger box (water, ladders) on <paramref name="layer"/>, seen through a see-through
    /// <paramref name="look"/> when one is given.</summary>
    public static SceneObject Volume(string name, Vector3 min, Vector3 max, int layer, Color? look = null)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.IsTrigger = true;
        if (look is { } colour)
        {
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshFactory.Box(box.Size.X, box.Size.Y, box.Size.Z);
            renderer.SharedMaterial = MaterialFor(colour);
            renderer.Shadows = ShadowMode.Off;
        }
        return go;
    }
}
