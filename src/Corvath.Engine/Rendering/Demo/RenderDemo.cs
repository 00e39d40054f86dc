using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering.Demo;

/// <summary>
/// A test scene for the renderer and the UI: lit meshes of every procedural shape on a ground plane, a gradient
/// sky with its sun, a directional, two point and a spot light, a particle fountain, a tracer line, bullet
/// marks, a widget HUD and an immediate-mode panel. The window check reads known pixels of it (see
/// <see cref="MarkerColor"/>), so keep the HUD marker and the open sky above the horizon where they are.
/// </summary>
public static class RenderDemo
{
    public const string SceneName = "RenderDemo";

    /// <summary>The solid HUD square anchored to the bottom-right corner, 96×96 reference pixels, 24 in from each edge.</summary>
    public static readonly Color MarkerColor = new(0.9f, 0.1f, 0.6f);
    public const float MarkerSize = 96f, MarkerInset = 24f;

    public static readonly Color SkyTop = new(0.10f, 0.32f, 0.78f);
    public static readonly Color SkyHorizon = new(0.72f, 0.82f, 0.94f);

    /// <summary>Builds the demo into a scene (register it with <c>engine.Scenes.Add(RenderDemo.SceneName, RenderDemo.Build)</c>).</summary>
    public static void Build(Scene scene) => Build(scene, effects: true);

    public static void Build(Scene scene, bool effects)
    {
        var settings = SceneLook.Of(scene);
        settings.Skybox = SkyFactory.Gradient(SkyTop, SkyHorizon, new Color(0.35f, 0.33f, 0.30f), new Color(1f, 0.93f, 0.75f), 0.05f);
        settings.AmbientLight = new Color(0.32f, 0.34f, 0.40f);
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogStartDistance = 25f;
        settings.FogEndDistance = 90f;
        settings.FogColor = SkyHorizon;

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 300f;
        cam.Transform.Position = new Vector3(0, 2.2f, -7.5f);
        cam.Transform.EulerAngles = new Vector3(8f, 0, 0);
        if (effects)
        {
            cam.AddComponent<SunShafts>().Intensity = 0.9f;
            cam.AddComponent<Bloom>();
            var grade = cam.AddComponent<ColorCorrection>();
            grade.Saturation = 1.15f;
            grade.Contrast = 1.05f;
        }

        var sun = new SceneObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Intensity = 1.0f;
        sunLight.Color = new Color(1f, 0.95f, 0.85f);
        // The sun stands low behind the objects, ahead and to the left, so its shafts show above the horizon.
        sun.Transform.EulerAngles = new Vector3(12f, 150f, 0);
        settings.Sun = sunLight;

        AddPointLight("Warm Light", new Vector3(-2.5f, 1.2f, 0.5f), new Color(1f, 0.6f, 0.25f), 2.0f, 6f);
        AddPointLight("Cool Light", new Vector3(2.8f, 1.0f, 1.5f), new Color(0.3f, 0.6f, 1f), 2.0f, 6f);
        var spot = new SceneObject("Spot Light");
        var spotLight = spot.AddComponent<Light>();
        spotLight.Type = LightType.Spot;
        spotLight.Range = 12f;
        spotLight.SpotAngle = 40f;
        spotLight.Intensity = 2.5f;
        spot.Transform.Position = new Vector3(0, 5f, 1f);
        spot.Transform.EulerAngles = new Vector3(90f, 0, 0);

        BuildWorld();
        BuildEffects();
        DemoHud.Build();
        new SceneObject("Demo Panel").AddComponent<DemoPanel>();
    }

    private static void AddPointLight(string name, Vector3 pos, Color color, float intensity, float range)
    {
        var go = new SceneObject(name);
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        go.Transform.Position = pos;
    }

    private static MeshRenderer Shape(string name, Mesh mesh, Material m, Vector3 pos, float spin = 0f)
    {
        var go = new SceneObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        go.Transform.Position = pos;
        if (spin != 0) go.AddComponent<DemoSpinner>().DegreesPerSecond = spin;
        return r;
    }

