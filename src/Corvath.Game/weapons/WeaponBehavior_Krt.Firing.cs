using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.UI;
using Corvath.Engine;

namespace Corvath.Game.Weapons;

// Shots: their geometry, projectiles and hits; then kick, muzzle flash, smoke, tracers and shells. The settings
// are all here with their creation values, with Fire(): the gates, the shot grid on the audio clock and the shot
// sound. The shot itself (round, spread, traces, hits, projectiles) is in the .Shot file; kick, flash, shells and
// tracers plug in through the partial methods at the end.
public sealed partial class WeaponBehavior_Krt
{
    // ---- damage and reach ----
    /// <summary>Damage of one hit (one pellet).</summary>
    public int damage = 10;
    public float damageAmt;
    /// <summary>Reach of traced shots and of melee weapons (m).</summary>
    public float range = 100f;
    public float rangeAmt;
    /// <summary>Projectiles (pellets) per shot.</summary>
    public int projectileCount = 1;
    /// <summary>Hits on flesh in the current shot; at most 3 get impact effects.</summary>
    public int hitCount;
    /// <summary>Layers shots and sweeps can hit.</summary>
    public int bulletMask = ScenePhysics.DefaultQueryLayers;
    /// <summary>Layers of the second trace below a water surface: <see cref="bulletMask"/> without the water layer.</summary>
    public int liquidMask;

    // ---- spread ----
    public float shotSpread;
    public float shotSpreadAmt;
    public bool useRecoilIncrease;
    public int shotsBeforeRecoil = 4;
    public float aimDirRecoilIncrease = 2f;
    public Vector3 direction;
    public Vector3 lookDirection;
    /// <summary>From the camera along the holder's forward, set every frame.</summary>
    public Vector3 weaponLookDirection;
    public Ray weaponRay;

    // ---- shot origin ----
    public Transform? shotOrigin;
    /// <summary>Where shots and tracers start, set every frame.</summary>
    public Vector3 origin;
    public float shotOriginDist = 0.5f;
    /// <summary>Marker template placed at the hit point on a breakable target.</summary>
    public SceneObject? hitposs;

    // ---- projectiles ----
    /// <summary>Pool entry of the projectile template; 0 traces instead of launching.</summary>
    public int projectilePoolIndex;
    public float projSpawnForward = 0.5f;
    public SceneObject? projectile;
    public RigidBody? projBody;
    public float projectileForce;
    public bool pullProjectileForce;
    public float minimumProjForce = 1.5f;
    public float projectileForceAmt;
    public float projRotUp, projRotSide;

    // ---- shot timing on the audio clock ----
    public double nextFireTime;
    public double lastFireTime;
    /// <summary>How far ahead of its due time a shot may be taken.</summary>
    public double schedulingTime = 0.1;
    /// <summary>A longer gap since the last shot restarts the shot grid; set to <see cref="fireRate"/> when raised.</summary>
    public double firingPauseMinimumTime = 0.05;
    public double time;
    public double oldTime;
    public float oldTimeChecked;
    public bool audioDisabled;
    public float firePitch = 1f;
    public AudioSource? autoFireAsource1, autoFireAsource2;
    public bool curAutofireAsource;
    public bool silentShots, initialSilentShots;
    public AudioClip? fireSnd, meleeSnd;
    public float fireVol = 0.9f;

    // ---- kick and view climb ----
    public float kickUp = 7f, kickSide = 2f, kickRoll = 15f;
    public float kickUpAmt, kickSideAmt, kickRollAmt = 20f;
    public Quaternion kickRotation = Quaternion.Identity;
    public float randZkick;
    public float kickBackAmtUnzoom = -0.025f, kickBackAmtZoom = -0.0175f;
    public bool useWeaponKick = true;
    public bool useViewClimb;
    public float viewClimbUp = 1f, viewClimbSide = 1f, viewClimbRight = 0.75f;
    public float viewKickIncrease = 1.75f;

    // ---- aim angles and roll ----
    /// <summary>Aim angles the weapon object turns toward (degrees).</summary>
    public Vector3 gunAnglesTarget;
    public Vector3 gunAngles, gunAngleVel;
    public float weapRollAmt = 1f, weapRollAmtSmoothed, rollAngleVel;
    public float strafeSmoothed;
    public float rollRot, rollNeutralAngle, initialRollAngle;
    public float rollSwayAmt = 30f, strafeRoll = 0.5f;
    public float blockRoll = 30f, backstabRoll = 30f;

