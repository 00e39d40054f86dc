using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Game.Weapons.Effects;
using Color = Corvath.Engine.UI.Color;

namespace Corvath.Game.Weapons.Shells;

/// <summary>
/// The stock firing effects, made in code: a muzzle flash (a bright star with a forward spike, additive), a warm
/// muzzle light, a puff of muzzle smoke and a thin barrel smoke for each firearm, an ejection port on the right of
/// the receiver, and pooled casings (brass for bullets, red hulls for shotgun shells) in the scene's pool.
/// </summary>
public static class ShotEffectsKit
{
    /// <summary>Casings of each kind the pool keeps.</summary>
    public const int CasingsInPool = 24;
    /// <summary>Mass of a casing's body, kilograms.</summary>
    public const float CasingMass = 0.08f;
    public static readonly Color FlashColour = new(1f, 0.6f, 0.2f), LightColour = new(1f, 0.75f, 0.45f);
    public static readonly Color BrassColour = new(0.83f, 0.64f, 0.28f), HullColour = new(0.72f, 0.12f, 0.1f);

    /// <summary>Adds a casing entry to the pool and returns its index (call before the pool's start step).</summary>
    public static int AddCasingEntry(VuqObjectPool_Krt pool, SceneObject template, int size = CasingsInPool)
    {
        if (pool.objRegistry.Count == 0) pool.objRegistry.Add(new MultiDimensionalPool()); // 0 stays "none"
        pool.objRegistry.Add(new MultiDimensionalPool { sourceObj = template, poolSize = size, ignorePlayerCollision = true });
        return pool.objRegistry.Count - 1;
    }

