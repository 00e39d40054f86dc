using System.Numerics;
using Corvath.Engine;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Game.Levels.Data;
using Corvath.Game.Weapons;
using Corvath.Game.Weapons.Data;
using Corvath.Game.Weapons.Effects;
using Corvath.Game.Weapons.Projectiles;
using Corvath.Game.Weapons.Models;
using Corvath.Game.Weapons.Sounds;

namespace Corvath.Game.Content.PlayerRig;

/// <summary>What the player carries into a scene: the weapon set, the numbers owned and the number raised first.</summary>
public sealed record PlayerLoadout(WeaponCatalog Catalog, IReadOnlyList<int> Owned, int InHand)
{
    /// <summary>Every weapon of the set, the first weapon of the order raised (the training ground).</summary>
    public static PlayerLoadout Everything(WeaponCatalog catalog)
    {
        var owned = new List<int>();
        for (int i = 0; i < catalog.Order.Count; i++)
            if (catalog.Order[i] is not null) owned.Add(i);
        return new PlayerLoadout(catalog, owned, catalog.FirstWeapon);
    }

    /// <summary>The shipped set with every weapon; null (logged) when the set did not load.</summary>
    public static PlayerLoadout? ShippedEverything() => Shipped() is { } c ? Everything(c) : null;

    /// <summary>The shipped set with the loadout of the stored level ("CurrentLevel"); null (logged) when the set did not load.</summary>
    public static PlayerLoadout? ShippedForStoredLevel(EngineContext engine)
    {
        if (Shipped() is not { } c) return null;
        int level = engine.Preferences.GetInt(Levels.Levels_Handler_Krt.LevelKey, 1);
        return ForLevel(LevelCatalog.Load().Catalog?.GetLevel(level), c);
    }

    private static WeaponCatalog? Shipped()
    {
        var c = WeaponCatalog.Load().Catalog;
        if (c is null) Log.Error("weapons: the weapon order did not load; the player carries no weapons");
        return c;
    }

    /// <summary>The loadout a level file gives (or the default one when the level did not load).</summary>
    public static PlayerLoadout ForLevel(LevelDef? level, WeaponCatalog catalog)
    {
        if (level is not null)
        {
            var (owned, inHand) = WeaponLoadouts.For(level, catalog);
            return new PlayerLoadout(catalog, owned, inHand);
        }
        var give = new List<int> { 0 };
        foreach (var id in LevelLoadout.Default.Give)
            if (catalog.NumberOf(id) is > 0 and var n) give.Add(n);
        int hand = catalog.NumberOf(LevelLoadout.Default.InHand);
        return new PlayerLoadout(catalog, give, hand >= 0 ? hand : catalog.FirstWeapon);
    }
}

/// <summary>
/// Fills the weapon holder: one weapon object a number of the weapon order (its model, pose and animators from
/// <see cref="WeaponRig"/>, a <see cref="WeaponBehavior_Krt"/> set from its definition, a drop template for the
/// droppable ones), and the inventory's order, grenade order, first and backup weapons and change sound. A number
/// whose file did not load stays empty.
/// </summary>
public static class PlayerArmoury
{
    /// <summary>Name of the inactive root the drop templates wait under (copies of them are made live).</summary>
    public const string DropStockName = "Weapon Drops";
    /// <summary>Clip the inventory plays when a weapon is put away for another.</summary>
    public const string ChangeClip = "wpn_holster";
    /// <summary>Mass of a dropped weapon, kilograms.</summary>
    public const float DropMass = 3f;
    /// <summary>Radius of the trigger round a lying weapon in which the use key takes it.</summary>
    public const float PickupReach = 1.2f;

    /// <summary>Arrows and grenades each pool keeps in flight at once.</summary>
    public const int ArrowsInPool = 8, GrenadesInPool = 4;
    /// <summary>Mass of a pooled arrow and grenade, kilograms (the weapons' launch impulses are sized for it).</summary>
    public const float ProjectileMass = 1f;

