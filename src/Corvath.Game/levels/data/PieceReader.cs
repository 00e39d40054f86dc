/*
 * Turns JSON objects into scenery pieces and checks the names they use against the materials and
 * prop groups held in a ReadContext. ReadList passes list elements to Read, which takes the shared
 * fields and then hands over to ReadProp or ReadPrimitive by kind. Names are looked up at the
 * moment a piece is read, so the context must be filled first. After reporting an error the code
 * carries on with the values it has, so one pass can show several mistakes.
 */
using System.Numerics;
using System.Text.Json;

namespace Corvath.Game.Levels.Data;

/// <summary>The shared definitions a file may refer to while it is read.</summary>
internal sealed class ReadContext
{
    /// <summary>
    /// Keys are case-sensitive, so "Wood" and "wood" are two materials.
    /// SceneryReaders.ReadMaterials fills this.
    /// </summary>
    public Dictionary<string, MaterialDef> Materials { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, PropGroupDef> Props { get; } = new(StringComparer.Ordinal);
    /// <summary>Ids of the weapon files in the same content ("weapons/rifle.json" gives "rifle"), for level loadouts.</summary>
    public HashSet<string> WeaponIds { get; } = new(StringComparer.Ordinal);
}

/// <summary>Reads scenery pieces; shared by environments, prop groups, levels and shatter pieces.</summary>
internal static class PieceReader
{
    /// <summary>
    /// Pass allowProps as false for lists that end up inside a group: Placement.Flatten expands one
    /// level only and would treat a nested prop as a primitive of zero size.
    /// </summary>
    public static List<PieceDef> ReadList(ObjReader o, string field, ReadContext ctx, bool allowProps,
        bool required = true) =>
        o.List(field, (e, path) => Read(o.Report, e, path, ctx, allowProps), required);

    public static PieceDef? Read(FileReport r, JsonElement el, string path, ReadContext ctx, bool allowProps)
    {
        var o = ObjReader.From(r, el, path);
        if (o is null) return null;
        string? id = o.OptString("id");
        var kind = o.Enum("kind", PieceKind.Box);
        var position = o.Vec3("position");
        var rotation = o.Vec3("rotation", Vector3.Zero, required: false);
        PieceDef piece = kind == PieceKind.Prop
            ? ReadProp(o, id, position, rotation, ctx, allowProps)
            : ReadPrimitive(o, id, kind, position, rotation, ctx);
        o.End();
        return piece;
    }

    private static PieceDef ReadProp(ObjReader o, string? id, Vector3 position, Vector3 rotation, ReadContext ctx,
        bool allowProps)
    {
        string prop = o.String("prop");
        float scale = o.Number("scale", 0.05f, 20f, 1f, required: false);
        // A nested prop is reported once, against its kind, without looking up its name. An empty
        // name skips the lookup too.
        if (!allowProps)
            o.Report.Error(o.Sub("kind"), "a prop group cannot contain another prop group");
        else if (prop.Length > 0 && !ctx.Props.ContainsKey(prop))
            o.Report.Error(o.Sub("prop"), $"unknown prop group \"{prop}\" (defined: {string.Join(", ", ctx.Props.Keys)})");
        // The zero size is never used for placing: Flatten takes the extents from the group's own
        // parts, multiplied by scale.
        return new PieceDef(id, PieceKind.Prop, position, rotation, Vector3.Zero, [], prop, scale, null, null,
            PieceRole.Solid, null);
    }

    private static PieceDef ReadPrimitive(ObjReader o, string? id, PieceKind kind, Vector3 position, Vector3 rotation,
        ReadContext ctx)
    {
        IReadOnlyList<Vector2> profile = [];
        Vector3 size;
        // A lathe's size is not read from the file but derived from its profile, so the two cannot
        // disagree.
        if (kind == PieceKind.Lathe)
        {
            var list = ReadProfile(o, "profile");
            profile = list;
            size = ProfileSize(list);
        }
        else
        {
            size = o.Vec3("size");
            // A size of (4, 0, 4) passes for a plane but fails for a box, whose height must reach
            // 0.001.
            float minY = kind == PieceKind.Plane ? 0f : 0.001f;
            if (size.X < 0.001f || size.Y < minY || size.Z < 0.001f)
                o.Report.Error(o.Sub("size"), "every extent must be above 0 (a plane may have height 0)");
        }
        string? material = o.OptString("material");
        var colour = o.OptColour("colour");
        MaterialDef? mat = null;
        // An unknown name leaves mat null, so a solid piece without its own surface tag gets a
        // second error below.
        if (material is not null && !ctx.Materials.TryGetValue(material, out mat))
            o.Report.Error(o.Sub("material"), $"unknown material \"{material}\"");
        if (material is null && colour is null)
            o.Report.Error(o.Path, "needs a material or a colour");
        var role = o.Enum("role", PieceRole.Solid, required: false);
        // The piece's own tag wins over the material's. Decor may end up with neither, because it
        // gets no collider.
        var surface = o.OptSurface("surface") ?? mat?.Surface;
        if (role != PieceRole.Decor && surface is null)
            o.Report.Error(o.Sub("surface"), $"a {role.ToString().ToLowerInvariant()} piece needs a surface tag (or a material that has one)");
        return new PieceDef(id, kind, position, rotation, size, profile, null, 1f, material, colour, role, surface);
    }

    /// <summary>Radius/height pairs with heights rising from 0; at least two.</summary>
    public static List<Vector2> ReadProfile(ObjReader o, string field)
    {
        var result = new List<Vector2>();
        if (!o.TryGet(field, true, out var v)) return result;
        string path = o.Sub(field);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 2)
        {
            o.Report.Error(path, "expected a list of at least 2 [radius, height] pairs");
            return result;
        }
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var p = Values.Vec2(o.Report, e, $"{path}[{i}]", Vector2.Zero);
            if (p.X < 0f) o.Report.Error($"{path}[{i}]", "radius must not be negative");
            // Equal heights pass, which allows flat rings such as (0, 0) then (0.5, 0).
            if (result.Count > 0 && p.Y < result[^1].Y) o.Report.Error($"{path}[{i}]", "heights must not go down");
            // A faulty pair is still added and the next one is compared with it: heights 0, 0.3,
            // 0.1, 0.2 give one error, at the third.
            result.Add(p);
            i++;
        }
        return result;
    }

    /// <summary>
    /// The width is twice the largest radius and the height is the largest Y: (0.2, 0), (0.5, 1),
    /// (0.1, 1.5) gives (1, 1.5, 1). An empty profile gives zero.
    /// </summary>
    public static Vector3 ProfileSize(IReadOnlyList<Vector2> profile)
    {
        float r = 0f, h = 0f;
        foreach (var p in profile)
        {
            r = MathF.Max(r, p.X);
            h = MathF.Max(h, p.Y);
        }
        return new Vector3(2f * r, h, 2f * r);
    }
}
