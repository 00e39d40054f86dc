using System.Collections;
using System.Numerics;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Maths;
using Corvath.Engine.Physics;
using Corvath.Engine.Rendering;
using Corvath.Engine.Scheduling;
using Corvath.Engine.UI;
using Corvath.Engine;
using Corvath.Game.Flow;
using Corvath.Game.Weapons;

namespace Corvath.Game.Player;

// The player's controls, the rest of the frame routine: the options-menu and pause keys, bullet time and the easing
// of slow motion back to normal speed, the aim button, the hit marker, the crosshair (visibility, colour, icon and,
// after every frame, its place on the screen), the use button with its prompt, and the cursor lock.
//
// Time scale: the menu and pause keys freeze the world through requests of their own ("options-menu",
// "pause-key"), so closing gives back exactly what was there, and they leave the scale alone while a dialog or a
// freeze owns it (the Play freeze, the pause dialog, a result, a commercial break). Bullet time and the easing
// write the "bullet-time" request and only take over slow motion (GameTimeScale.IsEasable).
public sealed partial class FPSPlayer_Krt : IAfterFrameHook, IDestroyHook
{
    /// <summary>Time-scale requests of the options-menu key and of the pause key (outside the gameplay scene).</summary>
    public const string MenuTimeScale = "options-menu", PauseKeyTimeScale = "pause-key";
    /// <summary>How long the hit marker shows after a hit.</summary>
    public const float HitMarkerTime = 0.3f;
    /// <summary>The crosshair comes back this long after aiming ends.</summary>
    public const float CrosshairReturnDelay = 0.2f;
    /// <summary>A use press shorter than this is a tap; it also bounds the busy time after a sprint.</summary>
    public const float UseTapTime = 0.4f;
    /// <summary>Easing rate of bullet time and of slow motion back to 1 (per second of scaled time).</summary>
    public const float BulletTimeRate = 3f;

    // ---- controls state (with the fields of the main file) ----
    /// <summary>The options menu component, switched on while it shows (optional).</summary>
    public Logic? MainMenuComponent;
    /// <summary>The aim button's mode when the aiming component says none: both (a tap toggles, a hold ends on release).</summary>
    public int defaultZoomMode = 2;
    public RayHit hit, hit2;
    /// <summary>The character the use ray found for a backstab.</summary>
    public IPlayerNpc? AIComponent;
    /// <summary>The use button's prompt on the HUD (optional) and the text it shows now ("" when none).</summary>
    public Text? usePromptText;
    public string usePrompt = "";
    /// <summary>The desktop settings read at start.</summary>
    public ControlSettings controlSettings = ControlSettings.Defaults;
    /// <summary>The player owns the cursor lock: locked while playing, free in menus, pauses and dialogs.</summary>
    public bool manageCursor = true;
    /// <summary>Hit markers shown in this scene (one per hit that was not a melee hit).</summary>
    public int hitMarkersShown;

    private WeaponPickup? _promptPickup;
    private string _pickupPrompt = "";

    public const string PromptTake = "F  Take ", PromptUse = "F  Use", PromptCommand = "F  Command", PromptBackstab = "Backstab";

    partial void StartControls()
    {
        controlSettings = ControlSettings.Read(Engine.Preferences);
        reticleColor = initialReticleColor = controlSettings.CrosshairColour;
        aimingReticle = Reticles.ForStyle(controlSettings.Crosshair);
        hitmarkerReticle ??= Reticles.HitMarker;
        pickupReticle ??= Reticles.Pickup;
        swapReticle ??= Reticles.Swap;
        noPickupReticle ??= Reticles.NoPickup;
        hitmarkerColor = hitmarkerColor.WithAlpha(0.7f);
        if (crosshairUiObj is { } cross)
        {
            crosshairUiImage ??= cross.GetComponent<Image>();
            UpdateReticle(true);
        }
        if (hitmarkerUiObj is { } marker)
        {
            hitmarkerUiImage ??= marker.GetComponent<Image>();
            if (hitmarkerUiImage is not null) hitmarkerUiImage.Color = hitmarkerColor;
            marker.SetActive(false);
        }
        crosshairVisibleState = true;
        crosshairTextureState = false;
        if (manageCursor && MouseLookComponent is { } look) look.lockCursor = false;
        if (MainMenuComponent is not null) MainMenuComponent.Enabled = false;
        usePrompt = "";
        if (usePromptText is not null)
        {
            usePromptText.Value = "";
            usePromptText.SceneObject.SetActive(false);
        }
    }

