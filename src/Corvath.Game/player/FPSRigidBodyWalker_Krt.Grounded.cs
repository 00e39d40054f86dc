/*
 * Runs the part of the physics step that applies while the player stands on something.
 * GroundedStep fixes the order: step-up and landing come first, then the sprint button and the
 * conditions that cancel a sprint, then Run, whose result picks the speed RampSpeeds aims for, and
 * last the capsule height and the lean. The methods pass state through fields such as
 * sprintActive, cancelSprint, staminaForSprintAmt and midPos, so moving a call changes which
 * step's values the others see.
 */
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine;

namespace Corvath.Game.Player;

// The grounded part of the physics step: step-ups, landing, the sprint button and stamina, the speed ramps,
// the capsule height of the stance and leaning.
public sealed partial class FPSRigidBodyWalker_Krt
{
    private void GroundedStep(PlayerInputState input, FPSPlayer_Krt player, Vector3 pos, float dt, float now)
    {
        StepUp(pos, now);
        // StepUp must run first because it stamps lastStepTime. For 0.3 seconds after a step the
        // camera uses 0.12 instead of its usual smoothing.
        if (CameraControlComponent is { } cam) cam.smoothSpeed = now > lastStepTime + 0.3f ? cameraSmoothSpeedAmt : 0.12f;
        airTimeState = true;
        if (falling) Land(player, pos, now);
        if (allowSprinting) SprintButton(input, now);
        // Comes after SprintButton so that a sprint switched on in this step can still be refused
        // before Run reads it.
        CancelSprint(input, player);

        if (limitedSprint && staminaForSprintAmt <= 0f && !breathFxState && player.catchBreath is not null && catchBreathSound)
        {
            PlaySound(player.catchBreath);
            breathFxState = true;
        }
        // The block is lifted only once the sprint is off and the zoom button is released; until
        // then Run refuses to sprint.
        if (!sprintActive && cancelSprint && !input.zoomHold) cancelSprint = false;
        if (limitedSprint && staminaForSprintAmt <= 0f) staminaDepleted = true;

        bool running = Run(player, dt, now);
        RampSpeeds(running, dt);
        if (Time.SceneTime > 0.5f) StanceHeight(player, dt);
        Lean(input, player, pos);
    }

    /// <summary>Climbs onto an obstacle lower than <see cref="maxStepHeight"/> with a steep face, half the rise at a time.</summary>
    private void StepUp(Vector3 pos, float now)
    {
        float radius = capsule.Radius;
        stepDist = radius * 1.6f;
        // Crouched players do not climb. A time 0.4 seconds back lies outside the 0.3 second
        // camera window, so the usual smoothing applies.
        if (crouched) { lastStepTime = now - 0.4f; return; }
        float above = pos.Y - capsule.Bounds.Min.Y;
        // Subtracting (above - x) from the centre gives a point x above the capsule's bottom. The
        // low probe thus starts 0.7 radius up and must hit a face, while the high one starts at
        // maxStepHeight and must find free space.
        Vector3 low = pos - upVec * (above - 0.7f * radius);
        Vector3 high = pos - upVec * (above - maxStepHeight);
        Vector3 dir = checkDirection.Normalized();
        if (!ScenePhysics.Raycast(low, dir, out stepHit, stepDist, clipMask, NoTriggers)) return;
        if (!(now > lastStepTime + stepDelay) || stepHit.Rigidbody is not null) return;
        if (ScenePhysics.Raycast(high, dir, stepDist, clipMask, NoTriggers)) return;
        if (!(Vec.Angle(stepHit.Normal, myUpVec) > 85f)) return;
        // Only a top that is really there: without it the rise would read as the whole probe length.
        if (!ScenePhysics.Raycast(high + dir * stepDist, -myUpVec, out stepHit2, maxStepHeight, clipMask, NoTriggers)) return;
        // The downward probe starts at maxStepHeight, so what it did not travel is the obstacle's
        // height: with a maximum of 0.5 and a hit after 0.1, the rise is 0.4 and this step lifts
        // the body 0.2. Rises up to 0.9 radius get no lift here.
        float rise = maxStepHeight - stepHit2.Distance;
        if (rise > radius * 0.9f)
        {
            myTransform.Position += upVec * (rise * 0.5f);
            lastStepTime = now;
        }
    }

    private void Land(FPSPlayer_Krt player, Vector3 pos, float now)
    {
        fallingDistance = 0f;
        landStartTime = now;
        if (fallStartLevel - pos.Y > 2f)
        {
            if (!inWater && landfx is not null && !landState)
            {
                PlaySound(landfx);
                player.IronsightsComponent?.WeaponPivotComponent?.PlayLandAnim();
                landState = true;
            }
            CameraLand();
        }
        if (pos.Y < fallStartLevel - fallDamageThreshold && !inWater) CalculateFallingDamage(fallStartLevel - pos.Y);
        // Cleared last, so the landing effects and the damage happen once per fall.
        falling = false;
    }

