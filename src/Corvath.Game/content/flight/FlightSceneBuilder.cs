/*
 * Builds the flight scene from code alone, with Build as the entry point. HeightAt defines the
 * land as a formula, Ground samples it into a terrain mesh, and the landmark and tree steps then
 * read heights back from that terrain, so it has to exist first. The aircraft comes after the
 * scenery because the chase camera starts at its position and the flight display reads its state.
 * Scenery without a collider setup goes through Decor, which shares one cached material per
 * colour, while larger structures go through LevelGeometry.
 */
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Content.Arena;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Content.Training;
using Corvath.Game.Content.UI;
using Corvath.Game.Props;
using Corvath.Game.Targets.Enemies;
using Corvath.Game.Vehicles;

namespace Corvath.Game.Content.Flight;

/// <summary>
/// The "Flight" scene: a wide valley with a runway along x under the aircraft's start point, hills and a ring of
/// mountains, a lake, the airfield's tower, hangars and windsock, radio masts and a lighthouse on the lake shore,
/// woods, the aircraft itself and its chase camera, and a small flight display.
/// </summary>
public static class FlightSceneBuilder
{
    public const string SceneName = "Flight";
    /// <summary>
    /// Size over Cells gives a 10 m grid step, so shapes in HeightAt narrower than that are lost in
    /// the mesh.
    /// </summary>
    public const float Size = 720f;
    public const int Cells = 72;
    /// <summary>
    /// Corner of the terrain with the lowest x and z. With Size it puts the middle at (200, 180),
    /// numbers HeightAt repeats as literals for the mountain ring, so moving or resizing the ground
    /// means changing them there too.
    /// </summary>
    public static readonly Vector3 Origin = new(-160f, 0f, -180f);
    public const float RunwayZ = 180f, RunwayStartX = 40f, RunwayEndX = 250f, RunwayWidth = 30f;
    public static readonly Vector3 LakeCentre = new(110f, 0f, 320f);
    public const float LakeRadius = 55f;

    private static readonly Color Asphalt = new(0.2f, 0.21f, 0.22f), Paint = new(0.92f, 0.92f, 0.88f), Concrete = new(0.62f, 0.61f, 0.58f), Apron = new(0.38f, 0.38f, 0.37f),
        Hangar = new(0.42f, 0.47f, 0.43f), HangarDoor = new(0.3f, 0.33f, 0.35f), Roof = new(0.55f, 0.25f, 0.18f), Mast = new(0.8f, 0.18f, 0.14f), White = new(0.93f, 0.93f, 0.9f),
        Pine = new(0.16f, 0.32f, 0.18f), Bark = new(0.36f, 0.25f, 0.16f), Glass = new(0.25f, 0.45f, 0.55f);

    public static void Build(Scene scene)
    {
        var terrain = Ground();
        Sky(scene);
        Runway();
        Airfield(terrain);
        Lake(terrain);
        Landmarks(terrain);
        Woods(terrain);

        var plane = AircraftModel.Build(SPARTA_PLANE_SCRIPT.StartPoint, EngineSound());
        CameraRig(plane);
        FlightHud.Build(plane);
        var exit = new SceneObject("FlightExit");
        exit.AddComponent<FlightExit>().scene = Menus.MenuScenes.MainMenu;
        exit.AddComponent<FlightFrameRate>();
    }

    /// <summary>Ground height at (x, z): level along the runway, rolling hills beyond, mountains at the rim, a hollow for the lake.</summary>
    public static float HeightAt(float x, float z)
    {
        // Distance from the runway's centre line, in z only, so the level strip runs the length of
        // the valley in x and not just beside the tarmac.
        float fromRunway = MathF.Abs(z - RunwayZ);
        float hills = 7f * MathF.Sin(x / 41f) * MathF.Cos(z / 33f) + 5f * MathF.Sin((x + z) / 57f) + 2f * MathF.Cos((x - 2f * z) / 23f) + 6f;
        // Zero up to 60 m from the centre line and one from 150 m, so hills fade in. With the rim
        // also zero there, the ground under the runway is exactly 0, the height the runway,
        // markings and lights are placed against.
        float open = Smooth((fromRunway - 60f) / 90f);
        float cx = x - 200f, cz = z - 180f;
        float r = MathF.Sqrt(cx * cx + cz * cz);
        // Mountains start 250 m from the middle and are full at 330 m. The nearest map edge is 360
        // m away, so the whole border is mountain.
        float rim = Smooth((r - 250f) / 80f);
        // Seven ridges around the ring: the factor swings between 0.65 and 1.35, making the rim's
        // part 78 to 162 m high.
        float ridges = 1f + 0.35f * MathF.Sin(MathF.Atan2(cz, cx) * 7f);
        float h = hills * open + rim * 120f * ridges;
        float lx = x - LakeCentre.X, lz = z - LakeCentre.Z;
        float lake = 1f - MathF.Sqrt(lx * lx + lz * lz) / (LakeRadius + 25f);
        // Pulls the ground towards -6 inside 80 m of the lake's centre. The 2.2 makes the pull
        // complete while still about 44 m out, giving a flat bed; at the 55 m radius it is about
        // 0.77. The water lies at -1.2, so the bed is 4.8 m under it.
        if (lake > 0f) h = Mathx.Lerp(h, -6f, Smooth(lake * 2.2f));
        return h;
    }

