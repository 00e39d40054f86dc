using Corvath.Desktop.Window;
using Raylib_cs;

namespace Corvath.Desktop.Tests;

/// <summary>
/// The sky is drawn after the solid pieces, on the pixels they left, only while everything drawn before it is fully
/// opaque; a texture with a single see-through texel must keep it in front of that piece, or the sky would vanish
/// behind the piece's clear parts.
/// </summary>
public class SkyOrderTests
{
    [Theory]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 255, -1, false)]   // every texel opaque
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 255, 0, true)]     // the first texel clear
    [InlineData(PixelFormat.UncompressedR8G8B8A8, 255, 15, true)]    // only the last texel half clear
    [InlineData(PixelFormat.UncompressedR8G8B8, 0, -1, false)]       // no alpha at all, whatever the bytes
    [InlineData(PixelFormat.UncompressedGrayscale, 0, -1, false)]
    [InlineData(PixelFormat.UncompressedGrayAlpha, 255, -1, true)]   // packed formats with alpha are not read: see-through
    [InlineData(PixelFormat.UncompressedR4G4B4A4, 255, -1, true)]
    public void A_texture_counts_as_see_through_when_any_texel_may_show_what_is_behind(PixelFormat format, byte fill, int clearTexel, bool expected)
    {
        var bytes = new byte[4 * 4 * 4];
        Array.Fill(bytes, fill);
        if (clearTexel >= 0) bytes[clearTexel * 4 + 3] = (byte)(clearTexel == 0 ? 0 : 128);
        Assert.Equal(expected, GpuResources.HasSeeThroughTexels(format, bytes));
    }

    [Fact]
    public void An_image_that_did_not_load_is_no_reason_to_draw_the_sky_first()
    {
        Assert.False(GpuResources.HasSeeThroughTexels(PixelFormat.UncompressedR8G8B8A8, []));
        Assert.False(GpuResources.HasSeeThroughTexels(PixelFormat.UncompressedGrayAlpha, []));
    }
}
