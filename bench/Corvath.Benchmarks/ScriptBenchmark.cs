using System.Text;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Scenes;
using Corvath.Engine;

namespace Corvath.Benchmarks;

/// <summary>
/// Cost of feeding a long run script: an empty scene's frame plus the runner's look at its events, with 40,000 and
/// 400,000 lines still to come (half timed by frame, half by seconds) and with one line firing every frame.
/// Goal: the runner's cost does not grow with the length of the script.
/// </summary>
public static class ScriptBenchmark
{
    public static int Run(string[] args)
    {
        Console.WriteLine("script: the runner before each frame of an empty scene");
        Measure.Print("no script", Measure.Run(Frames(0, firing: false), 300, 2000, 7));
        foreach (int lines in (ReadOnlySpan<int>)[40_000, 400_000])
        {
            Measure.Print($"{lines:N0} lines pending", Measure.Run(Frames(lines, firing: false), 300, 2000, 7));
            Measure.Print($"{lines:N0} lines, one firing per frame", Measure.Run(Frames(lines, firing: true), 300, 2000, 7));
        }
        return 0;
    }

    private static Action Frames(int lines, bool firing)
    {
        var host = new HeadlessHost(new EngineOptions(), frameDelta: 1f / 60f);
        host.Engine.Scenes.Add("Bench", _ => new SceneObject("b"));
        host.Engine.Scenes.Load(0);
        host.Step(2);
        var text = new StringBuilder();
        // Pending lines are far in the future; firing ones are due one a frame from frame 3.
        for (int i = 0; i < lines; i++)
        {
            int frame = firing ? 3 + i : 10_000_000 + i;
            text.Append(i % 2 == 0 ? $"f{frame}" : $"{frame / 60.0:0.######}s").Append(" timescale 1\n");
        }
        var runner = lines == 0 ? null : new ScriptRunner(host.Engine, Script.Parse(text.ToString(), "bench"));
        host.Engine.Log.MinimumLevel = Engine.Diagnostics.LogLevel.Info;
        return () =>
        {
            host.Engine.MakeCurrent();
            runner?.BeforeFrame(host.FrameDelta);
            host.Step();
        };
    }
}