    private static float Smooth(float t)
    {
        // Clamping lets callers pass a raw distance ratio, negative or above one. The curve has
        // zero slope at both ends, so blended areas meet without a crease: 0.25 gives about 0.16,
        // 0.5 gives 0.5.
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static ArenaTerrain Ground()
    {
        // One more point than cells each way, 73 by 73, since every cell needs both its edges; the
        // loops therefore include Cells itself and end exactly on the far border.
        var heights = new float[Cells + 1, Cells + 1];
        float step = Size / Cells;
        for (int x = 0; x <= Cells; x++)
            for (int z = 0; z <= Cells; z++)
                heights[x, z] = HeightAt(Origin.X + x * step, Origin.Z + z * step);
        var look = new Material("Lit", "Flight Grass") { Color = new Color(0.42f, 0.55f, 0.3f) };
        look.MainTexture = PatternTextures.Paint("Flight Grass", "grass", new Vector4(0.42f, 0.55f, 0.3f, 1f), new Vector4(0.34f, 0.47f, 0.24f, 1f));
        return ArenaTerrain.Build(heights, new Vector2(Size, Size), Origin, look, GameTags.Grass);
    }

    private static void Sky(Scene scene)
    {
        // The sun's colour is repeated as the last argument of the sky gradient, so change both
        // together to keep light and sky matched.
        var sun = LevelGeometry.Sun(scene, new Vector3(40f, 120f, 0f), new Color(1f, 0.95f, 0.86f), 1.1f);
        var look = SceneLook.Of(scene);
        look.Skybox = SkyFactory.Gradient(new Color(0.22f, 0.45f, 0.82f), new Color(0.74f, 0.84f, 0.94f), new Color(0.35f, 0.34f, 0.3f), new Color(1f, 0.95f, 0.86f));
        look.AmbientLight = new Color(0.46f, 0.48f, 0.52f);
        look.Fog = true;
        look.FogColor = new Color(0.72f, 0.8f, 0.9f);
        look.FogDensity = 0.0022f;
        look.Sun = sun;
    }

    private static void Runway()
    {
        float h = RunwayWidth / 2f;
        // The slab's top is at 0.05 and the paint boxes span 0.06 to 0.08, which keeps the
        // markings from flickering against the asphalt. Raising the slab means raising them as
        // well.
        LevelGeometry.Block("Runway", new Vector3(RunwayStartX, -0.2f, RunwayZ - h), new Vector3(RunwayEndX, 0.05f, RunwayZ + h), Asphalt, GameTags.Stone);
        // Centre line dashes and the threshold bars at both ends (thin, no colliders of their own to speak of).
        for (float x = RunwayStartX + 20f; x < RunwayEndX - 20f; x += 16f)
            Decor("Centre Line", MeshFactory.Box(8f, 0.02f, 0.6f), new Vector3(x + 4f, 0.07f, RunwayZ), Paint);
        // Eight bars per end, the middle one left out for the centre line. The outermost reach
        // 12.7 m from the centre, inside the 15 m half width.
        foreach (float end in (ReadOnlySpan<float>)[RunwayStartX + 6f, RunwayEndX - 6f])
            for (int i = -4; i <= 4; i++)
                if (i != 0) Decor("Threshold", MeshFactory.Box(8f, 0.02f, 1.4f), new Vector3(end, 0.07f, RunwayZ + i * 3f), Paint);
        // Starts at the runway's edge and ends where the apron begins, at RunwayZ + 58, so the
        // three surfaces join without overlapping.
        LevelGeometry.Block("Taxiway", new Vector3(120f, -0.2f, RunwayZ + h), new Vector3(136f, 0.04f, RunwayZ + 58f), Asphalt, GameTags.Stone);
        LevelGeometry.Block("Apron", new Vector3(96f, -0.2f, RunwayZ + 58f), new Vector3(196f, 0.04f, RunwayZ + 92f), Apron, GameTags.Stone);
    }

    private static void Airfield(ArenaTerrain terrain)
    {
        float z = RunwayZ + 92f;
        // Control tower: a shaft, a glass cab, a roof and a turning radar on top.
        LevelGeometry.Block("Tower Shaft", new Vector3(200f, 0f, z - 8f), new Vector3(206f, 18f, z - 2f), White, GameTags.Stone);
        LevelGeometry.Block("Tower Cab", new Vector3(198.5f, 18f, z - 9.5f), new Vector3(207.5f, 22f, z - 0.5f), Glass, GameTags.Glass);
        LevelGeometry.Block("Tower Roof", new Vector3(198f, 22f, z - 10f), new Vector3(208f, 22.6f, z), White, GameTags.Stone);
        var radar = Decor("Radar", MeshFactory.Box(5f, 0.8f, 0.3f), new Vector3(203f, 24.2f, z - 5f), Mast);
        Decor("Radar Post", MeshFactory.Cylinder(0.2f, 1.4f, 8), new Vector3(203f, 23.3f, z - 5f), White);
        // Only the dish turns; the post is a separate object that stays still.
        radar.AddComponent<ObjectRotaion>();
        // Hangars with arched roofs along the apron.
        for (int i = 0; i < 3; i++)
        {
            float x = 104f + i * 30f;
            LevelGeometry.Block("Hangar " + (i + 1), new Vector3(x, 0f, z), new Vector3(x + 24f, 9f, z + 22f), Hangar, GameTags.Metal);
            // A pitched roof of two sheets meeting over the middle.
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Each sheet is tilted 17 degrees, outer end down. Its 12.9 m then cover about
                // 12.3 m across, half the 24 m hangar plus a small overlap at the ridge, with the
                // eaves at about 9 m, level with the wall tops.
                var sheet = Decor("Hangar Roof " + (i + 1), MeshFactory.Box(12.9f, 0.35f, 23f), new Vector3(x + 12f + side * 6f, 10.9f, z + 11f), Roof);
                sheet.Transform.Rotation = Quat.Euler(0f, 0f, side * -17f);
            }
            LevelGeometry.Block("Hangar Door " + (i + 1), new Vector3(x + 3f, 0f, z - 0.2f), new Vector3(x + 21f, 7.5f, z), HangarDoor, GameTags.Metal);
        }
        // Windsock on a pole beside the runway, swinging gently.
        var pole = new Vector3(250f, 0f, RunwayZ - 26f);
        LevelGeometry.Solid("Windsock Pole", SolidShape.Box, pole + new Vector3(0f, 4f, 0f), Quaternion.Identity, new Vector3(0.25f, 8f, 0.25f), White, GameTags.Metal);
        var sock = Decor("Windsock", MeshFactory.Cone(0.6f, 3f, 10), pole + new Vector3(0f, 7.6f, 1.6f), new Color(1f, 0.45f, 0.1f));
        sock.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        var swing = sock.AddComponent<Move_UpDown>();
        // The two heights bracket the sock's own 7.6 m; the pole stands at ground height 0, so
        // they need no offset.
        swing.a = new Vector3(0f, 7.3f, 0f);
        swing.b = new Vector3(0f, 7.8f, 0f);
        swing.speed = 0.6f;
        // Runway lights: red and white posts along both edges.
        for (float x = RunwayStartX; x <= RunwayEndX; x += 21f)
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                Decor("Runway Light", MeshFactory.Box(0.4f, 0.6f, 0.4f), new Vector3(x, 0.3f, RunwayZ + s * (RunwayWidth / 2f + 1.5f)),
                    x < RunwayStartX + 30f || x > RunwayEndX - 30f ? Mast : White);
        _ = terrain;
    }

