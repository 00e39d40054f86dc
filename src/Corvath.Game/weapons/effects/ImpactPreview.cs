using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Hosting;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scenes;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels.Data;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Game.Weapons.Effects;

/// <summary>
/// A look at what hits do, without the game around it: "--scene ImpactPreview --impact VIEW". A wood wall, a stone
/// wall, a steel plate, a dirt mound and a water basin stand in a row, each made of the level builder's material for
/// it and tagged with its surface; a shooter behind the camera fires real rays at them on a steady beat and each ray
/// hit goes to <see cref="WeaponEffects_Krt.ImpactAt"/> (particles, sound and a mark), with a tracer along the ray.
/// Views: "surfaces" (all five), "wood", "stone", "metal", "dirt", "water" (close to one, which is hit more often),
/// "tracers" (from beside the shooter), "explosion" (bursts on the ground), "targets" (a bottle and a fruit on a
/// table, broken by <see cref="Damage.Deliver(SceneObject?, float)"/> 10 and 5 frames before the last frame, or at
/// the frames "--break-at A,B" names; "--targets bottle.brown,fruit.melon" picks the variants).
/// </summary>
public static class ImpactPreview
{
    public const string SceneName = "ImpactPreview";
    public const string ViewOption = "impact", BreakOption = "break-at", TargetsOption = "targets";

    private const float TableZ = -3.5f;

    /// <summary>Where the preview's shots come from.</summary>
    public static readonly Vector3 Shooter = new(0.3f, 1.5f, -7f);

    public static void RegisterOptions()
    {
        CommandLine.Register(ViewOption, "VIEW", "with --scene ImpactPreview: surfaces, wood, stone, metal, dirt, water, tracers, explosion or targets");
        CommandLine.Register(BreakOption, "A,B", "with --impact targets: the frames at which the two targets are broken");
        CommandLine.Register(TargetsOption, "K1,K2", "with --impact targets: the two target variants (for example bottle.green,fruit.orange)");
    }

    private sealed record Panel(string Name, string Tag, string Material, Vector3 Centre, Vector3 Size);

    // Walls face the shooter (−Z); the mound and the basin lie on the ground.
    private static readonly Panel[] Panels =
    [
        new("Wood wall", GameTags.Wood, "wood_planks", new(-3.2f, 0.9f, 0f), new(1.4f, 1.8f, 0.2f)),
        new("Stone wall", GameTags.Stone, "rock", new(-1.6f, 0.9f, 0f), new(1.4f, 1.8f, 0.2f)),
        new("Steel plate", GameTags.Metal, "metal_steel", new(0f, 0.9f, 0f), new(1.4f, 1.8f, 0.1f)),
        new("Dirt mound", GameTags.Dirt, "dirt", new(1.6f, 0.15f, -0.6f), new(1.4f, 0.3f, 1.6f)),
        new("Water basin", GameTags.Water, "water", new(3.2f, 0.1f, -0.6f), new(1.4f, 0.2f, 1.6f)),
    ];

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var options = engine.GetService<RunOptions>();
        string view = options?.Extra.GetValueOrDefault(ViewOption) ?? "surfaces";
        int frames = options?.Frames ?? 120;
        var catalog = LevelCatalog.Load().Catalog;
        var materials = catalog is null ? null : new SceneryMaterials(catalog.Materials);

        Daylight(scene);
        Block("Ground", null, materials?.Get("grass").Material, new Vector3(0f, -0.05f, -10f), new Vector3(60f, 0.1f, 60f));
        foreach (var p in Panels) Block(p.Name, p.Tag, materials?.Get(p.Material).Material, p.Centre, p.Size);

        var holder = new SceneObject("Weapon holder");
        var (fx, _) = ImpactKit.Build(holder);
        var camera = new SceneObject("Main Camera") { Tag = GameTags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.NearClipPlane = 0.03f;
        cam.FarClipPlane = 200f;
        cam.FieldOfView = 60f;
        var driver = holder.AddComponent<PreviewDriver>();
        driver.fx = fx;

        int focus = Array.FindIndex(Panels, p => string.Equals(p.Tag, view, StringComparison.OrdinalIgnoreCase));
        switch (view)
        {
            case "surfaces":
                Aim(camera, new Vector3(0f, 1.8f, -5.2f), new Vector3(0f, 0.7f, 0f));
                break;
            case "tracers":
                // Long shots seen from the side of their path, so several streaks are in flight at once.
                driver.shooter = new Vector3(0.3f, 1.5f, -30f);
                Aim(camera, new Vector3(-3.2f, 1.7f, -12f), new Vector3(0f, 1.2f, -8f));
                driver.period = 3;
                break;
            case "explosion":
                Aim(camera, new Vector3(-3f, 2.2f, -9.5f), new Vector3(0f, 1.3f, -3f));
                driver.explodeAt = new Vector3(0f, 0.05f, -3f);
                driver.period = 0;
                break;
            case "targets":
                driver.period = 0;
                Targets(driver, camera, catalog, options, frames);
                break;
            default:
                if (focus < 0)
                {
                    Log.Error($"impact preview: no view '{view}' (surfaces, wood, stone, metal, dirt, water, tracers, explosion or targets)");
                    focus = 0;
                }
                var c = Panels[focus].Centre;
                if (Panels[focus].Tag == GameTags.Water) c.Y += Panels[focus].Size.Y * 0.5f;
                bool flat = Panels[focus].Size.Y < 0.5f;
                Aim(camera, flat ? c + new Vector3(-0.9f, 0.9f, -1.5f) : c + new Vector3(-0.8f, 0.15f, -1.6f), c);
                driver.focus = focus;
                driver.period = 9;
                driver.tracers = false; // a tracer passing the camera would fill a close view
                break;
        }
        driver.targets = new Vector3[Panels.Length];
        driver.sizes = new Vector3[Panels.Length];
        for (int i = 0; i < Panels.Length; i++) { driver.targets[i] = Panels[i].Centre; driver.sizes[i] = Panels[i].Size; }
    }

