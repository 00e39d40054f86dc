namespace Corvath.Engine.Rendering;

/// <summary>
/// When a renderer draws its mesh's simpler stand-in (<see cref="Mesh.Coarser"/>): once the mesh's bounding sphere
/// spans fewer than <see cref="CoarserBelowPixels"/> pixels of the picture's height. Under software GL a far piece
/// costs its vertices whatever its size on screen, so small ones draw with half the segments.
/// </summary>
public static class DetailLevel
{
    public const float CoarserBelowPixels = 40f;

    /// <summary>Pixels across the picture's height that a sphere of <paramref name="radius"/> at <paramref name="distance"/> spans.</summary>
    public static float PixelsAcross(float radius, float distance, float verticalFovDegrees, int pictureHeight)
    {
        if (distance <= radius || !(distance > 0)) return float.PositiveInfinity;
        float tanHalf = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
        return radius / (distance * tanHalf) * pictureHeight;
    }

    public static bool UseCoarser(float radius, float distance, float verticalFovDegrees, int pictureHeight) =>
        PixelsAcross(radius, distance, verticalFovDegrees, pictureHeight) < CoarserBelowPixels;
}