    /// <summary>
    /// Fills the holder from the loadout. With <paramref name="pool"/> (the scene's pool of marks and projectiles)
    /// bows get an arrow entry and grenades a grenade entry to launch from; without it they throw nothing.
    /// </summary>
    public static void Equip(SceneObject holder, PlayerWeapons_Krt inventory, PlayerLoadout loadout, VuqObjectPool_Krt? pool = null)
    {
        var engine = holder.Engine;
        WeaponSounds.Register(engine);
        var audio = AudioSystem.For(engine);
        var catalog = loadout.Catalog;
        var marker = HitPointMarker(engine);
        int arrowEntry = 0, grenadeEntry = 0;

        var stock = new SceneObject(DropStockName);
        stock.SetActive(false);

        var order = new SceneObject[catalog.Order.Count];
        for (int n = 0; n < order.Length; n++)
        {
            if (catalog.Order[n] is not { } def)
            {
                Log.Warn($"weapon number {n} has no weapon (its file did not load); the slot stays empty");
                continue;
            }
            var parts = WeaponRig.Build(def, holder.Transform);
            var weapon = parts.WeaponObject.AddComponent<WeaponBehavior_Krt>();
            Configure(weapon, def, audio);
            weapon.weaponMesh = parts.Model;
            weapon.AnimatorComponent = parts.ObjectAnimator;
            weapon.WeaponAnimatorComponent = parts.ModelAnimator;
            weapon.weaponDropObj = DropTemplate(def, n, stock.Transform);
            weapon.haveWeapon = loadout.Owned.Contains(n);
            weapon.hitposs = marker;
            weapon.bulletMask = GameLayers.Shots;
            weapon.liquidMask = GameLayers.ShotsBelowWater;
            if (def.useLight) Flashlight.Fit(weapon);
            if (pool is not null && def.Model == WeaponModelKind.Bow)
                weapon.projectilePoolIndex = arrowEntry = arrowEntry != 0 ? arrowEntry : AddPoolEntry(pool, ArrowTemplate(engine, def), ArrowsInPool);
            else if (pool is not null && def.Model == WeaponModelKind.Grenade)
                weapon.projectilePoolIndex = grenadeEntry = grenadeEntry != 0 ? grenadeEntry : AddPoolEntry(pool, GrenadeTemplate(engine, def), GrenadesInPool);
            // The weapons wait put away until the inventory raises one.
            parts.WeaponObject.SetActive(false);
            order[n] = parts.WeaponObject;
        }

        var grenades = new List<SceneObject>();
        foreach (var id in catalog.GrenadeOrder)
            if (catalog.NumberOf(id) is >= 0 and var g && order[g] is { } grenade) grenades.Add(grenade);

        inventory.weaponOrder = order;
        inventory.grenadeOrder = grenades.ToArray();
        inventory.firstWeapon = loadout.InHand;
        inventory.backupWeapon = catalog.BackupWeapon;
        inventory.changesnd = audio.FindClip(ChangeClip);
    }

    /// <summary>
    /// The hit-point marker every weapon leaves on a breakable target it hits on layer 0: an empty template tagged
    /// "hitttposss" (outside the scene, so only the copies left on targets are found by the tag).
    /// </summary>
    public static SceneObject HitPointMarker(EngineContext engine)
    {
        var marker = SceneObject.CreateTemplate("hitposs", engine);
        marker.Tag = GameTags.HitPointMarker;
        return marker;
    }

    /// <summary>Adds a pooled kind to the scene's pool and returns its index (never 0: the marks come first).</summary>
    public static int AddPoolEntry(VuqObjectPool_Krt pool, SceneObject template, int size)
    {
        if (pool.objRegistry.Count == 0) pool.objRegistry.Add(new MultiDimensionalPool()); // 0 means "traced"
        pool.objRegistry.Add(new MultiDimensionalPool { sourceObj = template, poolSize = size, ignorePlayerCollision = true });
        int index = pool.objRegistry.Count - 1;
        // The copies go back to the entry they came from.
        if (template.GetComponent<ArrowObject>() is { } arrow) arrow.objectPoolIndex = index;
        if (template.GetComponent<GrenadeObject>() is { } grenade) grenade.objectPoolIndex = index;
        return index;
    }

