using System.Numerics;
using Corvath.Engine.Audio;
using Corvath.Engine.Core;
using Corvath.Engine.Physics;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

/// <summary>
/// The player's central component, on the body next to the walker: hit points, hunger and thirst, the reaction to
/// damage (blocking, pain flash, pain sound, camera kick), healing and regeneration, death and restart, and the
/// references that tie the player to its camera, weapons and HUD. Damage, healing and the HUD numbers are in the
/// .Damage file, the frame routine and the end paths in the .Vitals file. The menu, pause, bullet-time, aiming,
/// crosshair and use-button steps of the frame routine hook in through the partial methods of the .Vitals file.
/// Fields are public and keep the names the walker, the weapons and the options menu read and write.
/// </summary>
public sealed partial class FPSPlayer_Krt : Logic, IStartHook, IFrameHook
{
    // ---- references ----
    public IWeaponSights? IronsightsComponent;
    public PlayerInputState? InputComponent;
    public FPSRigidBodyWalker_Krt? FPSWalkerComponent;
    public PlayerWeapons_Krt? PlayerWeaponsComponent;
    /// <summary>The current weapon; the weapons keep it up to date.</summary>
    public IHeldWeapon? WeaponBehaviorComponent;
    public SmoothMouseLook? MouseLookComponent;
    public IWeaponPivot? WeaponPivotComponent;
    public CameraControl? CameraControlComponent;
    /// <summary>The object named "NPC Manager", when the level has one.</summary>
    public SceneObject? NPCMgrObj;
    public SceneObject? weaponObj;
    /// <summary>The HUD canvas, activated at start.</summary>
    public SceneObject? canvasObj;
    public SceneObject? painFadeObj;
    public PainFade_Krt? painFadeComponent;
    public Image? painFadeImage;
    /// <summary>The full-screen cover of the level fader.</summary>
    public SceneObject? levelLoadFadeObj;
    /// <summary>Bar images whose fill shows the value / 100.</summary>
    public SceneObject? healthbar, hungerbar, thirstbar;
    /// <summary>The level fader, found at start (see <see cref="LevelFaders"/>).</summary>
    public Flow.ILevelFader? levelLoadFadeRef;
    public SceneObject? healthUiObj, healthUiObjShadow, ammoUiObj, ammoUiObjShadow, hungerUiObj, hungerUiObjShadow,
        thirstUiObj, thirstUiObjShadow, helpUiObj, helpUiObjShadow, waveUiObj, waveUiObjShadow, warmupUiObj, warmupUiObjShadow;
    public SceneObject? crosshairUiObj, hitmarkerUiObj;
    public Image? crosshairUiImage, hitmarkerUiImage;
    /// <summary>Health number (main and shadow) and the main text whose colour warns.</summary>
    public HudValueText? HealthText, HealthText2;
    public Text? healthUiText;
    public HudValueText? HungerText, HungerText2;
    public Text? HungerUIText;
    public HudValueText? ThirstText, ThirstText2;
    public Text? ThirstUIText;
    /// <summary>Game time of the player's last damaging hit; the hit marker shows for a moment after it.</summary>
    public float hitTime = -10f;
    /// <summary>The hit marker has been shown for the hit at <see cref="hitTime"/>.</summary>
    public bool hitMarkerState;
    /// <summary>Damaging hits the player's weapons have landed in this scene.</summary>
    public int hitsLanded;
    public Transform? mainCamTransform;

    // ---- health ----
    /// <summary>At start the assembly's root object lets its children go and is removed.</summary>
    public bool detachFromRoot = true;
    public float hitPoints = 100f;
    /// <summary>Healing never raises health above this.</summary>
    public float maximumHitPoints = 200f;
    public bool showHealth = true, showAmmo = true;
    /// <summary>When false, damage to a dead player shows 0 instead of the negative health.</summary>
    public bool showHpUnderZero = true;
    /// <summary>Damage does not lower health (the options menu toggles it).</summary>
    public bool invulnerable;
    public bool regenerateHealth;
    public float maxRegenHealth = 100f;
    public float healthRegenDelay = 7f;
    public float healthRegenRate = 25f;
    public float timeLastDamaged;

