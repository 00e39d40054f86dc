using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

// The physics step: everything that moves the body, in a fixed order. A probe is a cast against clipMask;
// the ones marked Ignore skip trigger colliders, the others follow the physics world's global setting.
// PERF: this runs every physics step; it allocates nothing and keeps to about ten casts.
public sealed partial class FPSRigidBodyWalker_Krt
{
    private const TriggerQuery NoTriggers = TriggerQuery.Ignore;

    /// <summary>Look pitch in degrees, positive when looking up.</summary>
    private float LookPitch => SmoothMouseLookComponent is { } look ? look.inputY : 0f;

    public void OnPhysicsStep()
    {
        if (Time.TimeScale <= 0f || !_ready) return;
        var player = FPSPlayerComponent!;
        var input = InputComponent!;
        var rb = RigidbodyComponent;
        float dt = Time.DeltaTime, now = Time.Now;

        // 1-2. The current weapon and the probe geometry of the stance.
        WeaponBehaviorComponent = player.WeaponBehaviorComponent;
        Vector3 pos = myTransform.Position;
        float k;
        p1 = pos;
        if (prone)
        {
            p2 = p1 + upVec * (capsule.Height * 0.4f);
            capsuleCastDist = capsuleCheckRadius * 0.25f;
            sweepBase = pos;
            k = 0.25f;
        }
        else
        {
            p2 = p1 + myUpVec * (capsule.Height * 0.45f);
            capsuleCastDist = playerHeightMod * 0.2f + 0.5f;
            sweepBase = pos - upVec * (capsuleCheckRadius * 0.3f);
            k = crouched ? 0.5f : 0.75f;
        }
        sweepHeight = pos + upVec * capsuleCheckRadius * k;
        velocity = rb.Velocity;

        // 3. PlayerInput smoothing with the wall probe.
        if (PlayerLife.IsAlive(player.hitPoints)) SmoothInput(input, player, dt, now);

        // 4. Lower the weapon while climbing, under water or dragging.
        LowerWeapon(player);

        // 5. Grounded: steps, landing, sprint, speeds, stance heights, leaning. Airborne: start the fall.
        if (grounded) GroundedStep(input, player, pos, dt, now);
        else
        {
            if (airTimeState) { airTime = now; airTimeState = false; }
            fallingDistance = fallStartLevel - pos.Y;
            if (!falling) { falling = true; fallStartLevel = pos.Y; }
        }

        // 6. Vertical speed on ladders and in water.
        if ((climbing || swimming) && !jumping) ClimbAndSwimSpeed(input);

        // 7. Drowning.
        if (!player.invulnerable) Drown(player, now);

        // 8-9. Ground and slope probes (the slope ray starts where a step-up of this step left the body).
        ProbeGround(now);
        ProbeSlope(myTransform.Position);

        // 10. Diagonal input is scaled so its length stays 1.
        limitStrafeSpeed = MathF.Abs(inputX) > 0.5f && MathF.Abs(inputY) > 0.5f ? diagonalStrafeAmt : 1f;

        // 11. Drive toward the target velocity.
        Drive(input, player, now);

        // 12. Gravity, and the swimmer's vertical impulse.
        ApplyGravity(input, now);

        // 13. Upward speed limit, and no more lift from the ground than following it needs.
        LimitLift(dt, now);
        Vector3 v = rb.Velocity;
        if (v.Y > verticalSpeedLimit) rb.Velocity = new Vector3(v.X, Math.Clamp(v.Y, -500f, verticalSpeedLimit), v.Z);
    }

