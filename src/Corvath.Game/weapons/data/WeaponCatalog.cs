using System.Text.Json;
using Corvath.Engine.Diagnostics;
using Corvath.Game.Levels.Data;
using Corvath.Game.Weapons.Sounds;

namespace Corvath.Game.Weapons.Data;

/// <summary>
/// The player's weapon set, read from <c>weapons/*.json</c> (one file a weapon) and <c>weapons/order.json</c>
/// (the weapon numbers, the grenade order, the first and backup weapons). A weapon whose file has an error is left
/// out whole: its slot in <see cref="Order"/> is null so the numbers of the others do not move (numbers pick the
/// camera's reload animation). A broken or missing order file fails the load (<see cref="WeaponCatalogResult.Catalog"/>
/// is null).
/// </summary>
public sealed class WeaponCatalog
{
    public const string Folder = "weapons/";
    public const string OrderFile = "weapons/order.json";
    /// <summary>Weapon numbers 0 to 9: one per number key.</summary>
    public const int MaxSlots = 10;

    private readonly Dictionary<string, WeaponDefinition> _byId;

    internal WeaponCatalog(WeaponDefinition?[] order, Dictionary<string, WeaponDefinition> byId, string[] grenades,
        int firstWeapon, int backupWeapon)
    {
        Order = order;
        _byId = byId;
        GrenadeOrder = grenades;
        FirstWeapon = firstWeapon;
        BackupWeapon = backupWeapon;
    }

    /// <summary>Element n is weapon number n; null when that weapon's file did not load.</summary>
    public IReadOnlyList<WeaponDefinition?> Order { get; }
    /// <summary>Every weapon that loaded, by id.</summary>
    public IReadOnlyDictionary<string, WeaponDefinition> ById => _byId;
    /// <summary>Ids of the grenade weapons, in the order the grenade input cycles them.</summary>
    public IReadOnlyList<string> GrenadeOrder { get; }
    public int FirstWeapon { get; }
    public int BackupWeapon { get; }

    public WeaponDefinition? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>The weapon number of an id, or −1 when it has no slot.</summary>
    public int NumberOf(string id)
    {
        for (int i = 0; i < Order.Count; i++)
            if (Order[i]?.Id == id) return i;
        return -1;
    }

    /// <summary>The weapons that leave a pick-up when dropped, by weapon number.</summary>
    public IEnumerable<WeaponDefinition> Droppable => Order.Where(w => w is { droppable: true, Pickup: not null })!;

    private static readonly Lazy<WeaponCatalogResult> Embedded = new(() => Load(EmbeddedContent.Instance));

    /// <summary>The shipped weapon set, read once per process.</summary>
    public static WeaponCatalogResult Load() => Embedded.Value;

    /// <summary>Reads and checks the weapon files of any content source; every error also goes to the engine log.</summary>
    public static WeaponCatalogResult Load(IContentSource source)
    {
        var errors = new List<ContentError>();
        var byId = new Dictionary<string, WeaponDefinition>(StringComparer.Ordinal);
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in source.Names)
        {
            if (!name.StartsWith(Folder, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            if (name == OrderFile) continue;
            string id = name[Folder.Length..^".json".Length];
            present.Add(id);
            var report = new FileReport(name, errors);
            var def = WeaponJson.Read(source, name, report, o => WeaponReader.Read(o, id, WeaponSounds.Names));
            if (def is not null && report.Count == 0) byId[id] = def;
        }

        var orderReport = new FileReport(OrderFile, errors);
        var order = WeaponJson.Read(source, OrderFile, orderReport, o => ReadOrder(o, present, byId));
        WeaponCatalog? catalog = order is not null && orderReport.Count == 0 ? order : null;
        if (catalog is not null)
            foreach (var id in present)
                if (catalog.NumberOf(id) < 0 && byId.ContainsKey(id))
                    errors.Add(new ContentError($"{Folder}{id}.json", "", "is not in the weapon order (weapons/order.json)"));
        foreach (var e in errors) Log.Error("content: " + e);
        return new WeaponCatalogResult(catalog, errors);
    }

    private static WeaponCatalog ReadOrder(ObjReader o, HashSet<string> present, Dictionary<string, WeaponDefinition> byId)
    {
        SceneryReaders.CheckSchema(o);
        var r = o.Report;
        var ids = Ids(o, "order", MaxSlots);
        var grenades = Ids(o, "grenadeOrder", MaxSlots);
        int first = o.Int("firstWeapon", 0, MaxSlots - 1, 0, required: false);
        int backup = o.Int("backupWeapon", 1, MaxSlots - 1, 1, required: false);
        o.End();

        var slots = new WeaponDefinition?[ids.Count];
        for (int i = 0; i < ids.Count; i++)
        {
            string path = $"order[{i}]";
            if (!present.Contains(ids[i])) r.Error(path, $"no weapon file {Folder}{ids[i]}.json");
            else if (Array.IndexOf(ids.ToArray(), ids[i]) != i) r.Error(path, $"\"{ids[i]}\" has two numbers");
            else slots[i] = byId.GetValueOrDefault(ids[i]);
        }
        if (ids.Count < 2) r.Error("order", "needs the empty hands at 0 and the backup weapon at 1 at least");
        if (slots.Length > 0 && slots[0] is { unarmed: false }) r.Error("order[0]", $"\"{ids[0]}\" is not the empty hands (unarmed)");
        for (int i = 1; i < slots.Length; i++)
            if (slots[i] is { unarmed: true }) r.Error($"order[{i}]", "only number 0 may be the empty hands");
        if (backup < slots.Length && slots[backup] is { droppable: true })
            r.Error("backupWeapon", $"\"{ids[backup]}\" is droppable; the backup weapon is never dropped");
        if (first >= ids.Count) r.Error("firstWeapon", $"{first} has no weapon (the order has {ids.Count})");
        if (backup >= ids.Count) r.Error("backupWeapon", $"{backup} has no weapon (the order has {ids.Count})");
        for (int i = 0; i < grenades.Count; i++)
        {
            if (!ids.Contains(grenades[i])) r.Error($"grenadeOrder[{i}]", $"\"{grenades[i]}\" is not in the order");
            else if (byId.GetValueOrDefault(grenades[i]) is { fireOnRelease: false })
                r.Error($"grenadeOrder[{i}]", $"\"{grenades[i]}\" is not thrown (fireOnRelease)");
        }
        if (grenades.Count == 0) r.Error("grenadeOrder", "needs at least one grenade");
        return new WeaponCatalog(slots, byId, grenades.ToArray(), first, backup);
    }

    private static List<string> Ids(ObjReader o, string field, int max)
    {
        var ids = o.List(field, (e, p) =>
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            o.Report.Error(p, "expected a weapon id");
            return null;
        });
        if (ids.Count > max) o.Report.Error(o.Sub(field), $"has {ids.Count} entries; at most {max}");
        return ids;
    }
}

/// <summary>The outcome of a load: the catalogue (null when the order file is broken) and every error found.</summary>
public sealed record WeaponCatalogResult(WeaponCatalog? Catalog, IReadOnlyList<ContentError> Errors)
{
    public bool Ok => Catalog is not null && Errors.Count == 0;
}