    private void CameraLand()
    {
        if (CameraAnimatorComponent is not { } anim) return;
        anim.Speed = 1f;
        anim.SetTrigger("CamLand");
    }

    private void SprintButton(PlayerInputState input, float now)
    {
        bool hasMove = forwardSprintOnly ? inputY != 0f : inputX != 0f || inputY != 0f;
        float scale = Time.TimeScale;
        if (!hasMove)
        {
            if (!input.sprintHold) sprintActive = false;
            return;
        }
        // The two state flags turn the held button into single press and release events; while it
        // stays down, later steps return here.
        if (input.sprintHold)
        {
            if (sprintStartState) return;
            sprintStart = now;
            sprintEndState = false;
            sprintStartState = true;
            if (sprintEnd - now < sprintDelay * scale) sprintActive = !sprintActive;
        }
        else if (!sprintEndState)
        {
            sprintEnd = now;
            sprintEndState = true;
            sprintStartState = false;
            // A long hold ends the sprint on release, while a short tap leaves it as the press set
            // it. The limit shrinks with the time scale: a sprintDelay of 0.4 at scale 0.35
            // becomes 0.14.
            if (now - sprintStart > sprintDelay * scale) sprintActive = false;
        }
    }

    private void CancelSprint(PlayerInputState input, FPSPlayer_Krt player)
    {
        var weapon = WeaponBehaviorComponent;
        bool cancel =
            (sprintActive && input.fireHold)
            || (sprintActive && input.zoomHold && weapon is { canZoom: true })
            || (player.zoomed && input.fireHold)
            || (forwardSprintOnly && inputY <= 0f && inputX != 0f)
            || (forwardSprintOnly && input.moveY <= 0f)
            || (forwardSprintOnly && inputY < 0f)
            || (jumping && jumpCancelsSprint)
            || swimming || climbing
            || weapon is { meleeActive: true }
            || (limitedSprint && staminaForSprintAmt <= 0f);
        // Reached only when nothing else cancels. With sprintReload on, a reload does not
        // interrupt the sprint.
        if (!cancel && sprintActive && input.reloadPressStep && !sprintReload && weapon is not null && weapon.CheckForReload())
        {
            cancel = true;
            sprintActive = false;
            cancelSprint = true;
            weapon.CheckForReload();
            return;
        }
        if (!cancel) return;
        sprintActive = false;
        cancelSprint = true;
    }

    /// <summary>Whether the player runs this step; drains or refills stamina.</summary>
    private bool Run(FPSPlayer_Krt player, float dt, float now)
    {
        bool wantsRun = (inputY > 0f && forwardSprintOnly) || (moving && !forwardSprintOnly);
        if (wantsRun && sprintActive && !crouched && !prone && !cancelSprint && grounded)
        {
            canRun = true;
            player.zoomed = false;
            sprintStopState = true;
            // The last drain can pass zero, for example 0.01 - 0.02 = -0.01. CancelSprint then
            // sees the empty stamina on the next grounded step and ends the sprint.
            if (limitedSprint && staminaForSprintAmt > 0f) staminaForSprintAmt -= dt;
            return true;
        }
        // sprintStopState makes this fire only on the first step after running, so the recovery
        // wait below is measured from the moment the sprint stopped.
        if (sprintStopState) { sprintStopTime = now; sprintStopState = false; }
        canRun = false;
        if (!limitedSprint) return false;
        if (sprintRegenWait)
        {
            // With sprintRegenWait, emptied stamina stays put until sprintRegenTime has passed and
            // then returns in full at once. Stamina that was only partly used refills by dt per
            // step, capped at staminaForSprint.
            if (staminaDepleted)
            {
                if (now > sprintStopTime + sprintRegenTime)
                {
                    staminaForSprintAmt = staminaForSprint;
                    staminaDepleted = false;
                    breathFxState = false;
                }
            }
            else if (staminaForSprintAmt < staminaForSprint) staminaForSprintAmt = MathF.Min(staminaForSprint, staminaForSprintAmt + dt);
        }
        else
        {
            if (staminaForSprintAmt < staminaForSprint) staminaForSprintAmt = MathF.Min(staminaForSprint, staminaForSprintAmt + dt);
            breathFxState = false;
        }
        return false;
    }

