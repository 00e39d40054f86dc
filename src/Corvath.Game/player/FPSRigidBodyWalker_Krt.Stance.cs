/*
 * Prepares the player's body and runs its per-frame half: turning with the camera rig, changing
 * stance, switching friction and jumping. OnEnabled must run before OnStarted, which checks the
 * body and capsule found there, derives the probe sizes and sets _ready. OnFrame does nothing
 * until then; it settles crouch and prone before calling Jump, so a jump sees this frame's stance.
 * The physics step supplies grounded, rayTooSteep and the input axes read here, and reads
 * crouched, prone and jumping in turn.
 */
using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

// Enabling, start-up and the frame routine: body yaw, crouch and prone, friction, jumping.
public sealed partial class FPSRigidBodyWalker_Krt
{
    /// <summary>
    /// OnFrame and the physics step return while this is false; their null-forgiving reads of the
    /// capsule, player and input depend on it.
    /// </summary>
    private bool _ready;
    private bool _proneHeldBefore, _pronePending, _crouchHeldBefore, _crouchPending;

    /// <summary>
    /// Whether a stance key counts as held: a press in the level's first moments, before the change delay has run out
    /// (the delay counts from time 0), is kept as pending until the change takes it (the caller clears it then).
    /// </summary>
    private static bool KeepEarlyPress(bool held, ref bool heldBefore, ref bool pending, float lastChange, float delay, float now)
    {
        // The edge is taken before heldBefore is overwritten. With proneDelay 0.8 and
        // lastProneTime 0, a tap at 0.3 s cannot toggle yet, so it becomes pending and the method
        // keeps returning true after release, until the caller toggles past 0.8 s and clears the
        // flag.
        bool pressedNow = held && !heldBefore;
        heldBefore = held;
        if (pressedNow && !(now > lastChange + delay) && Time.SceneTime <= delay) pending = true;
        return held || pending;
    }

    public void OnEnabled()
    {
        RigidbodyComponent = GetComponent<RigidBody>()!;
        if (RigidbodyComponent is not null)
        {
            // Contacts must not turn the body; its yaw is written by FollowRigYaw.
            RigidbodyComponent.FreezeRotation = true;
            RigidbodyComponent.UseGravity = true;
        }
        capsule = GetComponent<CapsuleCollider>()!;
        leanCol = leanObj?.GetComponent<CapsuleCollider>();
        sphereCol = GetComponent<SphereCollider>();
    }

    public void OnStarted()
    {
        myTransform = Transform;
        if (CameraObj is { } rig)
        {
            SmoothMouseLookComponent = rig.GetComponent<SmoothMouseLook>() ?? SmoothMouseLookComponent;
            FootstepsComponent = rig.GetComponent<Footsteps_Krt>() ?? FootstepsComponent;
        }
        FPSPlayerComponent = GetComponent<FPSPlayer_Krt>() ?? FPSPlayerComponent;
        InputComponent = GetComponent<PlayerInputState>() ?? InputComponent;
        if (SceneObject.FindTagged(GameTags.MainCamera) is { } mainCam)
        {
            CameraControlComponent = mainCam.GetComponent<CameraControl>() ?? CameraControlComponent;
            CameraAnimatorComponent = mainCam.GetComponent<Animator>() ?? CameraAnimatorComponent;
            mainCamTransform = mainCam.Transform;
        }
        cameraSmoothSpeedAmt = CameraControlComponent?.smoothSpeed ?? 0f;
        upVec = Vec.Up;
        myUpVec = Transform.Up;

        _ready = RigidbodyComponent is not null && capsule is not null && FPSPlayerComponent is not null && InputComponent is not null;
        if (!_ready)
        {
            Engine.Log.Error($"FPSRigidBodyWalker_Krt on '{Name}' needs a rigid body, a capsule collider, FPSPlayer_Krt and " +
                "PlayerInputState on its object; the player will not move.");
            return;
        }

        staminaForSprintAmt = staminaForSprint;
        moveSpeedMult = 1f;
        // The height is set first because the sizes below derive from it: at the default 2,
        // capsuleCastHeight becomes 0.9 and rayCastHeight 2.6.
        capsule!.Height = standingCapsuleheight;
        playerHeightMod = standingCapsuleheight - 2.24f;
        capsuleCheckRadius = capsule.Radius * 0.9f;
        if (leanCol is not null) leanCol.Radius = capsuleCheckRadius;
        capsuleCastHeight = capsule.Height * 0.45f;
        rayCastHeight = capsule.Height * 1.3f;
        // At height 2, playerHeightMod is -0.24, so the divisor is 1.12 and a jumpSpeed of 4
        // becomes about 3.57. The field is rescaled in place, so a second run would scale it
        // again.
        jumpSpeed /= 1f - playerHeightMod / capsule.Height;
        lowpos = Transform.Position.Y;
        capsule.Material ??= new SurfaceMaterial("Player");
        playerPhysicMaterial = capsule.Material;
        sprintDelay = sprintMode switch
        {
            sprintType.hold => 0f,
            sprintType.toggle => 999f,
            sprintType.both => 0.4f,
            _ => sprintDelay,
        };
    }

