using System.Numerics;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>
/// The 3D picture at the render scale: the cameras draw into an off-screen picture a fraction of the window's size,
/// which is then stretched over the window (bilinear) before the HUD is drawn at full size. Under software GL the
/// cost of a frame is mostly its lit pixels, so a scale of 0.75 shades little more than half of them.
/// </summary>
internal sealed class ScaledPicture : IDisposable
{
    private RenderTexture2D _target;
    private int _w, _h;
    // PERF: the stretch shades every pixel of the window; a shader that only samples (no tint or vertex colour to
    // multiply by white) costs software GL a tenth less than raylib's default, with the same result.
    private Shader _copy;
    private bool _smooth = true;

    private const string CopyFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, fragTexCoord); }";

    public int Width => _w;
    public int Height => _h;

    /// <summary>The picture size for a window and a scale (at least 1×1, rounded to whole pixels).</summary>
    public static (int W, int H) SizeFor(int screenW, int screenH, float scale) =>
        (Math.Max(1, (int)MathF.Round(screenW * scale)), Math.Max(1, (int)MathF.Round(screenH * scale)));

    /// <summary>Starts drawing into the picture, made or remade at this size.</summary>
    public void Begin(int w, int h)
    {
        if (_w != w || _h != h || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, _smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _w = w; _h = h;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Draws into the picture again after another off-screen pass ended.</summary>
    public void Resume() => Raylib.BeginTextureMode(_target);

    /// <summary>Ends the picture and stretches it over the window, bilinear when <paramref name="smooth"/>, else in sharp
    /// blocks. The sky's alpha 0 is copied as it is, not blended.</summary>
    public void End(int screenW, int screenH, bool smooth = true)
    {
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
        if (smooth != _smooth)
        {
            _smooth = smooth;
            Raylib.SetTextureFilter(_target.Texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        Rlgl.DisableColorBlend();
        if (_copy.Id == 0) _copy = Raylib.LoadShaderFromMemory(null, CopyFragment);
        bool own = _copy.Id != Rlgl.GetShaderIdDefault();
        if (own) Raylib.BeginShaderMode(_copy);
        // Render textures are stored bottom-up: a negative source height flips them.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Color.White);
        if (own) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_copy.Id != 0 && _copy.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_copy);
    }
}
