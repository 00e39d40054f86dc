using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Scheduling;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Player;
using Corvath.Game.Weapons.Effects;
using Corvath.Game.Weapons.Shells;

namespace Corvath.Game.Weapons;

// The feel of a shot: the camera kick and the view climb, the aim angles easing toward their target, the weapon's
// roll (after every frame), the muzzle flash with its light and smoke, the barrel smoke after a string of shots and
// the ejected casing.
//
// PERF: nothing here allocates in steady play. The flash, smoke and casing of a shot are done at once when nothing
// bars them; only a shot taken while the third-person body bars the muzzle, or a casing with an ejection delay,
// waits in a routine. The barrel smoke run is a small state machine stepped by the frame routine.
public sealed partial class WeaponBehavior_Krt : IAfterFrameHook
{
    /// <summary>Intensity the muzzle light is switched on at by each shot.</summary>
    public const float MuzzleLightIntensity = 8f;
    /// <summary>The barrel smoke waits this long after its start request before it may emit.</summary>
    public const float BarrelSmokeLeadIn = 0.45f;
    /// <summary>Smoothing time of the aim angles (s).</summary>
    public const float AimAngleSmoothTime = 0.14f;

    /// <summary>Growth of the last shot's view climb (1 without recoil increase).</summary>
    public float viewClimbGrowth = 1f;
    /// <summary>Frames in which the current barrel smoke run emitted (tests and reports read it).</summary>
    public int barrelSmokeFrames;

    private float _barrelSmokeStart;
    private bool _barrelSmokeWaiting;

    // ---- kick and view climb ----

    partial void WeaponKick() => Kick();

