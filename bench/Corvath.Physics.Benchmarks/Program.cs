using System.Diagnostics;
using Corvath.Physics.Benchmarks;

// ScenePhysics step cost of our engine layer against the library used directly, on the same scenario.
// Each round builds fresh worlds and runs the bodies' whole fall and settling; rounds alternate the two
// runners so drift on the machine hits both alike. Reported: median ms per step (step + casts) and the
// bytes allocated per step after the warm-up steps.
if (args.Length > 0 && args[0] == "moved")
    return MovedColliders.Run(args.Length > 1 ? int.Parse(args[1]) : 3000, args.Length > 2 ? int.Parse(args[2]) : 5);
if (args.Length > 0 && args[0] == "rest")
    return RestingBodies.Run(args.Length > 1 ? int.Parse(args[1]) : 2000, args.Length > 2 ? int.Parse(args[2]) : 5);
int steps = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 300;
int rounds = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5;
const int warmup = 50;
const int restSteps = 300;

var results = new Dictionary<string, (List<double> ms, List<double> bytes)>();
for (int round = 0; round < rounds; round++)
{
    foreach (var make in new Func<IRunner>[] { () => new BareRunner(), () => new BareRunner(deterministic: true), () => new EngineRunner() })
    {
        var runner = make();
        for (int i = 0; i < warmup; i++) runner.StepOnce();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        long hits = 0;
        for (int i = 0; i < steps; i++) hits += runner.StepOnce();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Once everything rests, any allocation left is a per-step allocation of the code itself.
        long restBefore = GC.GetAllocatedBytesForCurrentThread();
        var rest = Stopwatch.StartNew();
        for (int i = 0; i < restSteps; i++) hits += runner.StepOnce();
        rest.Stop();
        double restBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - restBefore) / restSteps;
        // The casts alone: the library allocates nothing for them, and neither may our layer.
        long castBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) hits += runner.Casts();
        double castBytes = (GC.GetAllocatedBytesForCurrentThread() - castBefore) / 20.0;
        if (!results.TryGetValue(runner.Name, out var list)) results[runner.Name] = list = (new(), new());
        list.ms.Add(sw.Elapsed.TotalMilliseconds / steps);
        list.bytes.Add((double)allocated / steps);
        Console.WriteLine($"round {round + 1} {runner.Name,-13} {sw.Elapsed.TotalMilliseconds / steps,7:F3} ms/step {(double)allocated / steps,9:F1} B/step" +
                          $"   at rest {rest.Elapsed.TotalMilliseconds / restSteps,7:F3} ms/step {restBytes,7:F1} B/step   casts alone {castBytes,5:F1} B/step  hits {hits}");
    }
}

static double Median(List<double> v) { var a = v.ToArray(); Array.Sort(a); return a[a.Length / 2]; }
double bare = Median(results["bare Jitter2"].ms), ours = Median(results["engine layer"].ms);
Console.WriteLine();
Console.WriteLine($"{Scenario.Bodies} bodies on a {Scenario.Cells * Scenario.Cells * 2}-triangle mesh, {Scenario.Rays} rays + {Scenario.Capsules} capsule casts per step, {steps} steps × {rounds} rounds");
foreach (var (name, (ms, bytes)) in results)
    Console.WriteLine($"{name,-13} median {Median(ms),7:F3} ms/step   {Median(bytes),9:F1} B/step");
Console.WriteLine($"engine layer / bare = {ours / bare:F3}");
// The engine solves contacts in sorted order so runs repeat across processes; this is what that order costs.
Console.WriteLine($"bare sorted / bare = {Median(results["bare, sorted"].ms) / bare:F3}");
return 0;