    /// <summary>The menu, pause and bullet-time steps and the aim button's delay.</summary>
    partial void UpdateControlsBeforeVitals()
    {
        var input = InputComponent;
        if (input is not null)
        {
            MenuKey(input);
            PauseKey(input);
        }
        BulletTimeStep(input);
        zoomDelay = ZoomDelayFor((IronsightsComponent as IAimingMode)?.zoomMode ?? defaultZoomMode);
    }

    /// <summary>The aim button, the hit marker, the crosshair and the use button.</summary>
    partial void UpdateControlsAfterVitals()
    {
        UpdateCursor();
        if (InputComponent is not { } input) return;
        float now = Time.Now;
        AimButton(input, now);
        AimStopTime(now);
        UpdateHitmarker();
        CrosshairVisibility(now);
        CrosshairAlpha();
        UseButton(input, now);
        Interaction(input, now);
        pickUpBtnState = !input.useHold;
    }

    /// <summary>The aim button's tap/hold delay by mode: hold 0, toggle 999, both 0.4 s.</summary>
    public static float ZoomDelayFor(int zoomMode) => zoomMode switch
    {
        0 => 0f,
        1 => 999f,
        _ => 0.4f,
    };

    // ---- options menu and pause ----

    private void MenuKey(PlayerInputState input)
    {
        if (!input.menuPress || MainMenuComponent is not IOptionsMenu { useMainMenu: true }) return;
        if (menuDisplayed)
        {
            MainMenuComponent.Enabled = false;
            paused = false;
            menuDisplayed = false;
        }
        else
        {
            MainMenuComponent.Enabled = true;
            menuDisplayed = true;
        }
        var requests = Time.ScaleRequests;
        if (GameTimeScale.HeldByDialog(requests.Winner)) return;
        if (requests.Scale > 0f)
        {
            if (!paused) menuTime = requests.Scale;
            requests.Set(MenuTimeScale, 0f);
        }
        else if (!paused) requests.Clear(MenuTimeScale);
    }

    /// <summary>
    /// The pause key freezes and unfreezes the world where no pause dialog exists (the training ground, previews).
    /// In the gameplay scene the same key belongs to <see cref="PauseHotkey"/>, which opens the pause dialog; one
    /// press never does both.
    /// </summary>
    private void PauseKey(PlayerInputState input)
    {
        if (!input.pausePress || !pauseHidesCursor || PauseHotkey.OwnsPauseKey(Engine)) return;
        var requests = Time.ScaleRequests;
        if (GameTimeScale.HeldByDialog(requests.Winner)) return;
        if (requests.Scale > 0f)
        {
            paused = true;
            pauseTime = requests.Scale;
            requests.Set(PauseKeyTimeScale, 0f);
        }
        else
        {
            requests.Clear(PauseKeyTimeScale);
            paused = false;
        }
    }

    // ---- bullet time ----

