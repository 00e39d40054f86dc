/*
 * Reads the materials, prop groups, skies and environments of the game's content from JSON.
 * ReadMaterials and ReadProps store their results in the shared ReadContext, while the other
 * readers return theirs. The order matters: materials come before props, and both before
 * environments, because PieceReader looks names up while it reads. The four root readers start
 * with CheckSchema and call End on the root once its fields have been taken.
 */
using System.Numerics;
using Corvath.Engine.Physics;

namespace Corvath.Game.Levels.Data;

/// <summary>Readers of the scenery files: materials, prop groups, skies and environment templates.</summary>
internal static class SceneryReaders
{
    /// <summary>The only layout of the content files this loader reads; bump it when a field changes meaning.</summary>
    public const int SchemaVersion = 1;

    /// <summary>
    /// Reports an unsupported version but does not stop the caller, which goes on to read the
    /// fields.
    /// </summary>
    public static void CheckSchema(ObjReader o)
    {
        if (!o.TryGet("schema", true, out var v)) return;
        // The -1 lies outside the accepted range, so the test below adds no version error when no
        // usable number was read.
        int version = Values.Int(o.Report, v, o.Sub("schema"), 0, int.MaxValue, -1);
        if (version >= 0 && version != SchemaVersion)
            o.Report.Error(o.Sub("schema"), $"version {version} is not supported (this game reads version {SchemaVersion})");
    }

    /// <summary>
    /// Has to run before pieces that name these materials are read. An entry that yields no reader
    /// is skipped and the rest are still read.
    /// </summary>
    public static void ReadMaterials(ObjReader root, ReadContext ctx)
    {
        CheckSchema(root);
        foreach (var (name, value, path) in root.Entries("materials"))
        {
            var o = ObjReader.From(root.Report, value, path);
            if (o is null) continue;
            // The tag may be missing here; ReadPrimitive then reports a collidable piece that
            // names no surface of its own.
            var surface = o.OptSurface("surface");
            var m = new MaterialDef(name,
                o.Colour("colour"),
                surface,
                o.Number("roughness", 0f, 1f, 0.8f, required: false),
                o.Number("metallic", 0f, 1f, 0f, required: false),
                o.Colour("emission", Vector4.Zero, required: false),
                o.String("pattern", "none", required: false),
                o.Colour("patternColour", Vector4.Zero, required: false),
                o.Number("patternScale", 0.01f, 100f, 1f, required: false));
            o.End();
            // Stored even when a field was reported, so pieces using the material do not also fail
            // as unknown. A repeated name replaces the earlier entry.
            ctx.Materials[name] = m;
        }
        root.End();
    }

    /// <summary>
    /// Needs the materials in ctx already, since the groups' pieces are checked against them here.
    /// </summary>
    public static void ReadProps(ObjReader root, ReadContext ctx)
    {
        CheckSchema(root);
        foreach (var (name, value, path) in root.Entries("props"))
        {
            var o = ObjReader.From(root.Report, value, path);
            if (o is null) continue;
            string description = o.String("description", required: false);
            var pieces = PieceReader.ReadList(o, "pieces", ctx, allowProps: false);
            if (pieces.Count == 0) o.Report.Error(o.Sub("pieces"), "a prop group needs at least one piece");
            o.End();
            // A group with errors is registered all the same, which spares the environments that
            // place it an "unknown prop group" error.
            ctx.Props[name] = new PropGroupDef(name, description, pieces);
        }
        root.End();
    }