    /// <summary>A spent casing: a short cylinder lying across the bore that flies, bounces a little and lies still.</summary>
    public static SceneObject CasingTemplate(EngineContext engine, string name, Color colour, float radius, float length)
    {
        var casing = SceneObject.CreateTemplate(name, engine);
        casing.Layer = GameLayers.IgnoreRaycast;
        var look = SceneObject.CreateTemplate(name + "Mesh", engine);
        look.Transform.SetParent(casing.Transform, worldPositionStays: false);
        look.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f); // the cylinder's axis along the casing's right
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cylinder(radius, length, 10);
        r.SharedMaterial = new Material("Lit", name) { Color = colour };
        r.Shadows = ShadowMode.Off;
        // Heavier than real brass: the weapons' ejection impulses (shellForce 0.2) then throw it out at 2 to 3 m/s.
        var flight = casing.AddComponent<ShellCasing>();
        flight.mass = CasingMass;
        flight.radius = radius;
        return casing;
    }

    /// <summary>
    /// Fits one firearm: flash, light and smoke at its muzzle (the front of its model), the ejection port a third
    /// of the way back on the right, casings from pool entry <paramref name="casingEntry"/> (none: no casings).
    /// </summary>
    public static void Fit(WeaponBehavior_Krt weapon, int casingEntry)
    {
        var root = weapon.SceneObject;
        var (min, max) = weapon.weaponMesh is { } model ? Models.WeaponRig.BoundsOf(model) : (new Vector3(-0.02f, -0.05f, -0.2f), new Vector3(0.02f, 0.03f, 0.3f));
        var modelToWeapon = weapon.weaponMesh is { } m ? m.Transform.LocalToWorldMatrix * Inverse(root.Transform.LocalToWorldMatrix) : Matrix4x4.Identity;
        var muzzlePoint = Vector3.Transform(new Vector3((min.X + max.X) * 0.5f, max.Y - (max.Y - min.Y) * 0.3f, max.Z + 0.02f), modelToWeapon);
        var portPoint = Vector3.Transform(new Vector3(max.X, max.Y - (max.Y - min.Y) * 0.3f, max.Z - (max.Z - min.Z) * 0.62f), modelToWeapon);

        var flash = new SceneObject("muzzleFlash");
        flash.Transform.SetParent(weapon.weaponMesh?.Transform ?? root.Transform, worldPositionStays: false);
        flash.Transform.Position = root.Transform.TransformPoint(muzzlePoint);
        float size = weapon.projectileCount > 1 ? 0.16f : 0.11f;
        flash.Transform.LocalScale = new Vector3(size);
        var flashLook = flash.AddComponent<MeshRenderer>();
        flashLook.Mesh = FlashMesh;
        flashLook.SharedMaterial = FlashMaterial();
        flashLook.Shadows = ShadowMode.Off;
        flashLook.ReceiveShadows = false;
        flashLook.Enabled = false;
        weapon.muzzleFlash = flash.Transform;
        weapon.FPmuzzleRenderer = flashLook;
        weapon.shotOrigin ??= flash.Transform;

        var lightObj = new SceneObject("muzzleLightObj");
        lightObj.Transform.SetParent(flash.Transform.Parent, worldPositionStays: false);
        lightObj.Transform.Position = flash.Transform.Position + root.Transform.Forward * 0.05f;
        var light = lightObj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = LightColour;
        light.Range = 3f;
        light.Intensity = 0f;
        light.Enabled = false;
        weapon.muzzleLightObj = lightObj;
        weapon.muzzleLightComponent = light;

        weapon.muzzleSmokeParticles = Smoke("muzzleSmokeParticles", emission: weapon.projectileCount > 1 ? 6f : 3f,
            life: new Vector2(0.5f, 0.9f), speed: new Vector2(0.2f, 0.6f), size: new Vector2(0.04f, 0.08f), grow: 3f);
        weapon.muzzleSmokeOffset = new Vector3(0.12f, -0.1f, 0.45f);
        weapon.barrelSmokeParticles = Smoke("barrelSmokeParticles", emission: 1f, life: new Vector2(0.8f, 1.4f),
            speed: new Vector2(0.05f, 0.15f), size: new Vector2(0.02f, 0.04f), grow: 3f, rise: -0.04f);
        weapon.barrelSmokeOffset = new Vector3(0.12f, -0.09f, 0.42f);
        if (!weapon.semiAuto && weapon.projectileCount == 1 && weapon.barrelSmokeShots == 0 && weapon.barrelSmokeDuration == 0.35f)
        {
            // A long burst leaves the barrel smoking for a moment.
            weapon.barrelSmokeShots = 6;
            weapon.barrelSmokeDuration = 1.6f;
        }

        if (casingEntry <= 0) return;
        var port = new SceneObject("shellEjectPosition");
        port.Transform.SetParent(weapon.weaponMesh?.Transform ?? root.Transform, worldPositionStays: false);
        port.Transform.Position = root.Transform.TransformPoint(portPoint);
        port.Transform.Rotation = root.Transform.Rotation;
        weapon.shellEjectPosition = port.Transform;
        weapon.shellRBPoolIndex = casingEntry;
        weapon.spawnShell = true;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    private static ParticleSystem Smoke(string name, float emission, Vector2 life, Vector2 speed, Vector2 size, float grow, float rise = -0.02f)
    {
        var obj = new SceneObject(name);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = emission;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 96;
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.SizeOverLifetime = new Vector2(1f, grow);
        ps.StartColor = new Color(0.75f, 0.75f, 0.75f, 0.5f);
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.GravityModifier = rise;
        ps.ConeAngle = 20f;
        ps.ShapeRadius = 0.01f;
        var material = new Material("Unlit", name) { Blend = BlendMode.Transparent, Unlit = true, MainTexture = Puff };
        material.SetColor(Material.TintColorProperty, new Color(0.5f, 0.5f, 0.5f, 0.25f));
        ps.Material = material;
        // Made inside a creation hook the system has already had its own and started playing: it only emits on request.
        ps.Stop();
        return ps;
    }

    /// <summary>A soft round puff for the smoke particles: opaque in the middle, fading to nothing at the rim.</summary>
    public static readonly Texture Puff = BuildPuff(32);

    private static Texture BuildPuff(int size)
    {
        var t = new Texture(size, size, "SmokePuff") { Filter = FilterMode.Bilinear, Wrap = TextureWrap.Clamp };
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    private static Material FlashMaterial()
    {
        var m = new Material("Unlit", "MuzzleFlash") { Blend = BlendMode.Additive, Unlit = true, DoubleSided = true, Color = FlashColour };
        m.SetColor(Material.TintColorProperty, new Color(1f, 1f, 1f, 0f));
        return m;
    }

    /// <summary>The flash: an eight-pointed star facing forward, bright in the middle, and two crossed spikes along the bore.</summary>
    public static readonly Mesh FlashMesh = BuildFlashMesh();

    private static Mesh BuildFlashMesh()
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        var hot = Color.White;
        var edge = new Color(1f, 0.55f, 0.15f, 0f);

        // The star, in the X-Y plane: a hot centre fanned out to alternating long and short points.
        const int points = 8;
        vertices.Add(Vector3.Zero); colours.Add(hot); uv.Add(new Vector2(0.5f, 0.5f));
        for (int i = 0; i < points * 2; i++)
        {
            float angle = MathF.PI * i / points;
            float radius = i % 2 == 0 ? 1f : 0.38f;
            vertices.Add(new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f));
            colours.Add(i % 2 == 0 ? edge : new Color(1f, 0.8f, 0.4f, 0.6f));
            uv.Add(new Vector2(0.5f + MathF.Cos(angle) * radius * 0.5f, 0.5f + MathF.Sin(angle) * radius * 0.5f));
        }
        for (int i = 0; i < points * 2; i++)
        {
            triangles.Add(0);
            triangles.Add(1 + (i + 1) % (points * 2));
            triangles.Add(1 + i);
        }

        // Two spikes along +Z, crossed: wide and hot at the muzzle, a point ahead of it.
        for (int s = 0; s < 2; s++)
        {
            var across = s == 0 ? Vec.Right : Vec.Up;
            int b = vertices.Count;
            vertices.Add(across * 0.3f); colours.Add(hot); uv.Add(new Vector2(0f, 0f));
            vertices.Add(-across * 0.3f); colours.Add(hot); uv.Add(new Vector2(1f, 0f));
            vertices.Add(across * 0.12f + Vec.Forward * 1.1f); colours.Add(new Color(1f, 0.7f, 0.3f, 0.5f)); uv.Add(new Vector2(0f, 0.7f));
            vertices.Add(-across * 0.12f + Vec.Forward * 1.1f); colours.Add(new Color(1f, 0.7f, 0.3f, 0.5f)); uv.Add(new Vector2(1f, 0.7f));
            vertices.Add(Vec.Forward * 2.2f); colours.Add(edge); uv.Add(new Vector2(0.5f, 1f));
            triangles.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3, b + 2, b + 4, b + 3]);
        }
        var mesh = new Mesh("MuzzleFlash")
        {
            Vertices = vertices.ToArray(),
            Colors = colours.ToArray(),
            UV = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vec.Back);
        mesh.Normals = normals;
        return mesh;
    }
}

