using System.Numerics;
using Corvath.Engine.Animation;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine;
using Corvath.Game.Player;

namespace Corvath.Game.Weapons;

/// <summary>
/// One first-person weapon: firearm, shotgun, melee weapon, bow, thrown grenade or the empty hands. Every weapon
/// the player can hold is a scene object under the weapon holder with one of these on it; the inventory raises one
/// at a time and calls <see cref="InitializeWeapon"/>. The component keeps the weapon's configuration and its
/// run-time state: magazine and reserve, reload progress, readiness, fire mode and trigger.
///
/// The class is split by concern: this file holds the state, ammunition, reload, timing and references and the
/// start and raise steps; .Config the settings other components read (sights, zoom, bob, sway, block, third
/// person); .Firing the shot, projectile, kick and effect settings and <see cref="Fire"/>; .PullRelease the draw of
/// bows and grenades and the off-hand bash; .Shading the tint and the flashlight; .Frame the frame routine;
/// .Reload the reload routine, <see cref="CheckForReload"/> and <see cref="finaldie"/>.
///
/// The kind of weapon follows from its settings: <see cref="unarmed"/> (the empty hands), a non-zero
/// <see cref="meleeSwingDelay"/> (melee), <see cref="doReload"/> with <see cref="bulletsToReload"/> equal to
/// <see cref="bulletsPerClip"/> (magazine) or below it (shell by shell), no <see cref="doReload"/> (no magazine:
/// every shot takes from <see cref="ammo"/>), <see cref="fireOnRelease"/> (pull and release).
///
/// Timed routines are started and stopped by name on the weapon: "Reload", "FireOneShot", "MuzzFlash",
/// "SpawnShell". Starting one runs its first step at once; stopping a name ends every pending run of it.
/// </summary>
public sealed partial class WeaponBehavior_Krt : Logic, IHeldWeapon, IStartHook, IFrameHook
{
    /// <summary>The weapon whose start step ran last.</summary>
    // Held per engine (see EngineHeld): one engine per process in the game, one per test side by side.
    private sealed class EngineState
    {
        public WeaponBehavior_Krt? weapon_behave;
    }
    private static EngineState HeldState => Corvath.Engine.Core.EngineHeld<EngineState>.Value;

    public static WeaponBehavior_Krt? weapon_behave { get => HeldState.weapon_behave; set => HeldState.weapon_behave = value; }

    /// <summary>Raised for every sound the weapon plays or clicks, with the clip (tests and reports listen).</summary>
    public event Action<AudioClip>? SoundPlayed;

    // ---- role and inventory flags (read mostly by the inventory) ----
    public bool haveWeapon;
    /// <summary>Reachable by next/previous selection.</summary>
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    /// <summary>Index of this weapon in the inventory; also picks the camera's reload animation.</summary>
    public int weaponNumber;
    /// <summary>Template spawned when the weapon is dropped.</summary>
    public SceneObject? weaponDropObj;
    /// <summary>Dropping is refused.</summary>
    public bool dropWillDupe;
    /// <summary>Lowered further when switched away.</summary>
    public bool verticalWeapon;
    /// <summary>The empty-hands slot: no firing, no ammunition display, no reload.</summary>
    public bool unarmed;
    /// <summary>A weapon without magazine that stays raised when its ammunition runs out.</summary>
    public bool nonReloadWeapon;

    // ---- ammunition ----
    /// <summary>Reserve rounds (for a weapon without magazine: everything it has); clamped to 0 … maxAmmo at start.</summary>
    public int ammo = 150;
    public int maxAmmo = 999;
    /// <summary>Rounds in the magazine; the level's bullet budget replaces it at start.</summary>
    public int bulletsLeft;
    public int bulletsPerClip = 30;
    /// <summary>Rounds loaded per reload step; clamped to 0 … bulletsPerClip at start, so the default is a magazine weapon.</summary>
    public int bulletsToReload = 50;
    /// <summary>The weapon has a magazine and reloads.</summary>
    public bool doReload = true;
    public int bulletsNeeded;
    /// <summary>Rounds loaded so far in the current shell-by-shell reload.</summary>
    public int bulletsReloaded;
    /// <summary>Rounds fired in the current string of shots.</summary>
    public int bulletsJustFired;
    /// <summary>With no rounds at all a fire press bashes instead of clicking.</summary>
    public bool meleeIfNoAmmo;

