using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Vehicles;

namespace Corvath.Game.Tests.Vehicles;

/// <summary>
/// The aircraft at its start point in an empty sky with its camera rig, driven by a scripted gamepad at 60 Hz.
/// <c>wallAhead</c> puts a wall across its path that far ahead (toward −x), for contacts.
/// </summary>
internal sealed class SkyWorld : HeadlessWorld
{
    public const string SceneName = "Sky";
    public readonly IScriptInputSink Pad;
    public SPARTA_PLANE_SCRIPT Plane = null!;

    public SkyWorld(float? wallAhead = null, float frameDelta = 1f / 60f) : base(frameDelta: frameDelta)
    {
        InputSystem.Install(Engine);
        Pad = Engine.GetService<IScriptInputSink>()!;
        Engine.Scenes.Add(SceneName, _ =>
        {
            Plane = AircraftModel.Build(SPARTA_PLANE_SCRIPT.StartPoint, null);
            new SceneObject(SPARTA_PLANE_SCRIPT.CameraRigName);
            if (wallAhead is float d)
            {
                var wall = new SceneObject("Wall");
                wall.Transform.Position = SPARTA_PLANE_SCRIPT.StartPoint - new Vector3(d, 0f, 0f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 40f, 40f);
            }
        });
        Open(SceneName);
    }

    public Animator Aircraft => Plane.anim!;
    public Vector3 Position => Plane.Transform.Position;
    public RigidBody Body => Plane.GetComponent<RigidBody>()!;

    public void Hold(GamepadButton b, bool down = true) => Pad.SetPadButton(b, down);

    /// <summary>Holds the button for that many frames, then lets go.</summary>
    public void Press(GamepadButton b, int frames = 1)
    {
        Hold(b);
        Step(frames);
        Hold(b, false);
    }

    /// <summary>Holds the throttle until the aircraft is airborne (at most 10 s), then lets go.</summary>
    public int TakeOff()
    {
        Hold(GamepadButton.Y);
        int frames = 0;
        while (!Plane.is_flying && frames < 600) { Step(); frames++; }
        Hold(GamepadButton.Y, false);
        return frames;
    }
}