    /// <summary>
    /// An arrow: a body and a thin collider on the layer no cast sees, hitting for the bow's damage plus half of it
    /// at full draw; its look (under "Look", which turns along the flight) a shaft, a steel head and red fletching.
    /// </summary>
    public static SceneObject ArrowTemplate(EngineContext engine, WeaponDefinition bow)
    {
        var arrow = SceneObject.CreateTemplate("Arrow", engine);
        arrow.Layer = GameLayers.IgnoreRaycast;
        var body = arrow.AddComponent<RigidBody>();
        body.Mass = ProjectileMass;
        body.CollisionDetection = ContactDetection.Continuous;
        arrow.AddComponent<BoxCollider>().Size = new Vector3(0.02f, 0.02f, 0.7f);
        var look = SceneObject.CreateTemplate(ArrowObject.LookName, engine);
        look.Transform.SetParent(arrow.Transform, worldPositionStays: false);
        LookPart(engine, look, "Shaft", Engine.Rendering.MeshFactory.Box(0.016f, 0.016f, 0.72f), new Engine.UI.Color(0.55f, 0.4f, 0.24f), Vector3.Zero, Vector3.Zero);
        LookPart(engine, look, "Head", Engine.Rendering.MeshFactory.Cone(0.02f, 0.07f, 8), new Engine.UI.Color(0.7f, 0.72f, 0.75f),
            new Vector3(0f, 0f, 0.39f), new Vector3(90f, 0f, 0f));
        for (int v = 0; v < 2; v++)
            LookPart(engine, look, "Fletch" + v, Engine.Rendering.MeshFactory.Box(v == 0 ? 0.07f : 0.004f, v == 0 ? 0.004f : 0.07f, 0.13f),
                new Engine.UI.Color(0.85f, 0.15f, 0.12f), new Vector3(0f, 0f, -0.29f), Vector3.Zero);
        var flight = arrow.AddComponent<ArrowObject>();
        flight.damage = bow.damage;
        flight.damageAddAmt = bow.damage * 0.5f;
        return arrow;
    }