    /// <summary>
    /// The capsule's round bottom turns forward speed into lift where it meets an edge (a step, a kerb, a crate's
    /// rim), and the drive never takes that lift away. Here upward speed is kept only to what carries the feet,
    /// against the walker's gravity, no higher than the highest point the lower capsule touched lately, plus what
    /// following the ground under the body needs (its slope, when walkable, times the horizontal speed). Running
    /// onto a step thus carries the player onto it instead of launching it over. Jumps, ladders and water keep
    /// their vertical speed.
    /// </summary>
    private void LimitLift(float dt, float now)
    {
        if (_stepSupported) { _supportTop = _stepSupportTop; _supportTime = now; }
        _stepSupported = false;
        _stepSupportTop = float.NegativeInfinity;
        if (jumping || climbing || swimming || !(dt > 0f) || now > _supportTime + 0.5f) return;
        var rb = RigidbodyComponent;
        Vector3 v = rb.Velocity;
        if (!(v.Y > 0f)) return;
        float rise = MathF.Max(0f, _supportTop - capsule.Bounds.Min.Y);
        // Airborne the walker falls at twice the engine's gravity unless crouched or prone (see ApplyGravity).
        float fall = -ScenePhysics.Gravity.Y * (prone || crouched ? 1f : 2f);
        float allowed = MathF.Sqrt(2f * MathF.Max(fall, 0f) * rise);
        float groundAngle = rayHit.Collider is not null ? Vec.Angle(rayHit.Normal, upVec) : 0f;
        if (groundAngle <= slopeLimit)
            allowed += new Vector2(v.X, v.Z).Length() * MathF.Tan(groundAngle * (MathF.PI / 180f));
        if (v.Y > allowed) rb.Velocity = new Vector3(v.X, allowed, v.Z);
    }

    private void SmoothInput(PlayerInputState input, FPSPlayer_Krt player, float dt, float now)
    {
        float moveX = input.moveX, moveY = input.moveY, dead = input.deadzone;
        checkDirection = myTransform.TransformDirection(new Vector3(moveX * limitStrafeSpeed, 0f, moveY * limitStrafeSpeed));
        bool wallHit = ScenePhysics.CapsuleCast(sweepBase, sweepHeight, capsuleCheckRadius * 0.45f, checkDirection, out hit2,
            capsuleCastDist, clipMask, NoTriggers);
        bool lookBlocked = prone && LookPitch > 25f;

        if (!wallHit || climbing)
        {
            if (sprintActive)
            {
                if (forwardSprintOnly) inputY = 1f;
                else inputY = MathF.Abs(moveY) > dead ? Mathx.Lerp(inputY, MathF.Sign(moveY), dt * InputYLerpSpeed) : 0f;
            }
            else if (lookBlocked) { inputY = 0f; inputYSmoothed = 0f; }
            else inputY = MathF.Abs(moveY) > dead ? moveY : 0f;
            InputYLerpSpeed = swimming ? 3f : InputLerpSpeed;
        }
        else if (!hit2.Collider!.IsTrigger && ((hit2.Rigidbody is null && grounded) || now < airTime + 0.5f))
        {
            // A wall: only backing away passes, and at once.
            inputY = moveY < -dead && !lookBlocked ? moveY : 0f;
            InputYLerpSpeed = 128f;
        }
        else inputY = MathF.Abs(moveY) > dead && !lookBlocked ? moveY : 0f;

        InputXLerpSpeed = swimming ? 3f : InputLerpSpeed;
        if (sprintActive) inputX = MathF.Abs(moveX) > 0.4f ? MathF.Sign(moveX) : 0f;
        else if (lookBlocked) { inputX = 0f; inputXSmoothed = 0f; }
        else inputX = moveX;

        if (player.restarting) inputX = inputY = 0f;
        inputXSmoothed = Mathx.Lerp(inputXSmoothed, inputX, dt * InputXLerpSpeed);
        inputYSmoothed = Mathx.Lerp(inputYSmoothed, inputY, dt * InputYLerpSpeed);
    }

    private void LowerWeapon(FPSPlayer_Krt player)
    {
        if ((holdingBreath && lowerGunForSwim) || (climbing && lowerGunForClimb) || (holdingObject && lowerGunForHold))
        {
            hideWeapon = true;
            if (hideState) return;
            if (player.PlayerWeaponsComponent is { } weapons)
            {
                weapons.pullGrenadeState = false;
                weapons.offhandThrowActive = false;
                weapons.grenadeThrownState = false;
            }
            WeaponBehaviorComponent?.CancelWeaponPull(true);
            hideState = true;
        }
        else
        {
            hideState = false;
            hideWeapon = false;
        }
    }

