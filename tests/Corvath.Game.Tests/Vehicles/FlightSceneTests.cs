/*
 * Checks the flight scene as FlightSceneBuilder builds it, both flown and reached from the menus.
 * The flying tests open it in a FlightWorld and steer through the scripted input sink, while the
 * menu tests register the same builder in a MenuWorld, so that leaving the flight has a main menu
 * to land on. In both, input is set first and the world then stepped frame by frame, since its
 * effect shows up in later frames. The tests read the results from the plane, the active scene's
 * name and the screen state.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;
using Corvath.Game.Content.Flight;
using Corvath.Game.Props;
using Corvath.Game.Vehicles;

namespace Corvath.Game.Tests.Vehicles;

/// <summary>The real "Flight" scene, flown by a scripted gamepad.</summary>
internal sealed class FlightWorld : HeadlessWorld
{
    public readonly IScriptInputSink Pad;

    /// <summary>
    /// Input has to be installed before the sink is fetched, and the scene registered under its
    /// name before it can be opened.
    /// </summary>
    public FlightWorld()
    {
        InputSystem.Install(Engine);
        Pad = Engine.GetService<IScriptInputSink>()!;
        Engine.Scenes.Add(FlightSceneBuilder.SceneName, FlightSceneBuilder.Build);
        Open(FlightSceneBuilder.SceneName, 2);
    }

    /// <summary>
    /// Looks the plane up in the active scene on each read, so it is of use only while the flight
    /// is the open scene.
    /// </summary>
    public SPARTA_PLANE_SCRIPT Plane => ActiveScene.FindComponent<SPARTA_PLANE_SCRIPT>()!;
}

public class FlightSceneTests
{
    /// <summary>
    /// Ground distance in the X/Z plane with height left out: (3, 10, 4) and (0, 0, 0) are 5 apart.
    /// </summary>
    private static float Horizontal(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void ACircuitFromTheStartPointComesBackOverItWithoutTouchingAnything()
    {
        var w = new FlightWorld();
        var plane = w.Plane;
        var start = SPARTA_PLANE_SCRIPT.StartPoint;
        Assert.Equal(start, plane.Transform.Position);
        Assert.True(start.Y - FlightSceneBuilder.HeightAt(start.X, start.Z) > 40f, "the start point is in the air");

        // Up the runway: throttle until airborne, then let go and fly on at the least flying speed.
        w.Pad.SetPadButton(GamepadButton.Y, true);
        while (!plane.is_flying) w.Step();
        w.Pad.SetPadButton(GamepadButton.Y, false);
        w.Step(300);
        // The plane flies toward −x, so start minus current X gives a positive length for the way
        // out.
        float outbound = start.X - plane.Transform.Position.X;
        // Two half turns on the right bumper (900 frames of 0.2°) joined by a leg back as long as the way out.
        w.Pad.SetPadButton(GamepadButton.RightBumper, true);
        w.Step(900);
        w.Pad.SetPadButton(GamepadButton.RightBumper, false);
        // Turns the way out into frames at just under the flying speed. That speed is negative,
        // hence the minus sign: 40 units out at −0.08 gives 40 / 0.0799, or 501 frames.
        w.Step((int)MathF.Round(outbound / -(SPARTA_PLANE_SCRIPT.FlyingSpeed + 0.0001f)));
        w.Pad.SetPadButton(GamepadButton.RightBumper, true);
        w.Step(900);
        w.Pad.SetPadButton(GamepadButton.RightBumper, false);

        // The plane may cross the start point between two samples of the path, so the closest of
        // 120 frames counts; at about 0.08 a frame they cover some 9.6 units.
        float nearest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            w.Step();
            nearest = MathF.Min(nearest, Horizontal(start, plane.Transform.Position));
        }
        // A contact would put the plane back at the start point and make the distance check pass
        // by itself, so zero resets has to be checked too.
        Assert.Equal(0, plane.Resets);
        Assert.True(plane.is_flying);
        Assert.True(nearest < 2f, $"passed {nearest:0.0} m from the start point");
        Assert.Equal(start.Y, plane.Transform.Position.Y, 1);
    }

    [Fact]
    public void TheSpecialOperationsScreenOpensTheFlight()
    {
        using var w = new Menus.MenuWorld();
        w.Engine.Scenes.Add(FlightSceneBuilder.SceneName, FlightSceneBuilder.Build);
        w.Open(Content.Menus.MenuScenes.MissionSelection);
        w.Click("FlightButton");
        w.Step(2);
        Assert.Equal(FlightSceneBuilder.SceneName, w.SceneName);
        Assert.NotNull(w.ActiveScene.FindComponent<SPARTA_PLANE_SCRIPT>());
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Backspace")]
    [InlineData("Pad.Back")]
    public void EscapeBackspaceOrThePadsBackLeaveForTheMainMenu(string key)
    {
        using var w = new Menus.MenuWorld();
        InputSystem.Install(w.Engine);
        var keys = w.Engine.GetService<IScriptInputSink>()!;
        w.Engine.Scenes.Add(FlightSceneBuilder.SceneName, FlightSceneBuilder.Build);
        w.Open(FlightSceneBuilder.SceneName);
        w.Step(3);
        // SetKey returning true shows that the sink knows the name, so a misspelt key fails here
        // and not at the scene check below.
        Assert.True(keys.SetKey(key, true));
        w.Step(3);
        Assert.Equal(Content.Menus.MenuScenes.MainMenu, w.SceneName);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(144)]
    public void TheFlightHoldsTheWindowAtSixtyFramesASecondAndGivesTheRateBack(int before)
    {
        using var w = new Menus.MenuWorld();
        InputSystem.Install(w.Engine);
        var screen = ScreenState.Of(w.Engine);
        // Set before the scene opens, because this is the value the flight must hand back on
        // leaving; two different values show that it is remembered and not a fixed default.
        screen.TargetFrameRate = before;
        w.Engine.Scenes.Add(FlightSceneBuilder.SceneName, FlightSceneBuilder.Build);
        w.Open(FlightSceneBuilder.SceneName);
        w.Step(2);
        Assert.Equal(60, screen.TargetFrameRate);
        w.Engine.GetService<IScriptInputSink>()!.SetKey("Escape", true);
        w.Step(3);
        Assert.Equal(Content.Menus.MenuScenes.MainMenu, w.SceneName);
        Assert.Equal(before, screen.TargetFrameRate);
    }

    [Fact]
    public void TheSceneHasItsRunwayWaterAndTurningLandmarks()
    {
        var w = new FlightWorld();
        var runway = w.Object("Runway");
        Assert.InRange(SPARTA_PLANE_SCRIPT.StartPoint.X, FlightSceneBuilder.RunwayStartX, FlightSceneBuilder.RunwayEndX);
        Assert.Equal(FlightSceneBuilder.RunwayZ, SPARTA_PLANE_SCRIPT.StartPoint.Z);
        Assert.NotNull(runway.GetComponent<MeshRenderer>());
        Assert.NotNull(w.Object("Water").GetComponent<Water_Movement>());
        Assert.NotNull(w.ActiveScene.FindComponent<ObjectRotaion>());
        Assert.NotNull(w.ActiveScene.FindComponent<Move_UpDown>());
        Assert.Equal("MainCamera", w.Object("Main Camera").Tag);
        // The camera must be a direct child of the rig, as the plane moves the rig and the view
        // follows through the parent.
        Assert.Same(w.Object(SPARTA_PLANE_SCRIPT.CameraRigName), w.Object("Main Camera").Transform.Parent!.SceneObject);
    }
}
