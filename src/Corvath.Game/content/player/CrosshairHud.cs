using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Game.Content.UI;
using Corvath.Game.Player;

namespace Corvath.Game.Content.PlayerRig;

/// <summary>
/// The crosshair, the hit marker and the use prompt on the player's HUD, and their pictures: white shapes with a
/// thin dark rim (so the tint shows on bright and dark ground alike), painted once per engine into the texture
/// library under the <see cref="Reticles"/> names. The crosshair and the hit marker are centred on their anchor,
/// which the player moves to where the weapon points.
/// </summary>
public static class CrosshairHud
{
    /// <summary>Side of a picture in pixels, and of the crosshair and hit marker on the reference screen.</summary>
    public const int TextureSize = 64;
    public const float CrosshairSize = 40f, HitMarkerSize = 44f;
    public static readonly Color PromptColour = new(1f, 1f, 1f, 0.95f);

    public static void Build(FPSPlayer_Krt player, SceneObject hud)
    {
        PaintReticles(hud.Engine);
        var cross = Picture("crosshairUiObj", hud, CrosshairSize, Reticles.Cross);
        player.crosshairUiObj = cross.SceneObject;
        player.crosshairUiImage = cross;
        var marker = Picture("hitmarkerUiObj", hud, HitMarkerSize, Reticles.HitMarker);
        marker.SceneObject.SetActive(false);
        player.hitmarkerUiObj = marker.SceneObject;
        player.hitmarkerUiImage = marker;
        var prompt = UiKit.Label("usePrompt", hud, "", 22, UiKit.Centre, new Vector2(520, 34), new Vector2(0, -64), PromptColour);
        prompt.SceneObject.SetActive(false);
        player.usePromptText = prompt;
    }

    private static Image Picture(string name, SceneObject hud, float size, string sprite)
    {
        var obj = UiKit.Child(name, hud);
        var image = obj.AddComponent<Image>();
        image.Rect = UiKit.At(UiKit.Centre, new Vector2(size, size), Vector2.Zero);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Paints the pictures into the engine's texture library (once).</summary>
    public static void PaintReticles(EngineContext engine)
    {
        var library = TextureLibrary.Of(engine);
        if (library.Get(Reticles.Cross) is not null) return;
        library.Register(Reticles.Cross, Paint(Reticles.Cross, CrossArms));
        library.Register(Reticles.Dot, Paint(Reticles.Dot, p => Disc(p, 3.2f)));
        library.Register(Reticles.Circle, Paint(Reticles.Circle, p => Ring(p, 11f, 1.4f)));
        library.Register(Reticles.CrossDot, Paint(Reticles.CrossDot, p => MathF.Min(CrossArms(p), Disc(p, 2f))));
        library.Register(Reticles.HitMarker, Paint(Reticles.HitMarker, HitArms));
        library.Register(Reticles.Pickup, Paint(Reticles.Pickup, p => MathF.Min(Ring(p, 18f, 1.6f), Plus(p, 8f, 1.6f))));
        library.Register(Reticles.Swap, Paint(Reticles.Swap, SwapArrows));
        library.Register(Reticles.NoPickup, Paint(Reticles.NoPickup, p => MathF.Min(Ring(p, 18f, 1.8f), Segment(p, new Vector2(-12.7f, 12.7f), new Vector2(12.7f, -12.7f), 1.8f))));
    }

    // Each shape is a distance in pixels from the picture's centre outwards: inside ≤ 0.
    private static float CrossArms(Vector2 p) => MathF.Min(
        MathF.Min(Segment(p, new(5f, 0f), new(16f, 0f), 1.2f), Segment(p, new(-5f, 0f), new(-16f, 0f), 1.2f)),
        MathF.Min(Segment(p, new(0f, 5f), new(0f, 16f), 1.2f), Segment(p, new(0f, -5f), new(0f, -16f), 1.2f)));

    private static float HitArms(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI * (0.25f + 0.5f * i);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            d = MathF.Min(d, Segment(p, dir * 8f, dir * 20f, 1.7f));
        }
        return d;
    }

    private static float SwapArrows(Vector2 p)
    {
        float top = MathF.Min(Segment(p, new(-13f, 6f), new(13f, 6f), 1.5f),
            MathF.Min(Segment(p, new(13f, 6f), new(7f, 12f), 1.5f), Segment(p, new(13f, 6f), new(7f, 0f), 1.5f)));
        float bottom = MathF.Min(Segment(p, new(13f, -6f), new(-13f, -6f), 1.5f),
            MathF.Min(Segment(p, new(-13f, -6f), new(-7f, 0f), 1.5f), Segment(p, new(-13f, -6f), new(-7f, -12f), 1.5f)));
        return MathF.Min(top, bottom);
    }

    private static float Disc(Vector2 p, float r) => p.Length() - r;

    private static float Ring(Vector2 p, float r, float halfWidth) => MathF.Abs(p.Length() - r) - halfWidth;

    private static float Plus(Vector2 p, float arm, float halfWidth) =>
        MathF.Min(Segment(p, new(-arm, 0f), new(arm, 0f), halfWidth), Segment(p, new(0f, -arm), new(0f, arm), halfWidth));

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>White inside the shape, a one-and-a-half pixel dark rim round it, clear elsewhere; edges smoothed.</summary>
    private static Texture Paint(string name, Func<Vector2, float> shape)
    {
        var texture = new Texture(TextureSize, TextureSize, name) { Filter = FilterMode.Bilinear, Wrap = TextureWrap.Clamp };
        float half = TextureSize * 0.5f;
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                float d = shape(new Vector2(x + 0.5f - half, y + 0.5f - half));
                float fill = Math.Clamp(0.5f - d, 0f, 1f);
                float rim = Math.Clamp(2f - d, 0f, 1f) * 0.55f;
                float alpha = MathF.Max(fill, rim);
                float white = alpha > 0f ? fill / alpha : 0f;
                texture.SetPixel(x, y, new Color(white, white, white, alpha));
            }
        texture.Apply();
        return texture;
    }
}