    private void RampSpeeds(bool running, float dt)
    {
        if (running)
        {
            // Speed is left alone within 0.1 of its target. Sprinting changes it by 12 per second,
            // so going from 4 to 9 takes about 0.4 seconds; the other branch uses 16.
            if (speed < sprintSpeed - 0.1f) speed += dt * 12f;
            else if (speed > sprintSpeed + 0.1f) speed -= dt * 12f;
        }
        else
        {
            float target = swimming ? swimSpeed : walkSpeed * moveSpeedMult;
            if (speed > target + 0.1f) speed -= dt * 16f;
            else if (speed < target - 0.1f) speed += dt * 16f;
        }

        // Each factor moves by dt per step and may pass its bound by one step.
        if (zoomSpeed) { if (zoomSpeedAmt > zoomSpeedPercentage) zoomSpeedAmt -= dt; }
        else if (zoomSpeedAmt < 1f) zoomSpeedAmt += dt;

        // midPos still holds the height set by the previous StanceHeight call, since that method
        // runs after this one. The slowdown therefore lasts until the standing height has been
        // written.
        if (crouched || midPos < standingCamHeight) { if (crouchSpeedAmt > crouchSpeedPercentage) crouchSpeedAmt -= dt; }
        else if (crouchSpeedAmt < 1f) crouchSpeedAmt += dt;

        if (prone && midPos < standingCamHeight) { if (proneSpeedAmt > proneSpeedPercentage) proneSpeedAmt -= dt; }
        else if (proneSpeedAmt < 1f) proneSpeedAmt += dt;

        if (inputY >= 0f) { if (speedAmtY < 1f) speedAmtY += dt; }
        else if (speedAmtY > backwardSpeedPercentage) speedAmtY -= dt;

        // Only pure sideways movement is slowed; a diagonal lets the factor recover.
        if (inputX != 0f && inputY == 0f) { if (speedAmtX > strafeSpeedPercentage) speedAmtX -= dt; }
        else if (speedAmtX < 1f) speedAmtX += dt;
    }

    private void StanceHeight(FPSPlayer_Krt player, float dt)
    {
        // Taller settings change height faster. A playerHeightMod of 0 gives 1, so crouching
        // shrinks the capsule by 4 per second and standing up grows it by 3.6, or by 8 in third
        // person.
        float f = playerHeightMod / 2.24f + 1f;
        float height = capsule.Height;
        if (prone || PlayerLife.IsDead(player.hitPoints))
        {
            midPos = proneCamHeight;
            // Prone and dead players get their height at once, without the gradual change of the
            // other stances.
            height = crouchingCapsuleHeight / 1.15f;
        }
        else if (crouched)
        {
            midPos = crouchingCamHeight;
            height = MathF.Max(height - f * dt * 4f, crouchingCapsuleHeight);
        }
        else
        {
            midPos = standingCamHeight;
            float m = CameraControlComponent is { thirdPerson: true } ? 2f : 0.9f;
            height = MathF.Min(height + f * m * dt * 4f, standingCapsuleheight);
        }
        // PERF: a new height rebuilds the body's shapes, so only a real change is written.
        if (height != capsule.Height) capsule.Height = height;
    }

    private void Lean(PlayerInputState input, FPSPlayer_Krt player, Vector3 pos)
    {
        if (!allowLeaning)
        {
            if (leanCol is { Enabled: true }) leanCol.Enabled = false;
            leanAmt = 0f;
            return;
        }
        if (!(leanDistance > 0f)) return;

        float target = 0f;
        // Holding both lean buttons, or neither, gives no lean, because the two states must
        // differ.
        if (Time.SceneTime > 0.5f && PlayerLife.IsAlive(player.hitPoints) && !sprintActive && !prone && grounded
            && input.leanLeftHold != input.leanRightHold)
        {
            float sign = input.leanLeftHold ? -1f : 1f;
            Vector3 side = myTransform.Right * sign;
            leanCheckPos = crouched ? pos : pos + upVec * capsuleCheckRadius;
            leanFactorAmt = crouched ? crouchLeanAmt : standLeanAmt;
            leanCheckPos2 = pos + upVec * (capsule.Height * 0.5f - capsuleCheckRadius);
            float reach = leanDistance * leanFactorAmt;
            // The sweep covers the whole lean distance, with a radius cut to 0.8. Anything in the
            // way leaves the target at 0, so a blocked lean is dropped rather than shortened.
            if (!ScenePhysics.CapsuleCast(leanCheckPos, leanCheckPos2, capsuleCheckRadius * 0.8f, side, out capHit, reach, clipMask))
                target = sign * reach;
        }
        leanAmt = target;
        // PERF: moving the sphere rebuilds the body's shapes, so only a real change is written.
        if (sphereCol is { Enabled: true } sphere && sphere.Center.X != leanAmt)
            sphere.Center = new Vector3(leanAmt, sphere.Center.Y, sphere.Center.Z);
        // The sphere jumps to leanAmt at once, while leanPos eases towards it; leanVel must
        // persist between steps for the smoothing.
        leanPos = Mathx.DampedSmooth(leanPos, leanAmt, ref leanVel, 0.1f, Time.DeltaTime);
        if (leanCol is { } col)
        {
            // The lean collider is on only while the lean exceeds 0.1 to either side, and is half
            // as tall when crouched.
            bool on = MathF.Abs(leanAmt) > 0.1f;
            if (col.Enabled != on) col.Enabled = on;
            float h = crouched ? 0.75f : 1.5f;
            if (col.Height != h) col.Height = h;
        }
    }
}