    private static void LookPart(EngineContext engine, SceneObject look, string name, Engine.Rendering.Mesh mesh, Engine.UI.Color color,
        Vector3 at, Vector3 euler)
    {
        var part = SceneObject.CreateTemplate(name, engine);
        part.Transform.SetParent(look.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalEulerAngles = euler;
        var r = part.AddComponent<Engine.Rendering.MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Engine.Rendering.Material("Lit", "Arrow" + name) { Color = color };
    }

    /// <summary>How a thrown grenade meets the ground: it bounces a little and rolls to a stop.</summary>
    public static readonly SurfaceMaterial GrenadeSurface = new("Grenade")
    {
        Bounciness = 0.35f, StaticFriction = 0.6f, DynamicFriction = 0.5f, BounceCombine = SurfaceCombine.Maximum,
    };

    /// <summary>A grenade: a small heavy egg that bounces and rolls, whose blast hurts for the weapon's damage within its range.</summary>
    public static SceneObject GrenadeTemplate(EngineContext engine, WeaponDefinition frag)
    {
        var grenade = SceneObject.CreateTemplate("Grenade", engine);
        grenade.Layer = GameLayers.IgnoreRaycast;
        var body = grenade.AddComponent<RigidBody>();
        body.Mass = ProjectileMass;
        body.AngularDrag = 1.5f;
        body.Drag = 0.05f;
        body.CollisionDetection = ContactDetection.Continuous;
        var collider = grenade.AddComponent<SphereCollider>();
        collider.Radius = 0.05f;
        collider.Material = GrenadeSurface;
        var look = grenade.AddComponent<Engine.Rendering.MeshRenderer>();
        look.Mesh = Engine.Rendering.MeshFactory.Sphere(0.05f, 12, 8);
        look.SharedMaterial = new Engine.Rendering.Material("Lit", "Grenade") { Color = new Engine.UI.Color(0.25f, 0.3f, 0.2f) };
        var lever = SceneObject.CreateTemplate("Lever", engine);
        lever.Transform.SetParent(grenade.Transform, worldPositionStays: false);
        lever.Transform.LocalPosition = new Vector3(0f, 0.045f, 0f);
        var leverLook = lever.AddComponent<Engine.Rendering.MeshRenderer>();
        leverLook.Mesh = Engine.Rendering.MeshFactory.Box(0.018f, 0.02f, 0.05f);
        leverLook.SharedMaterial = new Engine.Rendering.Material("Lit", "GrenadeLever") { Color = new Engine.UI.Color(0.6f, 0.6f, 0.58f) };
        var blast = grenade.AddComponent<GrenadeObject>();
        blast.damage = frag.damage;
        blast.radius = frag.range;
        return grenade;
    }

    /// <summary>Sets a weapon behaviour from its definition: one assignment per field, sounds found by name.</summary>
    public static void Configure(WeaponBehavior_Krt b, WeaponDefinition d, AudioSystem audio)
    {
        b.unarmed = d.unarmed;
        b.meleeSwingDelay = d.meleeSwingDelay;
        b.nonReloadWeapon = d.nonReloadWeapon;
        b.fireOnRelease = d.fireOnRelease;
        b.droppable = d.droppable;
        b.cycleSelect = d.cycleSelect;
        b.addsToTotalWeaps = d.addsToTotalWeaps;
        b.verticalWeapon = d.verticalWeapon;
        b.PistolSprintAnim = d.PistolSprintAnim;

        b.ammo = d.ammo;
        b.maxAmmo = d.maxAmmo;
        b.bulletsLeft = d.bulletsLeft;
        b.bulletsPerClip = d.bulletsPerClip;
        b.bulletsToReload = d.bulletsToReload;
        b.doReload = d.doReload;
        b.meleeIfNoAmmo = d.meleeIfNoAmmo;

        b.fireRate = d.fireRate;
        b.semiAuto = d.semiAuto;
        b.burstFire = d.burstFire;
        b.burstAndAuto = d.burstAndAuto;
        b.burstShots = d.burstShots;
        b.fireModeSelectable = d.fireModeSelectable;

        b.reloadTime = d.reloadTime;
        b.reloadLastTime = d.reloadLastTime;
        b.readyTime = d.readyTime;

        b.canZoom = d.canZoom;
        b.zoomFOV = d.zoomFOV;

        b.damage = d.damage;
        b.range = d.range;
        b.projectileCount = d.projectileCount;
        b.shotSpread = d.shotSpread;
        b.projectileForce = d.projectileForce;
        b.pullProjectileForce = d.pullProjectileForce;
        b.fuseTime = d.fuseTime;
        b.pullTime = d.pullTime;
        b.maxHoldTime = d.maxHoldTime;
        b.offhandMeleeAttack = d.offhandMeleeAttack;
        b.useLight = d.useLight;

        b.fireSnd = Clip(audio, d.fireSnd);
        b.meleeSnd = Clip(audio, d.meleeSnd);
        b.reloadSnd = Clip(audio, d.reloadSnd);
        b.reloadLastSnd = Clip(audio, d.reloadLastSnd);
        b.noammoSnd = Clip(audio, d.noammoSnd);
        b.readySnd = Clip(audio, d.readySnd);
        b.pullSnd = Clip(audio, d.pullSnd);
    }

    /// <summary>
    /// A pick-up lying in the level: the weapon's model in its box, a trigger round it for the use key, and the
    /// <see cref="WeaponPickup"/> that gives weapon <paramref name="number"/>. Null for a weapon that leaves none.
    /// </summary>
    public static SceneObject? Pickup(WeaponDefinition def, int number, Vector3 at, float yaw = 0f)
    {
        if (WeaponRig.BuildPickup(def) is not { } go) return null;
        go.Transform.SetPositionAndRotation(at, Quat.Euler(0f, yaw, 0f));
        var reach = go.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = PickupReach;
        var pickup = go.AddComponent<WeaponPickup>();
        pickup.weaponNumber = number;
        pickup.removeOnUse = def.Pickup!.RemoveOnUse;
        return go;
    }

    /// <summary>What a dropped weapon leaves: its pick-up with a body, kept under the inactive stock.</summary>
    private static SceneObject? DropTemplate(WeaponDefinition def, int number, Transform stock)
    {
        if (!def.droppable || Pickup(def, number, Vector3.Zero) is not { } go) return null;
        go.AddComponent<RigidBody>().Mass = DropMass;
        go.Transform.SetParent(stock, worldPositionStays: false);
        return go;
    }

    private static AudioClip? Clip(AudioSystem audio, string name) => name.Length == 0 ? null : audio.FindClip(name);
}
