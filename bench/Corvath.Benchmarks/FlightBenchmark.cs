using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Storage;
using Corvath.Engine.UI;
using Corvath.Game.Content.Flight;
using Corvath.Game.Vehicles;

namespace Corvath.Benchmarks;

/// <summary>
/// A frame of the Flight scene: the jet cruising at the least flying speed in a gentle turn, then at full throttle
/// with the afterburner's smoke. Goal: no allocation in the jet's frame (the flight display rebuilds its text only
/// when a figure changes); the whole frame well inside a 60 fps budget.
/// </summary>
public static class FlightBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 600);
        int rounds = Measure.Arg(args, 1, 5);

        var host = new HeadlessHost(new EngineOptions { PreferenceStorage = new MemoryPreferenceStorage() }, 1f / 60f);
        var engine = host.Engine;
        InputSystem.Install(engine);
        UiSystem.Install(engine);
        var pad = engine.GetService<IScriptInputSink>()!;
        engine.Scenes.Add(FlightSceneBuilder.SceneName, FlightSceneBuilder.Build);
        engine.Scenes.Load(FlightSceneBuilder.SceneName);
        host.Step(2);
        var plane = engine.Scenes.ActiveScene.FindComponent<SPARTA_PLANE_SCRIPT>()!;

        pad.SetPadButton(GamepadButton.Y, true);
        while (!plane.is_flying) host.Step();
        pad.SetPadButton(GamepadButton.Y, false);
        pad.SetPadButton(GamepadButton.RightBumper, true);
        host.Step(120);
        Measure.Print("flight, cruising in a turn", Measure.Run(() => host.Step(), 60, frames, rounds));

        pad.SetPadButton(GamepadButton.RightBumper, false);
        pad.SetPadButton(GamepadButton.Y, true);
        host.Step(300);   // at top speed, the smoke out
        Measure.Print($"flight, full throttle (resets so far: {plane.Resets})", Measure.Run(() => host.Step(), 60, frames, rounds));
        return 0;
    }
}
