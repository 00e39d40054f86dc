using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Raylib_cs;
using EngineLight = Corvath.Engine.Rendering.Light;
using EngineMaterial = Corvath.Engine.Rendering.Material;

namespace Corvath.Desktop.Window;

/// <summary>
/// Draws the scene's sky as a cube around the eye, behind everything: first of all with no depth test, or after
/// solid pieces at the far plane, so its (costly) pixels are shaded only where nothing covers them.
/// </summary>
internal sealed unsafe class SkyRenderer : IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;
    private readonly GpuResources _gpu;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Raylib_cs.Mesh _cube;
    private readonly int _mode, _top, _horizon, _ground, _sunColor, _sunDir, _sunSize;
    private readonly int[] _faces = new int[6];
    private static readonly string[] FaceUniforms = ["faceFront", "faceBack", "faceLeft", "faceRight", "faceUp", "faceDown"];

    public SkyRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _mode = Raylib.GetShaderLocation(_shader, "mode");
        _top = Raylib.GetShaderLocation(_shader, "topColor");
        _horizon = Raylib.GetShaderLocation(_shader, "horizonColor");
        _ground = Raylib.GetShaderLocation(_shader, "groundColor");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunSize = Raylib.GetShaderLocation(_shader, "sunSize");
        // Raylib binds material maps to texture units at draw time; point six map slots at the face samplers.
        for (int i = 0; i < 6; i++)
        {
            _faces[i] = Raylib.GetShaderLocation(_shader, FaceUniforms[i]);
            _shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i] = _faces[i];
        }
    }

    /// <summary>Unit vector toward the sun in the game's frame: against the chosen light's forward.</summary>
    public static Vector3 SunDirection(SceneLook settings, IReadOnlyList<EngineLight> lights)
    {
        var sun = settings.Sun;
        if (sun is null || !sun.IsActiveAndEnabled)
        {
            sun = null;
            foreach (var l in lights)
                if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (sun is null || l.Intensity > sun.Intensity)) sun = l;
        }
        return sun is null ? Vector3.Normalize(new Vector3(0.3f, 0.6f, 0.75f)) : -sun.Transform.Forward;
    }

    /// <summary>Draws the sky; <paramref name="behindDrawn"/> keeps it off the pixels already drawn since the depth was
    /// cleared (they must be fully opaque: the sky no longer shows through them).</summary>
    public void Draw(EngineMaterial sky, SceneLook settings, IReadOnlyList<EngineLight> lights, Vector3 eye, float far, bool behindDrawn)
    {
        int mode = sky.Shader == "Sky/SixSided" ? 1 : 0;
        Raylib.SetShaderValue(_shader, _mode, &mode, ShaderUniformDataType.Int);
        SetColor(_top, sky.GetColor(SkyFactory.TopColor));
        SetColor(_horizon, sky.GetColor(SkyFactory.HorizonColor));
        SetColor(_ground, sky.GetColor(SkyFactory.GroundColor));
        SetColor(_sunColor, sky.GetColor(SkyFactory.SunColor));
        var sd = RenderSpace.ToBackend(SunDirection(settings, lights));
        Raylib.SetShaderValue(_shader, _sunDir, &sd, ShaderUniformDataType.Vec3);
        float size = sky.GetFloat(SkyFactory.SunSize, 0.04f);
        Raylib.SetShaderValue(_shader, _sunSize, &size, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < 6; i++)
            _material.Maps[(int)MaterialMapIndex.Albedo + i].Texture = mode == 1 ? _gpu.Get(sky.GetTexture(SkyFactory.FaceNames[i])) : _gpu.White;
        int depthFunc = 0;
        if (behindDrawn)
        {
            depthFunc = GlNative.BeginFarPlane();
            Rlgl.EnableDepthTest();
        }
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Written as is (no blending): its alpha of 0 marks sky pixels for the sun shafts.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        float edge = MathF.Max(far, 1f);
        var m = Matrix4x4.CreateScale(edge) * Matrix4x4.CreateTranslation(RenderSpace.ToBackend(eye));
        Raylib.DrawMesh(_cube, _material, Matrix4x4.Transpose(m));
        Raylib.EndBlendMode();
        if (behindDrawn) GlNative.EndFarPlane(depthFunc);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private void SetColor(int loc, Engine.UI.Color c)
    {
        var v = new Vector3(c.R, c.G, c.B);
        Raylib.SetShaderValue(_shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMesh(_cube);
    }
}
