using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Corvath.Engine.Rendering.Camera;

namespace Corvath.Desktop.Window;

/// <summary>
/// The camera image effects as one full-screen pass over an off-screen copy of the camera's picture: sun
/// shafts (a radial blur of bright sky toward the sun's place on screen), bloom (bright pixels spread and
/// added) and colour correction. Only cameras with an enabled effect pay for it.
/// </summary>
internal sealed unsafe class PostProcess : IDisposable
{
    private readonly Shader _shader;
    private RenderTexture2D _target;
    private int _w, _h;
    private readonly Dictionary<string, int> _locs = new();

    public PostProcess()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.PostVertex, Shaders.PostFragment);
    }

    public static bool Wants(EngineCamera cam) =>
        cam.GetComponent<SunShafts>() is { Enabled: true } || cam.GetComponent<Bloom>() is { Enabled: true } ||
        cam.GetComponent<ColorCorrection>() is { Enabled: true };

    /// <summary>Starts drawing into the off-screen picture (same size as the screen).</summary>
    public void Begin(int w, int h)
    {
        if (_w != w || _h != h || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, Raylib_cs.TextureWrap.Clamp);
            _w = w; _h = h;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the off-screen picture and draws it to the screen through the effects.</summary>
    public void End(EngineCamera cam, Vector3 sunDirection, ScaledPicture? into = null)
    {
        Raylib.EndTextureMode();
        into?.Resume();
        var shafts = cam.GetComponent<SunShafts>();
        var bloom = cam.GetComponent<Bloom>();
        var grade = cam.GetComponent<ColorCorrection>();
        bool useShafts = shafts is { Enabled: true };
        Vector2 sunUv = new(-10, -10);
        if (useShafts)
        {
            var sunWorld = shafts!.SunTransform is { } st ? st.Position : cam.Transform.Position + sunDirection * cam.FarClipPlane * 0.5f;
            var vp = cam.WorldToViewportPoint(sunWorld);
            useShafts = vp.Z > 0;
            // Texture v runs up like the viewport's y.
            sunUv = new Vector2(vp.X, vp.Y);
        }
        SetInt("shafts", useShafts ? 1 : 0);
        if (useShafts)
        {
            SetVec2("sunUv", sunUv);
            SetVec3("shaftColor", new Vector3(shafts!.ShaftsColor.R, shafts.ShaftsColor.G, shafts.ShaftsColor.B));
            SetFloat("shaftIntensity", shafts.Intensity);
            SetFloat("shaftLength", shafts.BlurRadius);
        }
        SetInt("bloom", bloom is { Enabled: true } ? 1 : 0);
        if (bloom is { Enabled: true })
        {
            SetFloat("bloomThreshold", bloom.Threshold);
            SetFloat("bloomIntensity", bloom.Intensity);
            SetFloat("bloomRadius", bloom.Radius * _h / 720f);
        }
        SetInt("grade", grade is { Enabled: true } ? 1 : 0);
        if (grade is { Enabled: true })
        {
            SetFloat("saturation", grade.Saturation);
            SetFloat("contrast", grade.Contrast);
            SetFloat("brightness", grade.Brightness);
            SetVec3("tint", new Vector3(grade.Tint.R, grade.Tint.G, grade.Tint.B));
        }
        SetVec2("texel", new Vector2(1f / _w, 1f / _h));
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom-up: draw with a negative source height to flip.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _w, -_h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private int Loc(string name)
    {
        if (!_locs.TryGetValue(name, out int l)) _locs[name] = l = Raylib.GetShaderLocation(_shader, name);
        return l;
    }

    private void SetInt(string n, int v) => Raylib.SetShaderValue(_shader, Loc(n), &v, ShaderUniformDataType.Int);
    private void SetFloat(string n, float v) => Raylib.SetShaderValue(_shader, Loc(n), &v, ShaderUniformDataType.Float);
    private void SetVec2(string n, Vector2 v) => Raylib.SetShaderValue(_shader, Loc(n), &v, ShaderUniformDataType.Vec2);
    private void SetVec3(string n, Vector3 v) => Raylib.SetShaderValue(_shader, Loc(n), &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
    }
}
