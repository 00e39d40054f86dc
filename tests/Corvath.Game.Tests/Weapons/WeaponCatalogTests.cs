/*
 * Checks that the embedded weapon files load into a complete, numbered set and that edited copies
 * produce the right errors. Broken content is made in memory by LoadWith, which overlays one
 * changed file on the shipped ones and loads the whole set again. Two severities are kept apart: a
 * fault in a weapon file still yields a catalog with that weapon's number empty, while a fault in
 * the order file yields no catalog.
 */
using System.Text.Json.Nodes;
using Corvath.Game.Levels.Data;
using Corvath.Game.Weapons.Data;

namespace Corvath.Game.Tests.Weapons;

/// <summary>The shipped weapon set, and broken weapon files: each error names file and field, and only that weapon goes.</summary>
public class WeaponCatalogTests
{
    /// <summary>
    /// Throws with the joined errors only when no catalog came back; errors about single weapons do
    /// not stop it, which is why the first test checks Errors itself.
    /// </summary>
    private static WeaponCatalog Shipped()
    {
        var result = WeaponCatalog.Load();
        return result.Catalog ?? throw new InvalidOperationException(string.Join("\n", result.Errors));
    }

    [Fact]
    public void Every_shipped_weapon_loads_without_errors_into_its_number()
    {
        var result = WeaponCatalog.Load();
        Assert.Empty(result.Errors);
        var order = result.Catalog!.Order;
        // A weapon that failed to load leaves a null in its place and not a shorter list, so the
        // count alone would not reveal it.
        Assert.Equal(WeaponCatalog.MaxSlots, order.Count);
        Assert.All(order, w => Assert.NotNull(w));
        Assert.True(order[0]!.unarmed);
        Assert.False(order[1]!.droppable);
        Assert.True(order[1]!.PistolSprintAnim);
        // Numbers 5 to 7 reload with the rifle's camera move: they must be the long guns.
        Assert.Equal([WeaponModelKind.Rifle, WeaponModelKind.Shotgun, WeaponModelKind.Sniper], order.Skip(5).Take(3).Select(w => w!.Model));
        Assert.Equal(["frag"], result.Catalog.GrenadeOrder);
    }

    [Fact]
    public void Each_kind_of_weapon_reads_into_the_flags_the_behaviour_derives_its_kind_from()
    {
        var c = Shipped();
        var knife = c.Find("knife")!;
        Assert.True(knife.IsMelee);
        Assert.False(knife.doReload);

        var shotgun = c.Find("shotgun")!;
        Assert.True(shotgun.IsShellByShell);
        // This is what separates the two reload styles: the shotgun loads 1 round at a time, while
        // the rifle below loads as many as its magazine holds.
        Assert.Equal(1, shotgun.bulletsToReload);
        Assert.True(shotgun.projectileCount > 1);
        Assert.Equal("wpn_shotgun_last", shotgun.reloadLastSnd);

        var rifle = c.Find("rifle")!;
        Assert.False(rifle.IsShellByShell);
        Assert.Equal(rifle.bulletsPerClip, rifle.bulletsToReload);
        Assert.True(rifle.fireModeSelectable && rifle.burstAndAuto);
        // Neither flag set means automatic, the mode the trigger cycle starts from.
        Assert.False(rifle.semiAuto || rifle.burstFire); // raised in automatic

        var smg = c.Find("smg")!;
        Assert.True(smg.fireModeSelectable);
        Assert.False(smg.burstAndAuto);

        foreach (var id in new[] { "bow", "frag" })
        {
            var w = c.Find(id)!;
            Assert.True(w.fireOnRelease && !w.doReload, id);
        }
        Assert.True(c.Find("sniper")!.zoomFOV < 20f);
        Assert.True(c.Find("frag")!.verticalWeapon);
    }

    [Fact]
    public void Every_droppable_weapon_and_only_those_leave_a_pickup()
    {
        var c = Shipped();
        foreach (var w in c.Order)
            Assert.True(w!.droppable == (w.Pickup is not null), w.Id);
        // The empty hands, weapon number 1 and the frag are absent from this list.
        Assert.Equal(["knife", "pistol", "smg", "rifle", "shotgun", "sniper", "bow"], c.Droppable.Select(w => w.Id));
    }