    // ---- hunger and thirst ----
    public bool usePlayerHunger;
    public float maxHungerPoints = 100f;
    /// <summary>Seconds per hunger point.</summary>
    public float hungerInterval = 7f;
    /// <summary>Current hunger; 0 is fed.</summary>
    public float hungerPoints;
    public float lastHungerTime, lastStarveTime;
    public float starveInterval = 3f;
    /// <summary>Health change per starve tick.</summary>
    public float starveDmgAmt = -5f;
    public bool usePlayerThirst;
    public float maxThirstPoints = 100f;
    public float thirstInterval = 7f;
    public float thirstPoints;
    public float lastThirstTime, lastThirstDmgTime;
    public float thirstDmgInterval = 3f;
    public float thirstDmgAmt = -5f;

    // ---- switches and state the controls use ----
    public bool allowBulletTime = true;
    public bool showHelpText = true;
    public bool pauseHidesCursor = true;
    /// <summary>Earliest time for the next pain sound.</summary>
    public float gotHitTimer = -1f;
    /// <summary>Colour of the pain image, read at start; a flash raises its alpha a little.</summary>
    public Color PainColor = Color.White;
    public Color painFadeColor;
    /// <summary>Divisor of the camera kick: a smaller value kicks harder.</summary>
    public float painScreenKickAmt = 0.016f;
    public float bulletTimeSpeed = 0.35f;
    public float sloMoMoveSpeed = 2f;
    public bool bulletTimeActive;
    public float initialFixedTime;
    public float usePressTime, useReleaseTime;
    public bool useState, pressButtonUpState;
    public Collider? objToPickup;
    public bool zoomBtnState = true;
    public float zoomStopTime;
    /// <summary>The player is aiming (or holding a block).</summary>
    public bool zoomed;
    public float zoomStart = -2f;
    public bool zoomStartState;
    public float zoomEnd;
    public bool zoomEndState;
    public float zoomDelay = 0.4f;
    public bool dzAiming;
    public bool crosshairEnabled = true;
    public bool crosshairVisibleState = true, crosshairTextureState;
    public bool useSwapReticle = true;
    public string? aimingReticle, hitmarkerReticle, pickupReticle, swapReticle, noPickupReticle, pickupTex;
    public Color pickupReticleColor = Color.White, reticleColor = Color.White, initialReticleColor = Color.White, hitmarkerColor = Color.White;
    public int rayMask = GameLayers.UseRay;
    public float reachDistance = 2.1f;
    public Vector3 camCrosshairPos;
    public bool raycastCrosshair;
    public bool pickUpBtnState = true;
    /// <summary>A level restart is under way; the walker ignores input meanwhile.</summary>
    public bool restarting;

    // ---- sounds and effects ----
    public AudioClip? painLittle, painBig, painDrown, gasp, catchBreath, die, dieDrown, jumpfx, enterBulletTimeFx, exitBulletTimeFx, hitMarker;
    /// <summary>Sparks shown where a blocked hit lands, and their distance ahead of the camera.</summary>
    public SceneObject? blockParticles;
    public float blockParticlesPos;
    public AudioSource[] aSources = [];
    /// <summary>Plays the player's sounds; <see cref="hitmarkfx"/> the hit marker.</summary>
    public AudioSource? otherfx, hitmarkfx;
    public bool bullettimefxstate;
    /// <summary>The last hit was blocked.</summary>
    public bool blockState;
    /// <summary>Cosine between the direction to the attacker and the player's forward.</summary>
    public float blockAngle;
    public bool canBackstab;
    public float moveCommandedTime;
    public bool menuDisplayed, paused;
    public float menuTime, pauseTime;
    public Transform myTransform = null!;

    public const float FadeInLength = 1.5f, FadeOutLength = 1.2f;

    /// <summary>One of the player's shots delivered damage: stamps the hit for the hit marker, which shows it once.</summary>
    public void UpdateHitTime()
    {
        hitTime = Time.Now;
        hitMarkerState = false;
        hitsLanded++;
    }