    private void BulletTimeStep(PlayerInputState? input)
    {
        var walker = FPSWalkerComponent;
        if (allowBulletTime)
        {
            if (input is { bulletTimePress: true })
            {
                bulletTimeActive = !bulletTimeActive;
                if (walker is not null) walker.moveSpeedMult = bulletTimeActive ? MathF.Max(1f, sloMoMoveSpeed) : 1f;
            }
            float pitch = Time.TimeScale;
            if (otherfx is not null) otherfx.Pitch = pitch;
            if (hitmarkfx is not null) hitmarkfx.Pitch = pitch;
        }
        var requests = Time.ScaleRequests;
        float scale = requests.Scale;
        if (!(scale > 0f) || restarting) return;
        if (initialFixedTime > 0f) Time.FixedDeltaTime = initialFixedTime * scale;
        if (allowBulletTime && bulletTimeActive)
        {
            if (!bullettimefxstate)
            {
                PlayOther(enterBulletTimeFx);
                bullettimefxstate = true;
            }
            string? owner = requests.Winner;
            if (owner is not null && !GameTimeScale.IsEasable(owner)) return;
            float eased = Mathx.MoveTowards(scale, bulletTimeSpeed, Time.DeltaTime * BulletTimeRate);
            if (owner is not null && owner != GameTimeScale.BulletTime) requests.Clear(owner);
            if (owner == GameTimeScale.BulletTime) requests.Adjust(GameTimeScale.BulletTime, eased);
            else requests.Set(GameTimeScale.BulletTime, eased);
            return;
        }
        if (bullettimefxstate)
        {
            PlayOther(exitBulletTimeFx);
            if (walker is not null) walker.moveSpeedMult = 1f;
            bullettimefxstate = false;
        }
        EaseBackToNormal(requests, scale);
    }

    /// <summary>
    /// Slow motion (bullet time let go, the target camera's 0.001, a script's scale) moves back toward 1 by three
    /// times the frame's scaled delta and snaps to 1 within 0.05. This runs whether or not bullet time is allowed:
    /// without it the last-bullet camera's slow motion would never end. A dialog, a pause or a freeze is never eased.
    /// </summary>
    private static void EaseBackToNormal(TimeScaleRequests requests, float scale)
    {
        if (scale == 1f) return;
        string? owner = requests.Winner;
        if (!GameTimeScale.IsEasable(owner)) return;
        float eased = MathF.Abs(scale - 1f) > 0.05f ? Mathx.MoveTowards(scale, 1f, Time.DeltaTime * BulletTimeRate) : 1f;
        // Taken over: the slow motion is the easing's from now on, and ends with it.
        if (owner != GameTimeScale.BulletTime) requests.Clear(owner!);
        if (eased == 1f) requests.Clear(GameTimeScale.BulletTime);
        else requests.Adjust(GameTimeScale.BulletTime, eased);
    }