    private static void Lake(ArenaTerrain terrain)
    {
        var water = new Material("Lit", "Lake Water") { Color = new Color(0.3f, 0.55f, 0.75f, 0.82f), Blend = BlendMode.Transparent };
        water.MainTexture = PatternTextures.Paint("Lake Water", "noise", new Vector4(0.3f, 0.55f, 0.75f, 1f), new Vector4(0.45f, 0.68f, 0.85f, 1f));
        water.MainTextureScale = new Vector2(12f, 12f);
        var go = new SceneObject("Water") { Tag = GameTags.Water, Layer = GameLayers.Water };
        go.Transform.Position = LakeCentre + new Vector3(0f, -1.2f, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Plane(LakeRadius * 2.4f, 8);
        r.SharedMaterial = water;
        go.AddComponent<Water_Movement>();
        _ = terrain;
    }

    private static void Landmarks(ArenaTerrain terrain)
    {
        // A striped lighthouse on the lake's east shore.
        var shore = Grounded(terrain, LakeCentre.X + LakeRadius + 14f, LakeCentre.Z - 10f);
        // Six 4 m blocks stacked to 24 m, each 0.15 m narrower per side than the one below: the
        // half width goes from 2.2 to 1.45. The lamp's centre at 25 m rests on that total.
        for (int i = 0; i < 6; i++)
            LevelGeometry.Block("Lighthouse " + (i + 1), shore + new Vector3(-2.2f + i * 0.15f, i * 4f, -2.2f + i * 0.15f),
                shore + new Vector3(2.2f - i * 0.15f, (i + 1) * 4f, 2.2f - i * 0.15f), i % 2 == 0 ? White : Mast, GameTags.Stone);
        var lamp = Decor("Lighthouse Lamp", MeshFactory.Box(2.4f, 1.8f, 0.4f), shore + new Vector3(0f, 25f, 0f), new Color(1f, 0.9f, 0.5f));
        lamp.AddComponent<rotation>().speed = 1.5f;
        // Radio masts on the south hills, each with a red tip.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(90f, 40f), (260f, 30f), (330f, 110f)])
        {
            var foot = Grounded(terrain, x, z);
            LevelGeometry.Solid("Radio Mast", SolidShape.Box, foot + new Vector3(0f, 20f, 0f), Quaternion.Identity, new Vector3(0.8f, 40f, 0.8f), White, GameTags.Metal);
            Decor("Mast Tip", MeshFactory.Sphere(1f, 10, 6), foot + new Vector3(0f, 40.5f, 0f), Mast);
        }
        // A wind farm on the north-east ridge: towers and turning blades.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(300f, 300f), (330f, 270f), (355f, 235f)])
        {
            var foot = Grounded(terrain, x, z);
            LevelGeometry.Solid("Turbine Tower", SolidShape.Box, foot + new Vector3(0f, 14f, 0f), Quaternion.Identity, new Vector3(1.2f, 28f, 1.2f), White, GameTags.Metal);
            var hub = new SceneObject("Turbine Hub");
            // One metre in front of the tower's axis, so the blades pass clear of the tower, which
            // is 0.6 m deep on that side.
            hub.Transform.Position = foot + new Vector3(0f, 28f, -1f);
            var spin = hub.AddComponent<Rotator>();
            spin.rotationSpeed = 2f;
            spin.rotate = true;
            for (int b = 0; b < 3; b++)
            {
                var blade = Decor("Turbine Blade", MeshFactory.Box(0.8f, 11f, 0.2f), Vector3.Zero, White);
                blade.Transform.SetParent(hub.Transform, worldPositionStays: false);
                blade.Transform.LocalRotation = Quat.Euler(0f, 0f, b * 120f);
                // Reads the rotation set just before, so the order matters. The offset is half the
                // blade's 11 m, turned with it, which puts the inner end on the hub: blade 1, at
                // 120 degrees, is centred near (-4.8, -2.75).
                blade.Transform.LocalPosition = blade.Transform.LocalRotation.Rotate(new Vector3(0f, 5.5f, 0f));
            }
        }
        // A hot-air balloon drifting up and down over the valley (no collider: scenery only).
        var balloon = Decor("Balloon", MeshFactory.Sphere(6f, 16, 10), new Vector3(60f, 70f, 110f), new Color(0.95f, 0.75f, 0.15f));
        // Parented without keeping the world position, so the vector given is an offset below the
        // balloon and the basket follows it.
        Decor("Balloon Basket", MeshFactory.Box(2f, 1.5f, 2f), new Vector3(0f, -8f, 0f), Bark).Transform.SetParent(balloon.Transform, worldPositionStays: false);
        var bob = balloon.AddComponent<Move_UpDown>();
        bob.a = new Vector3(0f, 66f, 0f);
        bob.b = new Vector3(0f, 78f, 0f);
        bob.speed = 0.08f;
    }

    private static void Woods(ArenaTerrain terrain)
    {
        // A fixed seed gives the same woods on each build. Rejected points use up draws too, so
        // changing a rule below or adding a draw moves the trees that follow.
        var rng = new Random(7);
        var trunk = MeshFactory.Cylinder(0.35f, 3f, 6);
        var crown = MeshFactory.Cone(2.4f, 7f, 8);
        int n = 0;
        // Counts planted trees, not attempts, so the exclusion rules must leave enough ground free
        // or the loop cannot end.
        while (n < 140)
        {
            float x = Origin.X + 40f + (float)rng.NextDouble() * (Size - 80f), z = Origin.Z + 40f + (float)rng.NextDouble() * (Size - 80f);
            if (MathF.Abs(z - RunwayZ) < 70f && x > RunwayStartX - 60f && x < RunwayEndX + 60f) continue;   // the airfield stays open
            float lx = x - LakeCentre.X, lz = z - LakeCentre.Z;
            if (lx * lx + lz * lz < (LakeRadius + 20f) * (LakeRadius + 20f)) continue;
            var foot = Grounded(terrain, x, z);
            if (foot.Y > 70f) continue;   // no trees on the mountain tops
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            // The trunk's centre is lifted by half its 3 m height times the scale, so its foot
            // stays on the ground at any size.
            var t = Decor("Tree Trunk", trunk, foot + new Vector3(0f, 1.5f * s, 0f), Bark);
            t.Transform.LocalScale = new Vector3(s);
            var c = Decor("Tree Crown", crown, foot + new Vector3(0f, 6f * s, 0f), Pine);
            c.Transform.LocalScale = new Vector3(s);
            n++;
        }
    }

    /// <summary>
    /// Asks the built terrain rather than HeightAt, because the 10 m mesh cuts corners the formula
    /// does not and objects would float or sink. Needs a terrain whose ground is set.
    /// </summary>
    private static Vector3 Grounded(ArenaTerrain terrain, float x, float z) => new(x, terrain.ground!.SampleHeight(new Vector3(x, 0f, z)), z);

    private static SceneObject Decor(string name, Mesh mesh, Vector3 position, Color colour)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Plain(colour);
        return go;
    }

