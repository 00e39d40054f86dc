/*
 * Picks a run by the first argument: bare-empty, bare-first-frame and compare return the result of
 * their own run, while anything else goes to BenchmarkDotNet with the arguments unchanged and
 * returns 0.
 */
using BenchmarkDotNet.Running;

namespace Corvath.Render.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare-empty") return BareLoops.EmptyFrames(args.Length > 1 ? int.Parse(args[1]) : 1200);
        if (args.Length > 0 && args[0] == "bare-first-frame") return BareLoops.FirstFrame();
        if (args.Length > 0 && args[0] == "compare")
            return RenderComparison.Run(args.Length > 1 ? args[1] : "high", args.Length > 2 ? int.Parse(args[2]) : 20, args.Length > 3 ? int.Parse(args[3]) : 9);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