    /// <summary>Bullet time for <paramref name="duration"/> seconds of game time (a call while it is on ends it).</summary>
    public IEnumerator ActivateBulletTime(float duration)
    {
        if (bulletTimeActive)
        {
            bulletTimeActive = false;
            yield break;
        }
        bulletTimeActive = true;
        float start = Time.Now;
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            if (Time.Now - start > duration)
            {
                bulletTimeActive = false;
                yield break;
            }
        }
    }

    /// <summary>The slowed physics step must not outlive the scene: the next scene's player takes it for its normal one.</summary>
    public void OnDestroyed()
    {
        if (initialFixedTime > 0f) Time.FixedDeltaTime = initialFixedTime;
        if (manageCursor && EngineContext.CurrentOrNull is not null) PlayerInput.CursorLocked = false;
    }

    private void PlayOther(Engine.Audio.AudioClip? clip)
    {
        if (clip is null || otherfx is null) return;
        otherfx.Clip = clip;
        otherfx.Volume = 1f;
        otherfx.Play();
    }

    // ---- the aim button ----

    private void AimButton(PlayerInputState input, float now)
    {
        var w = WeaponBehaviorComponent;
        var walker = FPSWalkerComponent;
        bool refused = !input.zoomHold || w is not { canZoom: true } || blockState || Ironsights_Krt.reloading
            || walker is { proneMove: true } || walker is { hideWeapon: true };
        if (refused && !input.zoomHold) blockState = false;
        // The tap-or-hold rule lives in one place; its state is the player's own aiming fields.
        var rule = new AimInput { zoomStart = zoomStart, zoomEnd = zoomEnd, zoomStartState = zoomStartState, zoomEndState = zoomEndState };
        zoomed = rule.Step(!refused, zoomed, now, zoomDelay, Time.TimeScale);
        (zoomStart, zoomEnd, zoomStartState, zoomEndState) = (rule.zoomStart, rule.zoomEnd, rule.zoomStartState, rule.zoomEndState);
    }

    private void AimStopTime(float now)
    {
        if (FPSWalkerComponent is { proneMove: true })
        {
            zoomStartState = false;
            zoomed = false;
            zoomEndState = true;
            if (zoomBtnState) return;
            zoomStopTime = now;
            zoomBtnState = true;
        }
        else if (zoomed) zoomBtnState = false;
        else if (!zoomBtnState)
        {
            zoomStopTime = now;
            zoomBtnState = true;
        }
    }

    // ---- hit marker ----

    /// <summary>A melee weapon swings (or bashes): its hits get no marker.</summary>
    private bool MeleeInHand => WeaponBehaviorComponent is { meleeActive: true }
        || (WeaponBehaviorComponent as IAimedWeapon) is { meleeSwingDelay: not 0f };

    /// <summary>The hit marker shows once per hit, for <see cref="HitMarkerTime"/>, with its sound; never for melee.</summary>
    public void UpdateHitmarker()
    {
        if (Time.Now - hitTime < HitMarkerTime)
        {
            if (hitMarkerState || MeleeInHand) return;
            hitmarkerUiObj?.SetActive(true);
            if (hitmarkfx is not null && hitMarker is not null)
            {
                hitmarkfx.Volume = 1f;
                hitmarkfx.PlayOneShot(hitMarker, 1f);
            }
            hitMarkerState = true;
            hitMarkersShown++;
            return;
        }
        hitMarkerState = false;
        hitmarkerUiObj?.SetActive(false);
    }

    // ---- crosshair ----

    private void CrosshairVisibility(float now)
    {
        var held = WeaponBehaviorComponent;
        var w = held as IAimedWeapon;
        bool block = held is { zoomIsBlock: true };
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        bool dz = MouseLookComponent is { dzAiming: true };
        bool mayShow = (!Ironsights_Krt.reloading && (!zoomed || (dz && !block) || w is { showZoomedCrosshair: true })) || thirdPerson;
        if (mayShow)
        {
            if (crosshairVisibleState) return;
            bool reloadDone = w is null || w.bulletsToReload == w.bulletsPerClip || w.reloadLastStartTime + w.reloadLastTime < now;
            if (!reloadDone || !(now - zoomStopTime > CrosshairReturnDelay)) return;
            crosshairUiObj?.SetActive(true);
            crosshairVisibleState = true;
        }
        else if (crosshairVisibleState && (w is null || w.meleeSwingDelay == 0f || block) && w is not { unarmed: true })
        {
            crosshairUiObj?.SetActive(false);
            crosshairVisibleState = false;
        }
    }

    private void CrosshairAlpha()
    {
        var w = WeaponBehaviorComponent as IAimedWeapon;
        float alpha = !crosshairEnabled || w is { showAimingCrosshair: false } ? 0f : initialReticleColor.A;
        reticleColor = reticleColor.WithAlpha(alpha);
        if (crosshairUiImage is not null) crosshairUiImage.Color = reticleColor;
    }

    /// <summary>true: the aiming icon in the crosshair colour; false: the item icon <see cref="pickupTex"/> in its colour.</summary>
    public void UpdateReticle(bool reticleType)
    {
        if (reticleType)
        {
            if (crosshairUiImage is not null)
            {
                crosshairUiImage.Sprite = aimingReticle;
                crosshairUiImage.Color = reticleColor;
            }
            crosshairTextureState = false;
        }
        else
        {
            if (crosshairUiImage is not null)
            {
                crosshairUiImage.Sprite = pickupTex;
                crosshairUiImage.Color = pickupReticleColor;
            }
            crosshairTextureState = true;
        }
    }

    private void AimingIcon()
    {
        if (crosshairTextureState) UpdateReticle(true);
    }

    /// <summary>After every frame: the crosshair and the hit marker sit where the weapon points.</summary>
    public void OnAfterFrame()
    {
        var centre = new Vector3(0.5f, 0.5f, 0f);
        var pos = centre;
        bool dz = MouseLookComponent is { dzAiming: true };
        if ((dz || raycastCrosshair) && WeaponBehaviorComponent is IAimedWeapon { unarmed: false } w
            && mainCamTransform is { } cam && cam.SceneObject.GetComponent<Camera>() is { } camera)
        {
            pos = ScenePhysics.Raycast(cam.Position, w.weaponLookDirection, out var aim, 100f, rayMask)
                ? camera.WorldToViewportPoint(aim.Point)
                : camera.WorldToViewportPoint(w.origin + w.weaponLookDirection * 200f);
        }
        camCrosshairPos = pos;
        var anchor = new Vector2(pos.X, pos.Y);
        if (crosshairUiImage is { } cross) { cross.Rect.AnchorMin = anchor; cross.Rect.AnchorMax = anchor; }
        if (hitmarkerUiImage is { } marker)
        {
            marker.Rect.AnchorMin = anchor;
            marker.Rect.AnchorMax = anchor;
            hitmarkerColor = hitmarkerColor.WithAlpha(0.7f);
            marker.Color = hitmarkerColor;
        }
    }

    // ---- the use button ----

    private void UseButton(PlayerInputState input, float now)
    {
        if (!input.useHold)
        {
            if (useState)
            {
                useReleaseTime = now;
                useState = false;
            }
            pressButtonUpState = false;
        }
        else if (!useState)
        {
            usePressTime = now;
            objToPickup = hit.Collider;
            useState = true;
        }
    }

    private void Interaction(PlayerInputState input, float now)
    {
        var walker = FPSWalkerComponent;
        var held = WeaponBehaviorComponent;
        var w = held as IAimedWeapon;
        bool busy = Ironsights_Krt.reloading || w is { lastReload: true } || PlayerWeaponsComponent is { switching: true }
            || walker is { holdingObject: true } || (walker is { canRun: true } && walker.inputY != 0f)
            || (walker is not null && now - walker.sprintStopTime < UseTapTime);
        if (busy)
        {
            canBackstab = false;
            AimingIcon();
            SetPrompt("");
            return;
        }
        if (mainCamTransform is not { } cam)
        {
            hit = default;
            return;
        }
        bool thirdPerson = CameraControlComponent is { thirdPerson: true };
        Vector3 from = cam.Position, dir;
        if (thirdPerson && CameraControlComponent is { } control)
        {
            dir = cam.Forward;
            from += dir * (control.zoomDistance + control.currentDistance + 0.5f);
        }
        else dir = w?.weaponLookDirection is { } look && look.LengthSquared() > 0f ? look : cam.Forward;
        float reach = reachDistance + (walker?.playerHeightMod ?? 0f);
        if (!ScenePhysics.Raycast(from, dir, out hit, reach, rayMask))
        {
            hit = default;
            canBackstab = false;
            AimingIcon();
            SetPrompt("");
            CommandRay(input, cam, thirdPerson, w, now);
            return;
        }

        var hitObj = hit.SceneObject!;
        canBackstab = false;
        var npc = NpcOf(hitObj);
        if (w is { meleeSwingDelay: > 0f } && hitObj.Layer == GameLayers.Npc && npc is not null)
        {
            AIComponent = npc;
            canBackstab = npc.PlayerIsBehind && npc.health > 0f;
        }

        if (hitObj.Tag == GameTags.Usable)
        {
            if (pickUpBtnState && usePressTime - useReleaseTime < UseTapTime && now < usePressTime + UseTapTime && objToPickup == hit.Collider)
            {
                var collider = hit.Collider!;
                collider.SceneObject.SendUpwards("PickUpItem", SceneObject);
                collider.SceneObject.SendUpwards("ActivateObject");
                pickUpBtnState = false;
                if (walker is not null) walker.cancelSprint = true;
                usePressTime = -8f;
                objToPickup = null;
            }
            if (pickUpBtnState)
            {
                pickupTex = ItemIcon(hitObj);
                UpdateReticle(false);
            }
            SetPrompt(PromptFor(hitObj));
            return;
        }

        objToPickup = null;
        if (npc is not null && hitObj.Layer == GameLayers.Npc && npc.factionNum == 1 && npc.followOnUse && npc.Enabled)
        {
            pickupTex = pickupReticle;
            UpdateReticle(false);
            SetPrompt(PromptCommand);
            if (pickUpBtnState && input.useHold)
            {
                npc.CommandNPC();
                pickUpBtnState = false;
                if (walker is not null) walker.cancelSprint = true;
            }
            return;
        }
        AimingIcon();
        SetPrompt(canBackstab ? PromptBackstab : "");
    }

    /// <summary>With nothing in reach, the use button sends the following characters to the ground looked at.</summary>
    private void CommandRay(PlayerInputState input, Transform cam, bool thirdPerson, IAimedWeapon? w, float now)
    {
        if (!(now - moveCommandedTime > 0.5f)) return;
        var dir = thirdPerson || w is null ? cam.Forward : w.weaponLookDirection;
        if (!ScenePhysics.Raycast(cam.Position, dir, out hit2, 500f, rayMask)) return;
        if (hit2.Layer != GameLayers.Default || !pickUpBtnState || !input.useHold) return;
        if (NPCMgrObj?.GetComponent<INpcRegistry>() is not { } registry) return;
        registry.MoveFolowingNpcs(hit2.Point);
        moveCommandedTime = now;
        pickUpBtnState = false;
    }

    private static IPlayerNpc? NpcOf(SceneObject obj) =>
        obj.GetComponent<IPlayerNpc>() ?? obj.GetComponent<IPlayerNpcPart>()?.NpcComponent;

    /// <summary>
    /// The icon a "Usable" object shows: a weapon pick-up its own icon when the weapon would be taken, the swap icon
    /// when a full inventory would give one up, the refusal icon for a weapon already owned (unless the pick-up goes
    /// on use); anything else the generic pick-up icon.
    /// </summary>
    private string? ItemIcon(SceneObject obj)
    {
        if (obj.GetComponentUpwards<WeaponPickup>() is not { } pickup || PlayerWeaponsComponent is not { } inventory)
            return pickupReticle;
        string? own = pickupReticle;
        if (pickup.weaponPickupIcon is { } icon)
        {
            // The crosshair shows pictures by name: a pick-up's own icon joins the library the first time it is seen.
            var library = TextureLibrary.Of(Engine);
            if (library.Get(icon.Name) is null) library.Register(icon.Name, icon);
            own = icon.Name;
        }
        if (inventory.BehaviorAt(pickup.weaponNumber) is not { } weapon) return pickupReticle;
        bool owned = weapon.haveWeapon || weapon.dropWillDupe;
        bool full = inventory.totalWeapons == inventory.maxWeapons && weapon.addsToTotalWeaps;
        if (!owned) return full && useSwapReticle ? swapReticle : own;
        return pickup.removeOnUse ? own : noPickupReticle;
    }

    /// <summary>The prompt for a "Usable" object; a weapon pick-up's is made once per pick-up looked at.</summary>
    private string PromptFor(SceneObject obj)
    {
        if (obj.GetComponentUpwards<WeaponPickup>() is not { } pickup) return PromptUse;
        if (pickup != _promptPickup)
        {
            _promptPickup = pickup;
            string label = pickup.SceneObject.GetComponent<Weapons.Models.WeaponPickupData>()?.label is { Length: > 0 } l ? l : pickup.Name;
            _pickupPrompt = PromptTake + label;
        }
        return _pickupPrompt;
    }

    private void SetPrompt(string text)
    {
        if (text == usePrompt) return;
        usePrompt = text;
        if (usePromptText is null) return;
        usePromptText.Value = text;
        usePromptText.SceneObject.SetActive(text.Length > 0);
    }

    // ---- cursor ----

    /// <summary>
    /// The cursor is locked while the level plays and free in the options menu, a pause and every dialog (also the
    /// success and failure dialogs, behind which the world runs on at normal speed).
    /// </summary>
    public bool CursorShouldLock()
    {
        if (Time.TimeScale <= 0f || menuDisplayed || paused || PlayerLife.IsDead(hitPoints)) return false;
        if (GameTimeScale.HeldByDialog(Time.ScaleRequests.Winner)) return false;
        return Game_Script_Krt.instance is not { } game || !game.Alive() || game.Engine != Engine || game.Phase == GamePhase.Playing;
    }

    private void UpdateCursor()
    {
        if (manageCursor) PlayerInput.CursorLocked = CursorShouldLock();
    }
}
