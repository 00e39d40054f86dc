using System.Globalization;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;

namespace Corvath.Game.Weapons;

/// <summary>
/// The weapons' side of runs: the script command <c>weapon &lt;number&gt;</c>, which selects an owned weapon by its
/// number as a number key would (without the input gate), and the run report's "weapon" section (the weapon in hand,
/// its magazine and reserve, its fire mode and whether a reload is under way).
/// </summary>
public sealed class WeaponReport : IReportContributor
{
    private readonly EngineContext _engine;

    private WeaponReport(EngineContext engine) => _engine = engine;

    public static void Register(EngineContext engine)
    {
        ScriptCommands.Register("weapon", "weapon <number>", ParseWeapon);
        if (engine.GetService<WeaponReport>() is not null) return;
        var report = new WeaponReport(engine);
        engine.SetService(report);
        engine.AddSystem(report);
    }

    public void Contribute(IDictionary<string, object?> report)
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
