/*
 * Turns one weapon's JSON object into a WeaponDefinition. Read takes the fields that others depend
 * on first, checks them against each other, then reads the rest while it builds the definition.
 * The helpers for fire modes, pick-up and sounds work on the same ObjReader, so their errors land
 * in the same FileReport. Errors do not stop the reading: a definition comes back even from a
 * faulty file, and WeaponCatalog.Load keeps it only while the report's count is zero.
 */
using System.Text.Json;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Weapons.Data;

/// <summary>
/// Reads one weapon file. Fields carry the weapon behaviour's names; <c>fireMode</c> and <c>selectableModes</c>
/// are written as modes and turned into the behaviour's flags here. Everything wrong with the file is reported
/// with its field; the caller keeps the weapon only when nothing was.
/// </summary>
internal static class WeaponReader
{
    /// <summary>
    /// The id comes from the file's name, not its content. The result is not null even after
    /// errors, so a caller must look at the report before using it.
    /// </summary>
    public static WeaponDefinition Read(ObjReader o, string id, IReadOnlySet<string> sounds)
    {
        SceneryReaders.CheckSchema(o);
        var r = o.Report;
        string name = o.String("name");
        var model = o.Enum("model", WeaponModelKind.Hands);
        // Read early because it sets the lower limit of bulletsPerClip and the defaults of
        // doReload, droppable and addsToTotalWeaps.
        bool unarmed = o.Bool("unarmed", false, required: false);
        var mode = o.Enum("fireMode", FireMode.Semi);
        var modes = ReadModes(o, mode);

        // Only the empty hands may have a magazine of 0. The value is also the default for the two
        // fields below that are measured against it.
        int perClip = o.Int("bulletsPerClip", unarmed ? 0 : 1, 500);
        bool doReload = o.Bool("doReload", !unarmed, required: false);
        // Left out, this equals the magazine, so IsShellByShell is false. With a magazine of 8 and
        // a value of 1, 1 < 8 makes the weapon reload in steps.
        int toReload = o.Int("bulletsToReload", 0, 500, perClip, required: false);
        if (toReload > perClip) r.Error(o.Sub("bulletsToReload"), $"{toReload} is more than bulletsPerClip ({perClip})");
        int left = o.Int("bulletsLeft", 0, 500, perClip, required: false);
        if (left > perClip) r.Error(o.Sub("bulletsLeft"), $"{left} is more than bulletsPerClip ({perClip})");
        int maxAmmo = o.Int("maxAmmo", 0, 9999, 999, required: false);
        int ammo = o.Int("ammo", 0, 9999, 150, required: false);
        // The defaults are compared too: a file that sets maxAmmo to 100 and omits ammo fails,
        // because 150 > 100.
        if (ammo > maxAmmo) r.Error(o.Sub("ammo"), $"{ammo} is more than maxAmmo ({maxAmmo})");

        // An armed weapon is droppable unless the file says otherwise, so it needs either a pickup
        // or an explicit droppable of false.
        bool droppable = o.Bool("droppable", !unarmed, required: false);
        var pickup = ReadPickup(o);
        if (droppable && pickup is null) r.Error(o.Sub("pickup"), "missing (a droppable weapon needs the pick-up it leaves)");
        if (!droppable && pickup is not null) r.Error(o.Sub("pickup"), "a weapon that cannot be dropped has no pick-up");
        if (unarmed && droppable) r.Error(o.Sub("droppable"), "the empty hands cannot be dropped");

        // The trigger flags follow from the two mode values. A fireMode of burst without
        // selectableModes sets burstFire but leaves burstAndAuto and fireModeSelectable false,
        // since the mode list is then empty.
        var def = new WeaponDefinition
        {
            Id = id,
            File = r.File,
            Name = name,
            Model = model,
            StartMode = mode,
            SelectableModes = modes,
            Pickup = pickup,
            unarmed = unarmed,
            meleeSwingDelay = o.Number("meleeSwingDelay", 0f, 5f, 0f, required: false),
            nonReloadWeapon = o.Bool("nonReloadWeapon", false, required: false),
            fireOnRelease = o.Bool("fireOnRelease", false, required: false),
            droppable = droppable,
            cycleSelect = o.Bool("cycleSelect", true, required: false),
            addsToTotalWeaps = o.Bool("addsToTotalWeaps", !unarmed, required: false),
            verticalWeapon = o.Bool("verticalWeapon", false, required: false),
            PistolSprintAnim = o.Bool("PistolSprintAnim", false, required: false),
            ammo = ammo,
            maxAmmo = maxAmmo,
            bulletsLeft = left,
            bulletsPerClip = perClip,
            bulletsToReload = toReload,
            doReload = doReload,
            meleeIfNoAmmo = o.Bool("meleeIfNoAmmo", false, required: false),
            fireRate = o.Number("fireRate", 0.01f, 10f, 0.097f),
            semiAuto = mode == FireMode.Semi,
            burstFire = mode == FireMode.Burst,
            burstAndAuto = modes.Contains(FireMode.Burst),
            burstShots = o.Int("burstShots", 1, 20, 3, required: false),
            fireModeSelectable = modes.Count > 1,
            reloadTime = o.Number("reloadTime", 0.05f, 10f, 1.75f, required: false),
            reloadLastTime = o.Number("reloadLastTime", 0f, 10f, 1.2f, required: false),
            readyTime = o.Number("readyTime", 0f, 5f, 0.6f),
            canZoom = o.Bool("canZoom", true, required: false),
            zoomFOV = o.Number("zoomFOV", 1f, 120f, 55f, required: false),
            damage = o.Int("damage", 0, 10000, 10, required: false),
            range = o.Number("range", 0f, 5000f, 100f, required: false),
            projectileCount = o.Int("projectileCount", 1, 64, 1, required: false),
            shotSpread = o.Number("shotSpread", 0f, 1f, 0f, required: false),
            projectileForce = o.Number("projectileForce", 0f, 1000f, 0f, required: false),
            pullProjectileForce = o.Bool("pullProjectileForce", false, required: false),
            fuseTime = o.Number("fuseTime", 0f, 30f, 2f, required: false),
            pullTime = o.Number("pullTime", 0f, 10f, 0.5f, required: false),
            maxHoldTime = o.Number("maxHoldTime", 0.01f, 30f, 3f, required: false),
            offhandMeleeAttack = o.Bool("offhandMeleeAttack", false, required: false),
            useLight = o.Bool("useLight", false, required: false),
            fireSnd = Sound(o, "fireSnd", sounds),
            meleeSnd = Sound(o, "meleeSnd", sounds),
            reloadSnd = Sound(o, "reloadSnd", sounds),
            reloadLastSnd = Sound(o, "reloadLastSnd", sounds),
            noammoSnd = Sound(o, "noammoSnd", sounds),
            readySnd = Sound(o, "readySnd", sounds),
            pullSnd = Sound(o, "pullSnd", sounds),
        };
        // Stays after the last field read; the checks below use only values already held in def.
        o.End();

        // Since doReload defaults to true for an armed weapon, a fireOnRelease weapon has to write
        // doReload as false.
        if (def.fireOnRelease && def.doReload)
            r.Error(o.Sub("doReload"), "a weapon that fires on release draws from its ammo and has no magazine to reload");
        // A step of 0 passes the range check above and is refused only here, when the weapon
        // reloads and its magazine holds more than 0.
        if (def.IsShellByShell && def.bulletsToReload == 0)
            r.Error(o.Sub("bulletsToReload"), "a reloading weapon must load at least one round a step");
        return def;
    }