    // ---- muzzle flash and light ----
    public Transform? muzzleFlash;
    public Renderer? FPmuzzleRenderer, TPmuzzleRenderer, muzzleRendererComponent;
    public Color muzzleFlashColor = new(1f, 1f, 1f, 0f);
    /// <summary>Flash fade speed in alpha per second: 6.5 automatic, 3.5 semi-automatic, 2 with several pellets.</summary>
    public float muzzleFlashReduction = 6.5f;
    public SceneObject? muzzleLightObj;
    public Light? muzzleLightComponent;
    public float muzzleLightDelay = 0.1f;
    public float muzzleLightReduction = 100f;
    /// <summary>Muzzle effects are allowed (the third-person body model may clear it).</summary>
    public bool muzzActive = true;

    // ---- smoke ----
    public bool useMuzzleSmoke = true;
    public ParticleSystem? muzzleSmokeParticles;
    public Renderer? muzzleSmokeComponent;
    public Vector3 muzzleSmokeOffset;
    public Color muzzleSmokeColor = Color.White;
    public float muzzleSmokeAlpha = 0.25f;
    public ParticleSystem? barrelSmokeParticles;
    public Vector3 barrelSmokeOffset;
    public int barrelSmokeShots;
    public float barrelSmokeDuration = 0.35f;
    public bool barrelSmokeActive;
    public float smokeForward = 0.15f;
    public Transform? thirdPersonSmokePos;

    // ---- tracers ----
    public bool useTracers = true;
    public Vector3 tracerOffset;
    public float tracerDist, tracerSwimDist, tracerDistTp;

    // ---- shells ----
    public bool spawnShell;
    public int shellRBPoolIndex;
    public SceneObject? shell;
    public Transform? shellEjectPosition, shellEjectPositionZoom, shellEjectPositionTP;
    public Transform? shellEjectPos;
    public Vector3 shellEjectDirection;
    public Vector3 shellScale = Vector3.One;
    public float shellEjectDelay;
    public float shellForce = 0.2f, shellUp = 0.75f, shellSide = 1f, shellForward = 0.1f;
    public int shellDuration = 5;
    public float shellRotateUp = 0.25f, shellRotateSide = 0.25f;

    /// <summary>
    /// One shot or swing, when the weapon may take it: rounds, readiness, raise and recovery, the reload interlock
    /// and the rate of fire. Due times form a grid <see cref="fireRate"/> apart on the audio clock (game time for
    /// slow weapons or when the audio clock stands still); a shot is taken in the first frame at least 0.8 ×
    /// <see cref="fireRate"/> after the previous due time and within <see cref="schedulingTime"/> of its own, and at
    /// time scale 1 its sound is scheduled exactly at its due time, so rapid fire sounds even whatever the frames do.
    /// A gap longer than <see cref="firingPauseMinimumTime"/> restarts the grid at the current time.
    /// </summary>
    public void Fire()
    {
        float now = Time.Now;
        var walker = FPSWalkerComponent;
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        if (!meleeActive && ((doReload && bulletsLeft <= 0) || (!doReload && ammo <= 0) || (semiAuto && semiState))) return;
        // The body model sets disableFiring for the 0.7 s of a prone transition: no shot then, in either view.
        if (CameraControlComponent is { rotating: true } || disableFiring) return;
        if (walker is { holdingBreath: true } && !meleeActive && !(fireableUnderwater && !walker.lowerGunForSwim))
        {
            if (cantFireState)
            {
                Click(noammoSnd);
                cantFireState = false;
                waterFireState = true;
            }
            return;
        }
        if (!meleeActive && (doReload || ammo <= 0))
        {
            if (!IsShellByShell && Reloading) return;
            if (IsShellByShell && Reloading && !(bulletsLeft >= 2 * bulletsToReload && now > reloadEndTime + reloadTime)) return;
            if (IsShellByShell && !Reloading && bulletsLeft <= 0) return;
        }
        if (!((canShoot && PlayerWeaponsComponent is not { switching: true }) || doReleaseFire || meleeActive)) return;
        if (!(now > recoveryTime + recoveryTimeAmt || thirdPerson || doReleaseFire || meleeActive)) return;
        if (!(now > startTime + readyTimeAmt)) return;

        SampleShotClock();
        if (time < lastFireTime + 0.8 * fireRate) return;
        if (time > lastFireTime + firingPauseMinimumTime) nextFireTime = time;
        if (Time.TimeScale < 1f && now < shootStartTime + fireRate) return;
        if (!(time > nextFireTime - schedulingTime)) return;

        firePitch = Engine.Random.Range(0.96f, 1f);
        bool offhand = meleeActive;
        if (offhand)
        {
            PlayShot(meleeSnd, fireVol);
            silentShots = true;
        }
        else
        {
            if (Time.TimeScale != 1f) PlayShot(fireSnd, fireVol);
            // A due time on game time means nothing to the audio clock: such a shot sounds at once.
            else PlayerAltAutoFireSources(audioDisabled ? Time.AudioClock : nextFireTime);
            silentShots = initialSilentShots;
        }
        lastFireTime = nextFireTime;
        nextFireTime += fireRate;
        if (IsShellByShell)
        {
            bulletsReloaded = 0;
            reloadStartTime = reloadEndTime = reloadLastStartTime = -16f;
        }

        // The shot's first step (kick, round, spread, traces) runs before this shot counts in the string.
        TakeShot(offhand);
        StopRoutine("Reload");
        Reloading = false;
        if (otherfx is not null) otherfx.Clip = null;
        if (!offhand && !IsMelee)
        {
            bulletsJustFired += 1;
            ShotEffects();
        }
        if (walker is { holdingObject: true }) return;
        shootStartTime = now;
        shooting = true;
        doReleaseFire = false;
    }

