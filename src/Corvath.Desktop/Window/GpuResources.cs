/*
 * Keeps GPU copies of engine meshes and textures, made when Get first meets one and cached in the
 * engine object's BackendHandle. A later Get compares versions and, when a mesh or pixel texture
 * has changed, frees the old copy and uploads again. Meshes go through Upload, which clones and
 * mirrors their arrays, then Build, which fills raylib's buffers. Two lists remember the cached
 * records so that Dispose can free them. Construction, uploads and Dispose need raylib's window
 * open, since they use its GL context.
 */
using System.Numerics;
using Corvath.Engine.Diagnostics;
using Corvath.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Corvath.Engine.Rendering.Mesh;
using EngineTexture = Corvath.Engine.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Corvath.Desktop.Window;

/// <summary>An engine mesh uploaded to the GPU: one backend mesh per sub-mesh, in the mirrored frame.</summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// Each part holds a full copy of the vertices and the indices of its own sub-mesh. Empty
    /// before the first upload, after Unload, and for a mesh too large to draw.
    /// </summary>
    public RlMesh[] Parts = [];
    public int Version = -1;
    public int Triangles;
    /// <summary>Some vertex colour is not fully opaque (what is behind shows through even an opaque material).</summary>
    public bool SeeThrough;
}

internal sealed class GpuTexture
{
    public RlTexture Texture;
    public int Version = -1;
    /// <summary>
    /// True when the texture was created for this record and must be unloaded with it; false while
    /// the record borrows the shared white texture, which must not be freed here.
    /// </summary>
    public bool Owned;
    /// <summary>Some texel is not fully opaque.</summary>
    public bool SeeThrough;
}

