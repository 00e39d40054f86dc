using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;

namespace Corvath.Game.Weapons;

/// <summary>
/// The weapons' side of runs: the script commands <c>weapon &lt;number&gt;</c>, which selects an owned weapon by its
/// number as a number key would (without the input gate), <c>spread &lt;factor&gt;</c> and <c>kick &lt;factor&gt;</c>, which
/// scale the spread and the camera kick of every weapon the player carries (0 and 0: shots go where the view points),
/// and <c>aim</c> (<see cref="AimCommand"/>); the run report's
/// "weapon" section (the weapon in hand, its magazine and reserve, its fire mode and whether a reload is under way) and,
/// while a <see cref="ShotTally"/> counts, its "shots" section (shots fired, damaging hits, hits by object name).
/// </summary>
public sealed class WeaponReport : IReportContributor
{
    private readonly EngineContext _engine;

    private WeaponReport(EngineContext engine) => _engine = engine;

    public static void Register(EngineContext engine)
    {
        ScriptCommands.Register("weapon", "weapon <number>", ParseWeapon);
        ScriptCommands.Register("spread", "spread <factor>", (string[] a, out string? problem) =>
            ParseScale("spread", a, static (w, f) => w.shotSpread *= f, out problem));
        ScriptCommands.Register("kick", "kick <factor>", (string[] a, out string? problem) =>
            ParseScale("kick", a, static (w, f) => { w.kickUp *= f; w.kickSide *= f; }, out problem));
        AimCommand.Register();
        if (engine.GetService<WeaponReport>() is not null) return;
        var report = new WeaponReport(engine);
        engine.SetService(report);
        engine.AddSystem(report);
    }

    public void Contribute(IDictionary<string, object?> report)
    {
        ContributeWeapon(report);
        if (ShotTally.Of(_engine) is { } tally) report["shots"] = Shots(tally);
    }

    /// <summary>The "shots" section: <c>fired</c>, <c>hits</c> and <c>targets</c> (hits by object name, sorted by name).</summary>
    public static Dictionary<string, object?> Shots(ShotTally tally)
    {
        var targets = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, hits) in tally.HitsByName) targets[name] = hits;
        return new Dictionary<string, object?>
        {
            ["fired"] = tally.Fired,
            ["hits"] = tally.Hits,
            ["targets"] = targets,
        };
    }

    private void ContributeWeapon(IDictionary<string, object?> report)
    {
        if (_engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>() is not { IsEquipped: true } weapons) return;
        var weapon = weapons.CurrentWeaponBehaviorComponent;
        report["weapon"] = new Dictionary<string, object?>
        {
            ["number"] = weapons.currentWeapon,
            ["name"] = weapons.weaponOrder[weapons.currentWeapon]?.Name,
            ["magazine"] = weapon?.bulletsLeft ?? 0,
            ["reserve"] = weapon?.ammo ?? 0,
            ["fireMode"] = weapon is null ? null : FireMode(weapon),
            ["reloading"] = Ironsights_Krt.reloading,
            ["owned"] = weapons.totalWeapons,
        };
    }

    /// <summary>"burst", "semi" or "auto", as the weapon fires now.</summary>
    public static string FireMode(WeaponBehavior_Krt weapon) =>
        weapon.burstFire ? "burst" : weapon.semiAuto ? "semi" : "auto";

    /// <summary>
    /// A command that scales a setting of every weapon under the holder, raised or not, by a factor of 0 or more; a
    /// scene load brings the weapons' own settings back.
    /// </summary>
    private static ScriptCommand? ParseScale(string name, string[] a, Action<WeaponBehavior_Krt, float> scale, out string? problem)
    {
        problem = null;
        if (a.Length != 1 || !float.TryParse(a[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float factor)
            || !float.IsFinite(factor) || factor < 0f)
        {
            problem = $"{name} needs one factor (0 or more)";
            return null;
        }
        return new ScriptCommand(c =>
        {
            if (c.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>() is not { } weapons)
            {
                c.Fail("the scene has no weapon holder");
                return;
            }
            foreach (var weapon in weapons.SceneObject.GetComponentsDownwards<WeaponBehavior_Krt>(includeInactive: true))
                scale(weapon, factor);
        });
    }

    private static ScriptCommand? ParseWeapon(string[] a, out string? problem)
    {
        problem = null;
        if (a.Length != 1 || !int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) || number < 0)
        {
            problem = "weapon needs one weapon number (0 or more)";
            return null;
        }
        return new ScriptCommand(c =>
        {
            if (c.Engine.Scenes.ActiveScene.FindComponent<PlayerWeapons_Krt>() is not { IsEquipped: true } weapons)
                c.Fail("the scene has no equipped weapon holder");
            else if (weapons.BehaviorAt(number) is not { } weapon)
                c.Fail($"there is no weapon {number} (the last is {weapons.LastWeapon})");
            else if (!weapon.haveWeapon && number != 0)
                c.Fail($"weapon {number} is not owned");
            else if (number != weapons.currentWeapon)
                weapons.StartRoutine(weapons.SelectWeapon(number));
        });
    }
}
