using StbImageSharp;

namespace Corvath.Engine.Services;

/// <summary>A decoded picture: 8-bit RGBA pixels, rows from the top. The renderer turns it into a texture.</summary>
public sealed class ImageData
{
    public ImageData(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}.");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF (first frame); null with the reason when the bytes are not a picture.</summary>
    public static ImageData? Decode(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes.Length == 0)
        {
            error = "Not an image: no data.";
            return null;
        }
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new ImageData(img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            error = $"Not an image: {e.Message}";
            return null;
        }
    }
}