/// <summary>
/// Uploads engine meshes and textures on first use and again when their version changes. Meshes are mirrored
/// into the backend frame here, once, rather than every frame.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly EngineLog _log;
    private readonly string _contentRoot;
    private RlTexture _white;

    public GpuResources(EngineLog log, string contentRoot)
    {
        _log = log;
        _contentRoot = contentRoot;
        // Wraps raylib's built-in white texel by id instead of creating a texture, so Dispose
        // leaves it to raylib.
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public RlTexture White => _white;

    public GpuMesh Get(EngineMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh g && g.Version == mesh.Version) return g;
        // A stale record is refilled in place, so a mesh keeps one handle and one list entry
        // through its version changes.
        g = mesh.BackendHandle as GpuMesh ?? new GpuMesh();
        if (mesh.BackendHandle is null) { mesh.BackendHandle = g; _meshes.Add(g); }
        // The old buffers must go first: Upload replaces Parts, and after that nothing here could
        // free them.
        Unload(g);
        Upload(mesh, g);
        return g;
    }

    private void Upload(EngineMesh mesh, GpuMesh g)
    {
        // Recorded before the size check, so an oversized mesh is warned about once per version
        // instead of on every Get.
        g.Version = mesh.Version;
        // Cloned because MirrorMesh works in place, and the engine's own arrays must stay in the
        // engine's frame.
        var pos = (Vector3[])mesh.Vertices.Clone();
        var nrm = mesh.Normals is { } n && n.Length == pos.Length ? (Vector3[])n.Clone() : null;
        if (nrm is null)
        {
            mesh.RecalculateNormals();
            // Read again in case recalculating raised the version; otherwise the next Get would
            // take this upload for stale and repeat it.
            g.Version = mesh.Version;
            nrm = (Vector3[])mesh.Normals!.Clone();
        }
        // Indices are stored as ushort, so a higher vertex number would wrap in Build's cast:
        // 65535 vertices pass, 65536 are refused.
        if (pos.Length > ushort.MaxValue)
        {
            _log.Warn($"Mesh '{mesh.Name}' has {pos.Length} vertices; the renderer takes at most {ushort.MaxValue} per mesh, so it is not drawn.");
            return;
        }
        var parts = new RlMesh[mesh.SubMeshCount];
        g.Triangles = 0;
        g.SeeThrough = false;
        // Tests the converted byte, not the float, so an alpha of 0.999 rounds to 255 and counts
        // as opaque. A colour array of the wrong length is ignored here just as in Build.
        if (mesh.Colors is { } colors && colors.Length == pos.Length)
            foreach (var c in colors)
                if (RlColors.From(c).A < 255) { g.SeeThrough = true; break; }
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = (int[])mesh.GetTriangles(s).Clone();
            // The sub-meshes share pos and nrm, so these are mirrored with the first one only; a
            // second pass would mirror them back. Each index list is separate and goes through
            // every time.
            RenderSpace.MirrorMesh(s == 0 ? pos : [], s == 0 ? nrm : null, tris);
            parts[s] = Build(pos, nrm, mesh.UV, mesh.Colors, tris);
            g.Triangles += tris.Length / 3;
        }
        g.Parts = parts;
    }

    private static RlMesh Build(Vector3[] pos, Vector3[] nrm, Vector2[]? uv, Engine.UI.Color[]? colors, int[] tris)
    {
        var m = new RlMesh { VertexCount = pos.Length, TriangleCount = tris.Length / 3 };
        // These buffers come from raylib's allocator because UnloadMesh later frees them through
        // raylib.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(pos.Length * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(pos.Length * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(pos.Length * 2 * sizeof(float)));
        // An empty sub-mesh still gets room for one index, which avoids a zero-byte allocation.
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, tris.Length) * sizeof(ushort)));
        for (int i = 0; i < pos.Length; i++)
        {
            m.Vertices[i * 3] = pos[i].X; m.Vertices[i * 3 + 1] = pos[i].Y; m.Vertices[i * 3 + 2] = pos[i].Z;
            m.Normals[i * 3] = nrm[i].X; m.Normals[i * 3 + 1] = nrm[i].Y; m.Normals[i * 3 + 2] = nrm[i].Z;
            // A short or missing UV array is tolerated: vertices without an entry take (0, 0),
            // stored as (0, 1) after the flip below.
            var t = uv is not null && i < uv.Length ? uv[i] : Vector2.Zero;
            // Texture rows run top-down in memory; v = 0 is the bottom of the image.
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = 1f - t.Y;
        }
        // Without one colour per vertex, Colors stays null and the mesh is uploaded with no colour
        // buffer.
        if (colors is not null && colors.Length == pos.Length)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(pos.Length * 4));
            for (int i = 0; i < pos.Length; i++)
            {
                var c = RlColors.From(colors[i]);
                m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A;
            }
        }
        // An index outside the vertex array is pulled to the nearest valid one, so the GPU never
        // reads past the buffer: with 4 vertices, 9 becomes 3.
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)Math.Clamp(tris[i], 0, pos.Length - 1);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = [];
    }

    public RlTexture Get(EngineTexture? tex)
    {
        if (tex is null) return _white;
        // A file texture is loaded once and then kept whatever its version; only textures made
        // from pixels are uploaded again when the version changes.
        if (tex.BackendHandle is GpuTexture g && (g.Version == tex.Version || tex.Path is not null)) return g.Texture;
        g = tex.BackendHandle as GpuTexture ?? new GpuTexture();
        // Listed only when the handle is first set: a second entry would make Dispose unload the
        // same texture twice.
        if (tex.BackendHandle is null) { tex.BackendHandle = g; _textures.Add(g); }
        if (g.Owned) Raylib.UnloadTexture(g.Texture);
        g.Version = tex.Version;
        // White is the starting value, so a missing file, or a texture with neither path nor
        // pixels, draws white. The record is already cached by then, so a missing file is looked
        // for and warned about once.
        g.Texture = _white;
        g.Owned = false;
        g.SeeThrough = false;
        if (tex.Path is not null)
        {
            string path = Path.IsPathRooted(tex.Path) ? tex.Path : Path.Combine(_contentRoot, tex.Path);
            if (!File.Exists(path)) { _log.Warn($"Texture file '{path}' not found; drawing white instead."); return _white; }
            var img = Raylib.LoadImage(path);
            // Has to read the texels before UnloadImage frees them.
            g.SeeThrough = HasSeeThroughTexels(img);
            g.Texture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            g.Owned = g.Texture.Id != 0;
            tex.SetLoadedSize(g.Texture.Width, g.Texture.Height);
        }
        else if (tex.Pixels is { } px)
        {
            // The image borrows the managed array, so the upload and the alpha scan must both
            // finish while it is pinned, and UnloadImage must not be called on it.
            fixed (byte* p = px)
            {
                var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib.LoadTextureFromImage(img);
                g.Owned = true;
                g.SeeThrough = HasSeeThroughTexels(img);
            }
        }
        if (g.Owned)
        {
            Raylib.SetTextureFilter(g.Texture, tex.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(g.Texture, tex.Wrap == Engine.Rendering.TextureWrap.Clamp ? TextureWrap_Clamp : TextureWrap_Repeat);
        }
        return g.Texture;
    }

    /// <summary>Whether the texture drawn for <paramref name="tex"/> (already fetched with <see cref="Get(EngineTexture)"/>)
    /// has texels that are not fully opaque.</summary>
    public static bool SeeThrough(EngineTexture? tex) => tex?.BackendHandle is GpuTexture { SeeThrough: true };

    private static bool HasSeeThroughTexels(Image img) =>
        img.Data != null && HasSeeThroughTexels(img.Format, new ReadOnlySpan<byte>(img.Data, Raylib.GetPixelDataSize(img.Width, img.Height, img.Format)));

    /// <summary>Any texel with alpha under 255. Formats without alpha are opaque; packed formats with alpha count as
    /// see-through without being read.</summary>
    internal static bool HasSeeThroughTexels(PixelFormat format, ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return false;
        switch (format)
        {
            case PixelFormat.UncompressedGrayscale:
            case PixelFormat.UncompressedR5G6B5:
            case PixelFormat.UncompressedR8G8B8:
            case PixelFormat.UncompressedR32G32B32:
            case PixelFormat.UncompressedR16G16B16:
                return false;
            case PixelFormat.UncompressedR8G8B8A8:
                // Alpha is the fourth byte of each texel, so the scan reads bytes 3, 7, 11 and so
                // on, and stops at the first one below 255.
                for (int i = 3; i < data.Length; i += 4)
                    if (data[i] != 255) return true;
                return false;
            // A format not listed above, block-compressed ones included, is reported as
            // see-through without a look at its data.
            default:
                return true;
        }
    }

    /// <summary>
    /// Both imported namespaces have a TextureWrap, so the bare name would be ambiguous; these
    /// constants name raylib's.
    /// </summary>
    private const Raylib_cs.TextureWrap TextureWrap_Clamp = Raylib_cs.TextureWrap.Clamp;
    private const Raylib_cs.TextureWrap TextureWrap_Repeat = Raylib_cs.TextureWrap.Repeat;

    public void Dispose()
    {
        foreach (var g in _meshes) Unload(g);
        foreach (var t in _textures) if (t.Owned) Raylib.UnloadTexture(t.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}

internal static class RlColors
{
    public static Raylib_cs.Color From(Engine.UI.Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 gives 128. Values outside 0 to 1 are
    /// clamped: 1.5 gives 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