    private static void Targets(PreviewDriver driver, SceneObject camera, LevelCatalog? catalog, RunOptions? options, int frames)
    {
        Block("Table", GameTags.Wood, new Material("Lit", "Table") { Color = new Color(0.45f, 0.3f, 0.18f) },
            new Vector3(0f, 0.4f, TableZ), new Vector3(1.2f, 0.8f, 0.6f));
        Aim(camera, new Vector3(-0.2f, 1.08f, TableZ - 0.85f), new Vector3(0f, 0.9f, TableZ));
        if (catalog is null) { Log.Error("impact preview: the target catalog did not load"); return; }
        var keys = (options?.Extra.GetValueOrDefault(TargetsOption) ?? "bottle.green,fruit.orange").Split(',');
        var at = (options?.Extra.GetValueOrDefault(BreakOption) ?? $"{frames - 10},{frames - 5}").Split(',');
        var factory = new TargetFactory(camera.Engine, new SceneryMaterials(catalog.Materials), new PieceShapes());
        driver.breakables = new SceneObject[keys.Length];
        driver.breakFrames = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (!catalog.Targets.All.TryGetValue(keys[i].Trim(), out var type))
            {
                Log.Error($"impact preview: no target variant '{keys[i]}'");
                continue;
            }
            var pos = new Vector3(-0.18f + 0.36f * i, 0.8f, TableZ);
            var def = new TargetDef(keys[i], type.Kind, type.Variant, pos, 20f, "table", type,
                catalog.Targets.Defaults.Layer, catalog.Targets.Defaults.Tag, catalog.Targets.Defaults.HitPoints);
            driver.breakables[i] = factory.Make(def, name => new SceneObject(name));
            driver.breakFrames[i] = i < at.Length && int.TryParse(at[i], out int f) ? f : frames - 10 + 5 * i;
        }
    }

    private static void Daylight(Scene scene)
    {
        var look = SceneLook.Of(scene);
        look.Skybox = SkyFactory.Gradient(new Color(0.35f, 0.52f, 0.78f), new Color(0.75f, 0.82f, 0.9f), new Color(0.4f, 0.38f, 0.34f));
        look.AmbientLight = new Color(0.45f, 0.46f, 0.5f);
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = Corvath.Engine.Rendering.LightType.Directional;
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.SetPositionAndRotation(Vector3.Zero, Quat.Euler(45f, 30f, 0f));
        look.Sun = light;
    }

    private static void Aim(SceneObject camera, Vector3 eye, Vector3 at) =>
        camera.Transform.SetPositionAndRotation(eye, Quat.LookRotation(at - eye));

    private static void Block(string name, string? tag, Material? material, Vector3 centre, Vector3 size)
    {
        var go = new SceneObject(name);
        if (tag is not null) go.Tag = tag;
        go.Transform.Position = centre;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(size.X, size.Y, size.Z);
        r.SharedMaterial = material ?? new Material("Lit", name);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
    }

    /// <summary>Fires the preview's shots on a beat, bursts the explosion and breaks the targets at their frames.</summary>
    private sealed class PreviewDriver : Logic, IFrameHook
    {
        public WeaponEffects_Krt? fx;
        public Vector3[] targets = [], sizes = [];
        /// <summary>Frames between shots at each surface; 0 fires none.</summary>
        public int period = 14;
        /// <summary>The surface a close view looks at (it takes every shot), or −1.</summary>
        public int focus = -1;
        public Vector3? explodeAt;
        public bool tracers = true;
        public Vector3 shooter = Shooter;
        public SceneObject?[] breakables = [];
        public int[] breakFrames = [];
        private int _frame;

        void IFrameHook.OnFrame()
        {
            _frame++;
            if (fx is null) return;
            for (int i = 0; i < breakables.Length; i++)
                if (_frame == breakFrames[i] && breakables[i].Alive()) Damage.Deliver(breakables[i], 100f);
            if (explodeAt is { } e && _frame % 75 == 20) fx.ExplosionEffect(e);
            if (period <= 0 || _frame < 3) return;
            for (int i = 0; i < targets.Length; i++)
            {
                if (focus >= 0 && i != focus) continue;
                // Staggered, so a picture catches bursts of several ages.
                if ((_frame + i * 5) % period != 0) continue;
                Shoot(targets[i], sizes[i]);
            }
        }

        private void Shoot(Vector3 centre, Vector3 size)
        {
            var r = Engine.Random;
            var top = size.Y < 0.5f;
            var aim = centre + new Vector3(r.Range(-0.4f, 0.4f) * size.X, top ? size.Y * 0.5f : r.Range(-0.4f, 0.4f) * size.Y,
                top ? r.Range(-0.35f, 0.35f) * size.Z : 0f);
            var from = shooter + new Vector3(r.Range(-0.05f, 0.05f), r.Range(-0.05f, 0.05f), 0f);
            var dir = aim - from;
            if (!ScenePhysics.Raycast(from, dir.Normalized(), out var hit, 100f)) return;
            fx!.ImpactAt(hit, melee: false);
            if (tracers) fx.BulletTracers(dir, from, 0.5f, 0f, isPlayer: true);
        }
    }
}
