using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Corvath.Desktop.Window;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Raylib_cs;

namespace Corvath.Render.Benchmarks;

/// <summary>
/// One frame of the benchmark scene at 1280×720 through the engine (frame loop, culling, instanced batches,
/// particles, overlay, present) against a bare raylib loop that draws the same 2,000 meshes one by one with the
/// same lit shader and the same 500 particles. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Corvath.Render.Benchmarks</c>.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 15, invocationCount: 20)]
public unsafe class RenderBenchmarks
{
    private EngineContext _engine = null!;
    private RaylibBackend _backend = null!;
    private LitShader _lit = null!;
    private GpuResources _gpu = null!;
    private GpuMesh[] _meshes = [];
    private Matrix4x4[] _transforms = [];
    private Raylib_cs.Color[] _colors = [];
    private ParticleSystem _particles = null!;

    /// <summary>The engine frame's render quality preset (the bare loop always draws every pixel with every light);
    /// the BenchmarkDotNet run keeps high, <see cref="RenderComparison"/> sets the others.</summary>
    public string Quality { get; set; } = "high";

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Corvath render benchmark");
        Raylib.SetTargetFPS(0);
        _engine = new EngineContext();
        _engine.Scenes.Add("Bench", BenchScene.Build);
        _engine.Scenes.Load(0);
        _engine.Preferences.SetString(RenderQuality.PresetKey, Quality);
        _backend = new RaylibBackend(_engine, new WindowOptions());
        _engine.AddSystem(_backend);
        _engine.Frame(1f / 60f);
        _particles = _engine.Scenes.ActiveScene.FindComponent<ParticleSystem>()!;

        // The bare loop's own copies: uploaded meshes, the lit shader with the same lights, per-mesh matrices.
        _gpu = new GpuResources(_engine.Log, AppContext.BaseDirectory);
        _lit = new LitShader();
        _meshes = BenchScene.Meshes.Select(_gpu.Get).ToArray();
        _transforms = new Matrix4x4[BenchScene.MeshCount];
        _colors = new Raylib_cs.Color[BenchScene.MeshCount];
        for (int i = 0; i < BenchScene.MeshCount; i++)
        {
            _transforms[i] = Matrix4x4.Transpose(RenderSpace.ModelMatrix(Matrix4x4.CreateTranslation(BenchScene.Position(i))));
            _colors[i] = RlColors.From(BenchScene.Materials[i / 3 % BenchScene.Materials.Length].Color);
        }
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame() => _engine.Frame(1f / 60f);

    [Benchmark(Baseline = true, Description = "bare raylib loop")]
    public void BareLoop()
    {
        var cam = Camera.MainOf(_engine)!;
        var pos = RenderSpace.ToBackend(cam.Transform.Position);
        var target = pos + RenderSpace.ToBackend(cam.Transform.Forward);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 220, 255));
        Raylib.BeginMode3D(new Camera3D(pos, target, RenderSpace.ToBackend(cam.Transform.Up), cam.FieldOfView, CameraProjection.Perspective));
        _lit.SetFrame(cam.Transform.Position, SceneLook.Of(_engine.Scenes.ActiveScene), RenderRegistry.Of(_engine).Lights);
        _lit.SetMaterial(false, BenchScene.Materials[0]);
        for (int i = 0; i < BenchScene.MeshCount; i++)
        {
            _lit.SingleMaterial.Maps[0].Color = _colors[i];
            Raylib.DrawMesh(_meshes[i % _meshes.Length].Parts[0], _lit.SingleMaterial, _transforms[i]);
        }
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        var right = RenderSpace.ToBackend(cam.Transform.Right) * 0.1f;
        var up = RenderSpace.ToBackend(cam.Transform.Up) * 0.1f;
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in _particles.LiveParticles)
        {
            var c = RenderSpace.ToBackend(_particles.WorldPosition(p));
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - right.X + up.X, c.Y - right.Y + up.Y, c.Z - right.Z + up.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - right.X - up.X, c.Y - right.Y - up.Y, c.Z - right.Z - up.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + right.X - up.X, c.Y + right.Y - up.Y, c.Z + right.Z - up.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + right.X + up.X, c.Y + right.Y + up.Y, c.Z + right.Z + up.Z);
        }
        Rlgl.End();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lit.Dispose();
        _gpu.Dispose();
        _backend.Dispose();
        Raylib.CloseWindow();
    }
}
