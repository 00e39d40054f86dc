using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;

namespace Corvath.Game.Player.Sniper;

/// <summary>
/// The sniper rig's walker: a character controller on the same object moved by <see cref="Move"/> (strafe, 0,
/// forward, each −1 … 1) at <see cref="speed"/>, turned by <see cref="mouseDirection"/> (the body yaws, the camera
/// pitches within ±<see cref="pitchLimit"/>), falling under gravity and jumping while <see cref="inputJump"/> is held
/// on the ground. Looking is slower in the scope (<see cref="lookScale"/>, set by the rifle).
/// </summary>
public sealed class SniperWalker : Logic, ICreateHook, IFrameHook
{
    public float speed = 3.5f, jumpSpeed = 4.5f, gravity = 18f;
    /// <summary>Degrees turned per unit of look input.</summary>
    public float lookSensitivity = 2f;
    public float pitchLimit = 80f;
    /// <summary>Look input this frame (the joystick manager's "Mouse X", "Mouse Y").</summary>
    public Vector2 mouseDirection;
    /// <summary>The motor's jump input: held.</summary>
    public bool inputJump;
    /// <summary>Scales looking (the scope lowers it).</summary>
    public float lookScale = 1f;
    /// <summary>The camera that pitches (a child of this object).</summary>
    public Transform? cameraTransform;
    public CharacterController? controller;

    public float yaw, pitch;
    private Vector3 _move;
    private float _verticalSpeed;

    public void OnCreated()
    {
        controller ??= GetComponent<CharacterController>();
        yaw = Transform.EulerAngles.Y;
    }

    /// <summary>Where to walk this frame: x strafe, z forward, in the body's frame.</summary>
    public void Move(Vector3 input) => _move = input;

    public void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        yaw = Mathx.Repeat(yaw + mouseDirection.X * lookSensitivity * lookScale, 360f);
        pitch = Math.Clamp(pitch - mouseDirection.Y * lookSensitivity * lookScale, -pitchLimit, pitchLimit);
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        if (cameraTransform is { } cam)
        {
            var e = cam.LocalEulerAngles;
            cam.LocalEulerAngles = new Vector3(pitch, 0f, e.Z);
        }
        if (controller is null) return;
        var flat = new Vector3(Math.Clamp(_move.X, -1f, 1f), 0f, Math.Clamp(_move.Z, -1f, 1f));
        if (flat.LengthSquared() > 1f) flat = Vector3.Normalize(flat);
        var world = Vector3.Transform(flat, Transform.Rotation) * speed;
        if (controller.IsGrounded)
        {
            _verticalSpeed = inputJump ? jumpSpeed : -1f;
        }
        else _verticalSpeed -= gravity * dt;
        controller.Move(new Vector3(world.X, _verticalSpeed, world.Z) * dt);
    }
}
