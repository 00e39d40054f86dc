using Corvath.Engine.Core;
using Corvath.Engine.Diagnostics;
using StbImageSharp;

namespace QovAdSdk;

/// <summary>
/// A decoded cross-promotion picture (RGBA, rows from the top). UI images carry it as their texture; it is drawn
/// whole, pivot at the centre, at <see cref="PixelsPerUnit"/>.
/// </summary>
[SharedByCopies]
public sealed class CrossPromoPicture
{
    public const float PixelsPerUnit = 128f;

    private CrossPromoPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    private Corvath.Engine.Rendering.Texture? _texture;

    /// <summary>The picture as a texture the widget renderer draws (made once, on first use).</summary>
    public Corvath.Engine.Rendering.Texture Texture
    {
        get
        {
            if (_texture is null)
            {
                _texture = new Corvath.Engine.Rendering.Texture(Width, Height, "CrossPromo") { Wrap = Corvath.Engine.Rendering.TextureWrap.Clamp };
                _texture.LoadRawRgba(Width, Height, Rgba);
            }
            return _texture;
        }
    }

    /// <summary>
    /// Decodes PNG, JPEG and the other formats the managed decoder reads. Null (with a log line) when the bytes are
    /// too many, the header is not a picture, or its size exceeds the cap (checked before any pixel is decoded).
    /// </summary>
    public static CrossPromoPicture? TryDecode(byte[]? bytes, string what)
    {
        if (bytes is null || bytes.Length == 0) return Refuse(what, "it is empty");
        if (bytes.Length > AdSettings.MaxPictureBytes) return Refuse(what, $"it has {bytes.Length} bytes (limit {AdSettings.MaxPictureBytes})");
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } i) return Refuse(what, "it is not a picture");
                int cap = AdSettings.MaxPictureSide;
                if (i.Width <= 0 || i.Height <= 0 || i.Width > cap || i.Height > cap)
                    return Refuse(what, $"it is {i.Width} x {i.Height} pixels (limit {cap} x {cap})");
            }
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new CrossPromoPicture(image.Width, image.Height, image.Data);
        }
        // The bytes come from the network and the decoder reports damage in several ways; any of them means "no picture".
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Refuse(what, "it does not decode (" + e.Message + ")");
        }
    }

    private static CrossPromoPicture? Refuse(string what, string why)
    {
        Log.Warn($"Cross-promotion picture {what} not used: {why}.");
        return null;
    }
}