/// <summary>
/// Fits the weapons under the holder with the stock firing effects and puts their casings into the scene's pool.
/// It works in its creation hook, so the casing entries are in the pool's registry before the pool's start step
/// makes the copies, whichever object the scene made first. A scene without a pool gets flashes and smoke only.
/// </summary>
public sealed class ShotEffectsFitter : Logic, ICreateHook
{
    /// <summary>Pool entries of the brass casings and the shotgun hulls (−1: none).</summary>
    public int brassEntry = -1, hullEntry = -1;

    public void OnCreated()
    {
        var pool = SceneObject.Scene?.FindComponent<VuqObjectPool_Krt>(includeInactive: true);
        if (pool is { IsFilled: true })
        {
            Engine.Log.Warn("ShotEffectsFitter: the pool has already made its copies; the weapons eject no casings.");
            pool = null;
        }
        foreach (var weapon in SceneObject.GetComponentsDownwards<WeaponBehavior_Krt>(includeInactive: true))
        {
            if (weapon.unarmed || weapon.IsMelee || weapon.fireOnRelease || weapon.muzzleFlash is not null) continue;
            int entry = -1;
            if (pool is not null)
            {
                bool hull = weapon.projectileCount > 1;
                if (hull && hullEntry < 0) hullEntry = ShotEffectsKit.AddCasingEntry(pool, ShotEffectsKit.CasingTemplate(Engine, "ShellHull", ShotEffectsKit.HullColour, 0.0095f, 0.06f));
                if (!hull && brassEntry < 0) brassEntry = ShotEffectsKit.AddCasingEntry(pool, ShotEffectsKit.CasingTemplate(Engine, "ShellBrass", ShotEffectsKit.BrassColour, 0.0055f, 0.032f));
                entry = hull ? hullEntry : brassEntry;
            }
            ShotEffectsKit.Fit(weapon, entry);
        }
    }
}