    /// <summary>
    /// Returns the skies sorted by index. When no error was reported there are exactly eight, so a
    /// sky's position in the list equals its index.
    /// </summary>
    public static List<SkyDef> ReadSkies(ObjReader root)
    {
        CheckSchema(root);
        var skies = root.List("skies", (e, path) =>
        {
            var o = ObjReader.From(root.Report, e, path);
            if (o is null) return null;
            var sky = new SkyDef(
                o.Int("index", 0, 7),
                o.String("name"),
                o.String("timeOfDay"),
                o.Colour("zenith"),
                o.Colour("horizon"),
                o.Colour("ground"),
                o.Number("sunElevation", -90f, 90f),
                o.Number("sunAzimuth", -360f, 360f),
                o.Colour("sunColour"),
                o.Number("sunIntensity", 0f, 10f),
                o.Number("sunSize", 0f, 10f, 1f, required: false),
                o.Bool("stars", false, required: false));
            o.End();
            return sky;
        });
        root.End();
        for (int i = 0; i < 8; i++)
            if (skies.FindIndex(s => s.Index == i) < 0) root.Report.Error("skies", $"sky {i} is missing (indices 0 to 7 are needed)");
        // FindIndex returns the first sky with that index, so only later copies are reported:
        // indices 0, 1, 1 give one error, at skies[2].
        for (int i = 0; i < skies.Count; i++)
            if (skies.FindIndex(s => s.Index == skies[i].Index) != i)
                root.Report.Error($"skies[{i}].index", $"sky {skies[i].Index} is defined twice");
        // Sorting must follow the duplicate check, whose messages use the position in the list
        // before it is reordered.
        skies.Sort((a, b) => a.Index.CompareTo(b.Index));
        return skies;
    }

    /// <summary>
    /// Expects ctx to hold both materials and prop groups, as this list may contain props. Missing
    /// bounds become an empty box at the origin so that the remaining fields can still be read.
    /// </summary>
    public static EnvironmentDef ReadEnvironment(ObjReader root, ReadContext ctx)
    {
        CheckSchema(root);
        var env = new EnvironmentDef(
            root.Int("index", 0, 99),
            root.String("name"),
            root.Report.File,
            root.String("description", required: false),
            root.Bool("indoors", false, required: false),
            ReadBounds(root, "bounds") ?? default,
            root.Colour("ambient"),
            ReadFog(root),
            ReadLights(root),
            PieceReader.ReadList(root, "pieces", ctx, allowProps: true));
        root.End();
        return env;
    }

    /// <summary>
    /// Returns null only when there is no child object to read, leaving the fallback to the caller.
    /// Bounds in the wrong order are reported and still returned.
    /// </summary>
    public static Bounds? ReadBounds(ObjReader parent, string field, bool required = true)
    {
        var o = parent.Child(field, required);
        if (o is null) return null;
        var min = o.Vec3("min");
        var max = o.Vec3("max");
        o.End();
        // Equal values fail as well: a floor with min.Y and max.Y both 0 has no height and is
        // reported.
        if (min.X >= max.X || min.Y >= max.Y || min.Z >= max.Z)
            o.Report.Error(o.Path, "min must be below max on every axis");
        return new Bounds(min, max);
    }

    public static List<LightDef> ReadLights(ObjReader root) =>
        root.List("lights", (e, path) => ReadLight(root.Report, e, path), required: false);

    public static FogDef ReadFog(ObjReader root)
    {
        var o = root.Child("fog");
        // The fallback has density 0, at which exponential fog has no visible effect, so its white
        // colour does not show.
        if (o is null) return new FogDef(Vector4.One, 0f, false);
        var fog = new FogDef(o.Colour("colour"), o.Number("density", 0f, 1f), o.Bool("followSky", false, required: false));
        o.End();
        return fog;
    }

    private static LightDef? ReadLight(FileReport r, System.Text.Json.JsonElement el, string path)
    {
        var o = ObjReader.From(r, el, path);
        if (o is null) return null;
        var type = o.Enum("type", LightType.Point);
        // The type decides which fields are asked for: a directional light needs a rotation, a
        // point light a position and range, and a spot light all of these plus its angle. Fields
        // that do not apply are stored as zero without being read.
        bool placed = type != LightType.Directional;
        var light = new LightDef(type,
            placed ? o.Vec3("position") : Vector3.Zero,
            type != LightType.Point ? o.Vec3("rotation") : Vector3.Zero,
            o.Colour("colour"),
            o.Number("intensity", 0f, 100f),
            placed ? o.Number("range", 0.1f, 500f) : 0f,
            type == LightType.Spot ? o.Number("spotAngle", 1f, 179f) : 0f,
            o.Bool("shadows", false, required: false));
        o.End();
        return light;
    }
}
