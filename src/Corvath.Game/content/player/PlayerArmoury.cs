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

    public static void Equip(SceneObject holder, PlayerWeapons_Krt inventory, PlayerLoadout loadout)
    {
        var engine = holder.Engine;
        WeaponSounds.Register(engine);
        var audio = AudioSystem.For(engine);
        var catalog = loadout.Catalog;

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
