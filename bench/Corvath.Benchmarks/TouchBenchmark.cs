using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Game.Content.Sniper;
using Corvath.Game.Content.Training;
using Corvath.Game.Player.Touch;

namespace Corvath.Benchmarks;

/// <summary>
/// The on-screen controls in play: the training scene's whole frame with three fingers down (the movement stick
/// pushed, the fire button held, a look drag moving every frame), with the controls on and off; and the sniper
/// range's frame with a finger dragging its aim area. Goal: the controls cost a few microseconds and allocate nothing
/// per frame. The warm-up is long (12,000 frames by default) because the first few thousand frames still carry the
/// runtime's one-off costs of compiling the hot paths again, which otherwise read as a few bytes a frame.
/// </summary>
public static class TouchBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Measure.Arg(args, 0, 2000);
        int rounds = Measure.Arg(args, 1, 7);
        int warmup = Measure.Arg(args, 2, 12000);

        foreach (bool on in (ReadOnlySpan<bool>)[false, true])
        {
            var (host, input) = Open(TrainingSceneBuilder.SceneName, TrainingSceneBuilder.Build, on);
            var layout = host.Engine.Scenes.ActiveScene.FindComponent<OnScreenControls>()!.layout;
            layout.Arrange(1280, 720);
            var move = layout.Centres[TouchLayout.IndexOf("Joystick Move")] + new System.Numerics.Vector2(0f, -40f);
            var fire = layout.Centres[TouchLayout.IndexOf("Fire")];
            input.Touch(1, "began", move.X, 720 - move.Y);
            input.Touch(2, "began", fire.X, 720 - fire.Y);
            input.Touch(3, "began", 800, 500);
            host.Step(2);
            float x = 0f;
            var result = Measure.Run(() =>
            {
                x = x > 200f ? 0f : x + 2f;
                input.Touch(3, "moved", 800 + x, 500);
                host.Step();
            }, warmup, frames, rounds);
            Measure.Print(on ? "training frame, on-screen controls, 3 fingers" : "training frame, controls off, 3 fingers", result);
        }

        var (range, rangeInput) = Open(SniperRangeBuilder.SceneName, SniperRangeBuilder.Build, on: false);
        rangeInput.Touch(1, "began", 1000, 400);
        range.Step(2);
        float y = 0f;
        var sniper = Measure.Run(() =>
        {
            y = y > 100f ? 0f : y + 1f;
            rangeInput.Touch(1, "moved", 1000 + y, 400);
            range.Step();
        }, warmup, frames, rounds);
        Measure.Print("sniper range frame, aim area dragged", sniper);
        return 0;
    }

    private static (HeadlessHost host, InputSystem input) Open(string scene, Action<Engine.Scenes.Scene> build, bool on)
    {
        var host = new HeadlessHost(new EngineOptions(), 1f / 60f);
        var input = InputSystem.Install(host.Engine);
        input.SetScreenSize(1280, 720);
        OnScreenControlsSetting.Write(host.Engine.Preferences, on);
        host.Engine.Scenes.Add(scene, build);
        host.Engine.Scenes.Load(scene);
        host.Step(60);
        return (host, input);
    }
}