    /// <summary>
    /// One shot's kick: the camera is pulled a tenth of the way toward a rotation above and beside its own, the
    /// weapon rolls, and with <see cref="useViewClimb"/> the view itself climbs through the mouse look's recoil.
    /// Nothing in the third-person view.
    /// </summary>
    internal void Kick()
    {
        if (CameraControlComponent is { thirdPerson: true }) return;
        var walker = FPSWalkerComponent;
        bool zoomed = FPSPlayerComponent is { zoomed: true };
        bool prone = walker is { prone: true };
        if (zoomed || prone)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = 0.5f * kickRoll;
            float m = walker is { crouched: true } && (horizontal != 0f || vertical != 0f) ? 2.75f : 1.75f;
            kickUpAmt = m * kickUp;
            kickSideAmt = m * kickSide;
        }
        var rng = Engine.Random;
        float side = rng.Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float up = rng.Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        var look = MouseLookComponent;
        bool dz = look is { dzAiming: true };
        if (!dz)
        {
            float roll = rng.Value > 0.5f
                ? rng.Range(0.5f * kickRollAmt, kickRollAmt)
                : rng.Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = 1.5f * roll;
        }
        if (mainCamTransform is { } cam)
        {
            var e = cam.LocalEulerAngles;
            kickRotation = Quat.Euler(e.X - up, e.Y - side, e.Z);
            cam.LocalRotation = Quat.Slerp(cam.LocalRotation, kickRotation, 0.1f);
        }
        if (!useViewClimb || dz || look is null) return;
        if (useRecoilIncrease)
        {
            viewClimbGrowth = prone ? 0.5f
                : bulletsJustFired <= shotsBeforeRecoil ? 1.2f
                : MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / viewKickIncrease);
            if (viewClimbUp > 0f) look.recoilY += viewClimbGrowth / 6f * (up * 0.125f * viewClimbUp);
            if (viewClimbSide > 0f || viewClimbRight > 0f) look.recoilX += viewClimbGrowth * 0.5f * (viewClimbRight + side * 0.25f * viewClimbSide);
        }
        else
        {
            viewClimbGrowth = 1f;
            if (viewClimbUp > 0f) look.recoilY += up * 0.125f * viewClimbUp;
            if (viewClimbSide > 0f || viewClimbRight > 0f) look.recoilX += viewClimbRight + side * 0.25f * viewClimbSide;
        }
    }

    // ---- aim angles and roll ----

    partial void SmoothAimAngles()
    {
        float dt = Time.SmoothedDeltaTime;
        if (!(dt > 0f) || unarmed) return;
        gunAngles.X = Mathx.DampedSmoothAngle(gunAngles.X, gunAnglesTarget.X, ref gunAngleVel.X, AimAngleSmoothTime, dt);
        gunAngles.Y = Mathx.DampedSmoothAngle(gunAngles.Y, gunAnglesTarget.Y, ref gunAngleVel.Y, AimAngleSmoothTime, dt);
        gunAngles.Z = Mathx.DampedSmoothAngle(gunAngles.Z, gunAnglesTarget.Z, ref gunAngleVel.Z, AimAngleSmoothTime, dt);
        Transform.LocalEulerAngles = gunAngles;
    }

    /// <summary>
    /// The weapon's roll, after every frame: rolled over while a block is held or a backstab is possible (never
    /// within a shot's <see cref="fireRate"/>), leaning against strafing, turned about the model's forward axis
    /// through the muzzle so the sights stay put.
    /// </summary>
    public void OnAfterFrame()
    {
        float sdt = Time.SmoothedDeltaTime;
        if (!(Time.TimeScale > 0f) || !(Time.DeltaTime > 0f) || !(sdt > 0f)) return;
        var player = FPSPlayerComponent;
        bool zoomed = player is { zoomed: true };
        if (Time.Now - shootStartTime < fireRate) weapRollAmt = 0f;
        else if (player is { canBackstab: true }) weapRollAmt = backstabRoll;
        else if (zoomIsBlock && zoomed) weapRollAmt = blockRoll;
        else weapRollAmt = 0f;
        weapRollAmtSmoothed = Mathx.DampedSmoothAngle(weapRollAmtSmoothed, weapRollAmt, ref rollAngleVel, 0.1f, sdt);
        float strafe = FPSWalkerComponent?.inputX ?? 0f;
        strafeSmoothed = Mathx.Lerp(strafeSmoothed, strafe, 7f * sdt);
        // The sideways sway and the bob's roll join here once the sights and the sway animations feed them.
        rollRot = initialRollAngle + weapRollAmtSmoothed - strafeSmoothed * strafeRoll;
        if (weaponMesh is not { } mesh) return;
        var model = mesh.Transform;
        rollNeutralAngle = Mathx.DeltaAngle(model.LocalEulerAngles.Z, rollRot);
        if (zoomed && !zoomIsBlock) model.LocalPosition = Vec.MoveTowards(model.LocalPosition, weaponMeshInitalPos, 0.05f * sdt);
        var pivot = muzzleFlash ?? shotOrigin;
        if (pivot is null || rollNeutralAngle == 0f) return;
        model.RotateAround(pivot.Position, model.Forward, rollNeutralAngle);
    }

    // ---- muzzle flash, light and smoke ----

    partial void StartMuzzleEffects()
    {
        if (muzzleFlash is { } flash) FPmuzzleRenderer ??= flash.SceneObject.GetComponentDownwards<Renderer>();
        muzzleRendererComponent ??= FPmuzzleRenderer;
        if (muzzleLightObj is { } light) muzzleLightComponent ??= light.GetComponent<Light>();
    }

    partial void HideMuzzleFlash()
    {
        if (FPmuzzleRenderer is { } fp)
        {
            if (fp.Material is { } m && m.HasProperty(Material.TintColorProperty))
            {
                var tint = m.GetColor(Material.TintColorProperty);
                muzzleFlashColor = new Color(tint.R, tint.G, tint.B, 0f);
            }
            fp.Enabled = false;
        }
        if (TPmuzzleRenderer is { } tp) tp.Enabled = false;
        if (muzzleLightComponent is { } light)
        {
            light.Intensity = 0f;
            light.Enabled = false;
        }
    }

    partial void UpdateMuzzleFlash()
    {
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        if (thirdPerson)
        {
            muzzleRendererComponent = TPmuzzleRenderer;
            if (FPmuzzleRenderer is { } fp) fp.Enabled = false;
        }
        else muzzleRendererComponent = FPmuzzleRenderer;
        StepBarrelSmoke();
        if (unarmed || FPSPlayerComponent is not { hitPoints: > 0f }) return;
        float dt = Time.DeltaTime;
        if (muzzleFlash is not null && muzzleRendererComponent is { Enabled: true } shown)
        {
            muzzleFlashColor = muzzleFlashColor.WithAlpha(MathF.Max(0f, muzzleFlashColor.A - muzzleFlashReduction * dt));
            if (muzzleFlashColor.A > 0f) shown.Material?.SetColor(Material.TintColorProperty, muzzleFlashColor);
            else shown.Enabled = false;
        }
        if (muzzleLightObj is null || muzzleLightComponent is not { } light) return;
        if (thirdPerson)
        {
            light.Enabled = false;
            light.Intensity = 0f;
        }
        else if (light.Enabled)
        {
            if (Time.Now - shootStartTime > muzzleLightDelay) light.Intensity -= muzzleLightReduction * dt;
            if (light.Intensity <= 0f) light.Enabled = false;
        }
    }

    partial void ShotEffects()
    {
        StartMuzzleFlash();
        if (spawnShell) StartShell();
    }

    /// <summary>Muzzle effects wait while the third-person body model bars them (unless a reload is under way).</summary>

    /// <summary>The flash of one shot, at once, or in the routine "MuzzFlash" while the muzzle is barred.</summary>
    private void StartMuzzleFlash()
    {
        if (muzzleFlash is null) return;
        if (MuzzleEffectsBarred) StartRoutine(nameof(MuzzFlash));
        else FlashNow();
    }

    /// <summary>The flash of one shot once the muzzle is no longer barred.</summary>
    public System.Collections.IEnumerator MuzzFlash()
    {
        if (muzzleFlash is null) yield break;
        while (MuzzleEffectsBarred) yield return null;
        FlashNow();
    }

    private void FlashNow()
    {
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        bool underWater = FPSWalkerComponent is { holdingBreath: true };
        var cam = mainCamTransform;
        bool zoomed = FPSPlayerComponent is { zoomed: true };
        if (!underWater)
        {
            if (muzzleLightObj is not null && muzzleLightComponent is { } light && !thirdPerson)
            {
                light.Enabled = true;
                light.Intensity = MuzzleLightIntensity;
            }
            if (useMuzzleSmoke && muzzleSmokeParticles is { } smoke)
            {
                var tint = new Color(muzzleSmokeColor.R, muzzleSmokeColor.G, muzzleSmokeColor.B, muzzleSmokeAlpha);
                muzzleSmokeColor = tint;
                smoke.Material?.SetColor(Material.TintColorProperty, tint);
                if (thirdPerson && thirdPersonSmokePos is { } tp) smoke.Transform.Position = tp.Position;
                else if (cam is not null)
                {
                    var at = cam.Position;
                    if (!zoomed) at += cam.Right * muzzleSmokeOffset.X + cam.Up * muzzleSmokeOffset.Y;
                    smoke.Transform.Position = at + cam.Forward * smokeForward + weaponLookDirection * muzzleSmokeOffset.Z;
                }
                smoke.Emit(Mathx.RoundToInt(smoke.EmissionRate));
            }
        }
        if (barrelSmokeParticles is not null && bulletsJustFired >= barrelSmokeShots && !barrelSmokeActive)
        {
            barrelSmokeActive = true;
            barrelSmokeFrames = 0;
            // The run's clock starts with this shot, or once the third-person body stops barring the muzzle.
            _barrelSmokeWaiting = !muzzActive && thirdPerson;
            _barrelSmokeStart = Time.Now;
        }

        var water = PlayerWeaponsComponent?.waterMuzzleFlashColor ?? Color.White;
        var rgb = underWater ? water : Color.White;
        // The new alpha is kept in the flash colour: the frame routine fades it from there.
        muzzleFlashColor = new Color(rgb.R, rgb.G, rgb.B, Engine.Random.Range(0.4f, 0.5f));
        if (muzzleRendererComponent is { } r)
        {
            r.Material?.SetColor(Material.TintColorProperty, muzzleFlashColor);
            r.Enabled = true;
            float spin = Engine.Random.Range(0f, 360f);
            if (thirdPerson) r.Transform.LocalRotation *= Quat.AngleAxis(spin, Vec.Forward);
            else if (muzzleFlash is { } flash) flash.LocalRotation = Quat.AngleAxis(spin, Vec.Forward);
        }
    }

    // ---- barrel smoke ----

    /// <summary>
    /// One frame of the barrel smoke run: its clock starts once the muzzle is not barred, it emits from
    /// <see cref="BarrelSmokeLeadIn"/> after that until <see cref="barrelSmokeDuration"/> (counted from the same
    /// start, so a duration under the lead-in gives no smoke), skipping frames in which the weapon is still firing.
    /// A swing, a sprint or an off-hand throw ends the run.
    /// </summary>
    private void StepBarrelSmoke()
    {
        if (!barrelSmokeActive) return;
        float now = Time.Now;
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        if (_barrelSmokeWaiting)
        {
            if (!muzzActive && thirdPerson) return;
            _barrelSmokeWaiting = false;
            _barrelSmokeStart = now;
            return;
        }
        if (now < _barrelSmokeStart + BarrelSmokeLeadIn) return;
        bool goOn = now < _barrelSmokeStart + barrelSmokeDuration && now > lastMeleeTime + meleeAttackTime
            && FPSWalkerComponent is not { sprintActive: true } && PlayerWeaponsComponent is not { offhandThrowActive: true };
        if (!goOn || barrelSmokeParticles is not { } smoke)
        {
            barrelSmokeActive = false;
            return;
        }
        if (InputComponent is { fireHold: true } && !Reloading && now - shootStartTime <= 0.1f) return;
        if (thirdPerson && thirdPersonSmokePos is { } tp) smoke.Transform.Position = tp.Position;
        else if (mainCamTransform is { } cam)
        {
            var at = cam.Position;
            if (FPSPlayerComponent is not { zoomed: true }) at += cam.Right * barrelSmokeOffset.X + cam.Up * barrelSmokeOffset.Y;
            smoke.Transform.Position = at + cam.Forward * smokeForward + weaponLookDirection * barrelSmokeOffset.Z;
        }
        if (Time.TimeScale > 0f)
        {
            smoke.Emit(Mathx.RoundToInt(smoke.EmissionRate));
            barrelSmokeFrames++;
        }
    }

    // ---- shell casings ----

    private void StartShell()
    {
        if (MuzzleEffectsBarred || shellEjectDelay > 0f) StartRoutine(nameof(SpawnShell));
        else EjectShell();
    }

    /// <summary>A casing once the muzzle is no longer barred and after <see cref="shellEjectDelay"/>.</summary>
    public System.Collections.IEnumerator SpawnShell()
    {
        while (MuzzleEffectsBarred) yield return null;
        if (shellEjectDelay > 0f) yield return Wait.Seconds(shellEjectDelay);
        EjectShell();
    }

    /// <summary>
    /// Takes a casing from the scene's pool at the ejection port and throws it out sideways, up and a little
    /// forward. In the third-person view a casing of normal size is drawn half as big again and thrown as much
    /// harder, one of a scaled-up weapon is drawn smaller.
    /// </summary>
    private void EjectShell()
    {
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        bool zoomed = FPSPlayerComponent is { zoomed: true };
        var port = thirdPerson ? shellEjectPositionTP
            : zoomed && shellEjectPositionZoom is not null ? shellEjectPositionZoom
            : shellEjectPosition;
        if (port is null || VuqObjectPool_Krt.instance is not { } pool || !pool.Has(shellRBPoolIndex)) return;
        shellEjectPos = port;
        var casingObj = pool.SpawnPooledObj(shellRBPoolIndex, port.Position, port.Rotation);
        shell = casingObj;
        var casing = casingObj.GetComponent<ShellCasing>();
        if (casing is not null)
        {
            casing.playerObj = playerObj;
            casing.dzAiming = MouseLookComponent is { dzAiming: true };
            casing.PlayerRigidbody = playerObj?.GetComponent<RigidBody>();
            casing.WeaponBehaviorComponent = this;
            casing.RigidbodyComponent = casingObj.GetComponent<RigidBody>();
            casing.FPSPlayerComponent = FPSPlayerComponent;
            casing.gunObj = SceneObject;
            casing.objectPoolIndex = shellRBPoolIndex;
        }
        if (shellEjectPosition?.Parent is { } parent) casingObj.Transform.SetParent(parent, worldPositionStays: true);

        var scale = shellScale;
        if (thirdPerson) scale *= shellScale.X > 3f ? 0.65f : 1.5f;
        casingObj.Transform.LocalScale = scale;

        var rng = Engine.Random;
        shellEjectDirection = new Vector3(shellSide * (0.7f + 0.4f * rng.Value), shellUp * (0.6f + 0.5f * rng.Value),
            shellForward * (0.4f + 0.2f * rng.Value));
        Vector3 impulse = thirdPerson
            ? port.TransformDirection(shellEjectDirection) * (shellForce * (shellScale.X < 3f ? 1.5f : 1f))
            : Transform.TransformDirection(shellEjectDirection) * shellForce;
        if (casing is not null) casing.Initialise(impulse);
        else casingObj.GetComponent<RigidBody>()?.AddForce(impulse, ForceKind.Impulse);
    }
}
