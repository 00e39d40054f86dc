using Corvath.Engine.Diagnostics;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>
/// The game's TrueType fonts rasterised at a few sizes; text picks the smallest atlas at least as large as it
/// is drawn and is scaled down with bilinear filtering, so it stays sharp from HUD to title sizes.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private static readonly int[] AtlasSizes = [20, 40, 80];
    private readonly Dictionary<string, FontSet> _fonts = new(StringComparer.OrdinalIgnoreCase);
    private readonly string _fontDir;
    private readonly EngineLog _log;
    private readonly int[] _codepoints;

    public const string DefaultFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public FontCache(string fontDir, EngineLog log)
    {
        _fontDir = fontDir;
        _log = log;
        // Printable ASCII and Latin-1.
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        // Punctuation, arrows and the symbols the game's captions use (bullets, triangles, stars, ticks, crosses).
        int[] extra = [0x2022, 0x2013, 0x2014, 0x2026, 0x20AC, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6,
                       0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2713, 0x2715, 0x266A];
        cps.AddRange(extra);
        _codepoints = cps.ToArray();
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/> text with, for a font file (null = the game font).</summary>
    public Font Get(string? file, float pixelSize)
    {
        var set = Load(file ?? DefaultFile);
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize * 0.9f) return set.Atlas(i, _codepoints);
        return set.Atlas(AtlasSizes.Length - 1, _codepoints);
    }

    private FontSet Load(string file)
    {
        if (_fonts.TryGetValue(file, out var set)) return set;
        string path = Path.IsPathRooted(file) ? file : Path.Combine(_fontDir, file);
        bool exists = File.Exists(path);
        if (!exists) _log.Warn($"Font '{path}' not found; using the built-in bitmap font.");
        set = new FontSet(exists ? path : null);
        _fonts[file] = set;
        return set;
    }

    // One file's atlases, each rasterised when first drawn with (rasterising all three sizes of a font at once held
    // up the first frame).
    private sealed class FontSet(string? path)
    {
        private readonly Font[] _atlases = new Font[AtlasSizes.Length];
        private readonly bool[] _loaded = new bool[AtlasSizes.Length];

        public Font Atlas(int i, int[] codepoints)
        {
            if (_loaded[i]) return _atlases[i];
            _loaded[i] = true;
            if (path is null) return _atlases[i] = Raylib.GetFontDefault();
            fixed (int* cp = codepoints)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = bytes) _atlases[i] = Raylib.LoadFontEx((sbyte*)p, AtlasSizes[i], cp, codepoints.Length);
            }
            Raylib.SetTextureFilter(_atlases[i].Texture, TextureFilter.Bilinear);
            return _atlases[i];
        }

        public void Unload(Font builtIn)
        {
            for (int i = 0; i < _atlases.Length; i++)
                if (_loaded[i] && _atlases[i].Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(_atlases[i]);
            Array.Clear(_loaded);
        }
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var set in _fonts.Values) set.Unload(def);
        _fonts.Clear();
    }
}
