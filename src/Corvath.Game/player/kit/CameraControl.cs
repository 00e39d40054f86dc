using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine;

namespace Corvath.Game.Player;

/// <summary>
/// The camera controller on the main camera (a child of the camera rig). Each frame it carries the rig to the
/// body, blended between the last two physics steps so the view moves smoothly at any frame rate, at the stance
/// height <c>midPos</c> reached with the walker's <c>camDampSpeed</c>; it offsets the camera sideways by the lean
/// and backs it off behind the body in the third-person view ("Toggle Camera").
/// </summary>
public sealed class CameraControl : Logic, IStartHook, IPhysicsStepHook, IAfterFrameHook
{
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public PlayerInputState? InputComponent;
    public SceneObject? playerObj;
    public SceneObject? weaponObj;

    public bool thirdPerson;
    /// <summary>Smoothing time of the rig's height over the body; the walker raises it briefly after a step-up.</summary>
    public float smoothSpeed = 0.03f;
    /// <summary>Distance behind the body in the third-person view, and the distance now.</summary>
    public float zoomDistance = 3f, currentDistance;
    /// <summary>Vertical offset the camera animator plays (jump and land dips).</summary>
    public float bobOffset;
    /// <summary>Roll in degrees per metre of lean.</summary>
    public float leanRoll = 10f;
    public float tpToggleTime = -10f;
    /// <summary>How fast the camera turns back after a pain kick (lerp rate per second).</summary>
    public float kickRecovery = 10f;
    /// <summary>Time the camera was last moved to a new place (teleports, camera hand-offs).</summary>
    public float movingTime;
    /// <summary>The body model, registered by it when it starts.</summary>
    public PlayerCharacter_Krt? PlayerCharacterComponent;
    public SceneObject? PlayerCharacterObj;

    // The weapons' side of the camera: the view is being orbited in third person (nothing orbits it yet), the
    // weapon in hand, and the angles the camera's weapon animations turn it by.
    public bool rotating;
    public SceneObject? gun;
    public Vector3 camAnimAngles;

    private Vector3 _beforeStep;
    private float _height, _heightVel, _smoothY, _smoothYVel;
    private bool _placed;

    public void OnStarted()
    {
        playerObj ??= SceneObject.FindTagged(GameTags.Player);
        FPSWalkerComponent ??= playerObj?.GetComponent<FPSRigidBodyWalker_Krt>();
        InputComponent ??= playerObj?.GetComponent<PlayerInputState>();
    }

    /// <summary>
    /// Puts the rig at <paramref name="cameraPoint"/> (the body's position plus the stance height) at once, with no
    /// smoothing carrying the old place.
    /// </summary>
    public void SnapTo(Vector3 cameraPoint)
    {
        movingTime = Time.Now;
        if (playerObj is { } body)
        {
            _beforeStep = body.Transform.Position;
            _height = cameraPoint.Y - _beforeStep.Y;
            _smoothY = _beforeStep.Y;
        }
        _heightVel = _smoothYVel = 0f;
        _placed = true;
        if (Transform.Parent is { } rig) rig.Position = cameraPoint;
    }

    /// <summary>The body's position before the coming step: the blend runs from it to the pose after the step.</summary>
    public void OnPhysicsStep()
    {
        if (playerObj is { } body) _beforeStep = body.Transform.Position;
    }

    public void OnAfterFrame()
    {
        if (FPSWalkerComponent is not { } walker || playerObj is not { } body || Transform.Parent is not { } rig) return;
        float dt = Time.DeltaTime;
        Vector3 now = body.Transform.Position;
        if (!_placed)
        {
            _beforeStep = now;
            _height = walker.midPos;
            _smoothY = now.Y;
            _placed = true;
        }
        if (InputComponent is { toggleCameraDown: true } && Time.TimeScale > 0f)
        {
            thirdPerson = !thirdPerson;
            tpToggleTime = Time.Now;
        }

        Vector3 pos = Vector3.Lerp(_beforeStep, now, Engine.Time.FixedAlpha);
        // A teleport (respawn, restart) is followed at once instead of glided over.
        if (Vector3.DistanceSquared(pos, rig.Position) > 100f) { _smoothY = pos.Y; _smoothYVel = 0f; }
        _smoothY = dt > 0f ? Mathx.DampedSmooth(_smoothY, pos.Y, ref _smoothYVel, smoothSpeed, dt) : _smoothY;
        _height = dt > 0f ? Mathx.DampedSmooth(_height, walker.midPos, ref _heightVel, walker.camDampSpeed, dt) : _height;
        rig.Position = new Vector3(pos.X, _smoothY + _height, pos.Z);

        currentDistance = dt > 0f ? Mathx.Lerp(currentDistance, thirdPerson ? zoomDistance : 0f, dt * 8f) : currentDistance;
        var local = new Vector3(walker.leanPos, bobOffset + currentDistance * 0.15f, -currentDistance);
        if (Vector3.DistanceSquared(Transform.LocalPosition, local) > 1e-10f) Transform.LocalPosition = local;
        var roll = Quat.Euler(0f, 0f, -walker.leanPos * leanRoll);
        // A pain kick turned the camera away; it eases back to the lean roll instead of snapping, so the jolt shows.
        if (MathF.Abs(Quaternion.Dot(Transform.LocalRotation, roll)) < 0.9999999f)
            Transform.LocalRotation = dt > 0f ? Quat.Slerp(Transform.LocalRotation, roll, dt * kickRecovery) : Transform.LocalRotation;
    }
}