    /// <summary>
    /// The fire-mode cycle the behaviour knows: automatic ↔ semi-automatic, or automatic → semi-automatic → burst.
    /// Absent means the start mode alone.
    /// </summary>
    private static List<FireMode> ReadModes(ObjReader o, FireMode start)
    {
        var modes = new List<FireMode>();
        // The start mode is not added to the list, so an absent field gives an empty one and the
        // weapon counts as fixed.
        if (!o.TryGet("selectableModes", false, out var v)) return modes;
        string path = o.Sub("selectableModes");
        if (v.ValueKind != JsonValueKind.Array)
        {
            o.Report.Error(path, "expected a list of fire modes");
            return modes;
        }
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The index advances for each entry, duplicates included, so the path names the
            // entry's place in the file.
            var m = Values.Enum(o.Report, e, $"{path}[{i++}]", FireMode.Semi);
            if (modes.Contains(m)) o.Report.Error(path, $"{m.ToString().ToLowerInvariant()} is listed twice");
            else modes.Add(m);
        }
        // An empty array is treated like an absent field; without this return it would fail both
        // checks below.
        if (modes.Count == 0) return modes;
        // Duplicates are already dropped, so a list that passes holds at least two modes. Auto
        // with burst alone is refused.
        if (!modes.Contains(FireMode.Auto) || !modes.Contains(FireMode.Semi))
            o.Report.Error(path, "a selectable weapon switches between auto and semi (and may add burst)");
        if (!modes.Contains(start))
            o.Report.Error(path, $"does not hold the fireMode {start.ToString().ToLowerInvariant()}");
        // The behaviour's own cycle order, whatever order the file lists them in.
        modes.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
        return modes;

        // Needed because the enum declares Semi before Auto, so its natural order would differ.
        // Burst, semi, auto rank 2, 1, 0 and come out as auto, semi, burst.
        static int Rank(FireMode m) => m switch { FireMode.Auto => 0, FireMode.Semi => 1, _ => 2 };
    }

    private static WeaponPickupDef? ReadPickup(ObjReader o)
    {
        // Null here means no pick-up; Read decides whether that fits droppable.
        var p = o.Child("pickup", required: false);
        if (p is null) return null;
        var pickup = new WeaponPickupDef(p.String("name"), p.String("label"), p.Bool("removeOnUse", true, required: false));
        // The nested object has its own reader, which is ended separately from the parent's.
        p.End();
        return pickup;
    }

    private static string Sound(ObjReader o, string field, IReadOnlySet<string> sounds)
    {
        // An absent field and an empty string both mean no sound and skip the lookup. An unknown
        // name is reported yet still returned, and the error keeps the weapon out of the
        // catalogue.
        string name = o.String(field, "", required: false);
        if (name.Length > 0 && !sounds.Contains(name))
            o.Report.Error(o.Sub(field), $"unknown sound \"{name}\"");
        return name;
    }
}