    public void OnStarted()
    {
        if (detachFromRoot && Transform.Parent is { } root)
        {
            root.DetachChildren();
            SceneObject.Destroy(root.SceneObject);
        }
        myTransform = Transform;
        var cam = SceneObject.FindTagged(GameTags.MainCamera);
        mainCamTransform = cam?.Transform ?? mainCamTransform;
        IronsightsComponent = GetComponent<IWeaponSights>() ?? IronsightsComponent;
        InputComponent = GetComponent<PlayerInputState>() ?? InputComponent;
        FPSWalkerComponent = GetComponent<FPSRigidBodyWalker_Krt>() ?? FPSWalkerComponent;
        MouseLookComponent = mainCamTransform?.Parent?.SceneObject.GetComponent<SmoothMouseLook>() ?? MouseLookComponent;
        CameraControlComponent = cam?.GetComponent<CameraControl>() ?? CameraControlComponent;
        weaponObj = CameraControlComponent?.weaponObj ?? weaponObj;
        if (weaponObj is { } weapons)
        {
            PlayerWeaponsComponent = weapons.GetComponent<PlayerWeapons_Krt>() ?? PlayerWeaponsComponent;
            WeaponPivotComponent = weapons.GetComponentDownwards<IWeaponPivot>() ?? WeaponPivotComponent;
        }

        if (painFadeObj is { } pain)
        {
            pain.SetActive(true);
            painFadeComponent = pain.GetComponent<PainFade_Krt>() ?? painFadeComponent;
            painFadeImage = pain.GetComponent<Image>() ?? painFadeImage;
            if (painFadeComponent is not null) painFadeComponent.painImageComponent = painFadeImage;
            if (painFadeImage is not null) PainColor = painFadeImage.Color;
            pain.SetActive(false);
        }
        menuDisplayed = false;
        canvasObj?.SetActive(true);
        NPCMgrObj = SceneObject.Find("NPC Manager") ?? NPCMgrObj;

        aSources = GetComponents<AudioSource>();
        otherfx = aSources.Length > 0 ? aSources[0] : null;
        hitmarkfx = aSources.Length > 1 ? aSources[1] : null;
        if (otherfx is not null) otherfx.SpatialBlend = 0f;
        if (hitmarkfx is not null) hitmarkfx.SpatialBlend = 0f;

        Flow.GameTimeScale.Reset();
        initialFixedTime = Time.FixedDeltaTime;
        usePressTime = 0f;
        useReleaseTime = -8f;
        GameLayers.ApplyCollisionMatrix();

        levelLoadFadeRef = LevelFaders.FindOrAdd(levelLoadFadeObj);
        if (levelLoadFadeRef is not null)
        {
            if (levelLoadFadeObj is { } cover && cover.GetComponent<Image>() is { } coverImage) levelLoadFadeRef.UseCover(cover, coverImage);
            levelLoadFadeRef.FadeAndLoadLevel(Color.Black, FadeInLength, true);
        }
        else if (levelLoadFadeObj is not null)
        {
            Engine.Log.Info("FPSPlayer_Krt: no level fader in the scene; the level starts uncovered and restarts without a fade.");
            levelLoadFadeObj.SetActive(false);
        }

        helpUiObj?.SetActive(showHelpText);
        helpUiObjShadow?.SetActive(showHelpText);
        StartControls();

        HealthText = healthUiObj?.GetComponent<HudValueText>() ?? HealthText;
        HealthText2 = healthUiObjShadow?.GetComponent<HudValueText>() ?? HealthText2;
        healthUiText = HealthText?.text ?? healthUiText;
        HungerText = hungerUiObj?.GetComponent<HudValueText>() ?? HungerText;
        HungerText2 = hungerUiObjShadow?.GetComponent<HudValueText>() ?? HungerText2;
        HungerUIText = HungerText?.text ?? HungerUIText;
        ThirstText = thirstUiObj?.GetComponent<HudValueText>() ?? ThirstText;
        ThirstText2 = thirstUiObjShadow?.GetComponent<HudValueText>() ?? ThirstText2;
        ThirstUIText = ThirstText?.text ?? ThirstUIText;
        ShowHealth();
        SetFill(healthbar, hitPoints / 100f);
        healthUiObj?.SetActive(showHealth);
        healthUiObjShadow?.SetActive(showHealth);
        ShowMeter(HungerText, HungerText2, HungerUIText, hungerPoints);
        ShowMeter(ThirstText, ThirstText2, ThirstUIText, thirstPoints);
        SetFill(hungerbar, hungerPoints / 100f);
        SetFill(thirstbar, thirstPoints / 100f);
        SetMeterShown(hungerUiObj, hungerUiObjShadow, hungerbar, HungerText, usePlayerHunger);
        SetMeterShown(thirstUiObj, thirstUiObjShadow, thirstbar, ThirstText, usePlayerThirst);

        bool waves = Engine.Preferences.GetInt("Game Type", 0) == 2;
        waveUiObj?.SetActive(waves);
        waveUiObjShadow?.SetActive(waves);
        warmupUiObj?.SetActive(waves);
        warmupUiObjShadow?.SetActive(waves);
    }
}