    public void OnFrame()
    {
        // Stance and jump presses wait while the game is paused: the world is frozen at time scale 0.
        if (!_ready || Time.TimeScale <= 0f) return;
        var input = InputComponent!;
        var player = FPSPlayerComponent!;
        float now = Time.Now;

        // 1. Probe points of the stance checks.
        capsuleCheckRadius = capsule.Radius * 0.9f;
        float r = capsuleCheckRadius;
        Vector3 pos = myTransform.Position;
        float bottom = capsule.Bounds.Min.Y;
        // The position's height cancels out: foot lies r + 0.1 above the capsule's bottom.
        // standingTop takes off that 0.1 and both radii, so it ends r below the full standing
        // height, whatever the present stance.
        Vector3 foot = pos - upVec * ((pos.Y - 0.1f) - (bottom + r));
        Vector3 standingTop = foot + upVec * (standingCapsuleheight - 0.1f - 2f * r);
        Vector3 crouchingTop = foot + upVec * (crouchingCapsuleHeight - 0.1f - 2f * r);
        eyePos = pos + myUpVec * (pos.Y - bottom) + myUpVec * eyeHeight;

        // 2. The body turns with the camera rig, in yaw only.
        if (CameraObj is { } rig) FollowRigYaw(rig.Transform);

        // Starts 0.75 above the body position, so low obstacles do not count, while RoomToRise
        // checks from the feet up. Both use 0.81 of the capsule's radius, so a wall the body
        // brushes does not block standing.
        bool RoomToStand() => !ScenePhysics.CheckCapsule(pos + myUpVec * 0.75f, standingTop, r * 0.9f, clipMask, NoTriggers);
        bool RoomToRise() => !ScenePhysics.CheckCapsule(foot, standingTop, r * 0.9f, clipMask, NoTriggers);

        // 3. Crouch toggles.
        if (allowCrouch)
        {
            // KeepEarlyPress comes first in the condition so that the key's edge is tracked even
            // while swimming or climbing.
            if (!KeepEarlyPress(input.crouchHold, ref _crouchHeldBefore, ref _crouchPending, lastCrouchTime, crouchDelay, now) || swimming || climbing)
            {
                crouchState = false;
                if ((sprintActive || climbing || swimming) && RoomToStand()) { crouched = false; camDampSpeed = 0.2f; }
            }
            else if (!crouchState && now > lastCrouchTime + crouchDelay)
            {
                if (!crouched && crouchRisen)
                {
                    if (prone)
                    {
                        if (!ScenePhysics.CheckCapsule(foot, crouchingTop, r, clipMask, NoTriggers))
                        {
                            crouched = true; crouchRisen = false; camDampSpeed = 0.15f; prone = false;
                        }
                    }
                    else { camDampSpeed = 0.1f; crouched = true; }
                    // Both delays restart together: with the defaults, after a crouch at 10 s the
                    // crouch key waits until past 10.57 and the prone key until past 10.8.
                    lastCrouchTime = lastProneTime = now;
                    sprintActive = false;
                }
                else if (RoomToStand()) { camDampSpeed = 0.2f; crouched = false; lastCrouchTime = now; }
                // Set even when there was no room to stand, so a held key makes one attempt and
                // must be released before the next.
                crouchState = true;
                _crouchPending = false;
            }
        }

        // 4. Prone toggles, jump to stand, and the camera having risen.
        if (allowProne)
        {
            bool proneWanted = KeepEarlyPress(input.proneHold, ref _proneHeldBefore, ref _pronePending, lastProneTime, proneDelay, now);
            if (!proneWanted || swimming || climbing || !grounded)
            {
                proneState = false;
                if ((sprintActive || climbing || swimming) && RoomToRise()) { prone = false; camDampSpeed = 0.2f; }
            }
            else if (!proneState && now > lastProneTime + proneDelay)
            {
                if (prone) { if (RoomToRise()) { prone = false; camDampSpeed = 0.2f; } }
                else { crouched = false; camDampSpeed = 0.1f; prone = true; sprintActive = false; }
                lastProneTime = lastCrouchTime = now;
                crouchRisen = proneRisen = false;
                proneState = true;
                _pronePending = false;
            }
            if (input.jumpHold && (crouched || prone) && RoomToRise())
            {
                crouched = prone = false;
                camDampSpeed = 0.2f;
                // Moving landStartTime keeps the press that stands the player up from also
                // starting a jump within antiBunnyHopFactor.
                lastProneTime = lastCrouchTime = landStartTime = now;
            }
            if (CameraHeight() > standingCamHeight * 0.95f)
            {
                camDampSpeed = 0.1f;
                if (!prone) proneRisen = true;
            }
            proneMove = moving && prone;
        }

        // 5. The camera has risen since the last crouch.
        if (CameraHeight() > crouchingCamHeight * 0.5f && !crouchRisen) { camDampSpeed = 0.1f; crouchRisen = true; }

        // 6. Slide freely while walking, stick to slopes while standing still.
        moving = MathF.Abs(inputY) > 0.15f || MathF.Abs(inputX) > 0.15f;
        // frictionState is true while grip is high, so the material is written only when moving
        // changes.
        if (lowerMoveFriction && playerPhysicMaterial is { } mat)
        {
            if (moving && frictionState)
            {
                mat.FrictionCombine = SurfaceCombine.Minimum;
                mat.DynamicFriction = mat.StaticFriction = 0.01f;
                capsule.Material = mat;
                frictionState = false;
            }
            else if (!moving && !frictionState)
            {
                mat.FrictionCombine = SurfaceCombine.Maximum;
                mat.DynamicFriction = mat.StaticFriction = 1f;
                capsule.Material = mat;
                frictionState = true;
            }
        }

        // 7. Jumping and the landing after a jump.
        Jump(input, player, now);
    }