    private void ClimbAndSwimSpeed(PlayerInputState input)
    {
        float v = 0f, pitch = LookPitch;
        if (input.moveY > 0.1f)
        {
            if (climbing) v = Math.Clamp(climbSpeed * 0.25f * (pitch / 48f) + 0.2f, -climbSpeed, climbSpeed);
            else if (belowWater) v = pitch > -15f || !FloorBelowSwimmer() ? swimSpeed * (pitch / 48f) + 1f : 0f;
            else v = pitch < -55f ? 1f - swimSpeed * MathF.Abs(pitch / 48f) : 0f;
            verticalSpeedAmt = v;
        }
        RigidbodyComponent.Velocity = new Vector3(velocity.X, v, velocity.Z);
    }

    /// <summary>The floor is right below a swimmer (the downward probe of the stance).</summary>
    private bool FloorBelowSwimmer() =>
        ScenePhysics.CapsuleCast(p1, p2, capsuleCheckRadius * 0.9f, -myUpVec, out _, capsuleCastHeight, clipMask);

    private void Drown(FPSPlayer_Krt player, float now)
    {
        if (holdingBreath)
        {
            if (now - diveStartTime > holdBreathDuration / 1.5f) drowning = true;
            if (now - diveStartTime > holdBreathDuration && drownStartTime < now)
            {
                player.ApplyDamage(drownDamage, null, false);
                drownStartTime = now + 1.75f;
            }
        }
        else if (drowning)
        {
            PlaySound(player.gasp, 0.75f);
            drowning = false;
        }
    }

    private void ProbeGround(float now)
    {
        bool hit = ScenePhysics.CapsuleCast(p1, p1 + myUpVec * (capsule.Radius * 0.8f), capsuleCheckRadius * 0.9f, -myUpVec,
            out capHit, capsuleCastHeight * 1.2f, clipMask);
        if (hit || climbing || swimming) grounded = true;
        else if (now > lastStepTime + 0.3f) grounded = false;

        var feet = FootstepsComponent;
        if (feet is null) return;
        if (climbing) landfx = feet.dirtLand;
        else if (hit && !inWater && !swimming)
        {
            AudioClip? clip = Surfaces.FromTag(capHit.Tag) switch
            {
                Surface.Water => feet.waterLand,
                Surface.Dirt => feet.dirtLand,
                Surface.Wood => feet.woodLand,
                Surface.Metal => feet.metalLand,
                Surface.Stone => feet.stoneLand,
                _ => feet.dirtLand,
            };
            if (clip is not null) landfx = clip;
        }
    }

    private void ProbeSlope(Vector3 pos)
    {
        if (!ScenePhysics.Raycast(pos, -myUpVec, out rayHit, rayCastHeight, clipMask)) return;
        bool steep = Vec.Angle(rayHit.Normal, upVec) > slopeLimit;
        if (steep && !inWater)
        {
            // The ground a little ahead in the walking direction: when it is lower, or missing (a drop),
            // the player is going down the slope and may.
            Vector3 ahead = pos + moveDirection.Normalized() * capsuleCheckRadius;
            bool aheadHit = ScenePhysics.Raycast(ahead, -myUpVec, out var aheadRay, rayCastHeight, clipMask);
            rayTooSteep = aheadHit && aheadRay.Point.Y - rayHit.Point.Y >= 0f;
        }
        else rayTooSteep = false;

        if (FootstepsComponent is { } feet)
        {
            if (rayHit.Collider is HeightFieldCollider) feet.onTerrain = true;
            else { feet.materialType = rayHit.Tag; feet.onTerrain = false; }
        }
    }