    // ---- rate of fire and trigger ----
    /// <summary>Least time between shots.</summary>
    public float fireRate = 0.097f;
    public bool semiAuto;
    /// <summary>The shot for the current press has been fired.</summary>
    public bool semiState;
    public bool fireModeSelectable;
    /// <summary>Armed for the next fire-mode press (set while the input is up).</summary>
    public bool fireModeState;
    public bool burstFire;
    /// <summary>Fire-mode cycling includes bursts: automatic → semi-automatic → burst → automatic.</summary>
    public bool burstAndAuto;
    public int burstShots = 3;
    public bool burstState;
    public int burstShotsFired;
    /// <summary>The trigger is still held after starting a burst.</summary>
    public bool burstHold;
    /// <summary>The weapon is raised and ready (not in its sprint pose).</summary>
    public bool canShoot = true;
    /// <summary>A shot was fired within the last 0.2 s.</summary>
    public bool shooting;
    /// <summary>Game time of the last shot.</summary>
    public float shootStartTime = -16f;
    /// <summary>Armed for one empty click or one under-water refusal click.</summary>
    public bool cantFireState;
    public bool waterFireState;
    public bool fireableUnderwater = true;
    /// <summary>No firing while the third-person camera is active.</summary>
    public bool disableFiring;
    public bool showAimingCrosshair = true, showZoomedCrosshair;

    // ---- melee weapons ----
    /// <summary>Non-zero marks a melee weapon: seconds from the start of a swing to its hit test.</summary>
    public float meleeSwingDelay;
    public float tpMeleeSwingDelay = 1f;
    /// <summary>The next swing is the right-hand one.</summary>
    public bool swingSide;

    // ---- timing ----
    /// <summary>Length of a magazine reload, or of one shell-by-shell step.</summary>
    public float reloadTime = 1.75f;
    public float reloadStartTime;
    public float reloadEndTime;
    /// <summary>Length of the closing pump after a shell-by-shell reload.</summary>
    public float reloadLastTime = 1.2f;
    public float reloadLastStartTime;
    /// <summary>The closing pump is playing.</summary>
    public bool lastReload;
    /// <summary>The current reload was asked for (reload input, sprint reload) or was completed early.</summary>
    public bool sprintReloadState;
    /// <summary>Time to raise the weapon after selection before it may act.</summary>
    public float readyTime = 0.6f;
    public float offhandThrowReadyMod = 0.4f;
    public float readyTimeAmt;
    /// <summary>Set by the inventory when the weapon comes back after an off-hand throw.</summary>
    public bool isOffhandThrow;
    /// <summary>Game time the weapon was raised.</summary>
    public float startTime;
    /// <summary>Game time the weapon left its sprint pose.</summary>
    public float recoveryTime;
    /// <summary>Time after leaving the sprint pose before firing: 0.2 with the pistol poses, else 0.4 (set at start).</summary>
    public float recoveryTimeAmt = 0.4f;
    /// <summary>The weapon is in its ready pose.</summary>
    public bool sprintState;
    public bool sprintAnimState;
    public bool hideAnimState;
    /// <summary>The walker's move inputs this frame.</summary>
    public float horizontal, vertical;
    /// <summary>Pistol-style sprint and reload animations.</summary>
    public bool PistolSprintAnim;

