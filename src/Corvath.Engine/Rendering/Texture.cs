using Corvath.Engine.Core;

namespace Corvath.Engine.Rendering;

public enum FilterMode { Point, Bilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An image the backend can draw: either RGBA8 pixels held in memory (made in code or decoded from bytes)
/// or a file in the content folder loaded by the backend. Headless runs keep only the description.
/// </summary>
[SharedByCopies]
public sealed class Texture
{
    private byte[]? _pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        _pixels = new byte[Width * Height * 4];
    }

    private Texture(string path, string name)
    {
        Path = path;
        Name = name;
        Width = Height = 1;
    }

    /// <summary>A texture the backend loads from a file (PNG, JPG ...) the first time it is drawn.</summary>
    public static Texture FromFile(string path) => new(path, System.IO.Path.GetFileNameWithoutExtension(path));

    /// <summary>One-colour texture (handy for tests and placeholder sprites).</summary>
    public static Texture Solid(UI.Color c, int size = 4, string name = "Solid")
    {
        var t = new Texture(size, size, name);
        for (int i = 0; i < size * size; i++) t.SetPixel(i % size, i / size, c);
        return t;
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public string? Path { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>RGBA8 rows from the top; null for a file texture.</summary>
    public byte[]? Pixels => _pixels;

    public int Version { get; private set; }

    /// <summary>The backend's uploaded copy (opaque to the engine).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Called by the backend once it knows a file texture's size.</summary>
    public void SetLoadedSize(int width, int height) { Width = width; Height = height; }

    /// <summary>Sets a pixel; (0, 0) is the top-left.</summary>
    public void SetPixel(int x, int y, UI.Color c)
    {
        if (_pixels is null || (uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        _pixels[i] = ToByte(c.R); _pixels[i + 1] = ToByte(c.G); _pixels[i + 2] = ToByte(c.B); _pixels[i + 3] = ToByte(c.A);
    }

    public UI.Color GetPixel(int x, int y)
    {
        if (_pixels is null || (uint)x >= Width || (uint)y >= Height) return UI.Color.Clear;
        int i = (y * Width + x) * 4;
        return UI.Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Replaces the pixels (RGBA8, top row first) and size; marks the texture for upload.</summary>
    public void LoadRawRgba(int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("Pixel data is shorter than width × height × 4.", nameof(rgba));
        Width = width; Height = height; _pixels = rgba;
        Version++;
    }

    /// <summary>Call after SetPixel edits so the backend uploads again.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Textures and sprites known by name (UI images name their sprite).</summary>
public sealed class TextureLibrary
{
    private readonly Dictionary<string, Texture> _byName = new(StringComparer.OrdinalIgnoreCase);

    public static TextureLibrary Of(EngineContext engine)
    {
        var l = engine.GetService<TextureLibrary>();
        if (l is null) { l = new TextureLibrary(); engine.SetService(l); }
        return l;
    }

    public void Register(string name, Texture texture) => _byName[name] = texture;

    public Texture? Get(string? name) => name is not null && _byName.TryGetValue(name, out var t) ? t : null;
}
