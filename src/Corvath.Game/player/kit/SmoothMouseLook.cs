using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// Mouse and right-stick look on the camera rig: yaw and pitch with sensitivity, a short damped smoothing, pitch
/// limits, and recoil that weapons add and that settles back by itself. The walker turns the body with the rig's
/// yaw and reads <see cref="inputY"/> as the look pitch. While the game runs the cursor is locked (Escape frees it).
/// </summary>
public sealed class SmoothMouseLook : Logic, IStartHook, IFrameHook, IDisableHook
{
    public PlayerInputState? InputComponent;

    /// <summary>Degrees per unit of the mouse look axes.</summary>
    public float sensitivity = 2f;
    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public float stickSensitivity = 150f;
    /// <summary>Smoothing time of the view angles; 0 follows the input at once.</summary>
    public float smoothTime = 0.02f;
    public float minimumY = -85f, maximumY = 85f;
    /// <summary>Current yaw (horizontal angle) and pitch (vertical angle, positive looking up) in degrees.</summary>
    public float inputX, inputY;
    /// <summary>Yaw turned this frame (weapon sway reads it).</summary>
    public float horizontalDelta;
    /// <summary>Recoil offsets of yaw and pitch that weapons add; they settle back at <see cref="recoilRecovery"/>.</summary>
    public float recoilX, recoilY;
    public float recoilRecovery = 8f;
    /// <summary>Free aiming inside a dead zone (written by the weapon pivot).</summary>
    public bool dzAiming;
    /// <summary>Time the view last turned.</summary>
    public float lastMovedTime;
    public bool lockCursor = true;
    /// <summary>Pushing the mouse (or stick) forward looks down (the "InvertMouseY" setting).</summary>
    public bool invertY;

    public System.Numerics.Quaternion originalRotation = System.Numerics.Quaternion.Identity;
    public System.Numerics.Quaternion xQuaternion = System.Numerics.Quaternion.Identity, yQuaternion = System.Numerics.Quaternion.Identity;

    private float _targetX, _targetY, _velX, _velY;
    private bool _cursorFreed, _wasPlaying = true;

    public void OnStarted()
    {
        originalRotation = Quat.Euler(0f, 0f, 0f);
        // The player's desktop settings: a factor on the sensitivity and the inverted Y.
        var feel = ControlSettings.Read(Engine.Preferences);
        sensitivity *= feel.MouseSensitivity;
        invertY = feel.InvertMouseY;
        var euler = Transform.LocalEulerAngles;
        _targetX = inputX = euler.Y;
        _targetY = inputY = -Mathx.WrapAngle180(euler.X);
        InputComponent ??= SceneObject.FindTagged(GameTags.Player)?.GetComponent<PlayerInputState>();
    }

    public void OnFrame()
    {
        if (PlayerInput.WasPressed(Key.Escape)) _cursorFreed = !_cursorFreed;
        bool playing = Time.TimeScale > 0f;
        // Coming back from a pause (however it was left) takes the cursor again.
        if (playing && !_wasPlaying) _cursorFreed = false;
        _wasPlaying = playing;
        if (lockCursor) PlayerInput.CursorLocked = playing && !_cursorFreed;
        if (!playing || InputComponent is not { } input) return;

        float dt = Time.UnscaledDeltaTime;
        float dx = input.lookX * sensitivity + input.lookInput.X * stickSensitivity * dt;
        float dy = input.lookY * sensitivity + input.lookInput.Y * stickSensitivity * dt;
        if (invertY) dy = -dy;
        if (dx != 0f || dy != 0f) lastMovedTime = Time.Now;
        _targetX = Mathx.WrapAngle360(_targetX + dx);
        _targetY = Math.Clamp(_targetY + dy, minimumY, maximumY);

        float before = inputX;
        inputX = smoothTime > 0f ? Mathx.DampedSmoothAngle(inputX, _targetX, ref _velX, smoothTime, dt) : _targetX;
        inputY = smoothTime > 0f ? Mathx.DampedSmooth(inputY, _targetY, ref _velY, smoothTime, dt) : _targetY;
        horizontalDelta = Mathx.DeltaAngle(before, inputX);

        float settle = Mathx.Clamp01(recoilRecovery * Time.DeltaTime);
        recoilX -= recoilX * settle;
        recoilY -= recoilY * settle;

        xQuaternion = Quat.AngleAxis(inputX + recoilX, Vec.Up);
        yQuaternion = Quat.AngleAxis(-Math.Clamp(inputY + recoilY, minimumY, maximumY), Vec.Right);
        Transform.LocalRotation = originalRotation * xQuaternion * yQuaternion;
    }

    /// <summary>Turns the view to a yaw and pitch at once (spawning, teleports).</summary>
    public void SetView(float yaw, float pitch)
    {
        _targetX = inputX = Mathx.WrapAngle360(yaw);
        _targetY = inputY = Math.Clamp(pitch, minimumY, maximumY);
        _velX = _velY = 0f;
        Transform.LocalRotation = originalRotation * Quat.AngleAxis(inputX, Vec.Up) * Quat.AngleAxis(-inputY, Vec.Right);
    }

    public void OnDisabled()
    {
        if (lockCursor && EngineContext.CurrentOrNull is not null) PlayerInput.CursorLocked = false;
    }
}