    // ---- references (resolved at start and by InitializeWeapon) ----
    public Transform? myTransform;
    public Transform? mainCamTransform;
    public SceneObject? playerObj;
    /// <summary>The weapon holder.</summary>
    public SceneObject? weaponObj;
    public FPSPlayer_Krt? FPSPlayerComponent;
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public Ironsights_Krt? IronsightsComponent;
    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    public PlayerInputState? InputComponent;
    public SmoothMouseLook? MouseLookComponent;
    public WeaponPivot_Krt? WeaponPivotComponent;
    public CameraControl? CameraControlComponent;
    public PlayerCharacter_Krt? PlayerCharacterComponent;
    /// <summary>On this object: sprint poses; its layer-0 state gates mode switching and the empty click.</summary>
    public Animator? AnimatorComponent;
    /// <summary>On <see cref="weaponMesh"/>: the first-person weapon animations.</summary>
    public Animator? WeaponAnimatorComponent;
    public Animator? CameraAnimatorComponent;
    /// <summary>The visible first-person model.</summary>
    public SceneObject? weaponMesh;
    public AmmoText? AmmoText1, AmmoText2;
    public CapsuleCollider? capsule;
    /// <summary>The holder's audio sources: shot, effects, second shot.</summary>
    public AudioSource[] aSources = [];
    public AudioSource? firefx, otherfx;

    // ---- sounds ----
    public AudioClip? reloadSnd, reloadLastSnd, noammoSnd, readySnd;

    // ---- third person ----
    /// <summary>The first-person model is shrunk away for the third-person view.</summary>
    public bool thirdpersonState;
    public Vector3 initialWeaponMeshScale = Vector3.One, weaponMeshInitalPos;

    /// <summary>A reload is under way in the player's weapons (the flag is shared by all of them).</summary>
    private static bool Reloading { get => Ironsights_Krt.reloading; set => Ironsights_Krt.reloading = value; }

    /// <summary>A melee weapon: swings instead of shots, its magazine filled at start.</summary>
    public bool IsMelee => meleeSwingDelay != 0f;
    /// <summary>Reloads one step of <see cref="bulletsToReload"/> rounds at a time until full.</summary>
    public bool IsShellByShell => bulletsToReload < bulletsPerClip;

    // ---- start ----

    public void OnStarted()
    {
        weapon_behave = this;
        ApplyLevelBudget();
        ResolveReferences();
        if (weaponMesh is { } mesh)
        {
            weaponMeshInitalPos = mesh.Transform.LocalPosition;
            initialWeaponMeshScale = mesh.Transform.LocalScale;
        }
        TakeAudioSources();
        StartShading();
        StartMuzzleEffects();
        if (unarmed) return;

        if (IsMelee) bulletsLeft = bulletsPerClip;
        else
        {
            HideMuzzleFlash();
            bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
        }
        muzzleFlashReduction = projectileCount >= 2 ? 2f : semiAuto ? 3.5f : 6.5f;
        liquidMask = bulletMask & ~(1 << GameLayers.Water);
        shootStartTime = -1f;
        shotSpreadAmt = shotSpread;
        StartAimAngles();
        initialSilentShots = silentShots;
        ammo = Math.Clamp(ammo, 0, maxAmmo);
        bulletsToReload = Math.Clamp(bulletsToReload, 0, bulletsPerClip);
        recoveryTimeAmt = PistolSprintAnim ? 0.2f : 0.4f;
    }

    /// <summary>
    /// The magazine a level starts with: the level catalogue's bullet budget for the stored level number, capped
    /// by the magazine later in the start step. Levels the budgets do not cover keep the configured rounds.
    /// </summary>
    private void ApplyLevelBudget()
    {
        int level = Engine.Preferences.GetInt("CurrentLevel", 0);
        if (Levels.Data.LevelCatalog.Load().Catalog?.BulletBudgetFor(level) is not int budget) return;
        bulletsLeft = budget;
        Engine.Log.Info("Level bullet " + budget);
    }