    private void Drive(PlayerInputState input, FPSPlayer_Krt player, float now)
    {
        bool alive = PlayerLife.IsAlive(player.hitPoints) && !player.restarting;
        if ((grounded || climbing || swimming || now < airTime + 0.45f) && alive)
        {
            moveDirection = myTransform.TransformDirection(new Vector3(inputXSmoothed * limitStrafeSpeed, 0f, limitStrafeSpeed * inputYSmoothed))
                * (speed * speedAmtX * speedAmtY * crouchSpeedAmt * proneSpeedAmt * zoomSpeedAmt);
            if (capsuleTooSteep && rayTooSteep && !climbing && !swimming) return;
            Vector3 change = moveDirection - velocity;
            change.X = Math.Clamp(change.X, -maxVelocityChange, maxVelocityChange);
            change.Z = Math.Clamp(change.Z, -maxVelocityChange, maxVelocityChange);
            change.Y = 0f;
            if (climbing)
            {
                // The ladder step has already set the vertical speed; the drive only tops it up to the same
                // target, so the climb runs at the ladder's speed instead of twice it.
                if (input.moveY > 0.1f) change.Y = verticalSpeedAmt - RigidbodyComponent.Velocity.Y;
                else if (input.jumpHold) { change.Y = climbSpeed * 0.75f; inputY = 1f; }
                else if (input.crouchHold) { change.Y = -climbSpeed * 0.75f; inputY = -1f; }
            }
            if (rayTooSteep && !climbing && !swimming) change = NoPushUphill(change);
            velocityChange = change;
            RigidbodyComponent.AddForce(change, ForceKind.VelocityChange);
        }
        else if ((PlayerLife.IsDead(player.hitPoints) || player.restarting) && SmoothMouseLookComponent is { } look)
        {
            look.Enabled = false;
        }
    }

    /// <summary>
    /// On ground too steep to walk the drive may steer across the slope and brake, but never push up it, at any
    /// speed. (The contact flag that also stops the drive clears whenever a bounce parts the capsule from the
    /// slope, so on its own it let a sprint climb a slope far past the limit.)
    /// </summary>
    private Vector3 NoPushUphill(Vector3 change)
    {
        var downhill = new Vector3(rayHit.Normal.X, 0f, rayHit.Normal.Z);
        float len = downhill.Length();
        if (!(len > 1e-4f)) return change;
        downhill /= len;
        float up = -Vector3.Dot(change, downhill);
        return up > 0f ? change + downhill * up : change;
    }

    private void ApplyGravity(PlayerInputState input, float now)
    {
        var rb = RigidbodyComponent;
        float dt = Time.DeltaTime;
        if (climbing) { rb.UseGravity = false; return; }
        if (swimming)
        {
            rb.UseGravity = false;
            if (now < swimStartTime + 0.2f)
            {
                // Just entered: keep the current vertical impulse only right after a landing with open water below.
                if (now - landStartTime > 0.3f || FloorBelowSwimmer()) return;
            }
            else
            {
                if (input.jumpHold && belowWater)
                {
                    swimmingVerticalSpeed = Mathx.MoveTowards(swimmingVerticalSpeed, 3f, 4f * dt);
                    if (holdingBreath) canWaterJump = false;
                }
                else if (input.jumpHold) swimmingVerticalSpeed = 0f;
                else if (input.crouchHold) swimmingVerticalSpeed = Mathx.MoveTowards(swimmingVerticalSpeed, -3f, 4f * dt);
                else if (belowWater) swimmingVerticalSpeed = Mathx.MoveTowards(swimmingVerticalSpeed, -0.2f, 4f * dt);
                else swimmingVerticalSpeed = 0f;
                if (!belowWater && !input.jumpHold) canWaterJump = true;
            }
            rb.AddForce(new Vector3(0f, swimmingVerticalSpeed, 0f), ForceKind.VelocityChange);
            return;
        }
        rb.UseGravity = true;
        if ((!prone && !crouched) || !grounded) rb.AddForce(new Vector3(0f, ScenePhysics.Gravity.Y * rb.Mass, 0f), ForceKind.Force);
    }

    /// <summary>Plays a player sound flat at the main camera.</summary>
    private void PlaySound(AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        PositionalSound.Play(clip, mainCamTransform is { } cam ? cam.Position : myTransform.Position, volume, 0f, 1f, 1f, 500f);
    }
}
