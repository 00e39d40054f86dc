using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The sniper rig's screen: a small centre dot while the rifle is not scoped (the scope's picture is a widget under
/// the HUD, <see cref="ScopeTexture"/>), and the five touch areas drawn through their own images (move stick, aim
/// drag, shoot, zoom, jump).
/// </summary>
public sealed class SniperScope : Logic, IGuiPassHook
{
    public SniperRifle? rifle;
    public FPSInputControllerMobile? controls;
    /// <summary>The range decides whether the touch areas are drawn (the on-screen controls setting).</summary>
    public SniperRange? range;
    private static Texture? _scope;
    private static GuiLook? _caption;

    private static readonly Color Dot = new(1f, 0.25f, 0.2f, 0.9f), Caption = new(1f, 1f, 1f, 0.8f);

    public void OnGuiPass()
    {
        int w = PlayerInput.ScreenWidth, h = PlayerInput.ScreenHeight;
        if (rifle is not { scoped: true })
        {
            ImmediateGui.Color = Dot;
            ImmediateGui.DrawTexture(new Rect(w * 0.5f - 3f, h * 0.5f - 3f, 6f, 6f), Touch.TouchIcons.Disc);
        }
        ImmediateGui.Color = Color.White;
        if (controls is not { } c || range is { touchControls: false }) return;
        Area(c.touchMove, "MOVE");
        Area(c.touchAim, "DRAG TO AIM");
        Area(c.touchShoot, "SHOOT");
        Area(c.touchZoom, c.zoom ? "UNZOOM" : "SCOPE");
        Area(c.touchJump, "JUMP");
    }

    private static void Area(Touch.TouchScreenVal1 area, string caption)
    {
        area.Draw();
        _caption ??= new GuiLook { Name = "sniper-area", FontSize = 14, Bold = true, Alignment = TextPlacement.LowerCenter, Padding = 6f, RichText = false };
        ImmediateGui.Color = Caption;
        ImmediateGui.Label(area.AreaTouch, caption, _caption);
        ImmediateGui.Color = Color.White;
    }

    /// <summary>The scope picture: clear inside the glass, black outside, with a fine cross, thicker outer posts and range marks.</summary>
    public static Texture ScopeTexture => _scope ??= PaintScope(512);

    private static Texture PaintScope(int size)
    {
        var t = new Texture(size, size, "sniper-scope") { Wrap = TextureWrap.Clamp };
        float px = 2f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px - 1f, (y + 0.5f) * px - 1f);
                float r = p.Length();
                float outside = Math.Clamp((r - 0.97f) / px + 0.5f, 0f, 1f);
                float ax = MathF.Abs(p.X), ay = MathF.Abs(p.Y);
                float fine = MathF.Max(Line(ay, 0.0025f, px), Line(ax, 0.0025f, px));
                float posts = MathF.Max(ax > 0.35f ? Line(ay, 0.012f, px) : 0f, ay > 0.35f ? Line(ax, 0.012f, px) : 0f);
                float marks = 0f;
                for (int m = 1; m <= 4; m++)
                {
                    float at = m * 0.07f;
                    if (ax < 0.02f && MathF.Abs(ay - at) < 0.004f + px) marks = 1f;
                    if (ay < 0.02f && MathF.Abs(ax - at) < 0.004f + px) marks = 1f;
                }
                float a = MathF.Max(outside, MathF.Max(fine, MathF.Max(posts, marks)));
                t.SetPixel(x, y, new Color(0f, 0f, 0f, a));
            }
        t.Apply();
        return t;
    }

    private static float Line(float d, float half, float px) => Math.Clamp((half - d) / px + 0.5f, 0f, 1f);
}