    /// <summary>The player, the holder and their components, reached from the camera controller on the main camera.</summary>
    private void ResolveReferences()
    {
        myTransform = Transform;
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        mainCamTransform = cam?.Transform ?? mainCamTransform;
        CameraControlComponent = cam?.GetComponent<CameraControl>() ?? CameraControlComponent;
        CameraAnimatorComponent = cam?.GetComponent<Animator>() ?? CameraAnimatorComponent;
        if (CameraControlComponent is { } control)
        {
            playerObj = control.playerObj ?? playerObj;
            weaponObj = control.weaponObj ?? weaponObj;
            PlayerCharacterComponent = control.PlayerCharacterComponent ?? PlayerCharacterComponent;
        }
        FPSPlayerComponent = playerObj?.GetComponent<FPSPlayer_Krt>() ?? FPSPlayerComponent;
        if (FPSPlayerComponent is { } player)
        {
            FPSWalkerComponent = player.FPSWalkerComponent ?? FPSWalkerComponent;
            IronsightsComponent = player.IronsightsComponent as Ironsights_Krt ?? IronsightsComponent;
            PlayerWeaponsComponent = player.PlayerWeaponsComponent ?? PlayerWeaponsComponent;
            InputComponent = player.InputComponent ?? InputComponent;
            MouseLookComponent = player.MouseLookComponent ?? MouseLookComponent;
            WeaponPivotComponent = player.WeaponPivotComponent as WeaponPivot_Krt ?? WeaponPivotComponent;
        }
        AnimatorComponent = GetComponent<Animator>() ?? AnimatorComponent;
        WeaponAnimatorComponent = weaponMesh?.GetComponent<Animator>() ?? WeaponAnimatorComponent;
        capsule = playerObj?.GetComponent<CapsuleCollider>() ?? capsule;
    }

    /// <summary>The holder's sources in order: shot, effects, second shot.</summary>
    private void TakeAudioSources()
    {
        if (weaponObj is null) return;
        aSources = weaponObj.GetComponents<AudioSource>();
        otherfx = aSources.Length > 1 ? aSources[1] : null;
        firefx = aSources.Length > 0 ? aSources[0] : null;
        if (firefx is not null) firefx.Clip = fireSnd;
        autoFireAsource1 = firefx;
        autoFireAsource2 = aSources.Length > 2 ? aSources[2] : null;
    }

    // ---- raise ----

    /// <summary>
    /// Called by the inventory when it raises this weapon: takes its references and sources again, shows or hides
    /// the ammunition, lowers a dry weapon without magazine, and plays the raise. It may run before the start step
    /// (the inventory selects its first weapon while it is being created).
    /// </summary>
    public void InitializeWeapon()
    {
        ResolveReferences();
        WeaponAnimatorComponent = weaponMesh?.GetComponent<Animator>() ?? WeaponAnimatorComponent;
        FPSWalkerComponent = playerObj?.GetComponent<FPSRigidBodyWalker_Krt>() ?? FPSWalkerComponent;
        PlayerWeaponsComponent = weaponObj?.GetComponent<PlayerWeapons_Krt>() ?? PlayerWeaponsComponent;
        TakeAudioSources();
        if (firefx is not null)
        {
            firefx.SpatialBlend = 0f;
            firefx.PanStereo = 0f;
        }
        if (autoFireAsource2 is not null) autoFireAsource2.Clip = fireSnd;
        firingPauseMinimumTime = fireRate;

        CancelWeaponPull(false);
        muzzActive = true;

        var player = FPSPlayerComponent;
        AmmoText1 = player?.ammoUiObj?.GetComponent<AmmoText>() ?? AmmoText1;
        AmmoText2 = player?.ammoUiObjShadow?.GetComponent<AmmoText>() ?? AmmoText2;
        player?.canvasObj?.SetActive(true);
        bool showText = player is { showAmmo: true } && !unarmed && !IsMelee;
        if (AmmoText1 is not null) { AmmoText1.visible = showText; AmmoText1.Refresh(); }
        if (AmmoText2 is not null) { AmmoText2.visible = showText; AmmoText2.Refresh(); }

        if (!unarmed && !doReload && !nonReloadWeapon && ammo <= 0 && FPSWalkerComponent is { } walker) walker.hideWeapon = true;
        StartFlashlight();

        if (unarmed || (ammo <= 0 && !doReload && meleeSwingDelay <= 0f) || Time.SceneTime <= 2f
            || PlayerWeaponsComponent is not { switching: true }) return;

        StopRoutine("Reload");
        Reloading = false;
        startTime = Time.Now;
        ResetAimAngles();
        if (isOffhandThrow)
        {
            isOffhandThrow = false;
            readyTimeAmt = readyTime * offhandThrowReadyMod;
        }
        else
        {
            readyTimeAmt = readyTime;
            Click(readySnd);
            if (PlayerWeaponsComponent is not { offhandThrowActive: true }) WeaponTrigger("Ready");
        }
    }

