/*
 * Builds the lookup of breakable target types from one JSON root: the shared defaults, then the
 * bottle and fruit variants. Read sends entries to ReadBottle or ReadFruit, which share the
 * helpers for materials, shatter pieces and crack sounds, and stores the results under
 * TargetTypes.Key. Find builds its key the same way, so the two stay in step. The materials must
 * be in the ReadContext beforehand, because names are checked during reading.
 */
using System.Numerics;
using Corvath.Engine.Input;

namespace Corvath.Game.Levels.Data;

/// <summary>The target defaults and every bottle and fruit type, keyed by kind and variant.</summary>
public sealed class TargetTypes(TargetDefaults defaults, IReadOnlyDictionary<string, TargetTypeDef> types)
{
    public TargetDefaults Defaults { get; } = defaults;
    public IReadOnlyDictionary<string, TargetTypeDef> All { get; } = types;

    /// <summary>
    /// Lowercases the kind but keeps the variant as written: Bottle with "Green" gives
    /// "bottle.Green", which a search for "green" does not find.
    /// </summary>
    public static string Key(TargetKind kind, string variant) => kind.ToString().ToLowerInvariant() + "." + variant;

    /// <summary>
    /// Gives null for a variant that was not read, so callers must handle a missing type.
    /// </summary>
    public TargetTypeDef? Find(TargetKind kind, string variant) => All.GetValueOrDefault(Key(kind, variant));
}

internal static class TargetTypeReader
{
    public static TargetTypes Read(ObjReader root, ReadContext ctx)
    {
        SceneryReaders.CheckSchema(root);
        var defaults = ReadDefaults(root);
        var types = new Dictionary<string, TargetTypeDef>(StringComparer.Ordinal);
        // The lowercased kind is also the name of the JSON section, so renaming one of these enum
        // members changes both the file format and the keys.
        foreach (var kind in new[] { TargetKind.Bottle, TargetKind.Fruit })
        {
            foreach (var (variant, value, path) in root.Entries(kind.ToString().ToLowerInvariant()))
            {
                var o = ObjReader.From(root.Report, value, path);
                if (o is null) continue;
                var type = kind == TargetKind.Bottle ? ReadBottle(o, variant, ctx) : ReadFruit(o, variant, ctx);
                o.End();
                // Types with reported errors are stored too, and a repeated variant replaces the
                // earlier one.
                types[TargetTypes.Key(kind, variant)] = type;
            }
        }
        root.End();
        return new TargetTypes(defaults, types);
    }

    private static TargetDefaults ReadDefaults(ObjReader root)
    {
        var o = root.Child("defaults");
        // Without a defaults section, targets get the default layer, the breakable glass tag and
        // 10 hit points.
        if (o is null) return new TargetDefaults(GameLayers.Default, GameTags.BreakableGlass, 10f);
        // Targets sit on one of the two layers a shot treats as breakable.
        var d = new TargetDefaults(o.Int("layer", GameLayers.Default, GameLayers.BreakableTargets), o.String("tag"),
            o.Number("hitPoints", 0.01f, 10000f));
        // Emptiness is tested first so that an empty tag gets one clear message instead of also
        // being called unknown.
        if (d.Tag.Length == 0) o.Report.Error(o.Sub("tag"), "must not be empty");
        else if (!GameTags.IsKnown(d.Tag)) o.Report.Error(o.Sub("tag"), $"\"{d.Tag}\" is not one of the game's tags");
        o.End();
        return d;
    }

    private static TargetTypeDef ReadBottle(ObjReader o, string variant, ReadContext ctx)
    {
        var profile = PieceReader.ReadProfile(o, "profile");
        // Height and diameter come from the profile: a largest radius of 0.04 and a top at 0.3
        // give a bottle 0.3 high and 0.08 across.
        var size = PieceReader.ProfileSize(profile);
        string material = Material(o, "material", ctx);
        var label = o.Colour("labelColour");
        float from = o.Number("labelFrom", 0f, 2f);
        float to = o.Number("labelTo", 0f, 2f);
        // On a bottle 0.3 high, a label from 0.1 to 0.3 passes because it may reach the top
        // exactly, while 0.1 to 0.1 fails for having no height.
        if (to <= from || to > size.Y) o.Report.Error(o.Sub("labelTo"), "the label must end above where it starts and below the bottle's top");
        return new TargetTypeDef(TargetKind.Bottle, variant, size.Y, size.X, profile, "bottle", material, label, from, to,
            Vector4.Zero, Pieces(o, ctx), Sounds(o), o.String("breakSound"));
    }

    /// <summary>
    /// A fruit has no profile, so its height and diameter are read directly and the shape name
    /// tells the forms apart. The label fields, which only bottles use, are stored as zero.
    /// </summary>
    private static TargetTypeDef ReadFruit(ObjReader o, string variant, ReadContext ctx)
    {
        float height = o.Number("height", 0.01f, 1f);
        float diameter = o.Number("diameter", 0.01f, 1f);
        string shape = o.String("shape");
        if (shape is not ("round" or "pear" or "long" or "melon"))
            o.Report.Error(o.Sub("shape"), "expected one of round, pear, long, melon");
        string material = Material(o, "material", ctx);
        return new TargetTypeDef(TargetKind.Fruit, variant, height, diameter, [], shape, material, Vector4.Zero, 0f, 0f,
            o.Colour("stemColour"), Pieces(o, ctx), Sounds(o), o.String("breakSound"));
    }

    /// <summary>
    /// Returns the name even when it is unknown, after reporting it. An empty name is not looked
    /// up.
    /// </summary>
    private static string Material(ObjReader o, string field, ReadContext ctx)
    {
        string name = o.String(field);
        if (name.Length > 0 && !ctx.Materials.ContainsKey(name)) o.Report.Error(o.Sub(field), $"unknown material \"{name}\"");
        return name;
    }

    // Shattering draws pieces.Length + 1 copies and later addresses the first three by position, so three at least.
    private static List<PieceDef> Pieces(ObjReader o, ReadContext ctx)
    {
        // Shatter pieces follow the rules for primitives: they need a material or a colour, and a
        // surface tag unless they are decor.
        var pieces = PieceReader.ReadList(o, "pieces", ctx, allowProps: false);
        if (pieces.Count < 3) o.Report.Error(o.Sub("pieces"), $"needs at least 3 shatter pieces, has {pieces.Count}");
        return pieces;
    }

    private static List<string> Sounds(ObjReader o)
    {
        var sounds = o.List("crackSounds", (e, path) =>
        {
            // An element that is not a string is reported under its own path. The names are not
            // compared with any list of sounds here.
            if (e.ValueKind == System.Text.Json.JsonValueKind.String) return e.GetString();
            o.Report.Error(path, "expected a sound name");
            return null;
        });
        if (sounds.Count == 0) o.Report.Error(o.Sub("crackSounds"), "needs at least one sound");
        return sounds;
    }
}
