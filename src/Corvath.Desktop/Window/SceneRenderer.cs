using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Gui;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Raylib_cs;
using EngineCamera = Corvath.Engine.Rendering.Camera;
using EngineMaterial = Corvath.Engine.Rendering.Material;

namespace Corvath.Desktop.Window;

/// <summary>
/// Draws one camera: clear or sky, then opaque meshes merged into one instanced draw per (mesh part, material),
/// then transparent and additive meshes back to front, then particles, lines and trails as camera-facing quads.
/// Renderers outside the camera's culling mask or view are skipped.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources _gpu;
    private readonly LitShader _lit;
    private readonly SkyRenderer _sky;
    private readonly Billboards _billboards;
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly List<(float Dist, Renderer R, int Part, EngineMaterial M)> _transparent = new();
    private readonly EngineMaterial _fallback = new("Lit", "Default");
    private Matrix4x4[] _single = new Matrix4x4[1];

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _lit = new LitShader();
        _sky = new SkyRenderer(gpu);
        _billboards = new Billboards(gpu);
    }

    public int DrawCalls;
    public int Triangles;
    public bool ShaderReady => _lit.Ready;

    private readonly record struct BatchKey(GpuMesh Mesh, int Part, EngineMaterial Material);

    private sealed class Batch
    {
        public GpuMesh Mesh = null!;
        public int Part;
        public EngineMaterial Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    /// <summary>Lights that shade each pixel (the render quality's light budget).</summary>
    public int MaxLights = Shaders.MaxLights;

    public void Render(EngineCamera cam, EngineContext engine, int screenW, int screenH)
    {
        var reg = RenderRegistry.Of(engine);
        var settings = SceneLook.Of(engine.Scenes.ActiveScene);
        var vr = cam.Rect;
        int vx = (int)(vr.X * screenW), vy = (int)(vr.Y * screenH);
        int vw = Math.Max(1, (int)(vr.Width * screenW)), vh = Math.Max(1, (int)(vr.Height * screenH));
        bool full = vx == 0 && vy == 0 && vw == screenW && vh == screenH;

        Clear(cam, full, vx, vy, vw, vh, screenH);

        var pos = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var view = RenderSpace.ViewMatrix(pos, rot);
        // Keep a broken camera setting from producing a degenerate projection.
        float near = MathF.Max(cam.NearClipPlane, 0.001f), far = MathF.Max(cam.FarClipPlane, near * 2f);
        var proj = RenderSpace.PerspectiveGl(Math.Clamp(cam.FieldOfView, 1f, 179f), (float)vw / vh, near, far);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));

        _lit.SetFrame(pos, settings, reg.Lights, MaxLights);
        var sky = cam.ClearFlags == ClearMode.Skybox ? settings.Skybox : null;
        CollectAndDrawOpaque(cam, reg, pos, vh, sky, settings, far);
        DrawTransparent();
        var camRight = RenderSpace.ToBackend(cam.Transform.Right);
        var camUp = RenderSpace.ToBackend(cam.Transform.Up);
        _billboards.Begin(pos, camRight, camUp);
        DrawCalls += _billboards.DrawParticles(reg.Particles, cam.CullingMask);
        DrawCalls += _billboards.DrawLines(reg.Renderers, cam);

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    private static void Clear(EngineCamera cam, bool full, int vx, int vy, int vw, int vh, int screenH)
    {
        if (cam.ClearFlags == ClearMode.Nothing) return;
        if (cam.ClearFlags == ClearMode.DepthOnly) { GlNative.ClearDepth(); return; }
        if (!full) Raylib.BeginScissorMode(vx, screenH - vy - vh, vw, vh);
        var c = cam.ClearFlags == ClearMode.SolidColor ? cam.BackgroundColor : Engine.UI.Color.Black;
        Raylib.ClearBackground(RlColors.From(c with { A = 0 }));
        if (!full) Raylib.EndScissorMode();
    }

    private void CollectAndDrawOpaque(EngineCamera cam, RenderRegistry reg, Vector3 eye, int pictureHeight, EngineMaterial? sky,
        SceneLook settings, float far)
    {
        float fov = cam.FieldOfView;
        foreach (var b in _used) b.Count = 0;
        _used.Clear();
        // Materials made and dropped at run time (per-renderer instances) would pile up as dead batches.
        if (_batches.Count > 4096) _batches.Clear();
        _transparent.Clear();
        int mask = cam.CullingMask;
        // PERF: one pass over the live renderers without allocating; batches and their arrays are reused.
        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || r.Mesh is null || !r.Enabled) continue;
            r.IsVisible = false;
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || r.Shadows == ShadowMode.ShadowsOnly) continue;
            var (center, radius) = r.WorldBounds;
            if (!cam.SphereVisible(center, radius)) continue;
            r.IsVisible = true;
            // Small on screen: the mesh's simpler stand-in, when it has one with the same parts.
            var mesh = r.Mesh;
            if (DetailLevel.UseCoarser(radius, Vector3.Distance(center, eye), fov, pictureHeight)
                && mesh.Coarser is { } coarse && coarse.SubMeshCount == mesh.SubMeshCount)
                mesh = coarse;
            var gpu = _gpu.Get(mesh);
            var mats = r.DrawMaterials;
            var model = Matrix4x4.Transpose(RenderSpace.ModelMatrix(r.Transform.LocalToWorldMatrix));
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                var m = mats.Length == 0 ? _fallback : mats[Math.Min(p, mats.Length - 1)] ?? _fallback;
                if (m.Blend != Engine.Rendering.BlendMode.Opaque)
                {
                    _transparent.Add((Vector3.DistanceSquared(center, eye), r, p, m));
                    continue;
                }
                var key = new BatchKey(gpu, p, m);
                if (!_batches.TryGetValue(key, out var batch))
                {
                    batch = new Batch { Mesh = gpu, Part = p, Material = m };
                    _batches[key] = batch;
                }
                if (batch.Count == 0) _used.Add(batch);
                if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
                batch.Transforms[batch.Count++] = model;
            }
        }
        // PERF: the sky's shader is among the costliest per pixel, so it is drawn after the solid pieces, on the pixels
        // they left (pinned to the far plane). The picture is the one drawing it first gives as long as everything
        // before it is fully opaque: it goes in before the first batch something could show through.
        bool skyPending = sky is not null, behind = false;
        foreach (var b in _used)
        {
            if (skyPending && (!GlNative.HasFarPlane || SeeThrough(b))) { DrawSky(sky!, settings, reg, eye, far, behind); skyPending = false; }
            DrawBatch(b);
            behind = GlNative.HasFarPlane;
        }
        if (skyPending) DrawSky(sky!, settings, reg, eye, far, behind);
    }

    private void DrawSky(EngineMaterial sky, SceneLook settings, RenderRegistry reg, Vector3 eye, float far, bool behindDrawn)
    {
        _sky.Draw(sky, settings, reg.Lights, eye, far, behindDrawn);
        DrawCalls++;
    }

    // Whether what is behind a batch can show through it: the material's colour, its texture or the mesh's vertex
    // colours are not fully opaque (opaque pieces are drawn with blending, so their alpha mixes them in).
    private bool SeeThrough(Batch b)
    {
        if (RlColors.From(b.Material.EffectiveColor).A < 255 || b.Mesh.SeeThrough) return true;
        _gpu.Get(b.Material.MainTexture);
        return GpuResources.SeeThrough(b.Material.MainTexture);
    }

    private void DrawBatch(Batch b)
    {
        var mesh = b.Mesh.Parts[b.Part];
        bool instanced = b.Count > 1;
        ref var mat = ref instanced ? ref _lit.InstancedMaterial : ref _lit.SingleMaterial;
        mat.Maps[0].Texture = _gpu.Get(b.Material.MainTexture);
        mat.Maps[0].Color = RlColors.From(b.Material.EffectiveColor);
        _lit.SetMaterial(instanced, b.Material);
        if (b.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* t = b.Transforms)
        {
            if (instanced) Raylib.DrawMeshInstanced(mesh, mat, t, b.Count);
            else Raylib.DrawMesh(mesh, mat, t[0]);
        }
        if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
        Triangles += mesh.TriangleCount * b.Count;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(static (a, b) => b.Dist.CompareTo(a.Dist));
        Rlgl.DisableDepthMask();
        foreach (var (_, r, part, m) in _transparent)
        {
            var gpu = _gpu.Get(((MeshRenderer)r).Mesh!);
            var mesh = gpu.Parts[part];
            Raylib.BeginBlendMode(m.Blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            ref var mat = ref _lit.SingleMaterial;
            mat.Maps[0].Texture = _gpu.Get(m.MainTexture);
            mat.Maps[0].Color = RlColors.From(m.EffectiveColor);
            _lit.SetMaterial(false, m);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            _single[0] = Matrix4x4.Transpose(RenderSpace.ModelMatrix(r.Transform.LocalToWorldMatrix));
            Raylib.DrawMesh(mesh, mat, _single[0]);
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            Raylib.EndBlendMode();
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _lit.Dispose();
        _sky.Dispose();
    }
}
