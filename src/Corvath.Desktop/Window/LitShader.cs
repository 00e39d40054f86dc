/*
 * Owns two lit shader programs, one for single draws and one for instanced draws, each paired with
 * a raylib material that uses it. For each camera, SetFrame picks the lights and writes the same
 * eye, ambient, light and fog values to both programs; SetMaterial then writes one material's
 * values to the program about to draw. Uniforms keep their values until set again, so both calls
 * must precede the draws that rely on them. The window must be open from construction to Dispose.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Raylib_cs;
using EngineLight = Corvath.Engine.Rendering.Light;
using EngineMaterial = Corvath.Engine.Rendering.Material;

namespace Corvath.Desktop.Window;

/// <summary>The lit shader in its two forms (one draw, instanced) with the uniforms the renderer sets.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly ShaderLocs _single, _instanced;
    /// <summary>
    /// Refilled by each SetFrame and reused, so choosing lights doesn't allocate a new list per
    /// camera.
    /// </summary>
    private readonly List<EngineLight> _chosen = new();
    /// <summary>
    /// The eye position, in engine space, that Rank measures from; ChooseLights must set it before
    /// sorting.
    /// </summary>
    private Vector3 _sortFrom;

    public LitShader()
    {
        Single = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        Instanced = Raylib.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragment);
        // DrawMeshInstanced takes the per-instance matrix attribute from the MatrixModel slot, so
        // that slot must hold the attribute's location instead of a uniform's. Locs is a pointer,
        // so the copy of the shader in InstancedMaterial sees the change too.
        Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        _single = new ShaderLocs(Single);
        _instanced = new ShaderLocs(Instanced);
        SingleMaterial = Raylib.LoadMaterialDefault();
        SingleMaterial.Shader = Single;
        InstancedMaterial = Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = Instanced;
    }

    public Shader Single { get; }
    public Shader Instanced { get; }
    public Raylib_cs.Material SingleMaterial;
    public Raylib_cs.Material InstancedMaterial;

    /// <summary>Whether both programs compiled (a driver without GLSL 330 falls back to raylib's default shader).</summary>
    public bool Ready => Single.Id != Rlgl.GetShaderIdDefault() && Instanced.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Sets the per-camera uniforms: eye, ambient, fog and the lights nearest the camera.</summary>
    public void SetFrame(Vector3 eyeEngine, SceneLook settings, IReadOnlyList<EngineLight> lights, int maxLights = Shaders.MaxLights)
    {
        // The clamp also protects ShaderLocs.SetFrame, whose stack buffers hold exactly MaxLights
        // entries and are filled without a further check.
        ChooseLights(eyeEngine, lights, Math.Clamp(maxLights, 0, Shaders.MaxLights));
        _single.SetFrame(Single, eyeEngine, settings, _chosen);
        _instanced.SetFrame(Instanced, eyeEngine, settings, _chosen);
    }

    public void SetMaterial(bool instanced, EngineMaterial m)
    {
        var locs = instanced ? _instanced : _single;
        var shader = instanced ? Instanced : Single;
        var s = m.MainTextureScale;
        var o = m.MainTextureOffset;
        // The vertical offset is negated because meshes are uploaded with v stored as 1 - v:
        // raising v from 0.5 to 0.75 lowers the stored value from 0.5 to 0.25.
        var tt = new Vector4(s.X, s.Y, o.X, -o.Y);
        Raylib.SetShaderValue(shader, locs.TexTransform, &tt, ShaderUniformDataType.Vec4);
        int unlit = m.Unlit ? 1 : 0;
        Raylib.SetShaderValue(shader, locs.Unlit, &unlit, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Fills _chosen with at most max lights that are enabled and brighter than zero, best ranked
    /// first.
    /// </summary>
    private void ChooseLights(Vector3 eye, IReadOnlyList<EngineLight> lights, int max)
    {
        _chosen.Clear();
        foreach (var l in lights)
            if (l.IsActiveAndEnabled && l.Intensity > 0) _chosen.Add(l);
        _sortFrom = eye;
        // PERF: insertion sort of a few lights: directional first, then by how close their range comes to the eye.
        for (int i = 1; i < _chosen.Count; i++)
        {
            var x = _chosen[i];
            int j = i - 1;
            // The strict comparison keeps lights of equal rank in their incoming order, so
            // directional lights, which all rank the same, don't swap places between frames.
            while (j >= 0 && Rank(_chosen[j]) > Rank(x)) { _chosen[j + 1] = _chosen[j]; j--; }
            _chosen[j + 1] = x;
        }
        // Trimmed only after sorting, so the lights dropped are the worst ranked. Directional
        // lights beyond max are dropped as well.
        if (_chosen.Count > max) _chosen.RemoveRange(max, _chosen.Count - max);
    }

    /// <summary>
    /// Lower ranks come first. A light 30 away with range 25 ranks 5 and beats one 10 away with
    /// range 2, which ranks 8; a negative rank means the eye is within range. The directional value
    /// puts those lights ahead of the rest at any ordinary scene distance.
    /// </summary>
    private float Rank(EngineLight l) =>
        l.Type == LightType.Directional ? -1e9f : Vector3.Distance(l.Transform.Position, _sortFrom) - l.Range;

    public void Dispose()
    {
        Raylib.UnloadShader(Single);
        Raylib.UnloadShader(Instanced);
    }

    /// <summary>
    /// The uniform locations of one program, looked up once. The two programs are linked
    /// separately, so their locations can differ and must not be mixed. A uniform the program
    /// doesn't use has location -1, and setting it does nothing.
    /// </summary>
    private sealed class ShaderLocs
    {
        public readonly int TexTransform, Unlit, ViewPos, Ambient, LightCount, LightType, LightPos, LightDir, LightColor, LightRange, LightCos;
        public readonly int FogMode, FogColor, FogParams;

        public ShaderLocs(Shader s)
        {
            TexTransform = Raylib.GetShaderLocation(s, "texTransform");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            LightCount = Raylib.GetShaderLocation(s, "lightCount");
            LightType = Raylib.GetShaderLocation(s, "lightType");
            LightPos = Raylib.GetShaderLocation(s, "lightPos");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            LightRange = Raylib.GetShaderLocation(s, "lightRange");
            LightCos = Raylib.GetShaderLocation(s, "lightCosOuter");
            FogMode = Raylib.GetShaderLocation(s, "fogMode");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
        }

        public void SetFrame(Shader s, Vector3 eye, SceneLook rs, List<EngineLight> lights)
        {
            // The eye, light positions and light directions are all converted, to match the
            // mirrored vertices they are compared with.
            var eyeB = RenderSpace.ToBackend(eye);
            Raylib.SetShaderValue(s, ViewPos, &eyeB, ShaderUniformDataType.Vec3);
            var amb = new Vector3(rs.AmbientLight.R, rs.AmbientLight.G, rs.AmbientLight.B);
            Raylib.SetShaderValue(s, Ambient, &amb, ShaderUniformDataType.Vec3);
            int n = lights.Count;
            // Room for the most lights allowed, though only the first n entries are filled and
            // uploaded.
            int* types = stackalloc int[Shaders.MaxLights];
            Vector3* pos = stackalloc Vector3[Shaders.MaxLights];
            Vector3* dir = stackalloc Vector3[Shaders.MaxLights];
            Vector3* col = stackalloc Vector3[Shaders.MaxLights];
            float* range = stackalloc float[Shaders.MaxLights];
            float* cos = stackalloc float[Shaders.MaxLights];
            for (int i = 0; i < n; i++)
            {
                var l = lights[i];
                // The enum is written in full because LightType alone means this class's int
                // field. Any type other than directional or point is sent as 2.
                types[i] = l.Type switch { Engine.Rendering.LightType.Directional => 0, Engine.Rendering.LightType.Point => 1, _ => 2 };
                pos[i] = RenderSpace.ToBackend(l.Transform.Position);
                dir[i] = RenderSpace.ToBackend(l.Transform.Forward);
                // Intensity is multiplied in here, so a component can exceed 1.
                col[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
                range[i] = l.Range;
                // SpotAngle is the full cone in degrees, so it is halved: 60 gives cos 30°, about
                // 0.866. The clamp keeps the half angle between 0.5° and 89.5°, so the cosine
                // stays above zero. It is filled in for other light types too.
                cos[i] = MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f);
            }
            // Sent even when zero, so that the previous camera's lights stop counting; the arrays
            // can then be left as they were.
            Raylib.SetShaderValue(s, LightCount, &n, ShaderUniformDataType.Int);
            if (n > 0)
            {
                Raylib.SetShaderValueV(s, LightType, types, ShaderUniformDataType.Int, n);
                Raylib.SetShaderValueV(s, LightPos, pos, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(s, LightDir, dir, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(s, LightColor, col, ShaderUniformDataType.Vec3, n);
                Raylib.SetShaderValueV(s, LightRange, range, ShaderUniformDataType.Float, n);
                Raylib.SetShaderValueV(s, LightCos, cos, ShaderUniformDataType.Float, n);
            }
            // 0 turns fog off whatever the mode; any mode other than linear or exponential is sent
            // as 3.
            int fog = !rs.Fog ? 0 : rs.FogMode switch { Engine.Rendering.FogMode.Linear => 1, Engine.Rendering.FogMode.Exponential => 2, _ => 3 };
            Raylib.SetShaderValue(s, FogMode, &fog, ShaderUniformDataType.Int);
            var fc = new Vector3(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B);
            Raylib.SetShaderValue(s, FogColor, &fc, ShaderUniformDataType.Vec3);
            // Density, start and end share one vector and are sent in every mode.
            var fp = new Vector3(rs.FogDensity, rs.FogStartDistance, rs.FogEndDistance);
            Raylib.SetShaderValue(s, FogParams, &fp, ShaderUniformDataType.Vec3);
        }
    }
}
