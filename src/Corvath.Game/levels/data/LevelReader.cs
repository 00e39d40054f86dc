/*
 * Turns one JSON object into a LevelDef, checking the shape and range of its fields on the way.
 * Read takes the fields through ObjReader, which reports a bad value and returns a fallback, so a
 * LevelDef comes back even from a faulty file and the report tells whether it can be used. Nested
 * objects get a reader of their own. End must follow the last read of each reader, because it
 * reports every field not asked for by then.
 */
using System.Numerics;
using System.Text.Json;

namespace Corvath.Game.Levels.Data;

/// <summary>Reads one level file. Cross-file and geometric checks follow in <see cref="LevelChecks"/>.</summary>
internal static class LevelReader
{
    public static LevelDef Read(ObjReader root, ReadContext ctx, TargetTypes types)
    {
        SceneryReaders.CheckSchema(root);
        int number = root.Int("level", 1, 24);
        int? environment = null;
        // Has is false both for null and for an absent field, so IsNull comes first to tell the
        // deliberate null from the omission, which is an error.
        if (root.IsNull("environment")) environment = null;
        else if (root.Has("environment")) environment = root.Int("environment", 0, 99);
        else root.Report.Error("environment", "missing (write null for a level that brings its own ground)");
        int sky = root.Int("sky", 0, 99);
        string sentence = root.String("sentence");
        bool activate = root.Bool("activateTemplate");
        var spawn = ReadSpawn(root);
        var intro = ReadIntro(root);
        var bounds = SceneryReaders.ReadBounds(root, "bounds", required: false);
        // Without an environment there is nothing to inherit, so ambient and fog become required.
        // With one, leaving them out gives null, which keeps the environment's values.
        bool own = environment is null;
        var ambient = root.Has("ambient") || own ? root.Colour("ambient") : (Vector4?)null;
        var fog = root.Has("fog") || own ? SceneryReaders.ReadFog(root) : Skip(root, "fog");
        var lights = SceneryReaders.ReadLights(root);
        var pieces = PieceReader.ReadList(root, "pieces", ctx, allowProps: true, required: false);
        // The minimum counts the entries written, including those that fail to read, so one bad
        // target does not also raise "needs at least 1". Failed entries are left out of the list.
        var targets = root.List("targets", (e, path) => ReadTarget(root.Report, e, path, types), minCount: 1);
        var objectives = root.List("objectives", (e, path) => ReadObjective(root.Report, e, path), minCount: 1);
        var loadout = ReadLoadout(root, ctx);
        root.End();
        return new LevelDef(number, root.Report.File, environment, sky, sentence, activate, spawn, intro, bounds, ambient, fog,
            lights, pieces, targets, objectives, loadout);
    }

    /// <summary>Optional: <c>"loadout": { "give": ["sidearm", "sniper"], "inHand": "sniper" }</c>.</summary>
    private static LevelLoadout? ReadLoadout(ObjReader root, ReadContext ctx)
    {
        var o = root.Child("loadout", required: false);
        // Null makes LevelDef.Weapons fall back to the default loadout.
        if (o is null) return null;
        var give = o.List("give", (e, path) =>
        {
            if (e.ValueKind != JsonValueKind.String)
            {
                o.Report.Error(path, "expected a weapon id");
                return null;
            }
            string id = e.GetString()!;
            // A content set without weapon files (a test of levels alone) cannot say which ids exist.
            if (ctx.WeaponIds.Count > 0 && !ctx.WeaponIds.Contains(id))
                o.Report.Error(path, $"no weapon \"{id}\" (weapons/{id}.json)");
            // An unknown id is reported but kept, so naming it in inHand does not cause a second
            // error.
            return id;
        }, minCount: 1);
        string inHand = o.String("inHand");
        o.End();
        if (give.Distinct(StringComparer.Ordinal).Count() != give.Count) o.Report.Error(o.Sub("give"), "names a weapon twice");
        // A missing inHand was already reported and reads as an empty string, so it is not
        // reported again here.
        if (inHand.Length > 0 && !give.Contains(inHand)) o.Report.Error(o.Sub("inHand"), $"\"{inHand}\" is not among the weapons given");
        return new LevelLoadout(give, inHand);
    }

    private static FogDef? Skip(ObjReader root, string field)
    {
        // Marks the field as read, so that an explicit null is not reported as unknown by End.
        root.TryGet(field, false, out _);
        return null;
    }

    private static IntroDef? ReadIntro(ObjReader root)
    {
        var o = root.Child("intro", required: false);
        if (o is null) return null;
        var intro = new IntroDef(o.Vec3("from"), o.Vec3("to"), o.Vec3("lookAt"), o.Number("seconds", 0.5f, 15f));
        o.End();
        return intro;
    }

    private static SpawnDef ReadSpawn(ObjReader root)
    {
        var o = root.Child("spawn");
        // Child has already reported the problem; spawning at the origin lets the rest of the file
        // be read.
        if (o is null) return new SpawnDef(Vector3.Zero, 0f);
        var spawn = new SpawnDef(o.Vec3("position"), o.Number("yaw", -360f, 360f));
        o.End();
        return spawn;
    }

    private static TargetDef? ReadTarget(FileReport r, JsonElement el, string path, TargetTypes types)
    {
        var o = ObjReader.From(r, el, path);
        if (o is null) return null;
        string id = o.String("id");
        // A misspelt type is reported and read as Bottle, so the variant is then looked up among
        // the bottles.
        var kind = o.Enum("type", TargetKind.Bottle);
        string variant = o.String("variant");
        var position = o.Vec3("position");
        float yaw = o.Number("yaw", -360f, 360f, 0f, required: false);
        string on = o.String("on");
        // Closed before the type lookup, so unknown fields are reported even when the variant is
        // unknown and the target is dropped.
        o.End();
        var type = types.Find(kind, variant);
        if (type is null)
        {
            string known = string.Join(", ", types.All.Values.Where(t => t.Kind == kind).Select(t => t.Variant));
            r.Error(o.Sub("variant"), $"unknown {kind.ToString().ToLowerInvariant()} variant \"{variant}\" (known: {known})");
            return null;
        }
        // Layer, tag and hit points come from the shared defaults; writing one of them on a target
        // is an unknown field.
        var d = types.Defaults;
        return new TargetDef(id, kind, variant, position, yaw, on, type, d.Layer, d.Tag, d.HitPoints);
    }

    private static ObjectiveDef? ReadObjective(FileReport r, JsonElement el, string path)
    {
        var o = ObjReader.From(r, el, path);
        if (o is null) return null;
        var type = o.Enum("type", ObjectiveType.Kill);
        // Only the shape is checked here. Whether the ids exist, and whether a Kill objective
        // covers all targets, is left to LevelChecks, which needs the whole level.
        var objects = o.List("objects", (e, p) =>
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            r.Error(p, "expected an object id");
            return null;
        });
        bool disable = o.Bool("disableOnNext", false, required: false);
        o.End();
        return new ObjectiveDef(type, objects, disable);
    }
}
