using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Hosting;
using Corvath.Engine.Input;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Content.Training;
using Corvath.Game.Player;

namespace Corvath.Game.Tests.Player;

/// <summary>
/// The "Training" scene in a headless engine at a given frame rate, with scripted keys, the player's parts, and
/// helpers to put the player somewhere, hold keys and measure how it moves.
/// </summary>
internal sealed class TrainingWorld : HeadlessWorld
{
    public readonly IScriptInputSink Keys;

    public TrainingWorld(float frameDelta = 1f / 60f, bool pastStartDelays = true) : base(frameDelta: frameDelta)
    {
        InputSystem.Install(Engine);
        Keys = Engine.GetService<IScriptInputSink>()!;
        Engine.Scenes.Add(TrainingSceneBuilder.SceneName, TrainingSceneBuilder.Build);
        Open(TrainingSceneBuilder.SceneName, frames: 2);
        Body = Engine.Scenes.ActiveScene.FindTagged("Player") ?? throw new InvalidOperationException("No player in the scene.");
        Walker = Body.GetComponent<FPSRigidBodyWalker_Krt>()!;
        Player = Body.GetComponent<FPSPlayer_Krt>()!;
        Rb = Body.GetComponent<RigidBody>()!;
        Look = Walker.CameraObj!.GetComponent<SmoothMouseLook>()!;
        // Past the start-up delays of stance heights, leaning and the first prone change.
        if (pastStartDelays) RunFor(1f);
    }

    public SceneObject Body { get; }
    public FPSRigidBodyWalker_Krt Walker { get; }
    public FPSPlayer_Krt Player { get; }
    public RigidBody Rb { get; }
    public SmoothMouseLook Look { get; }
    public float Now => (float)Engine.Time.FrameTime;

    /// <summary>The lowest point of the body's capsule.</summary>
    public float FeetY => Walker.capsule.Bounds.Min.Y;
    public Vector3 Position => Body.Transform.Position;

    public bool RunUntil(Func<bool> condition, float maxSeconds) =>
        Host.RunUntil(condition, (int)MathF.Ceiling(maxSeconds / Host.FrameDelta));

    public void Hold(params string[] keys) { foreach (var k in keys) Assert.True(Keys.SetKey(k, true), k); }

    public void Release(params string[] keys) { foreach (var k in keys) Keys.SetKey(k, false); }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void Tap(string key) { Hold(key); Host.Step(); Release(key); Host.Step(); }

    /// <summary>Puts the player's feet at <paramref name="feet"/>, at rest, looking along <paramref name="yaw"/>; lets it settle.</summary>
    public void PlaceAt(Vector3 feet, float yaw = 0f, float pitch = 0f, float settle = 0.5f)
    {
        float centre = Body.Transform.Position.Y - FeetY;
        Rb.Position = feet + Vector3.UnitY * centre;
        Rb.Velocity = Vector3.Zero;
        Look.SetView(yaw, pitch);
        Host.Step();
        Walker.falling = false;
        RunFor(settle);
    }

    /// <summary>Average horizontal speed over <paramref name="seconds"/>, from the distance covered.</summary>
    public float MeasureSpeed(float seconds, out Vector3 direction)
    {
        Vector3 a = Position;
        RunFor(seconds);
        Vector3 d = Position - a;
        d.Y = 0f;
        direction = d.Length() > 1e-4f ? Vector3.Normalize(d) : Vector3.Zero;
        return d.Length() / seconds;
    }
}
