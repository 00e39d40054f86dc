using Corvath.Engine.Core;
using Corvath.Engine.UI;

namespace Corvath.Engine.Rendering;

// Camera image effects. Put them on a camera's object; the backend runs the enabled ones after the camera has
// drawn, in the order sun shafts, bloom, colour correction.

/// <summary>Light streaks radiating from the sun's place on screen, where the sky shows through.</summary>
public sealed class SunShafts : Logic
{
    public Color ShaftsColor { get; set; } = new(1f, 0.92f, 0.75f);
    public float Intensity { get; set; } = 0.8f;
    /// <summary>Length of the streaks as a fraction of the screen.</summary>
    public float BlurRadius { get; set; } = 0.6f;
    /// <summary>The object the shafts come from; null uses the scene's sun light direction.</summary>
    public Transform? SunTransform { get; set; }
}

/// <summary>Bright parts glow: pixels brighter than <see cref="Threshold"/> are blurred and added back.</summary>
public sealed class Bloom : Logic
{
    public float Threshold { get; set; } = 0.9f;
    public float Intensity { get; set; } = 0.8f;
    /// <summary>Blur radius in pixels at 720 lines.</summary>
    public float Radius { get; set; } = 6f;
}

/// <summary>Saturation, contrast, brightness and a colour multiply.</summary>
public sealed class ColorCorrection : Logic
{
    public float Saturation { get; set; } = 1f;
    public float Contrast { get; set; } = 1f;
    public float Brightness { get; set; } = 1f;
    public Color Tint { get; set; } = Color.White;

    /// <summary>The corrected colour of one pixel, as the post pass computes it.</summary>
    public Color Apply(Color c)
    {
        float lum = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        float F(float v, float tint) => Math.Clamp(((lum + (v - lum) * Saturation - 0.5f) * Contrast + 0.5f) * Brightness * tint, 0f, 1f);
        return new Color(F(c.R, Tint.R), F(c.G, Tint.G), F(c.B, Tint.B), c.A);
    }
}