    /// <summary>
    /// Static, so materials outlive a scene and are reused by the next build. Changing one
    /// recolours all the Decor pieces of that colour.
    /// </summary>
    private static readonly Dictionary<Color, Material> Looks = new();

    private static Material Plain(Color colour)
    {
        // Lookup and insert happen under one lock, so builds on different threads cannot corrupt
        // the dictionary or make two materials for a colour.
        lock (Looks)
        {
            if (!Looks.TryGetValue(colour, out var m)) Looks[colour] = m = new Material("Lit", "Flight " + colour) { Color = colour };
            return m;
        }
    }

    /// <summary>The chase camera: a rig the aircraft turns and places each frame, the camera behind and above it.</summary>
    private static void CameraRig(SPARTA_PLANE_SCRIPT plane)
    {
        var rig = new SceneObject(SPARTA_PLANE_SCRIPT.CameraRigName);
        rig.Transform.Position = plane.Transform.Position;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetParent(rig.Transform, worldPositionStays: false);
        // Behind means +x here: the camera sits 15 m along it and is turned -90 degrees to look
        // back along -x, with a 9 degree downward tilt.
        cam.Transform.LocalPosition = new Vector3(15f, 4.2f, 0f);
        cam.Transform.LocalRotation = Quat.Euler(9f, -90f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        // Longer than the terrain's diagonal of about 1018 m, so the far mountains are not clipped
        // from inside the valley.
        camera.FarClipPlane = 1500f;
        cam.AddComponent<AudioListener>();
    }

    private static AudioClip EngineSound()
    {
        // A second of turbine: a low drone with its harmonics over rushing noise, looped seamlessly.
        var b = Synth.Buffer(1f);
        var synth = new Synth(41);
        synth.AddNoise(b, 0.25f, 1000f);
        // Filtered before the tones are added, so only the noise is dulled.
        Synth.LowPass(b, 900f);
        // Harmonics of 55 Hz up to 330 Hz, each weaker in proportion to its number: 0.32 for the
        // first, about 0.05 for the sixth.
        for (int k = 1; k <= 6; k++) Synth.AddTone(b, 55f * k, 55f * k, 0.32f / k, 1000f);
        Synth.AddTone(b, 880f, 880f, 0.05f, 1000f);
        return AudioClip.FromSamples("plane_engine", Synth.MakeLoop(Synth.Normalize(b, 0.8f), 0.1f), Synth.Rate);
    }
}