    // ---- sounds and animation triggers ----

    /// <summary>A click on the effects source: volume 1, the clip once at full volume.</summary>
    private void Click(AudioClip? clip)
    {
        if (clip is null || otherfx is null) return;
        otherfx.Volume = 1f;
        otherfx.Clip = clip;
        otherfx.PlayOneShot(clip, 1f);
        SoundPlayed?.Invoke(clip);
    }

    /// <summary>The effects source's clip played from its start.</summary>
    private void PlayEffect(AudioClip? clip, float volume = 1f)
    {
        if (otherfx is null) return;
        otherfx.Volume = volume;
        otherfx.Clip = clip;
        if (clip is null) return;
        otherfx.Play();
        SoundPlayed?.Invoke(clip);
    }

    /// <summary>A sound once on the shot source.</summary>
    private void PlayShot(AudioClip? clip, float volume)
    {
        if (clip is null || firefx is null) return;
        firefx.PlayOneShot(clip, volume);
        SoundPlayed?.Invoke(clip);
    }

    private void WeaponTrigger(string trigger) => WeaponAnimatorComponent?.SetTrigger(trigger);

    private void CameraTrigger(string trigger, bool atNormalSpeed = true)
    {
        if (CameraAnimatorComponent is not { } camera) return;
        if (atNormalSpeed) camera.Speed = 1f;
        camera.SetTrigger(trigger);
    }

    /// <summary>The body model's trigger, when there is a body animator and the player is not prone.</summary>
    private void BodyTrigger(string trigger)
    {
        if (PlayerModelAnim is { } body && FPSWalkerComponent is not { prone: true }) body.SetTrigger(trigger);
    }

    /// <summary>The weapon object's animation is past 65 % of its current state (or it has no animation to wait for).</summary>
    private bool PoseSettled() =>
        AnimatorComponent is not { IsInitialized: true } animator || animator.GetCurrentStateInfo(0).NormalizedTime > 0.65f;

    // ---- the player's view of the weapon ----

    bool IHeldWeapon.canZoom => canZoom;
    bool IHeldWeapon.meleeActive => meleeActive;
    bool IHeldWeapon.canJumpZoom => canJumpZoom;
    bool IHeldWeapon.zoomIsBlock => zoomIsBlock;
    float IHeldWeapon.blockDefenseAmt => blockDefenseAmt;
    bool IHeldWeapon.onlyBlockMelee => onlyBlockMelee;
    float IHeldWeapon.blockCoverage => blockCoverage;
    AudioClip? IHeldWeapon.blockSound => blockSound;
    bool IHeldWeapon.hitCancelsBlock => hitCancelsBlock;
    float IHeldWeapon.shootStartTime => shootStartTime;
    float IHeldWeapon.fireRate => fireRate;
    bool IHeldWeapon.shooting { get => shooting; set => shooting = value; }
}