    /// <summary>
    /// Edits a parsed copy of one shipped file and lays it over the embedded content, leaving the
    /// other files as they are. The file must exist there. Comments are skipped in parsing and the
    /// text is written anew, so line numbers are not kept and errors that name a line need
    /// hand-written text.
    /// </summary>
    private static WeaponCatalogResult LoadWith(string file, Action<JsonObject> edit)
    {
        var content = new MemoryContent(EmbeddedContent.Instance);
        var doc = JsonNode.Parse(content.Read(file)!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        edit(doc);
        return WeaponCatalog.Load(content.With(file, doc.ToJsonString()));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the file, one edit and the start of the
    /// expected error. Several limits come from the shipped data, such as magazines of 7 and 5
    /// rounds and a reserve cap of 320, so changing those weapons means changing the rows too.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>, string> BrokenWeapons => new()
    {
        { "missing required field", "weapons/smg.json", d => d.Remove("fireRate"), "weapons/smg.json: fireRate: missing" },
        { "negative magazine", "weapons/pistol.json", d => d["bulletsPerClip"] = -4, "weapons/pistol.json: bulletsPerClip: -4 is outside 1 to 500" },
        { "unknown fire mode", "weapons/rifle.json", d => d["fireMode"] = "rapid", "weapons/rifle.json: fireMode: expected one of semi, auto, burst" },
        { "reload step above the magazine", "weapons/shotgun.json", d => d["bulletsToReload"] = 9,
            "weapons/shotgun.json: bulletsToReload: 9 is more than bulletsPerClip (7)" },
        { "more rounds loaded than fit", "weapons/sniper.json", d => d["bulletsLeft"] = 6, "weapons/sniper.json: bulletsLeft: 6 is more than bulletsPerClip (5)" },
        { "reserve above its cap", "weapons/smg.json", d => d["ammo"] = 400, "weapons/smg.json: ammo: 400 is more than maxAmmo (320)" },
        { "misspelt field", "weapons/rifle.json", d => d["firerate"] = 0.1, "weapons/rifle.json: firerate: unknown field" },
        { "unknown sound", "weapons/pistol.json", d => d["fireSnd"] = "bang", "weapons/pistol.json: fireSnd: unknown sound \"bang\"" },
        { "unknown model", "weapons/bow.json", d => d["model"] = "crossbow", "weapons/bow.json: model: expected one of hands, knife" },
        { "droppable without a pickup", "weapons/smg.json", d => d.Remove("pickup"), "weapons/smg.json: pickup: missing" },
        { "selectable modes without the start mode", "weapons/smg.json", d => d["fireMode"] = "burst",
            "weapons/smg.json: selectableModes: does not hold the fireMode burst" },
        { "a cycle the trigger cannot make", "weapons/rifle.json", d => d["selectableModes"] = new JsonArray("auto", "burst"),
            "weapons/rifle.json: selectableModes: a selectable weapon switches between auto and semi" },
        { "a thrown weapon with a magazine", "weapons/frag.json", d => d["doReload"] = true,
            "weapons/frag.json: doReload: a weapon that fires on release" },
    };

    [Theory]
    [MemberData(nameof(BrokenWeapons))]
    public void A_broken_weapon_file_is_reported_and_left_out_whole(string why, string file, Action<JsonObject> edit, string expected)
    {
        var result = LoadWith(file, edit);
        // A prefix match lets a message go on after the expected part, and further errors are
        // allowed.
        Assert.True(result.Errors.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{why}: expected \"{expected}\", got:\n{string.Join("\n", result.Errors)}");
        // The gap must not cause follow-on errors, for instance one blaming the order file for
        // naming a weapon that did not load.
        Assert.All(result.Errors, e => Assert.Equal(file, e.File));
        var catalog = result.Catalog!;
        // Cuts the id out of the path: "weapons/smg.json" gives "smg".
        string id = file["weapons/".Length..^".json".Length];
        Assert.Null(catalog.Find(id));
        // Its number stays empty; every other weapon keeps its own.
        var shipped = Shipped();
        // Compared position by position, so closing the gap and shifting later weapons down would
        // fail.
        for (int i = 0; i < shipped.Order.Count; i++)
            Assert.Equal(shipped.Order[i]!.Id == id ? null : shipped.Order[i]!.Id, catalog.Order[i]?.Id);
    }

    [Fact]
    public void Invalid_json_names_the_line_and_leaves_the_others_loaded()
    {
        var content = new MemoryContent(EmbeddedContent.Instance).With("weapons/knife.json", "{\n  \"schema\": 1,\n  \"name\": \"Knife\"\n  \"model\": 3\n}");
        var result = WeaponCatalog.Load(content);
        var error = Assert.Single(result.Errors);
        Assert.StartsWith("weapons/knife.json: not valid JSON at line 4", error.ToString());
        Assert.Null(result.Catalog!.Find("knife"));
        Assert.Equal(9, result.Catalog.ById.Count);
    }

    /// <summary>
    /// The edits address weapons in two ways: order and grenadeOrder hold ids, while backupWeapon
    /// is a number into the order, where 4 is the smg.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenOrders => new()
    {
        { "a weapon with no file", d => d["order"]!.AsArray()[4] = "laser", "weapons/order.json: order[4]: no weapon file weapons/laser.json" },
        { "armed weapon at 0", d => d["order"]!.AsArray()[0] = "pistol", "weapons/order.json: order[0]: \"pistol\" is not the empty hands" },
        { "droppable backup", d => d["backupWeapon"] = 4, "weapons/order.json: backupWeapon: \"smg\" is droppable" },
        { "grenade that is not thrown", d => d["grenadeOrder"] = new JsonArray("rifle"), "weapons/order.json: grenadeOrder[0]: \"rifle\" is not thrown" },
    };

    [Theory]
    [MemberData(nameof(BrokenOrders))]
    public void A_broken_order_fails_the_whole_set(string why, Action<JsonObject> edit, string expected)
    {
        var result = LoadWith(WeaponCatalog.OrderFile, edit);
        Assert.Null(result.Catalog);
        Assert.True(result.Errors.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{why}: expected \"{expected}\", got:\n{string.Join("\n", result.Errors)}");
    }

    [Fact]
    public void A_weapon_file_left_out_of_the_order_is_reported()
    {
        // The spare is an unchanged copy of a shipped weapon under a new file name, so its absence
        // from the order is the only thing wrong with it.
        var content = new MemoryContent(EmbeddedContent.Instance).With("weapons/spare.json", content0());
        var result = WeaponCatalog.Load(content);
        Assert.Contains(result.Errors, e => e.ToString() == "weapons/spare.json: is not in the weapon order (weapons/order.json)");
        static string content0() => EmbeddedContent.Instance.Read("weapons/sidearm.json")!;
    }
}