    /// <summary>Height of the main camera above the body position.</summary>
    private float CameraHeight() => mainCamTransform is { } cam ? cam.Position.Y - myTransform.Position.Y : midPos;

    private void FollowRigYaw(Transform rig)
    {
        var local = Quat.Euler(0f, rig.LocalEulerAngles.Y, 0f);
        var world = Quat.Euler(0f, rig.EulerAngles.Y, 0f);
        // PERF: a written rotation is a transform edit the physics picks up as a move; only real turns are written.
        if (MathF.Abs(Quaternion.Dot(myTransform.LocalRotation, local)) < 0.9999999f) myTransform.LocalRotation = local;
        // Compared after the local rotation is written, so the world yaw has the last word under a
        // turned parent. The absolute value is needed because q and -q are the same rotation.
        if (MathF.Abs(Quaternion.Dot(myTransform.Rotation, world)) < 0.9999999f) myTransform.Rotation = world;
    }

    private void Jump(PlayerInputState input, FPSPlayer_Krt player, float now)
    {
        if (!grounded)
        {
            // Only more than 0.2 s in the air re-arms the landing sound and animation, so short
            // bounces stay quiet.
            if (now > airTime + 0.2f) landState = false;
            return;
        }
        if (jumping)
        {
            // The ground probe can still find ground just after take-off; without this wait the
            // jump would end at once as a landing.
            if (!(now > jumpTimer + 0.1f)) return;
            if (!inWater && landfx is not null && !landState)
            {
                PlaySound(landfx);
                player.IronsightsComponent?.WeaponPivotComponent?.PlayLandAnim();
                landState = true;
            }
            CameraLand();
            jumpBtn = false;
            jumpfxstate = true;
            jumping = false;
            return;
        }
        if (!allowJumping) return;
        bool aimAllows = !player.zoomed || WeaponBehaviorComponent is { canJumpZoom: true };
        if (input.jumpPress && aimAllows && jumpBtn && !crouched && !prone && !belowWater && canWaterJump && !climbing
            && now > landStartTime + antiBunnyHopFactor && (!rayTooSteep || inWater))
        {
            jumpTimer = now;
            if (jumpfxstate) { PlaySound(player.jumpfx); jumpfxstate = false; }
            player.IronsightsComponent?.WeaponPivotComponent?.PlayJumpAnim();
            if (CameraAnimatorComponent is { } anim) { anim.Speed = 1f; anim.SetTrigger("CamJump"); }
            // Reaching height h takes a speed of sqrt(2gh): with gravity -9.81 and jumpSpeed 3.57,
            // about 8.4, under the default verticalSpeedLimit of 9. ApplyGravity doubles gravity
            // in the air, so the actual rise is about half of jumpSpeed.
            RigidbodyComponent.AddForce(new Vector3(0f, MathF.Sqrt(jumpSpeed * -2f * ScenePhysics.Gravity.Y), 0f), ForceKind.VelocityChange);
            // LimitLift leaves upward speed alone while this is set; otherwise it could cut the
            // take-off.
            jumping = true;
        }
        // A key held through the landing cannot jump again; it must be seen released after the
        // delay.
        if (!input.jumpHold && now > landStartTime + antiBunnyHopFactor) jumpBtn = true;
    }
}
