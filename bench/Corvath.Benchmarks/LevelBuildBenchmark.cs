using System.Diagnostics;
using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Rendering;
using Corvath.Engine;
using Corvath.Game.Content.LevelBuild;
using Corvath.Game.Levels.Data;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of turning the catalog into scene objects, headless: the first build in an engine (all five
/// environments, 24 level templates, 8 skies, piece templates), a later build of the same scene (only the
/// in-scene level templates are made again), and one frame of a placed level (the sun and light budget
/// checks, the static colliders at rest). The generated sound bank is made before timing: a game has it anyway.
/// </summary>
public static class LevelBuildBenchmark
{
    public static int Run(string[] args)
    {
        var result = LevelCatalog.Load();
        if (result.Catalog is not { } catalog)
        {
            foreach (var e in result.Errors) Console.Error.WriteLine(e);
            return 1;
        }
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? Math.Max(3, r) : 7;

        var cold = new double[rounds];
        var warm = new double[rounds];
        long coldBytes = 0, warmBytes = 0;
        LevelContent? last = null;
        for (int i = 0; i < rounds + 1; i++)
        {
            var engine = new EngineContext();
            _ = AudioSystem.For(engine).Sounds;
            double ms = 0;
            long bytes = 0;
            engine.Scenes.Add("Built", s =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                last = LevelContentBuilder.Build(s, catalog);
                ms = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            engine.Scenes.Load("Built");
            engine.Frame(1f / 60f);
            if (i > 0) { cold[i - 1] = ms; coldBytes += bytes; }   // round 0 warms the JIT
            engine.Scenes.Load("Built");
            engine.Frame(1f / 60f);
            if (i > 0) { warm[i - 1] = ms; warmBytes += bytes; }
        }
        Console.WriteLine($"level build: {last!.BatchCount} draw batches and {last.ColliderCount} collider objects over all templates");
        Print("first build in an engine (everything)", cold, coldBytes / rounds);
        Print("later build of the scene (in-scene templates)", warm, warmBytes / rounds);

        // One frame of level 18 placed as level setup places it.
        var e18 = new EngineContext();
        e18.Scenes.Add("L18", s =>
        {
            var content = LevelContentBuilder.Build(s, catalog);
            SceneObject.Copy(content.EnvironmentFor(18)!, Vector3.Zero, Quaternion.Identity);
            SceneObject.Copy(content.ActiveLevels[17]!, Vector3.Zero, Quaternion.Identity);
            if (content.TemplateInScene[17]) content.ActiveLevels[17]!.SetActive(true);
            SceneLook.Of(s).Skybox = content.SkyFor(18);
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            cam.Transform.Position = content.Spawns[17]!.Position + new Vector3(0, LevelContent.EyeHeight, 0);
        });
        e18.Scenes.Load("L18");
        e18.Frame(1f / 60f);
        Measure.Print("frame of level 18 placed (headless)", Measure.Run(() => e18.Frame(1f / 60f), 60, 300, 7));
        return 0;
    }

    private static void Print(string name, double[] ms, long bytes)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"{name,-48} median {sorted[sorted.Length / 2],7:0.0} ms (best {sorted[0]:0.0})  {bytes / 1048576.0,6:0.0} MB allocated");
    }
}