    private static void BuildWorld()
    {
        var ground = new Material("Lit", "Ground") { Color = new Color(0.42f, 0.48f, 0.36f) };
        ground.MainTexture = Checker(new Color(1, 1, 1), new Color(0.82f, 0.85f, 0.8f));
        ground.MainTextureScale = new Vector2(20, 20);
        Shape("Ground", MeshFactory.Plane(200f, 20), ground, Vector3.Zero).IsStatic = true;

        var red = new Material("Lit", "Red") { Color = new Color(0.85f, 0.2f, 0.18f) };
        var white = new Material("Lit", "White") { Color = new Color(0.9f, 0.9f, 0.88f) };
        var gold = new Material("Lit", "Gold") { Color = new Color(0.95f, 0.75f, 0.3f) };
        var glass = new Material("Lit", "Bottle Glass") { Color = new Color(0.25f, 0.65f, 0.35f, 0.7f), Blend = BlendMode.Transparent };

        Shape("Box", MeshFactory.Box(), red, new Vector3(-3f, 0.5f, 2f));
        Shape("Sphere", MeshFactory.Sphere(), white, new Vector3(-1.5f, 0.5f, 2.5f));
        Shape("Cylinder", MeshFactory.Cylinder(0.4f, 1.2f), gold, new Vector3(0f, 0.6f, 3f));
        Shape("Capsule", MeshFactory.Capsule(0.35f, 1.4f), white, new Vector3(1.5f, 0.7f, 2.5f));
        Shape("Cone", MeshFactory.Cone(0.45f, 1f), red, new Vector3(3f, 0.5f, 2f), -45f);
        for (int i = 0; i < 5; i++)
            Shape($"Bottle {i + 1}", MeshFactory.Bottle(0.5f), glass, new Vector3(-1.2f + i * 0.6f, 1.25f, 0.8f));
        Shape("Table", MeshFactory.Box(3.6f, 1f, 0.7f), white, new Vector3(0, 0.5f, 0.8f)).IsStatic = true;
        // A row of crates far off to fill the horizon (one instanced draw).
        var crate = new Material("Lit", "Crate") { Color = new Color(0.55f, 0.4f, 0.25f) };
        var cube = MeshFactory.Box();
        for (int i = 0; i < 40; i++)
            Shape($"Crate {i}", cube, crate, new Vector3(-20 + i, 0.5f + (i % 3) * 0.5f, 18f + (i % 5))).IsStatic = true;
        // A half-clear pane up in the sky with an opaque material: the sky shows through it.
        var veil = new Material("Unlit", "Veil") { Color = VeilColor };
        Shape("Veil", MeshFactory.Box(3f, 3f, 0.1f), veil, VeilPosition).IsStatic = true;
    }

    /// <summary>Where the half-clear pane hangs in the sky, and its colour (alpha 0.5, opaque material).</summary>
    public static readonly Vector3 VeilPosition = new(9f, 7.5f, 12f);
    public static readonly Color VeilColor = new(1f, 0.1f, 0.1f, 0.5f);

    private static void BuildEffects()
    {
        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(-2.2f, 0.1f, 4.5f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.EmissionRate = 120f;
        ps.StartLifetime = new Vector2(1.2f, 1.8f);
        ps.StartSpeed = new Vector2(3.5f, 4.5f);
        ps.StartSize = new Vector2(0.12f, 0.2f);
        ps.ConeAngle = 12f;
        ps.GravityModifier = 0.6f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.StartColor = new Color(1f, 0.75f, 0.3f);
        ps.ColorOverLifetimeEnd = new Color(1f, 0.2f, 0.1f, 0f);
        ps.SizeOverLifetime = new Vector2(1f, 0.3f);
        ps.Material = new Material("Particles/Additive", "Sparks") { MainTexture = SoftDot() };
        ps.Emit(80);

        var tracer = new SceneObject("Tracer").AddComponent<LineRenderer>();
        tracer.SharedMaterial = new Material("Particles/Additive", "Tracer");
        tracer.StartWidth = 0.04f;
        tracer.EndWidth = 0.01f;
        tracer.StartColor = new Color(1f, 0.9f, 0.5f);
        tracer.EndColor = new Color(1f, 0.6f, 0.2f, 0.2f);
        tracer.SetPositions([new Vector3(3.5f, 1.6f, -1f), new Vector3(-0.5f, 1.2f, 6f)]);

        var mark = new Material("Unlit", "Bullet Mark") { Color = new Color(0.05f, 0.05f, 0.05f, 0.85f), Blend = BlendMode.Transparent };
        mark.MainTexture = SoftDot();
        for (int i = 0; i < 3; i++)
            Decals.Create(mark, new Vector3(-3f + 0.2f * i, 0.6f + 0.15f * i, 1.5f), Vec.Back, 0.15f, $"Mark {i + 1}");
    }

    private static Texture Checker(Color a, Color b)
    {
        var t = new Texture(64, 64, "Checker");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) t.SetPixel(x, y, ((x / 32) + (y / 32)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>A round soft spot for sparks and marks.</summary>
    public static Texture SoftDot(int size = 32)
    {
        var t = new Texture(size, size, "Soft Dot");
        float h = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - h) * (x - h) + (y - h) * (y - h)) / h;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return t;
    }
}
