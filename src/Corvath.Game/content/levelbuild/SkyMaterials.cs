using System.Numerics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Levels.Data;

namespace Corvath.Game.Content.LevelBuild;

/// <summary>
/// The sky materials, one per time of day. Daytime skies are the renderer's gradient sky with its sun disc;
/// a sky with stars is painted into six faces (gradient, a few hundred stars and the moon). Every sky also
/// carries its sunlight, which <see cref="SkySun"/> reads when the scene's sky changes: elevation and
/// azimuth in degrees, intensity, and the light colour in "_SunColor".
/// </summary>
public static class SkyMaterials
{
    public const string SunElevation = "_SunElevation", SunAzimuth = "_SunAzimuth", SunIntensity = "_SunIntensity";
    /// <summary>Carried by every sky: how bright its light is overall (0 night .. 1 noon), scaling outdoor ambient light.</summary>
    public const string Daylight = "_Daylight";
    public const int StarFaceSize = 256;

    public static Material Make(SkyDef sky)
    {
        Material m = sky.Stars ? StarrySky(sky) : SkyFactory.Gradient(C(sky.Zenith), C(sky.Horizon), C(sky.Ground), C(sky.SunColour),
            // The renderer's disc is sized in hundredths of the view; the data's size 1 is an ordinary sun.
            sunSize: sky.SunSize * 0.04f, name: sky.Name);
        m.SetColor(SkyFactory.TopColor, C(sky.Zenith));
        m.SetColor(SkyFactory.HorizonColor, C(sky.Horizon));
        m.SetColor(SkyFactory.GroundColor, C(sky.Ground));
        m.SetColor(SkyFactory.SunColor, C(sky.SunColour));
        m.SetFloat(SunElevation, sky.SunElevation);
        m.SetFloat(SunAzimuth, sky.SunAzimuth);
        m.SetFloat(SunIntensity, sky.SunIntensity);
        m.SetFloat(Daylight, DaylightOf(sky));
        return m;
    }

    /// <summary>0 for a black sky, 1 for a clear noon: the brightness of the upper sky against noon's.</summary>
    public static float DaylightOf(SkyDef sky)
    {
        var mix = (sky.Zenith + sky.Horizon) * 0.5f;
        float lum = 0.3f * mix.X + 0.59f * mix.Y + 0.11f * mix.Z;
        return Math.Clamp(lum / 0.58f, 0f, 1f);
    }

    private static Material StarrySky(SkyDef sky)
    {
        var pixels = PaintedFaces.GetValue(sky, PaintFaces);
        var faces = new Texture?[6];
        for (int f = 0; f < 6; f++)
        {
            int n = StarFaceSize;
            faces[f] = new Texture(n, n, $"sky {sky.Index} face {f}") { Wrap = TextureWrap.Clamp };
            faces[f]!.LoadRawRgba(n, n, (byte[])pixels[f].Clone());
        }
        return SkyFactory.SixSided(faces, sky.Name);
    }

    // PERF: a starry sky's faces are painted once per sky definition and process (the pixels never change; each
    // texture gets them as its own copy), the six side by side on worker threads.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SkyDef, byte[][]> PaintedFaces = new();

    private static byte[][] PaintFaces(SkyDef sky)
    {
        var moon = SkyDirection(sky.SunElevation, sky.SunAzimuth);
        var pixels = new byte[6][];
        Parallel.For(0, 6, f => pixels[f] = PaintFace(sky, f, moon));
        return pixels;
    }

    /// <summary>The unit direction toward a point of the sky at that elevation and azimuth (clockwise from +Z).</summary>
    public static Vector3 SkyDirection(float elevation, float azimuth)
    {
        float e = elevation * MathF.PI / 180f, a = azimuth * MathF.PI / 180f;
        return new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
    }

    // Face order front (+Z), back, left, right, up, down; pixel (u, v) from the top-left, as the sky shader reads it.
    private static Vector3 FaceDirection(int face, float u, float v)
    {
        float a = 2f * u - 1f, b = 1f - 2f * v;
        return face switch
        {
            0 => new Vector3(a, b, 1f),
            1 => new Vector3(-a, b, -1f),
            2 => new Vector3(-1f, b, -a),
            3 => new Vector3(1f, b, a),
            4 => new Vector3(a, 1f, -(2f * v - 1f)),
            _ => new Vector3(a, -1f, 2f * v - 1f),
        };
    }

    private static byte[] PaintFace(SkyDef sky, int face, Vector3 moon)
    {
        int n = StarFaceSize;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var d = Vector3.Normalize(FaceDirection(face, (x + 0.5f) / n, (y + 0.5f) / n));
                var c = d.Y >= 0
                    ? Vector4.Lerp(sky.Horizon, sky.Zenith, MathF.Pow(d.Y, 0.6f))
                    : Vector4.Lerp(sky.Horizon, sky.Ground, MathF.Pow(-d.Y, 0.4f));
                if (d.Y > 0.04f)
                {
                    uint h = Hash((uint)(face * n * n + y * n + x));
                    // About one pixel in 260 is a star, fainter toward the horizon.
                    if (h % 260 == 0)
                    {
                        float bright = (0.45f + 0.55f * ((h >> 9) & 255) / 255f) * Math.Clamp(d.Y * 3f, 0.2f, 1f);
                        c += new Vector4(bright, bright, bright * 1.05f, 0f);
                    }
                }
                float s = Vector3.Dot(d, moon);
                float disc = Smooth(0.9994f - sky.SunSize * 0.0008f, 0.9997f - sky.SunSize * 0.0008f, s);
                float glow = MathF.Pow(MathF.Max(s, 0f), 180f) * 0.25f;
                c += sky.SunColour * (disc * 0.95f + glow);
                int i = (y * n + x) * 4;
                px[i] = B(c.X); px[i + 1] = B(c.Y); px[i + 2] = B(c.Z); px[i + 3] = 255;
            }
        return px;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static uint Hash(uint h)
    {
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return h;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, 1f);
}
