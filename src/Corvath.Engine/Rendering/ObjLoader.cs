/*
 * Turns OBJ text into a Mesh in one pass over the lines. Load opens the file and hands the reader
 * to Parse, which gathers positions, texture coordinates and normals in separate lists and joins
 * them, corner by corner, into output vertices. The joining is needed because an OBJ corner has up
 * to three indices while a Mesh has one per vertex. Index checks against the lists as read so far,
 * so a face can use only data from lines above it. Triangles collect per material group and become
 * sub-meshes at the end.
 */
using System.Globalization;
using System.Numerics;
using Corvath.Engine.Diagnostics;

namespace Corvath.Engine.Rendering;

/// <summary>
/// Reads Wavefront OBJ meshes: positions, texture coordinates, normals, polygon faces (fanned into triangles)
/// and one sub-mesh per material name. OBJ files are right-handed with Z toward the viewer, so Z is mirrored
/// and the winding reversed on the way in. Lines it does not understand are skipped; bad indices are logged
/// and their face dropped.
/// </summary>
public static class ObjLoader
{
    public static Mesh? Load(string path, EngineLog? log = null)
    {
        try
        {
            using var reader = File.OpenText(path);
            return Parse(reader, Path.GetFileNameWithoutExtension(path), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures end in a null result; other exceptions, such as the one
            // for an empty path, reach the caller.
            log?.Error($"Could not read the mesh '{path}': {e.Message}");
            return null;
        }
    }

    public static Mesh Parse(TextReader reader, string name = "Obj", EngineLog? log = null)
    {
        var pos = new List<Vector3>();
        var uvs = new List<Vector2>();
        var nrm = new List<Vector3>();
        var outPos = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outNrm = new List<Vector3>();
        // Maps a corner's zero-based (position, uv, normal) to its output vertex, with -1 for an
        // absent part. Equal corners share a vertex; the same position with another normal gets
        // its own, which keeps hard edges.
        var cache = new Dictionary<(int, int, int), int>();
        var groups = new List<List<int>> { new() };
        var groupByMaterial = new Dictionary<string, int>(StringComparer.Ordinal);
        bool anyNormal = false;
        int current = 0;
        int lineNo = 0;
        string? line;
        var corner = new List<int>(8);
        var keys = new List<(int, int, int)>(8);
        while ((line = reader.ReadLine()) is not null)
        {
            lineNo++;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#')) continue;
            switch (parts[0])
            {
                case "v" when parts.Length >= 4:
                    pos.Add(new Vector3(F(parts[1]), F(parts[2]), -F(parts[3])));
                    break;
                case "vt" when parts.Length >= 3:
                    uvs.Add(new Vector2(F(parts[1]), F(parts[2])));
                    break;
                case "vn" when parts.Length >= 4:
                    nrm.Add(new Vector3(F(parts[1]), F(parts[2]), -F(parts[3])));
                    break;
                case "usemtl" when parts.Length >= 2:
                    // A known name switches back to its group. If faces came before the first
                    // name, they keep group 0 and that material gets group 1; otherwise it takes
                    // the empty group 0.
                    if (!groupByMaterial.TryGetValue(parts[1], out current))
                    {
                        // Faces before the first material name share its sub-mesh.
                        current = groupByMaterial.Count == 0 && groups[0].Count == 0 ? 0 : groups.Count;
                        if (current == groups.Count) groups.Add(new List<int>());
                        groupByMaterial[parts[1]] = current;
                    }
                    break;
                case "f" when parts.Length >= 4:
                    corner.Clear();
                    keys.Clear();
                    bool ok = true;
                    // Check every corner before adding any, so a bad face leaves no stray vertices.
                    for (int i = 1; i < parts.Length && ok; i++)
                    {
                        var idx = parts[i].Split('/');
                        // "7//3" splits into "7", "" and "3": a position and a normal without a
                        // texture coordinate.
                        bool hasT = idx.Length > 1 && idx[1].Length > 0, hasN = idx.Length > 2 && idx[2].Length > 0;
                        int vi = Index(idx[0], pos.Count), ti = hasT ? Index(idx[1], uvs.Count) : -1, ni = hasN ? Index(idx[2], nrm.Count) : -1;
                        ok = vi >= 0 && (!hasT || ti >= 0) && (!hasN || ni >= 0);
                        keys.Add((vi, ti, ni));
                    }
                    if (!ok) { log?.Warn($"{name}.obj line {lineNo}: a face refers to a missing vertex; skipped."); break; }
                    foreach (var key in keys)
                    {
                        if (!cache.TryGetValue(key, out int v))
                        {
                            v = outPos.Count;
                            outPos.Add(pos[key.Item1]);
                            outUv.Add(key.Item2 >= 0 ? uvs[key.Item2] : Vector2.Zero);
                            // Zero marks a missing normal and is looked for after the last line.
                            outNrm.Add(key.Item3 >= 0 ? nrm[key.Item3] : Vector3.Zero);
                            anyNormal |= key.Item3 >= 0;
                            cache[key] = v;
                        }
                        corner.Add(v);
                    }
                    // Fan, with the winding reversed by the mirror.
                    for (int i = 1; i + 1 < corner.Count; i++)
                    {
                        // Corners 0, 1, 2, 3 give triangles (0, 2, 1) and (0, 3, 2). A fan from
                        // the first corner covers a convex polygon correctly.
                        groups[current].Add(corner[0]);
                        groups[current].Add(corner[i + 1]);
                        groups[current].Add(corner[i]);
                    }
                    break;
            }
        }
        var mesh = new Mesh(name) { UV = outUv.ToArray(), Normals = outNrm.ToArray() };
        mesh.Vertices = outPos.ToArray();
        // Group order is sub-mesh order, so a material without faces still holds its place as an
        // empty sub-mesh.
        for (int g = 0; g < groups.Count; g++) mesh.SetTriangles(groups[g].ToArray(), g);
        // One used corner without a normal is enough to replace the normals of the whole mesh.
        // This comes last because the calculation reads the vertices and triangles set above.
        if (!anyNormal || outNrm.Contains(Vector3.Zero)) mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// An unreadable number becomes 0 and its line still counts, so later indices keep pointing at
    /// the right entries. The invariant culture keeps "." as the decimal point on every system.
    /// </summary>
    private static float F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;

    // OBJ indices count from 1; negative ones count back from the end.
    private static int Index(string s, int count)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0) return -1;
        // With 8 entries, "1" gives 0, "-1" gives 7, and "-9" gives -1, which the range check
        // rejects just like "9".
        int r = i > 0 ? i - 1 : count + i;
        return r >= 0 && r < count ? r : -1;
    }
}