    /// <summary>
    /// Reads the clock the shot grid runs on into <see cref="time"/>: the audio clock while it moves and the weapon
    /// fires faster than 0.3 s, else game time. Each change of clock starts the grid again from 0, since due times
    /// of one clock are meaningless on the other.
    /// </summary>
    private void SampleShotClock()
    {
        double audio = Time.AudioClock;
        if (audio != oldTime && fireRate < 0.3f)
        {
            if (audioDisabled) lastFireTime = nextFireTime = 0;
            audioDisabled = false;
            time = audio;
        }
        else
        {
            if (!audioDisabled) lastFireTime = nextFireTime = 0;
            audioDisabled = true;
            time = Time.NowDouble;
        }
    }

    /// <summary>
    /// The shot sound scheduled on the audio clock at <paramref name="playTime"/> (a time passed plays at once). Two
    /// sources take turns, so a scheduled shot does not cut off the one before it; the second is made on the weapon
    /// holder when the scene gave none.
    /// </summary>
    public void PlayerAltAutoFireSources(double playTime)
    {
        if (fireSnd is null) return;
        autoFireAsource1 ??= firefx ?? NewShotSource();
        autoFireAsource2 ??= NewShotSource();
        if (firefx is not null) firefx.Clip = fireSnd;
        autoFireAsource2.Clip = fireSnd;
        var source = curAutofireAsource ? autoFireAsource1 : autoFireAsource2;
        source.Clip = fireSnd;
        source.Volume = fireVol;
        source.PlayScheduled(playTime);
        curAutofireAsource = !curAutofireAsource;
        SoundPlayed?.Invoke(fireSnd);
    }

    private AudioSource NewShotSource()
    {
        var source = (weaponObj ?? SceneObject).AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        source.PanStereo = 0f;
        source.Pitch = firefx?.Pitch ?? 1f;
        return source;
    }

    /// <summary>Muzzle flash and shell casing of a firearm shot.</summary>
    partial void ShotEffects();

    /// <summary>The weapon's kick and the view's climb for one firearm shot.</summary>
    partial void WeaponKick();

    /// <summary>A tracer (or, under water, bubbles) along one projectile's spread direction.</summary>
    partial void EmitTracers(Vector3 direction);

    /// <summary>Finds the flash renderer, the muzzle light and the smoke renderer at start.</summary>
    partial void StartMuzzleEffects();

    /// <summary>Hides the flash renderers, remembers the flash tint and switches the muzzle light off.</summary>
    partial void HideMuzzleFlash();

    /// <summary>Starts the aim angles at their target and records the model's roll.</summary>
    private void StartAimAngles()
    {
        gunAngles = gunAnglesTarget;
        if (weaponMesh is { } mesh) initialRollAngle = mesh.Transform.LocalEulerAngles.Z;
        Transform.LocalEulerAngles = gunAngles;
    }

    private void ResetAimAngles()
    {
        gunAngles = gunAnglesTarget;
        Transform.LocalEulerAngles = gunAngles;
    }
}
