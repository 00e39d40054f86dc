using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Render.Benchmarks;

/// <summary>
/// The measured scene: 2,000 meshes (boxes, spheres and cylinders in four materials) laid out in a grid the
/// camera sees whole, a directional, two point and a spot light, and one particle system holding 500 particles.
/// </summary>
internal static class BenchScene
{
    public const int MeshCount = 2000, ParticleCount = 500;

    public static readonly Mesh[] Meshes = [MeshFactory.Box(0.8f, 0.8f, 0.8f), MeshFactory.Sphere(0.45f, 16, 10), MeshFactory.Cylinder(0.35f, 0.9f, 16)];

    public static readonly Material[] Materials =
    [
        new Material { Color = new Color(0.8f, 0.3f, 0.2f) }, new Material { Color = new Color(0.3f, 0.7f, 0.3f) },
        new Material { Color = new Color(0.3f, 0.4f, 0.85f) }, new Material { Color = new Color(0.85f, 0.8f, 0.5f) },
    ];

    /// <summary>Position of mesh i (also used by the bare loop).</summary>
    public static Vector3 Position(int i) => new((i % 50 - 25) * 1.1f, (i / 50 % 4) * 1.1f, 8 + i / 200 * 1.6f);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 70;
        c.FarClipPlane = 200;
        // Same clear as the bare loop: the comparison is about drawing the meshes, not the sky.
        c.ClearFlags = ClearMode.SolidColor;
        c.BackgroundColor = Color.FromBytes(120, 160, 220);
        cam.Transform.Position = new Vector3(0, 14, -14);
        cam.Transform.EulerAngles = new Vector3(32, 0, 0);

        for (int i = 0; i < MeshCount; i++)
        {
            var go = new SceneObject("Mesh " + i);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Meshes[i % Meshes.Length];
            r.SharedMaterial = Materials[i / 3 % Materials.Length];
            go.Transform.Position = Position(i);
        }
        Light("Sun", LightType.Directional, new Vector3(0, 10, 0), new Vector3(50, 30, 0), 1f);
        Light("Point A", LightType.Point, new Vector3(-10, 3, 12), Vector3.Zero, 2f);
        Light("Point B", LightType.Point, new Vector3(10, 3, 20), Vector3.Zero, 2f);
        Light("Spot", LightType.Spot, new Vector3(0, 12, 15), new Vector3(90, 0, 0), 3f);

        var ps = new SceneObject("Particles").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.MaxParticles = ParticleCount;
        ps.StartLifetime = new Vector2(1e6f, 1e6f);
        ps.StartSpeed = Vector2.Zero;
        ps.ShapeRadius = 6f;
        ps.Material = new Material("Particles/Additive");
        ps.Transform.Position = new Vector3(0, 3, 14);
        ps.Emit(ParticleCount);
    }

    private static void Light(string name, LightType type, Vector3 pos, Vector3 euler, float intensity)
    {
        var go = new SceneObject(name);
        var l = go.AddComponent<Light>();
        l.Type = type;
        l.Intensity = intensity;
        l.Range = 25f;
        l.SpotAngle = 50f;
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
    }
}
