using BenchmarkDotNet.Running;

namespace Corvath.MediaBenchmarks;

// dotnet run -c Release --project bench/Corvath.MediaBenchmarks -- --filter '*' --job short
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
